using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HillRoute.BenchHost;

/// <summary>CPU time of the calling thread and of the whole process (every thread, the software
/// rasteriser's included), in milliseconds; 0 where the clocks are not available.</summary>
internal static class CpuClock
{
    private const int ProcessCpuTime = 2, ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double ThreadMs => Read(ThreadCpuTime);
    public static double ProcessMs => Read(ProcessCpuTime);

    private static double Read(int clock)
    {
        try
        {
            if (!OperatingSystem.IsLinux() || ClockGetTime(clock, out var t) != 0) return ProcessFallback(clock);
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ProcessFallback(clock);
        }
    }

    private static double ProcessFallback(int clock) =>
        clock == ProcessCpuTime ? Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds : 0;
}
