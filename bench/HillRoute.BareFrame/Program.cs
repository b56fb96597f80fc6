/*
 * Plays a recorded run of frames back through raylib and prints one line of timings for it. Main
 * turns the arguments into settings, reads the recording, opens a window of the recorded size and
 * builds a Replay, which needs that window for its uploads. Run then draws the warm-up frames,
 * takes the clock and allocation readings, draws the measured frames and divides the differences
 * by the number of frames. The exit code is 0 for success or help, 1 when there is no display, and
 * 2 for bad arguments or a recording that cannot be read or drawn.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using HillRoute.BenchHost;
using HillRoute.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HillRoute.BareFrame;

/// <summary>
/// Draws a frame recording of the game (its hidden <c>--record-frame</c> option) with raylib alone, the
/// recorded frames in a loop, uncapped: after the same warm-up as the game's window benchmark it
/// measures N frames and prints one line in the game's <c>benchmark:</c> format, so the two can be
/// set side by side (bench/engine-share.sh).
/// </summary>
public static class Program
{
    /// <summary>As the game's window benchmark.</summary>
    private const int WarmUpFrames = 120;

    public static int Main(string[] args)
    {
        string? path = null;
        int frames = 600;
        bool finish = false;
        string? screenshot = null;
        var without = Passes.None;
        // Options that take a value move i on themselves, so the value is not read again as an
        // argument of its own.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    // TryParse writes straight into frames, which is harmless when it fails
                    // because this branch then leaves the program.
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out frames) || frames < 1)
                        return Usage(Console.Error, "--frames needs a number of frames, 1 or more");
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length) return Usage(Console.Error, "--screenshot needs a file path");
                    screenshot = args[++i];
                    break;
                case "--finish":
                    finish = true;
                    break;
                case "--without":
                    if (i + 1 >= args.Length) return Usage(Console.Error, "--without needs passes (shadow,minimap,sky,filter,interface,lit)");
                    foreach (var name in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // Enum.TryParse also accepts numerals, so "3" would pass as Shadow and
                        // Minimap together; the int.TryParse test turns such input away. None
                        // parses as a name as well but leaves nothing out, so it is refused too.
                        if (!Enum.TryParse<Passes>(name, ignoreCase: true, out var pass) || pass == Passes.None || int.TryParse(name, out _))
                            return Usage(Console.Error, $"--without: no pass called {name}");
                        // Passes add up as bits: "shadow,sky" gives 1 | 4 = 5.
                        without |= pass;
                    }
                    break;
                case "--help" or "-h":
                    Usage(Console.Out);
                    return 0;
                default:
                    // One recording is accepted. A second bare argument, or anything unknown that
                    // starts with a dash, is an error rather than a path.
                    if (path != null || args[i].StartsWith('-')) return Usage(Console.Error, $"unexpected argument {args[i]}");
                    path = args[i];
                    break;
            }
        }
        if (path is null) return Usage(Console.Error, "no recording given");

        FrameRecording rec;
        try
        {
            using var file = File.OpenRead(path);
            rec = FrameRecording.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"hillroute-bare: {path}: {e.Message}");
            return 2;
        }
        // Checked before InitWindow, so a missing display gives a readable message and its own
        // exit code.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
        {
            Console.Error.WriteLine("hillroute-bare: there is no display (run it under xvfb-run).");
            return 1;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(rec.Width, rec.Height, "HillRoute bare frame");
        // Zero removes raylib's frame rate cap; with a cap, EndDrawing would wait and the measured
        // rate would be the cap's.
        SetTargetFPS(0);
        try
        {
            if (!IsWindowReady()) throw new InvalidDataException("the window could not be opened");
            if (GetScreenWidth() != rec.Width || GetScreenHeight() != rec.Height)
                Console.Error.WriteLine($"hillroute-bare: the window is {GetScreenWidth()}x{GetScreenHeight()}, the recording {rec.Width}x{rec.Height}.");
            // The constructor uploads to the GPU, so it has to come after InitWindow. It throws
            // InvalidDataException for a shader, texture or depth target that cannot be made here,
            // which the catch below reports with exit code 2.
            var replay = new Replay(rec, without);
            Console.WriteLine(Run(replay, rec, frames, finish, screenshot, without));
            return 0;
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"hillroute-bare: {path}: {e.Message}");
            return 2;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static string Run(Replay replay, FrameRecording rec, int frames, bool finish, string? screenshot, Passes without)
    {
        double firstFrame = 0, wallStart = 0, mainStart = 0, allStart = 0;
        long allocStart = 0, draws = 0, triangles = 0;
        // With the default 600 frames this is 720: frames 0 to 119 warm up and 120 to 719 are
        // measured.
        int total = WarmUpFrames + frames;
        for (int f = 0; f < total && !WindowShouldClose(); f++)
        {
            // Read at the start of the first measured frame, so loading and warm-up stay out of
            // every difference taken after the loop.
            if (f == WarmUpFrames)
            {
                wallStart = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                mainStart = CpuClock.ThreadMs;
                allStart = CpuClock.ProcessMs;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            BeginDrawing();
            // The recorded frames repeat in order: with 4 of them, frame 120 draws recorded frame
            // 0 and frame 121 draws frame 1.
            var (d, t) = replay.Draw(f % replay.FrameCount);
            // Waits until the GPU has completed the frame's commands, which moves that wait in
            // front of EndDrawing.
            if (finish) Gl.Finish();
            // Has to happen before EndDrawing, which swaps the buffers; after that the back buffer
            // need not hold this frame any more.
            if (f == total - 1 && screenshot != null) Save(screenshot);
            EndDrawing();
            // Counted from the start of the process, so it includes runtime start-up, reading the
            // recording and all uploads.
            if (f == 0) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (f >= WarmUpFrames)
            {
                draws += d;
                triangles += t;
            }
        }
        double wall = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency - wallStart;
        double main = (CpuClock.ThreadMs - mainStart) / frames;
        double all = (CpuClock.ProcessMs - allStart) / frames;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / frames;
        // The invariant culture keeps a point as the decimal separator whatever the locale, so the
        // line can be compared and parsed.
        return string.Create(CultureInfo.InvariantCulture,
            $"benchmark: bare replay of {rec.Label}{(finish ? " (finishing each frame)" : "")}{(without != Passes.None ? $" without {without}" : "")}, {GetScreenWidth()}x{GetScreenHeight()}, {frames} frames: " +
            $"{frames / wall:0.0} frames a second; CPU a frame: main thread {main:0.0} ms, all threads {all:0.0} ms; " +
            $"engine 0.00 ms; {draws / frames} draw calls, {triangles / frames} triangles; " +
            $"render scale {rec.RenderScale:0.00}; {bytes} bytes allocated a frame; first frame {firstFrame:0.00} s after start");
    }

    /// <summary>The frame drawn so far, as a PNG file.</summary>
    private static void Save(string path)
    {
        // raylib queues 2D drawing in a batch; without this flush the shapes still queued would be
        // missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        if (!ExportImage(image, Path.GetFullPath(path))) Console.Error.WriteLine($"hillroute-bare: {path} could not be written.");
        UnloadImage(image);
    }

    /// <summary>
    /// The result doubles as the exit code: 0 when help was asked for, 2 when a problem is given.
    /// </summary>
    private static int Usage(TextWriter to, string? problem = null)
    {
        if (problem != null) to.WriteLine($"hillroute-bare: {problem}");
        to.WriteLine("Usage: HillRoute.BareFrame RECORDING [--frames N] [--finish] [--without PASSES] [--screenshot PNG]");
        to.WriteLine("  Draws a frame recording (HillRoute --benchmark N --record-frame RECORDING) uncapped with raylib alone,");
        to.WriteLine($"  {WarmUpFrames} frames of warm-up then N measured (600 by default), and prints the figures.");
        to.WriteLine("  --finish      wait for each frame's drawing before showing it, as the game's target frame rate does.");
        to.WriteLine("  --without     leave passes out, comma-separated: shadow (the map's casters), minimap, sky, filter (the");
        to.WriteLine("                edge filter: scaled up plainly), interface (all 2D over the view), lit (plain shader instead).");
        to.WriteLine("  --screenshot  save the last frame drawn (with N a multiple of the recorded frames, the last recorded one).");
        return problem is null ? 0 : 2;
    }
}
