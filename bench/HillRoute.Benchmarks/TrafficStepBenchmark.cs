using BenchmarkDotNet.Attributes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Benchmarks;

/// <summary>One 0.02 s physics step of <see cref="TrafficScene"/> with the pool of 5 traffic cars and with 50.</summary>
[MemoryDiagnoser]
public class TrafficStepBenchmark
{
    /// <summary>Game time driven before measuring: the cars are under way and every route search of the lanes cached
    /// (a car reaches each of its destinations once in about a lap).</summary>
    public const float SettleSeconds = 90f;

    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private float _dt;

    /// <summary>0 measures the scene without traffic (one awake car, the player's, keeps the physics stepping).</summary>
    [Params(0, 5, 50)]
    public int Cars { get; set; }

    public TrafficScene Definition { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDuration = 0.02f };
        Definition = new TrafficScene(Cars);
        _host.Engine.Scenes.Register(0, Definition);
        _scene = _host.LoadScene(0);
        _dt = _host.Engine.Time.PhysicsStepDuration;
        _host.RunSeconds(SettleSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The components' step calls (vehicles, drivers, route keepers) and the physics and navigation steps.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        var time = _host.Engine.Time;
        time.InPhysicsStep = true;
        time.AdvanceStep();
        try { _scene.RunPhysicsStep(_dt); }
        finally { time.InPhysicsStep = false; }
    }
}
