/*
 * Runs the real play scene to check what surrounds a replay: moving about in it, leaving it,
 * repeating an action made between steps, and saving a run from the failed card. The tests read
 * progress from the static `RunRecorder.instance`, which is replaced when the scene loads again,
 * and finished or abandoned runs from `ReplaySession`. `ReplayRuns` plays the recorded door run,
 * and the circle driver of the fixture tests makes a run fail.
 */
using HillRoute.Game.Replays;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Mission;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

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
        // A second scene to leave for; its name is how the test knows that the change has
        // happened.
        host.Engine.Scenes.Register(7, SceneHost.Inline(_ => { }, "elsewhere"));
        var s = host.Engine.Settings;
        // These are the player's own values, which must come back once the replay is left.
        s.SetInt(StoredKeys.LevelNumber, 17);
        s.SetInt(StoredKeys.Money, 1234);
        var session = ReplaySession.Of(host.Engine);
        Assert.True(session.BeginWatch(replay));
        host.LoadScene(GameScenes.Play);

        var watch = host.FindComponent<ReplayWatch>()!;
        watch.SeekTo(1500);
        Assert.True(host.RunUntil(() => RunRecorder.instance!.Step >= 1500, 2000));
        // The wait accepts any step from 1500 on, so this line is what proves that the seek stops
        // exactly there.
        Assert.Equal(1500, RunRecorder.instance!.Step);

        var first = RunRecorder.instance;
        host.FindComponent<ReplayWatch>()!.SeekTo(400);
        // Seeking back reloads the scene and runs ahead from the start. The old recorder already
        // stands at step 1500, which would satisfy `>= 400` at once, so the wait also asks for a
        // different recorder.
        Assert.True(host.RunUntil(() => RunRecorder.instance != first && RunRecorder.instance is { Step: >= 400 }, 3000));
        Assert.Equal(400, RunRecorder.instance!.Step);
        Assert.True(s.InSandbox);
        // The watch component is looked up again, because the reload built a new scene with its
        // own.
        host.FindComponent<ReplayWatch>()!.SeekTo(replay.Steps);
        Assert.True(host.RunUntil(() => RunRecorder.instance!.Ended, 3000));
        var end = RunRecorder.instance!.EndState!.Value;
        Assert.Equal(new RunState(replay.Outcome, replay.Steps, replay.MissionTimeLeft, replay.TimeDriven, replay.PointsReached, replay.PointCount), end);
        host.RunFrames(120);
        // A watched run that completes must not enter the player's records, even some time after
        // its end.
        Assert.Equal(0, RecordBook.Of(host.Engine).Count);

        // `EndWatch` is not called here: loading another scene has to end the watch and restore
        // the settings by itself.
        host.Engine.Scenes.LoadAsync(7);
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.Name == "elsewhere", 600));
        Assert.False(s.InSandbox);
        Assert.Null(session.Watching);
        Assert.Equal((17, 1234), (s.GetInt(StoredKeys.LevelNumber), s.GetInt(StoredKeys.Money)));
    }

    private static string Folder([System.Runtime.CompilerServices.CallerFilePath] string source = "") => Path.GetDirectoryName(source)!;
}

/// <summary>What the player does between steps that the run feels (the truck's door) is replayed on its step.</summary>
public sealed class ReplayActionTests
{
    /// <summary>
    /// Records a live run, leaves it midway and replays it to the step where it was left. The frame
    /// lengths differ on purpose: live frames of 0.037 s hold one or two steps of 0.02 s, replay
    /// frames of 1/60 s hold one or none. The door can therefore only match if its opening is tied
    /// to a step and not to a frame.
    /// </summary>
    [Fact]
    public void The_trucks_door_opened_mid_run_opens_on_the_same_step_in_the_replay()
    {
        ReplayFile run;
        System.Numerics.Vector3 door, truck;
        using (var host = HillRoute.Game.Tests.Scenes.PlayRuns.Start(0, 0, 0, 12, 4))
        {
            host.Engine.Scenes.Register(7, SceneHost.Inline(_ => { }, "elsewhere"));
            var controls = host.FindComponent<HillRoute.Game.Mission.TruckControls>()!;
            host.FrameDuration = 0.037f;
            host.RunFrames(40);
            controls.DoorActive();
            host.RunFrames(70);
            // Positions are taken before the next scene loads, since leaving is what closes the
            // run and hands it to `LastRun` as unfinished.
            door = controls.Door!.Door!.Transform.Position;
            truck = controls.Transform.Position;
            Assert.True(controls.Door.DoorOn);
            host.Engine.Scenes.Load(7);
            run = ReplaySession.Of(host.Engine).LastRun!;
        }
        Assert.Equal(RunOutcome.Unfinished, run.Outcome);
        bool opened = false;
        System.Numerics.Vector3 replayedDoor = default, replayedTruck = default;
        // Going through the encoded form proves that the door's opening is written to the file and
        // not just kept in memory.
        ReplayRuns.Play(ReplayRuns.ThroughFile(run), 1f / 60f, host =>
        {
            var c = host.FindComponent<HillRoute.Game.Mission.TruckControls>();
            // The callback also runs on the frame in which the run ends, before `Play` disposes
            // its host, so the final state is read there. Earlier frames are passed over.
            if (c?.Door is not { } d || RunRecorder.instance is not { Ended: true }) return;
            opened = d.DoorOn;
            replayedDoor = d.Door!.Transform.Position;
            replayedTruck = c.Transform.Position;
        });
        Assert.True(opened);
        // Compared without tolerance: the same inputs on the same steps must give identical
        // positions.
        Assert.Equal(truck, replayedTruck);
        Assert.Equal(door, replayedDoor);
    }
}

/// <summary>The failed card offers the run just driven: watch it, or save it once.</summary>
public sealed class AfterRunButtonTests
{
    [Fact]
    public void A_failed_run_can_be_saved_once_from_its_card()
    {
        using var host = HillRoute.Game.Tests.Scenes.PlayRuns.Start(0, 0, 0, 0, 3);
        var session = ReplaySession.Of(host.Engine);
        Assert.Null(session.LastRun);
        // Driving in circles makes the run fail without any player input, which brings up the card
        // in `GamePanel[2]`.
        HillRoute.Game.Vehicles.VehicleManager.instance!.Vehicle!.AddComponent<ReplayFixtureTests.CircleDriver>();
        host.FrameDuration = 0.1f;
        var gm = HillRoute.Game.Frontend.GameManager.instance!;
        Assert.True(host.RunUntil(() => gm.GamePanel[2] is { ActiveSelf: true }, 2000));
        host.RunFrames(3);
        var save = host.Find("FailedReplaySaveBtn")!.GetComponent<UIButton>()!;
        Assert.True(save.Interactable);
        Assert.True(host.Find("FailedReplayWatchBtn")!.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(RunOutcome.Failed, session.LastRun!.Outcome);
        host.ClickButton("FailedReplaySaveBtn");
        host.RunFrames(2);
        Assert.Equal("SAVED", save.Label!.Text);
        Assert.False(save.Interactable);
        var saved = Assert.Single(session.Store.List());
        // Reading the store back shows that the press wrote one file, holding the run just driven.
        Assert.Equal(session.LastRun.Steps, saved.File!.Steps);
    }
}
