using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Content;

/// <summary>
/// The interface builders of <see cref="UI"/> for texts of the string table: each takes a key of
/// <see cref="Texts"/> in place of the text and binds it (<see cref="TextKeys.Key{T}"/>), so it shows the player's
/// language and follows a change of it.
/// </summary>
public static class KeyedUI
{
    /// <summary>A text showing <paramref name="key"/> (its placeholders filled with <paramref name="args"/>).</summary>
    public static UIText Text(UIElement parent, string name, string key, float size = UITheme.BodySize, Color? color = null,
        params object?[] args) =>
        UI.Text(parent, name, string.Empty, size, color).Key(key, args);

    /// <summary>A button labelled with <paramref name="key"/>.</summary>
    public static UIButton Button(UIElement parent, string name, string key, Action? onClick = null)
    {
        var texts = Texts.Of(parent);
        return UI.Button(parent, name, texts[key], onClick).Key(key);
    }
}
