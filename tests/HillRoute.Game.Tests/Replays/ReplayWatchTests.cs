using HillRoute.Game.Replays;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Mission;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests.Replays;

/// <summary>Watching: running ahead and back (a reload that runs ahead from the start) ends the replay as recorded;
/// leaving the replay for another scene brings the player's settings back.</summary>
public sealed class ReplayWatchTests
{
    [Fact]
    public void Scrubbing_back_and_ahead_still_ends_the_run_as_recorded_and_leaving_restores_the_settings()
    {
        var replay = ReplayFile.Decode(File.ReadAllBytes(Path.Combine(Folder(), "fixtures", "timed-01.hrr")));
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        host.Engine.Scenes.Register(7, SceneHost.Inline(_ => { }, "elsewhere"));
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.LevelNumber, 17);
        s.SetInt(StoredKeys.Money, 1234);
        var session = ReplaySession.Of(host.Engine);
        Assert.True(session.BeginWatch(replay));
        host.LoadScene(GameScenes.Play);

        var watch = host.FindComponent<ReplayWatch>()!;
        watch.SeekTo(1500);
        Assert.True(host.RunUntil(() => RunRecorder.instance!.Step >= 1500, 2000));
        Assert.Equal(1500, RunRecorder.instance!.Step);

        var first = RunRecorder.instance;
        host.FindComponent<ReplayWatch>()!.SeekTo(400);
        Assert.True(host.RunUntil(() => RunRecorder.instance != first && RunRecorder.instance is { Step: >= 400 }, 3000));
        Assert.Equal(400, RunRecorder.instance!.Step);
        Assert.True(s.InSandbox);
        host.FindComponent<ReplayWatch>()!.SeekTo(replay.Steps);
        Assert.True(host.RunUntil(() => RunRecorder.instance!.Ended, 3000));
        var end = RunRecorder.instance!.EndState!.Value;
        Assert.Equal(new RunState(replay.Outcome, replay.Steps, replay.MissionTimeLeft, replay.TimeDriven, replay.PointsReached, replay.PointCount), end);
        host.RunFrames(120);
        Assert.Equal(0, RecordBook.Of(host.Engine).Count);

        host.Engine.Scenes.LoadAsync(7);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.Name == "elsewhere", 600));
        Assert.False(s.InSandbox);
        Assert.Null(session.Watching);
        Assert.Equal((17, 1234), (s.GetInt(StoredKeys.LevelNumber), s.GetInt(StoredKeys.Money)));
    }

    private static string Folder([System.Runtime.CompilerServices.CallerFilePath] string source = "") => Path.GetDirectoryName(source)!;
}
