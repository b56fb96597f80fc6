using System.Runtime;
using System.Runtime.InteropServices;

namespace HillRoute.Desktop;

/// <summary>
/// Gives back what a scene switch leaves behind, so a long run of switches stays at the size of one scene:
/// the old scene's objects, meshes and textures die at once, but the managed heap would keep their space
/// committed (fragmented among live objects) and the C heap would keep the blocks the GPU driver and raylib
/// freed. Right after the switch, a blocking compacting collection that returns free memory to the system,
/// then the C heap's free pages given back (glibc's <c>malloc_trim</c>, where there is one).
/// </summary>
internal static class SceneSwitchMemory
{
    /// <summary>Blocks from this size up get pages of their own from the system (glibc's default start).</summary>
    private const int OwnPagesFrom = 128 * 1024;
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private static bool s_noTrim;

    /// <summary>
    /// Once, before the window opens: big C heap blocks (a scene's vertex arrays, the driver's copies of its
    /// buffers and textures) keep pages of their own, given back whole when freed. glibc would otherwise raise
    /// that size after each big free, up to 32 MB, and put the next scene's big blocks in the shared heap,
    /// where they leave holes among the small blocks the driver keeps; those holes stay resident and grow the
    /// heap over the first quarter of an hour of switching.
    /// </summary>
    public static void Prepare()
    {
        if (s_noTrim || !OperatingSystem.IsLinux()) return;
        try { mallopt(MmapThreshold, OwnPagesFrom); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noTrim = true; }
    }

    public static void Release()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (s_noTrim || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noTrim = true; }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
