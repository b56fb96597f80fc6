using HillRoute.Game.Frontend;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Silences the vehicle while a pause, mission-failed or mission-complete panel covers the road, through the
/// menu controller's check (which the mission controller will call once it exists), and lets the sound
/// switch bring it back.
/// </summary>
public sealed class DrivingPlaygroundSound : Component
{
    protected override void OnFrame() => GameManager.instance?.SoundOffInPause();
}
