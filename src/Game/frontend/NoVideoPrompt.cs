using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>The prompt the menu controller opens when no video can be shown (<c>NoAdPromptActive</c>), the same
/// in both scenes: a modal card with one OK button that closes it and leaves whatever is beneath as it was.</summary>
public static class NoVideoPrompt
{
    public const string Name = "NoAdPrompt";

    /// <summary>Builds the prompt on <paramref name="canvas"/> and hands it and its pop-in to <paramref name="gm"/>.</summary>
    public static UIPanel Build(Canvas canvas, GameManager gm)
    {
        var noAd = MenuKit.Prompt(canvas, Name, "novideo.title",
            "novideo.body", 600, 290, out var card, out var animation);
        var noAdObject = noAd.SceneObject;
        var ok = KeyedUI.Button(card, "NoAdOkBtn", "novideo.ok", () => noAdObject.SetActive(false)).Place(Anchor.Bottom, 0, -30, 220, 62).Primary();
        noAd.BackButton = ok;
        noAd.DefaultButton = ok;
        gm.NoAdPromptActive = noAdObject;
        // The code restarts one animation: the card's pop; the overlay simply appears.
        gm.NoAdPromptActiveAnim = animation[1];
        return noAd;
    }
}
