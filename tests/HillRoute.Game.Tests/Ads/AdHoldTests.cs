/*
 * Steps a headless engine through advert playback and compares the mission clock, time scale and
 * positions before and after. Both tests get their host from one helper, which must finish
 * registering scenes and storing settings before a scene is loaded. Each test then takes baseline
 * readings, steps time, ends the video by a skip or by letting it run out, and reads again.
 * MissionTime counts down, so elapsed play is the earlier reading minus the later one.
 */
using System.Numerics;
using HillRoute.Game.Ads;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Ads;

/// <summary>No play time is lost to an advert: while a video shows over the play scene the mission clock, the
/// player's vehicle and the traffic stand still; a random level started under the no-reward video starts its clock
/// when the video closes; a continue video asked for from the failed panel leaves the pause to its grant.</summary>
public sealed class AdHoldTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. No scene is loaded yet, so a test can
    /// still change settings first.
    /// </summary>
    private static HeadlessHost Host(float videoSeconds)
    {
        var options = new EngineOptions();
        options.Values["ads"] = "primary";
        var host = new HeadlessHost(options);
        host.Engine.Scenes.Register(GameScenes.Home, new HomeScene());
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        AdServices.Of(host.Engine).VideoSeconds = videoSeconds;
        host.Engine.Settings.SetInt("myconcent", 1);
        host.Engine.Settings.SetInt(StoredKeys.VehicleNumber, 1);
        return host;
    }

    [Fact]
    public void ARandomLevelUnderTheVideoStandsStillUntilTheVideoCloses()
    {
        // Long enough to outlast the level load and the three seconds stepped below, so that Skip
        // is what ends the video.
        using var host = Host(videoSeconds: 60f);
        host.LoadScene(GameScenes.Home);
        host.RunFrames(24);
        GameManager.instance!.SetMode(2);
        var playback = AdServices.Of(host.Engine).Playback;
        Assert.True(playback.IsShowing, "no video for the random level");
        // The scene index alone is not enough: the baselines below need a mission that has
        // finished initializing. The wait gives up after 900 frames.
        Assert.True(host.RunUntil(() => host.Engine.ActiveScene.BuildIndex == GameScenes.Play && MissionManager.instance is { IsGameInitialize: true }, 900),
            "the random level never started");
        Assert.True(playback.IsShowing);

        var mission = MissionManager.instance!;
        var vehicle = VehicleManager.instance!.Vehicle!.Transform;
        float clock = mission.MissionTime;
        var at = vehicle.Position;
        var traffic = host.Scene.FindComponents<AiCarDriver>().Select(d => d.Transform).ToList();
        var cars = traffic.Select(t => t.Position).ToList();
        // The player holds the throttle all along.
        host.KeyDown(Key.W);
        // Sixty steps of 0.05 s. The clock must match exactly afterwards, while positions may
        // differ by under 0.001.
        host.RunSeconds(3f, 0.05f);
        Assert.True(playback.IsShowing);
        Assert.Equal(clock, mission.MissionTime);
        Assert.True(Vector3.Distance(at, vehicle.Position) < 1e-3f, $"the vehicle moved from {at} to {vehicle.Position} under the video");
        for (int i = 0; i < traffic.Count; i++)
            Assert.True(Vector3.Distance(cars[i], traffic[i].Position) < 1e-3f, $"traffic car {i} moved under the video");

        playback.Skip();
        host.RunSeconds(2f, 0.05f);
        Assert.False(playback.IsShowing);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Two seconds were stepped, so a clock at 100 should read about 98; half a second of slack
        // is allowed either way. W is still held, so the vehicle needs no new key press to drive
        // off.
        Assert.InRange(clock - mission.MissionTime, 1.5f, 2.5f);
        Assert.True(Vector3.Distance(at, vehicle.Position) > 0.5f, "the vehicle does not drive once the video closed");
    }

    [Fact]
    public void ASkippedContinueVideoLeavesTheFailedMissionPaused()
    {
        // Short enough for the second video to run out within the test, yet still showing after
        // the three frames before the skip.
        using var host = Host(videoSeconds: 0.5f);
        host.Engine.Settings.SetInt(StoredKeys.FreeMode, 0);
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, 0);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(5);
        var mission = MissionManager.instance!;
        mission.MissionTriggerEvent("fall");
        host.RunFrames(2);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        float clock = mission.MissionTime;

        mission.GameOverContinue();
        var playback = AdServices.Of(host.Engine).Playback;
        Assert.True(playback.IsShowing);
        host.RunFrames(3);
        playback.Skip();
        // Runs past the video's full 0.5 s, so a grant arriving late despite the skip would show
        // up as a restarted clock.
        host.RunSeconds(1f);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal(clock, mission.MissionTime);
        // With the hold released, the zero time scale comes from the failed mission and not from
        // the advert.
        Assert.False(host.Scene.FindComponent<AdHold>()!.Holding);

        // Watched to the end, the grant continues the mission and the clock runs again.
        mission.GameOverContinue();
        // About 0.5 s goes to the video, leaving roughly one second for the clock to fall.
        host.RunSeconds(1.5f);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.True(mission.MissionTime < clock, "the clock does not run after the continue");
    }
}
