using BenchmarkDotNet.Running;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks picked on the command line (e.g. <c>--filter '*' --job short</c>);
    /// <c>--check</c> instead drives the scene for a minute and prints where the vehicles are and what the steps allocated,
    /// then what frames of the play scene allocate with the bus standing and driving, and driving on a level with traffic; <c>--switch-check</c> runs 100
    /// rounds of scene switches and prints the managed heap and the old scenes still alive; <c>--voronoi</c> draws
    /// each Voronoi case with the plain scan and the grid search and prints both.</summary>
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
        if (args.Length > 0 && args[0] == "--voronoi")
        {
            VoronoiCheck();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>Draws each Voronoi case once with the plain scan and once with the grid search, compares the
    /// pixels and prints the times and bytes.</summary>
    private static void VoronoiCheck()
    {
        foreach (var c in new[] { "256x256/16", "1024x1024/256", "2048x2048/4096" })
        {
            foreach (bool byDistance in new[] { false, true })
            {
                var bench = new VoronoiBenchmark { Case = c, ByDistance = byDistance };
                bench.Setup();
                for (int i = 0; i < 3; i++) bench.GridSearch(); // past the first, unoptimised calls
                var (fast, fastMs, fastBytes) = Measure(bench.GridSearch);
                var (plain, plainMs, plainBytes) = Measure(bench.PlainScan);
                bool same = plain.PixelSpan.SequenceEqual(fast.PixelSpan);
                Console.WriteLine($"{c,-15} {(byDistance ? "distance" : "regions"),-8} plain {plainMs,9:F1} ms {plainBytes / 1048576.0,7:F1} MB   grid {fastMs,8:F1} ms {fastBytes / 1048576.0,7:F1} MB   {plainMs / fastMs,6:F1}x   same pixels: {same}");
            }
        }
    }

    private static (Texture, double, long) Measure(Func<Texture> draw)
    {
        long before = GC.GetTotalAllocatedBytes(true);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var t = draw();
        double ms = watch.Elapsed.TotalMilliseconds;
        return (t, ms, GC.GetTotalAllocatedBytes(true) - before);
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

        // A level with traffic and walkers, the bus driving: all frames, and the second half on its own (the
        // first still meets one-off work: a route, a text, the physics library's pools growing).
        int trafficLevel = LevelData.Default.Levels.ToList().FindLastIndex(l => l.Track == 1);
        using (var host = PlaySceneFrameBenchmark.Start(driving: true, trafficLevel))
        {
            const int frames = 6000;
            long start = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(frames / 2);
            long half = GC.GetAllocatedBytesForCurrentThread();
            int allocating = 0;
            for (int i = 0; i < frames / 2; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                if (GC.GetAllocatedBytesForCurrentThread() != b0) allocating++;
            }
            long end = GC.GetAllocatedBytesForCurrentThread();
            int cars = HillRoute.Game.Traffic.AiManager.instance?.AIControllers.Count(c => c.SceneObject.ActiveInHierarchy) ?? 0;
            Console.WriteLine($"play scene, level {trafficLevel + 1} with {cars} traffic cars, bus driving: {(end - start) / (double)frames:F1} bytes per frame, " +
                $"{(end - half) / (double)(frames / 2):F1} over the last {frames / 2} ({allocating} of them allocating)");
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
            // A car whose middle is past the gravel has its wheels on the grass.
            var world = bench.Definition.World;
            int strayed = manager.AIControllers.Count(c => world.DistanceFromRoads(c.Transform.Position) > RoadPath.HalfWidth + RoadPath.Verge + 1f);
            int reversing = manager.AIControllers.Count(c => c.IsReversing);
            int waypoints = manager.AIDrivers.Sum(d => d.totalWaypointPassed);
            Console.WriteLine($"traffic, {cars} cars ({active} active, {moving} moving, {reversing} reversing, {strayed} off the roads, {fallen} fallen or over): " +
                $"{bytes / (double)steps:F1} bytes per physics step, {ms:F3} ms per step; {waypoints} waypoints passed");
            if (baseMs is double empty && cars > 0) Console.WriteLine($"traffic: {(ms - empty) / cars:F4} ms per car over the scene without traffic");
            baseMs ??= ms;
            bench.Cleanup();
        }
    }
}
