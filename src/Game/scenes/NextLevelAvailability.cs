using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Scenes;

/// <summary>On the mission-complete panel's NEXT LEVEL button: after the last career level there is no next
/// level, so the button is shown dimmed and cannot be pressed (instead of doing nothing when pressed).</summary>
public sealed class NextLevelAvailability : Component
{
    private UIButton? _button;

    protected override void OnEnabled() => _button = GetComponent<UIButton>();

    protected override void OnFrame()
    {
        if (_button is null || MissionManager.instance is not { } mission) return;
        var settings = Engine.Settings;
        int levels = mission.StartPos.Count;
        bool last = settings.GetInt(StoredKeys.FreeMode) == 0 && levels > 0 && settings.GetInt(StoredKeys.LevelNumber) >= levels - 1;
        _button.Interactable = !last;
    }
}
