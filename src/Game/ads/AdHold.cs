using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Ads;

/// <summary>
/// While an advertising video shows over the play scene, the game stands still: the time scale is held at 0, so the
/// mission clock, the player's vehicle and the traffic do not move (a level started under a video starts its clock
/// when the video closes). A scene already paused (a continue asked for from the failed panel) is left as it is; a
/// hold it set itself is released when the video closes.
/// </summary>
public sealed class AdHold : Component
{
    private AdVideoPlayback? _playback;
    private bool _held;

    /// <summary>Whether this component holds the game still now.</summary>
    public bool Holding => _held;

    protected override void OnStart() => Check();

    protected override void OnFrame() => Check();

    private void Check()
    {
        _playback ??= Engine.GetService<AdVideoPlayback>();
        if (_playback is { IsShowing: true })
        {
            if (Time.TimeScale > 0f)
            {
                Time.TimeScale = 0f;
                _held = true;
            }
        }
        else if (_held)
        {
            _held = false;
            if (Time.TimeScale <= 0f) Time.TimeScale = 1f;
        }
    }
}
