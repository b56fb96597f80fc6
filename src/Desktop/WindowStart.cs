using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using HillRoute.Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>The host could not start; the message names the cause in one line.</summary>
public sealed class HostStartException(string message) : Exception(message);

/// <summary>
/// Opens the window and its OpenGL 3.3 context, or fails with a clear cause. raylib reports a failed
/// platform or window start through its log and then goes on into the OpenGL set-up without a context,
/// which ends the process with a native crash; so its log is watched while the window opens, and such a
/// report ends the process at once with the one-line message and exit code 1. raylib's log lines go to the
/// engine log from then on.
/// </summary>
internal static unsafe class WindowStart
{
    public const string FailurePrefix = "HillRoute could not run: ";

    private static EngineLog? s_log;
    private static bool s_opening;
    private static string? s_lastError;

    public static void Open(int width, int height, string title, EngineLog log)
    {
        s_log = log;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw Failed("there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set).");

        SetTraceLogCallback(&OnRaylibLog);
        s_opening = true;
        try { InitWindow(width, height, title); }
        finally { s_opening = false; }
        if (!IsWindowReady())
            throw Failed($"the window could not be opened{Cause()}.");
    }

    // The log file gets the failure too; the console shows it once, as the program's last line.
    private static HostStartException Failed(string cause)
    {
        if (s_log is { } log)
        {
            bool console = log.Console;
            log.Console = false;
            log.Error(FailurePrefix + cause);
            log.Console = console;
        }
        return new HostStartException(cause);
    }

    private static string Cause() => s_lastError is { } e ? $" ({e})" : "";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            var kind = (TraceLogLevel)level;
            s_log?.Write(kind switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Info => LogLevel.Info,
                _ => LogLevel.Debug,
            }, "raylib: " + text);
            if (!s_opening) return;
            bool noContext = false;
            if (text.StartsWith("GLFW: Error:", StringComparison.Ordinal))
            {
                int d = text.IndexOf("Description: ", StringComparison.Ordinal);
                s_lastError = d >= 0 ? text[(d + "Description: ".Length)..] : text;
                // No OpenGL API, version or pixel format: the window is not made, and raylib goes on to use it.
                noContext = d > 0 && int.TryParse(text.AsSpan(12, d - 12).Trim(), out int code) && code is 0x10006 or 0x10007 or 0x10009;
            }
            string? failure = text switch
            {
                _ when noContext => $"the window could not be opened with OpenGL 3.3{Cause()}.",
                _ when text.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal) => $"there is no usable display{Cause()}.",
                _ when text.StartsWith("GLFW: Failed to initialize Window", StringComparison.Ordinal) => $"the window could not be opened with OpenGL 3.3{Cause()}.",
                _ when text.StartsWith("GLAD: Cannot load OpenGL", StringComparison.Ordinal) => "OpenGL could not be loaded.",
                _ => null,
            };
            if (failure is null) return;
            Failed(failure);
            Console.Error.WriteLine(FailurePrefix + EngineLog.Sanitize(failure));
            Console.Error.Flush();
        }
        catch
        {
            return; // never let an exception reach native code
        }
        // Going back into raylib now would crash in its OpenGL set-up.
        Environment.Exit(1);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (OperatingSystem.IsLinux())
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = vsnprintf(buffer, size, format, args);
            if (n >= 0) return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        return new string(format);
    }

    [DllImport("libc")]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
