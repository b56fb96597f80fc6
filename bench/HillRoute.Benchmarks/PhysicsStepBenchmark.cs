using BenchmarkDotNet.Attributes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Benchmarks;

/// <summary>One 0.02 s physics step of <see cref="DrivingScene"/>, alone and as part of a whole frame.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private float _dt;
    private DrivingScene _definition = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { FrameDuration = 0.02f };
        _definition = new DrivingScene();
        _host.Engine.Scenes.Register(0, _definition);
        _scene = _host.LoadScene(0);
        _dt = _host.Engine.Time.PhysicsStepDuration;
        // Settle and get going, so every body is awake and on its wheels.
        _host.RunSeconds(3f);
    }

    /// <summary>The player's vehicle and the traffic cars.</summary>
    public IEnumerable<WheeledVehicle> Vehicles
    {
        get
        {
            yield return _definition.Player;
            foreach (var car in _definition.Traffic) yield return car;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The components' step calls (vehicles, rays) and the physics world's step.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        var time = _host.Engine.Time;
        time.InPhysicsStep = true;
        time.AdvanceStep();
        try { _scene.RunPhysicsStep(_dt); }
        finally { time.InPhysicsStep = false; }
    }

    /// <summary>A whole headless frame holding exactly one step (adds wheel visuals and the camera).</summary>
    [Benchmark]
    public void FrameWithOneStep() => _host.RunFrame(_dt);
}
