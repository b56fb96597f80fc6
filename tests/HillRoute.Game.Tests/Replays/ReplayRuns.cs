using HillRoute.Game.Replays;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests.Replays;

/// <summary>Plays a replay through the real play scene in a fresh headless host and returns where the run stood
/// when its last recorded step had run.</summary>
internal static class ReplayRuns
{
    public static RunState Play(ReplayFile replay, float frameSeconds, Action<HeadlessHost>? everyFrame = null)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        Assert.True(ReplaySession.Of(host.Engine).BeginWatch(replay), replay.RefusalMessage);
        host.FrameDuration = frameSeconds;
        host.LoadScene(GameScenes.Play);
        int frames = (int)(replay.Seconds / frameSeconds) + 200;
        bool ended = host.RunUntil(() =>
        {
            everyFrame?.Invoke(host);
            return RunRecorder.instance is { Ended: true };
        }, frames);
        Assert.True(ended, $"the replay of {replay.Steps} steps did not end in {frames} frames");
        return RunRecorder.instance!.EndState!.Value;
    }

    /// <summary>The replay after a trip through its file form.</summary>
    public static ReplayFile ThroughFile(ReplayFile replay) => ReplayFile.Decode(replay.Encode());
}
