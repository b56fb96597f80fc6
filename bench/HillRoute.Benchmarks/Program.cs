using BenchmarkDotNet.Running;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;

namespace HillRoute.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (e.g. <c>--filter '*' --job short</c>);
    /// <c>--check</c> instead drives the scene for a minute and prints where the vehicles are and what the steps allocated,
    /// then what frames of the play scene allocate with the bus standing and driving; <c>--switch-check</c> runs 100
    /// rounds of scene switches and prints the managed heap and the old scenes still alive.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--check")
        {
            Check();
            CheckTraffic();
            return;
        }
        if (args.Length > 0 && args[0] == "--check-traffic")
        {
            CheckTraffic();
            return;
        }
        if (args.Length > 0 && args[0] == "--switch-check")
        {
            SceneSwitchBenchmark.Check();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void Check()
    {
        var bench = new PhysicsStepBenchmark();
        bench.Setup();
        for (int i = 0; i < 3000; i++) bench.PhysicsStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int steps = 20000;
        int reported = 0;
        for (int i = 0; i < steps; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            bench.PhysicsStep();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d > 0 && reported++ < 10) Console.WriteLine($"step {i}: {d} bytes");
        }
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) bench.FrameWithOneStep();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        foreach (var v in bench.Vehicles)
            Console.WriteLine($"{v.Name,-12} at {v.Transform.Position} speed {v.BodySpeed:F1} wheels on the ground {v.GroundedWheelCount} upright {v.Transform.Up.Y:F2}");
        Console.WriteLine($"{stepBytes / (double)steps:F1} bytes per physics step, {frameBytes / (double)steps:F1} bytes per frame");
        bench.Cleanup();

        foreach (bool driving in new[] { false, true })
        {
            using var host = PlaySceneFrameBenchmark.Start(driving);
            const int frames = 6000;
            long start = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            var bus = host.Scene.Find(DrivingPlayground.PlayerName);
            Console.WriteLine($"play scene, bus {(driving ? "driving" : "standing")}: {bytes / (double)frames:F1} bytes per frame; bus at {bus?.Transform.Position}");
        }
    }

    /// <summary>The traffic scene with 5 and with 50 cars: bytes and mean time per physics step, the cost per car,
    /// and how the cars fare (driving, on the road, laps of their waypoints).</summary>
    private static void CheckTraffic()
    {
        double? baseMs = null;
        foreach (int cars in new[] { 0, 5, 50 })
        {
            var bench = new TrafficStepBenchmark { Cars = cars };
            bench.Setup();
            for (int i = 0; i < 500; i++) bench.PhysicsStep();
            const int steps = 3000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) bench.PhysicsStep();
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double ms = watch.Elapsed.TotalMilliseconds / steps;
            var manager = bench.Definition.Manager;
            int active = manager.AIDrivers.Count(d => d.SceneObject.ActiveInHierarchy);
            int moving = manager.AIControllers.Count(c => c.SceneObject.ActiveInHierarchy && c.BodySpeed > 2f);
            int fallen = manager.AIControllers.Count(c => c.Transform.Position.Y < -6f || c.Transform.Up.Y < 0.3f);
            int reversing = manager.AIControllers.Count(c => c.IsReversing);
            int waypoints = manager.AIDrivers.Sum(d => d.totalWaypointPassed);
            Console.WriteLine($"traffic, {cars} cars ({active} active, {moving} moving, {reversing} reversing, {fallen} off the road or over): " +
                $"{bytes / (double)steps:F1} bytes per physics step, {ms:F3} ms per step; {waypoints} waypoints passed");
            if (baseMs is double empty && cars > 0) Console.WriteLine($"traffic: {(ms - empty) / cars:F4} ms per car over the scene without traffic");
            baseMs ??= ms;
            bench.Cleanup();
        }
    }
}
