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
    private static bool s_noTrim;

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
}
