using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>
/// A panel: a container with an optional background, shown and hidden with its object. Escape (or the
/// gamepad's East button) presses its <see cref="BackButton"/> while it is the topmost panel that has one.
/// A <see cref="Modal"/> panel takes every pointer press and keyboard focus away from what lies beneath it.
/// </summary>
public class UIPanel : UIImage
{
    public UIPanel()
    {
        Color = Color.Clear;
    }

    public UIButton? BackButton { get; set; }
    /// <summary>The button that takes keyboard focus when this panel appears while the player is using the
    /// keyboard or gamepad (the focused button went away with the panel it was on).</summary>
    public UIButton? DefaultButton { get; set; }
    public bool Modal { get; set; }
    /// <summary>Whether keyboard and gamepad focus may move to buttons inside this panel.</summary>
    public bool KeyboardNavigation { get; set; } = true;
}
