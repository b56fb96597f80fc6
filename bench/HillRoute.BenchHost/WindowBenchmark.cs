using System.Globalization;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.BenchHost;

/// <summary>
/// The hidden <c>--benchmark N</c> mode: frames run uncapped on a fixed game step (so the bus that drives
/// itself takes the same path every run), the first <see cref="WarmUpFrames"/> settle the scene, and the
/// next N are measured: frames a second, CPU milliseconds a frame on the main thread and over all threads,
/// the engine's share, draw calls, triangles, render scale and bytes allocated a frame, and how long after
/// the process started the first frame was shown. With a recording, every few measured frames are recorded
/// and left out of the figures. Allocation is also given over the second half of the measured frames, the
/// steady state (one-off work such as meshes first seen and the physics library's pools filling falls in the
/// first), on the main thread and in the whole process.
/// </summary>
internal sealed class WindowBenchmark
{
    public const int WarmUpFrames = 120;
    public const float StepSeconds = 1f / 60f;
    /// <summary>About as many measured frames as a recording takes, spread over the run.</summary>
    public const int RecordedFrames = 60;

    private readonly int _frames;
    private readonly int _recordStride;
    private long _seen;
    private double _wallStart, _mainStart, _allStart, _engineMs, _scaleSum;
    private long _eased;
    private long _allocStart, _drawCalls, _triangles;
    private double _wallEnd, _mainEnd, _allEnd;
    private long _allocEnd, _processEnd;
    // The counters at the middle of the measured frames, for the steady half.
    private long _halfMain = -1, _halfProcess, _halfFrame, _halfSkipped, _halfRecorded;
    // What the recorded frames cost, left out of the figures, and where the one being recorded began.
    private double _wallSkipped, _mainSkipped, _allSkipped, _wallAt, _mainAt, _allAt;
    private long _allocSkipped, _allocAt, _recorded;
    private double _firstFrameSeconds;

    /// <param name="record">Whether some of the measured frames are recorded (and left out of the figures).</param>
    public WindowBenchmark(int frames, bool record = false)
    {
        _frames = frames;
        _recordStride = record ? RecordStride(frames) : 0;
    }

    public int TotalFrames => WarmUpFrames + _frames;

    /// <summary>Every how many measured frames one is recorded: about <see cref="RecordedFrames"/> in all,
    /// at a stride prime to the minimap's redraw period (6), so recorded frames meet every phase of it.</summary>
    public static int RecordStride(int frames)
    {
        int stride = Math.Max(1, frames / RecordedFrames);
        while (stride % 2 == 0 || stride % 3 == 0) stride++;
        return stride;
    }

    /// <summary>Whether frame <paramref name="frame"/> (counted from 1) is to be recorded.</summary>
    public bool Records(long frame) =>
        _recordStride > 0 && frame > WarmUpFrames && frame <= TotalFrames && (frame - WarmUpFrames) % _recordStride == 0;

    /// <summary>Before frame <paramref name="frame"/> (counted from 1) starts.</summary>
    public void FrameStarting(long frame)
    {
        if (!Records(frame)) return;
        _wallAt = Now;
        _mainAt = CpuClock.ThreadMs;
        _allAt = CpuClock.ProcessMs;
        _allocAt = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>After each drawn frame.</summary>
    public void FrameDone(FrameStats stats)
    {
        _seen++;
        if (_seen == 1)
            _firstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (_seen == WarmUpFrames)
        {
            _wallStart = Now;
            _mainStart = CpuClock.ThreadMs;
            _allStart = CpuClock.ProcessMs;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        if (_seen <= WarmUpFrames || _seen > TotalFrames) return;
        if (Records(_seen))
        {
            _recorded++;
            _wallSkipped += Now - _wallAt;
            _mainSkipped += CpuClock.ThreadMs - _mainAt;
            _allSkipped += CpuClock.ProcessMs - _allAt;
            _allocSkipped += GC.GetAllocatedBytesForCurrentThread() - _allocAt;
        }
        else
        {
            _engineMs += stats.EngineMs;
            _drawCalls += stats.DrawCalls;
            _triangles += stats.Triangles;
            _scaleSum += stats.RenderScale;
            if (stats.Eased) _eased++;
        }
        if (_seen - WarmUpFrames == _frames / 2)
        {
            _halfMain = GC.GetAllocatedBytesForCurrentThread();
            _halfProcess = GC.GetTotalAllocatedBytes(precise: true);
            _halfFrame = _seen;
            _halfSkipped = _allocSkipped;
            _halfRecorded = _recorded;
        }
        if (_seen == TotalFrames) TakeEnd();
    }

    private static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    private void TakeEnd()
    {
        _wallEnd = Now;
        _mainEnd = CpuClock.ThreadMs;
        _allEnd = CpuClock.ProcessMs;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _processEnd = GC.GetTotalAllocatedBytes(precise: true);
    }

    /// <summary>The scene and quality level measured, as the report names them.</summary>
    public static string Label(Engine engine)
    {
        var quality = QualitySettings.For(engine);
        return string.Create(CultureInfo.InvariantCulture, $"scene {engine.ActiveScene.BuildIndex}, quality {quality.Level} ({quality.Name})");
    }

    /// <summary>The result line, or null when the run ended before the measured frames.</summary>
    public string? Report(Engine engine, int width, int height)
    {
        long n = Math.Min(_seen, TotalFrames) - WarmUpFrames - _recorded;
        if (n <= 0) return null;
        if (_seen < TotalFrames) TakeEnd();
        double wall = _wallEnd - _wallStart - _wallSkipped;
        double main = (_mainEnd - _mainStart - _mainSkipped) / n;
        double all = (_allEnd - _allStart - _allSkipped) / n;
        long bytes = (_allocEnd - _allocStart - _allocSkipped) / n;
        string steady = "", eased = _eased > 0 ? string.Create(CultureInfo.InvariantCulture, $"; soft shadows eased in {100.0 * _eased / n:0} % of frames") : "";
        long half = Math.Min(_seen, TotalFrames) - _halfFrame - (_recorded - _halfRecorded);
        if (_halfMain >= 0 && half > 0)
        {
            // Recorded frames are left out here too (their allocation is the main thread's).
            long skipped = _allocSkipped - _halfSkipped;
            double mainBytes = (_allocEnd - _halfMain - skipped) / (double)half;
            double processBytes = (_processEnd - _halfProcess - skipped) / (double)half;
            steady = string.Create(CultureInfo.InvariantCulture, $" (last {half} frames: {mainBytes:0.0} on the main thread, {processBytes:0.0} in the process)");
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"benchmark: {Label(engine)}, {width}x{height}, {n} frames: " +
            $"{n / wall:0.0} frames a second; CPU a frame: main thread {main:0.0} ms, all threads {all:0.0} ms; " +
            $"engine {_engineMs / n:0.00} ms; {_drawCalls / n} draw calls, {_triangles / n} triangles; " +
            $"render scale {_scaleSum / n:0.00}; {bytes} bytes allocated a frame{steady}; first frame {_firstFrameSeconds:0.00} s after start{eased}");
    }
}
