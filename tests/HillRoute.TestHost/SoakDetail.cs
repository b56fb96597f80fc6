/*
 * Builds the line of memory detail that the soak prints under a report when detail is asked for.
 * Describe appends its sections in turn: the kernel's page figures, the C library's heap, the
 * collector's and JIT's numbers, then counts of GL objects. Nothing is kept between calls, so each
 * line is a fresh snapshot. It needs Linux's /proc, and a GL context current on the calling
 * thread.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using HillRoute.Desktop.Rendering;

namespace HillRoute.TestHost;

/// <summary>Where a soak's memory lies: the process's anonymous and file-backed pages, the C heap's arenas
/// (in use and free), the JIT's code, and the GL objects alive in the current context.</summary>
internal static unsafe class SoakDetail
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        /// <summary>
        /// Returned by value from native code, so the order and width must match the C struct: ten
        /// size_t fields, hence nuint.
        /// </summary>
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc")] private static extern MallInfo2 mallinfo2();
    [DllImport("libGL.so.1")] private static extern byte glIsTexture(uint id);
    [DllImport("libGL.so.1")] private static extern byte glIsBuffer(uint id);
    [DllImport("libGL.so.1")] private static extern byte glIsVertexArray(uint id);
    [DllImport("libGL.so.1")] private static extern byte glIsProgram(uint id);
    [DllImport("libGL.so.1")] private static extern byte glIsFramebuffer(uint id);

    public static string Describe()
    {
        var b = new StringBuilder();
        var status = new Dictionary<string, long>();
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            int colon = line.IndexOf(':');
            // "RssAnon:    2048 kB" is stored as RssAnon = 2048; lines without the kB ending, such
            // as the process name, never reach the parse.
            if (colon > 0 && line.EndsWith(" kB", StringComparison.Ordinal))
                status[line[..colon]] = long.Parse(line[(colon + 1)..^3].Trim(), CultureInfo.InvariantCulture);
        }
        double Mb(long kb) => kb / 1024.0;
        b.Append(CultureInfo.InvariantCulture, $"anon {Mb(status.GetValueOrDefault("RssAnon")):0.0} file {Mb(status.GetValueOrDefault("RssFile")):0.0} shmem {Mb(status.GetValueOrDefault("RssShmem")):0.0} MB");
        try
        {
            var m = mallinfo2();
            b.Append(CultureInfo.InvariantCulture, $"; C heap arena {m.Arena / 1048576.0:0.0} MB, in use {m.Uordblks / 1048576.0:0.0}, free {m.Fordblks / 1048576.0:0.0}, mmapped {m.Hblkhd / 1048576.0:0.0} ({m.Hblks})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        // Sizes are those left by the latest collection of whatever kind, so later allocations are
        // not in them.
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        b.Append("; GC gens");
        foreach (var g in gc.GenerationInfo) b.Append(CultureInfo.InvariantCulture, $" {g.SizeAfterBytes / 1048576.0:0.0}");
        // Counts the IL the JIT has compiled, not the machine code made from it.
        b.Append(CultureInfo.InvariantCulture, $"; JIT {System.Runtime.JitInfo.GetCompiledILBytes() / 1024} KB IL");
        b.Append(CultureInfo.InvariantCulture, $"; gpu meshes {GpuResources.MeshCount} textures {GpuResources.TextureCount}");
        b.Append(CultureInfo.InvariantCulture, $"; GL tex {Count(glIsTexture, 20000)} buf {Count(glIsBuffer, 100000)} vao {Count(glIsVertexArray, 50000)} prog {Count(glIsProgram, 2000)} fbo {Count(glIsFramebuffer, 2000)}");
        b.Append(CultureInfo.InvariantCulture, $"; threads {System.Diagnostics.Process.GetCurrentProcess().Threads.Count}");
        return b.ToString();
    }

    /// <summary>
    /// GL has no call that lists live objects, so each name from 1 to upTo is probed; a higher name
    /// is missed. The five limits add up to 174,000 probes per line.
    /// </summary>
    private static int Count(Func<uint, byte> probe, uint upTo)
    {
        int n = 0;
        for (uint id = 1; id <= upTo; id++) if (probe(id) != 0) n++;
        return n;
    }
}
