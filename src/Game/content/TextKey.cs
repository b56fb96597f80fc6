using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Content;

/// <summary>
/// Binds the <see cref="UIText"/> on its object to a key of <see cref="Texts"/>: the text is set at once and again
/// whenever the language changes while the object is live, or when it comes live after a change it missed.
/// Put on by <see cref="TextKeys.Key"/>.
/// </summary>
public sealed class TextKey : Component
{
    private Texts? _texts;
    private UIText? _target;
    private object?[] _args = [];
    private int _version = -1;
    private bool _listening;

    /// <summary>The key shown.</summary>
    public string Key { get; private set; } = "";

    internal void Bind(Texts texts, UIText target, string key, object?[] args)
    {
        _texts = texts;
        _target = target;
        Key = key;
        _args = args;
        Apply();
    }

    /// <summary>New arguments for the same key (a level number that changed), applied at once.</summary>
    public void SetArgs(params object?[] args)
    {
        _args = args;
        Apply();
    }

    private void Apply()
    {
        if (_texts is null || _target is null) return;
        _target.Text = _args.Length == 0 ? _texts[Key] : _texts.Format(Key, _args);
        _version = _texts.Version;
    }

    protected override void OnEnabled()
    {
        if (_texts is null) return;
        if (_version != _texts.Version) Apply();
        if (!_listening)
        {
            _texts.Changed += Apply;
            _listening = true;
        }
    }

    protected override void OnDisabled()
    {
        if (_texts is null || !_listening) return;
        _texts.Changed -= Apply;
        _listening = false;
    }

    protected override void OnCloned()
    {
        // A copy listens for itself once it comes live.
        _listening = false;
    }
}

/// <summary>Binding interface texts to <see cref="Texts"/> keys.</summary>
public static class TextKeys
{
    /// <summary>Shows the text of <paramref name="key"/> (its placeholders filled with <paramref name="args"/>) in
    /// <paramref name="text"/>, now and after every change of language. Binding again replaces the key.</summary>
    public static T Key<T>(this T text, string key, params object?[] args) where T : UIText
    {
        var binding = text.SceneObject.GetComponent<TextKey>() ?? text.SceneObject.AddComponent<TextKey>();
        binding.Bind(Texts.Of(text), text, key, args);
        return text;
    }

    /// <summary>Binds the button's label (see <see cref="Key{T}"/>).</summary>
    public static UIButton Key(this UIButton button, string key, params object?[] args)
    {
        if (button.Label is { } label) label.Key(key, args);
        return button;
    }
}
