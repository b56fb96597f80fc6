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
            var bus = HillRoute.Game.Vehicles.VehicleManager.instance?.Vehicle;
            Console.WriteLine($"play scene, bus {(driving ? "driving" : "standing")}: {bytes / (double)frames:F1} bytes per frame; bus at {bus?.Transform.Position}");
        }
    }
}
