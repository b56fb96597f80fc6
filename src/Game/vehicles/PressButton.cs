using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// One on-screen driving button. Minimal form: the held flag the menu controller clears on a panel
/// change and the button's value; the driving-controls work completes the pointer handling and the
/// per-frame ramp of <see cref="input"/>.
/// </summary>
public class PressButton : Component
{
    /// <summary>The button's value, 0 to 1.</summary>
    public float input;

    /// <summary>Whether a pointer holds the button.</summary>
    public bool pressing;
}
