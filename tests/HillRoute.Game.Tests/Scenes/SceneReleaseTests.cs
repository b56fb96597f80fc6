/*
 * Switches a headless host between the home and play scenes and checks that the scenes left behind
 * are collected and the managed heap returns to its level. Round notes each scene in a weak
 * reference before leaving it; Heap forces collections and reads the size. One round runs before
 * the first reading, so what is built once and kept does not count as growth.
 */
using System.Runtime.CompilerServices;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests.Scenes;

[Collection(RunAlone.Name)]
public class SceneReleaseTests
{
    private const int FramesPerScene = 30;

    [Fact]
    public void ScenesSwitchedAwayFromAreCollectedAndTheHeapReturnsToItsLevel()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        var old = new List<WeakReference>();
        Round(host, old);
        long level = Heap();
        for (int i = 0; i < 12; i++) Round(host, old);
        long after = Heap();

        var alive = old.Where(w => w.IsAlive).Select(w => ((Scene)w.Target!).Name).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} unloaded scenes are still referenced: {string.Join(", ", alive)}");
        // One round builds and drops a whole scene of each kind (over 20 MB): a leak of scenes shows at once.
        Assert.True(after - level < 2 * 1024 * 1024, $"managed heap grew from {level / 1024} KB to {after / 1024} KB");
    }

    // Home → play → home; the scenes left behind go on the list.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Round(HeadlessHost host, List<WeakReference> old)
    {
        // This method is kept from being inlined so that its temporary scene references end with
        // its own stack frame and cannot keep a scene alive during the collections.
        foreach (int n in new[] { GameScenes.Home, GameScenes.Play })
        {
            if (host.Engine.ActiveScene.BuildIndex >= 0) old.Add(new WeakReference(host.Engine.ActiveScene));
            host.LoadScene(n);
            host.RunFrames(FramesPerScene);
        }
        old.Add(new WeakReference(host.Engine.ActiveScene));
        host.LoadScene(GameScenes.Home);
        host.RunFrames(FramesPerScene);
    }

    private static long Heap()
    {
        // Repeated because an object with a finalizer outlives the collection that finds it dead,
        // and is freed by a later one.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
