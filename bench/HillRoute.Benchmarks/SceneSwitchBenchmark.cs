using BenchmarkDotNet.Attributes;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Rendering;

namespace HillRoute.Benchmarks;

/// <summary>
/// One round of scene switches, headless: home → play → home, each scene run for a few frames so its
/// start calls, sounds and interface have gone live. Time and bytes per round; <see cref="Check"/> runs
/// 100 rounds and prints the managed heap after a full collection, the scenes still alive and the meshes
/// and textures the active scene draws (what the renderer holds on the GPU after a switch).
/// </summary>
[MemoryDiagnoser]
public class SceneSwitchBenchmark
{
    private const int FramesPerScene = 30;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = Start();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Round() => Round(_host);

    public static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(GameScenes.Home);
        host.RunFrames(FramesPerScene);
        return host;
    }

    public static void Round(HeadlessHost host)
    {
        host.LoadScene(GameScenes.Play);
        host.RunFrames(FramesPerScene);
        host.LoadScene(GameScenes.Home);
        host.RunFrames(FramesPerScene);
    }

    /// <summary>Prints the heap, live scenes and drawn resources every 10 of 100 rounds.</summary>
    public static void Check(int rounds = 100)
    {
        using var host = Start();
        var scenes = new List<WeakReference<Scene>>();
        long firstHeap = 0;
        for (int r = 1; r <= rounds; r++)
        {
            Remember(host, scenes);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Round(host);
            double ms = clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (r != 1 && r % 10 != 0) continue;
            long heap = Heap();
            if (r == 1) firstHeap = heap;
            int alive = OldScenesAlive(host, scenes);
            var (meshes, textures) = DrawnResources(host.Scene);
            Console.WriteLine($"round {r,3}: {ms,7:F1} ms, {bytes / 1024.0 / 1024.0,6:F1} MB allocated, heap {heap / 1024.0 / 1024.0,6:F1} MB " +
                              $"({(heap - firstHeap) / 1024.0 / 1024.0:+0.0;-0.0} MB since round 1), old scenes alive {alive}, " +
                              $"meshes {meshes}, textures {textures}");
        }
    }

    // Kept out of line so no stack slot of the loop holds a scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Remember(HeadlessHost host, List<WeakReference<Scene>> scenes) => scenes.Add(new WeakReference<Scene>(host.Scene));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int OldScenesAlive(HeadlessHost host, List<WeakReference<Scene>> scenes) =>
        scenes.Count(w => w.TryGetTarget(out var s) && s != host.Scene);

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static (int Meshes, int Textures) DrawnResources(Scene scene)
    {
        var meshes = new HashSet<Mesh>();
        var textures = new HashSet<Texture>();
        foreach (var r in scene.FindComponents<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is { } m) meshes.Add(m);
            if (r.SharedMaterial?.MainTexture is { } t) textures.Add(t);
        }
        return (meshes.Count, textures.Count);
    }
}
