using System.Runtime.CompilerServices;
using HillRoute.Game.Mission;
using HillRoute.Game.Replays;
using HillRoute.Game.State;
using HillRoute.Game.Tests.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using Xunit.Abstractions;
using static HillRoute.Game.Tests.Replays.ReplayFixtureTests;

namespace HillRoute.Game.Tests.Replays;

/// <summary>
/// Replay files the game recorded (fixtures/*.hrr: the autopilot's runs of a career level with traffic, of the truck's
/// level and of a timed run, and a run that drives in circles until it fails) must still play to the end they
/// recorded: same outcome, same step, same mission time, clock and points. A change that alters what the same inputs
/// drive fails here; if it is meant, bump <see cref="ReplayFile.CurrentSimulationVersion"/> and record them again:
/// <c>HILLROUTE_RERECORD_REPLAYS=1 dotnet test tests/HillRoute.Game.Tests -c Release --filter ReplayFixtureTests</c>.
/// </summary>
public abstract class ReplayFixtureTests<TPart>(ITestOutputHelper output) where TPart : ITablePart
{
    /// <summary>Fixture name, then the stored free mode, timed flag, timed start, level and vehicle, and whether the
    /// autopilot drives (else the vehicle drives in circles).</summary>
    public static IEnumerable<object[]> Fixtures() => TableParts.Rows<TPart>(new TheoryData<string, int, int, int, int, int, bool>
    {
        { "level-10-traffic", 0, 0, 0, 9, 1, true },
        { "level-13-truck", 0, 0, 0, 12, 4, true },
        { "timed-01", 0, 1, 0, 0, 0, true },
        { "level-01-circles", 0, 0, 0, 0, 3, false },
    });

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void AReplayTheGameRecordedStillEndsAsItDid(string name, int free, int timed, int start, int level, int vehicle, bool pilot)
    {
        string path = Path.Combine(FixtureFolder(), name + ReplayStore.Extension);
        if (Environment.GetEnvironmentVariable(RerecordVariable) == "1")
        {
            var run = Record(free, timed, start, level, vehicle, pilot);
            File.WriteAllBytes(path, run.Encode());
            output.WriteLine($"{name}: recorded {run.Outcome} in {run.Steps} steps ({run.Seconds:0.0} s), {new FileInfo(path).Length} bytes");
        }
        Assert.True(File.Exists(path), $"{path} is missing; record it with {RerecordVariable}=1");
        var replay = ReplayFile.Decode(File.ReadAllBytes(path));
        Assert.True(replay.Playable, replay.RefusalMessage);
        var expected = new RunState(replay.Outcome, replay.Steps, replay.MissionTimeLeft, replay.TimeDriven, replay.PointsReached, replay.PointCount);
        // Watched at 60 frames a second and at an uneven 22.
        Assert.Equal(expected, ReplayRuns.Play(replay, 1f / 60f));
        Assert.Equal(expected, ReplayRuns.Play(replay, 0.045f));
        output.WriteLine($"{name}: {replay.Outcome} after {replay.Seconds:0.0} s, {new FileInfo(path).Length} bytes " +
                         $"({new FileInfo(path).Length / (replay.Seconds / 60f):0} bytes a minute)");
    }
}

/// <summary>Recording a fixture, where the fixtures are, and the driver of the run in circles.</summary>
public static class ReplayFixtureTests
{
    internal const string RerecordVariable = "HILLROUTE_RERECORD_REPLAYS";

    /// <summary>A run of the real play scene at 0.1 s frames, driven by the autopilot or in circles, to its end.</summary>
    internal static ReplayFile Record(int free, int timed, int start, int level, int vehicle, bool pilot)
    {
        using var host = PlayRuns.Start(free, timed, start, level, vehicle);
        if (pilot) PlayRuns.AddAutopilot(host, level);
        else VehicleManager.instance!.Vehicle!.AddComponent<CircleDriver>();
        host.FrameDuration = 0.1f;
        Assert.True(host.RunUntil(() => RunRecorder.instance is { Ended: true }, 4000), "the run did not end");
        return RunRecorder.instance!.Result!;
    }

    internal static string FixtureFolder([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "fixtures");

    /// <summary>Holds the gas and full right lock through the on-screen slots.</summary>
    internal sealed class CircleDriver : Component
    {
        protected internal override void OnPhysicsStep()
        {
            if (GetComponent<HillRoute.Platform.Vehicles.PlayerVehicleController>() is { } c)
            {
                c.TouchGas = 1f;
                c.TouchRight = 1f;
            }
        }
    }
}

public sealed class ReplayFixtureTestsPart1(ITestOutputHelper output) : ReplayFixtureTests<ReplayFixtureTestsPart1>(output), ITablePart
{
    public static int Number => 0;
    public static int Count => 2;
}

public sealed class ReplayFixtureTestsPart2(ITestOutputHelper output) : ReplayFixtureTests<ReplayFixtureTestsPart2>(output), ITablePart
{
    public static int Number => 1;
    public static int Count => 2;
}
