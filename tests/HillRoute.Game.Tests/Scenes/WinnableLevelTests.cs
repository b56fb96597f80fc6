using System.Globalization;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using Xunit.Abstractions;

using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The autopilot drives every career level and every timed run of the level file in the headless
/// host and must reach every mission point within the time limit.</summary>
public sealed class WinnableLevelTests(ITestOutputHelper output)
{
    private static readonly Lazy<PlayWorld> s_world = new(() => new PlayWorld());

    public static TheoryData<int> CareerLevels() => [.. Enumerable.Range(0, LevelData.Default.CareerLevels)];
    public static TheoryData<int> TimedRuns() => [.. Enumerable.Range(0, LevelData.Default.TimedRuns)];

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void TheAutopilotCompletesTheCareerLevel(int level) => Drive(0, 0, 0, level, $"level {level + 1}");

    [Theory]
    [MemberData(nameof(TimedRuns))]
    public void TheAutopilotCompletesTheTimedRun(int run)
    {
        // The layout comes from a level drawn at random: drive the run on each layout a draw can give.
        var data = LevelData.Default;
        foreach (int track in Enumerable.Range(0, data.TimedRuns).Select(l => data.Levels[l].Track == 0 ? 0 : 1).Distinct())
        {
            int drawn = Enumerable.Range(0, data.TimedRuns).First(l => (data.Levels[l].Track == 0 ? 0 : 1) == track);
            Drive(0, 1, run, drawn, $"timed run {run + 1} on level {drawn + 1}'s layout");
        }
    }

    private void Drive(int free, int timed, int start, int level, string what)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.FreeMode, free);
        s.SetInt(StoredKeys.TimeMode, timed);
        s.SetInt(StoredKeys.TimeModeStart, start);
        s.SetInt(StoredKeys.LevelNumber, level);
        host.LoadScene(GameScenes.Play);
        var mission = host.FindComponent<MissionStandIn>()!;
        var bus = host.Find(PlayScene.PlayerName)!;
        var plan = mission.Plan!;
        var pilot = bus.AddComponent<Autopilot>(a =>
        {
            a.Planner = new RoutePlanner(s_world.Value, plan.Track);
            a.Targets = mission.Points;
        });
        host.FrameDuration = 0.1f;
        for (int k = 0; k < 200 && !(mission.MissionComplete || mission.MissionTime <= 0f); k++)
        {
            host.RunFrames(50);
            if (Environment.GetEnvironmentVariable("PILOT_DEBUG") != null)
                output.WriteLine($"t {plan.TimeLimit - mission.MissionTime:0} pos {bus.Transform.Position} speed {bus.GetComponent<PlayerVehicleController>()!.ForwardSpeed:0.0} left {string.Join(" ", mission.Points.Where(p => p.ActiveSelf).Select(p => p.Transform.Position.ToString()))}");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {mission.MissionNum}/{mission.MissionCount} points, {plan.TimeLimit - mission.MissionTime:0} s of {plan.TimeLimit:0} s, margin {mission.MissionTime:0} s, {pilot.Driven:0} m driven"));
        Assert.True(mission.MissionComplete, $"{what}: {mission.MissionNum} of {mission.MissionCount} points reached in {plan.TimeLimit:0} s");
    }
}
