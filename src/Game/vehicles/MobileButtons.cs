using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Holder of the five on-screen driving buttons, each an object carrying a <see cref="PressButton"/>.
/// Minimal form: the references the menu controller walks; the driving-controls work completes it.
/// </summary>
public class MobileButtons : Component
{
    public SceneObject? AcclButton;
    public SceneObject? BrakeButton;
    public SceneObject? RightButton;
    public SceneObject? LeftButton;
    public SceneObject? NitroButton;
}
