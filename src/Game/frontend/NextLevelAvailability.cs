using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>On the mission-complete panel's next button: after the last career level or the last timed run
/// there is nothing next, so the button is shown dimmed and cannot be pressed (instead of doing nothing when
/// pressed). After a timed run it reads NEXT RUN.</summary>
public sealed class NextLevelAvailability : Component
{
    public const string NextRunKey = "complete.next_run";
    /// <summary>The English label after a timed run.</summary>
    public static string NextRunLabel => TextTables.Default.English.Entries[NextRunKey];

    private UIButton? _button;
    private bool _relabelled;

    protected override void OnEnabled() => _button = GetComponent<UIButton>();

    protected override void OnFrame()
    {
        if (_button is null || MissionManager.instance is not { } mission) return;
        _button.Interactable = mission.HasNext(mission.TimedRuns);
        if (mission.IsTimeMode && !_relabelled)
        {
            _button.Key(NextRunKey);
            _relabelled = true;
        }
    }
}
