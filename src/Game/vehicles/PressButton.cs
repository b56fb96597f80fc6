using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>A hold-to-press driving button: a pointer held on it raises <see cref="input"/> towards 1 at
/// <see cref="sensitivity"/> per second; released, it falls back to 0. It stands still while the game is paused.</summary>
public class PressButton : Component
{
    /// <summary>The button's value, 0 to 1.</summary>
    public float input;
    public float sensitivity = 3f;
    /// <summary>Whether a pointer holds the button.</summary>
    public bool pressing;

    protected override void OnPointerDown(PointerEvent pointer) => pressing = true;

    protected override void OnPointerUp(PointerEvent pointer) => pressing = false;

    protected override void OnFrame()
    {
        float t = Time.DeltaTime;
        input = Math.Clamp(pressing ? input + t * sensitivity : input - t * sensitivity, 0f, 1f);
    }
}
