using System.Globalization;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Replays;
using HillRoute.Game.State;
using HillRoute.Game.Tests.Replays;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;
using Xunit.Abstractions;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The autopilot drives every career level and every timed run of the level file in the headless
/// host, with the vehicle the level is designed for and with the slowest of the five, and must complete
/// the mission within the time limit; the completion pays into "money". Each run prints its margin. The run's
/// recording, replayed through a fresh play scene at another frame rate, ends on the same step with the same
/// mission time, clock and points, to the bit.
/// The table is split into parts (<see cref="ITablePart"/>) so the runner drives several levels at once.</summary>
public abstract class WinnableLevelTests<TPart>(ITestOutputHelper output) where TPart : ITablePart
{
    /// <summary>The vehicle with the least engine power for its mass.</summary>
    public static readonly int Slowest = PlayerVehicleDesigns.All.MinBy(d => d.BaseEngine / d.Body().Mass)!.Number;

    public static IEnumerable<object[]> CareerLevels()
    {
        var data = new TheoryData<int, bool>();
        for (int l = 0; l < LevelData.Default.CareerLevels; l++) { data.Add(l, false); data.Add(l, true); }
        return TableParts.Rows<TPart>(data);
    }

    public static IEnumerable<object[]> TimedRuns()
    {
        var data = new TheoryData<int, bool>();
        for (int r = 0; r < LevelData.Default.TimedRuns; r++) { data.Add(r, false); data.Add(r, true); }
        return TableParts.Rows<TPart>(data);
    }

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void TheAutopilotCompletesTheCareerLevel(int level, bool slowest)
    {
        int vehicle = slowest ? Slowest : LevelData.Default.Levels[level].Vehicle;
        Drive(0, level, level, vehicle, $"level {level + 1}");
    }

    [Theory]
    [MemberData(nameof(TimedRuns))]
    public void TheAutopilotCompletesTheTimedRun(int run, bool slowest)
    {
        // The layout comes from a level drawn at random: drive the run on each layout a draw can give.
        var data = LevelData.Default;
        foreach (int track in Enumerable.Range(0, data.TimedRuns).Select(l => data.Levels[l].Track == 0 ? 0 : 1).Distinct())
        {
            int drawn = Enumerable.Range(0, data.TimedRuns).First(l => (data.Levels[l].Track == 0 ? 0 : 1) == track);
            int vehicle = slowest ? Slowest : data.Levels[run + LevelData.TimedStops - 1].Vehicle;
            Drive(1, run, drawn, vehicle, $"timed run {run + 1} ({(track == 0 ? "Track2" : "Track1")})");
        }
    }

    private void Drive(int timed, int start, int level, int vehicle, string what)
    {
        using var host = PlayRuns.Start(0, timed, start, level, vehicle);
        var s = host.Engine.Settings;
        var mission = MissionManager.instance!;
        var menu = GameManager.instance!;
        var driven = VehicleManager.instance!.Vehicle!;
        float limit = mission.MissionTime;
        int money = s.GetInt(StoredKeys.Money);
        var pilot = PlayRuns.AddAutopilot(host, level);
        host.FrameDuration = 0.1f;
        bool failed = false;
        var controller = driven.GetComponent<HillRoute.Platform.Vehicles.PlayerVehicleController>()!;
        for (int k = 0; k < 400 && !(mission.MissionComplete || (failed = menu.GamePanel[2] is { ActiveSelf: true })); k++)
        {
            host.RunFrames(50);
            if (Environment.GetEnvironmentVariable("PILOT_DEBUG") != null)
                output.WriteLine($"t {limit - mission.MissionTime:0} pos {driven.Transform.Position} fwd {driven.Transform.Forward} speed {controller.ForwardSpeed:0.0} gas {controller.TouchGas:0.0} br {controller.TouchBrake:0.0} L {controller.TouchLeft:0.0} R {controller.TouchRight:0.0} active {controller.ControlActive} kin {driven.GetComponent<HillRoute.Platform.Physics.RigidBody>()!.IsKinematic}");
        }
        string name = PlayerVehicleDesigns.For(vehicle).Name;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}, {name}: {mission.MissionNum}/{mission.MissionCount} points in {limit - mission.MissionTime:0} s of {limit:0} s, margin {mission.MissionTime:0} s, {pilot.Driven:0} m"));
        Assert.False(failed, $"{what} with the {name} failed: {mission.FailedTitleText?.Text} ({mission.MissionNum} of {mission.MissionCount} points)");
        Assert.True(mission.MissionComplete, $"{what} with the {name}: {mission.MissionNum} of {mission.MissionCount} points");
        Assert.True(s.GetInt(StoredKeys.Money) > money, "the completion paid nothing");

        host.RunFrames(2);
        var recorder = RunRecorder.instance!;
        Assert.True(recorder.Ended, "the recording did not end with the mission");
        var recorded = recorder.EndState!.Value;
        Assert.Equal(RunOutcome.Complete, recorded.Outcome);
        var replayed = ReplayRuns.Play(ReplayRuns.ThroughFile(recorder.Result!), 1f / 60f);
        Assert.Equal(recorded, replayed);
    }
}

public sealed class WinnableLevelTestsPart1(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart1>(output), ITablePart
{
    public static int Number => 0;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart2(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart2>(output), ITablePart
{
    public static int Number => 1;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart3(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart3>(output), ITablePart
{
    public static int Number => 2;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart4(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart4>(output), ITablePart
{
    public static int Number => 3;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart5(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart5>(output), ITablePart
{
    public static int Number => 4;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart6(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart6>(output), ITablePart
{
    public static int Number => 5;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart7(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart7>(output), ITablePart
{
    public static int Number => 6;
    public static int Count => 8;
}

public sealed class WinnableLevelTestsPart8(ITestOutputHelper output) : WinnableLevelTests<WinnableLevelTestsPart8>(output), ITablePart
{
    public static int Number => 7;
    public static int Count => 8;
}
