using System.Globalization;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Desktop;

/// <summary>
/// The hidden <c>--benchmark N</c> mode: frames run uncapped on a fixed game step (so the bus that drives
/// itself takes the same path every run), the first <see cref="WarmUpFrames"/> settle the scene, and the
/// next N are measured: frames a second, CPU milliseconds a frame on the main thread and over all threads,
/// the engine's share, draw calls, triangles, render scale and bytes allocated a frame, and how long after
/// the process started the first frame was shown. Allocation is given over all measured frames (one-off work
/// included: meshes first seen, the physics library's pools filling) and over their second half, the steady
/// state, on the main thread and in the whole process.
/// </summary>
internal sealed class WindowBenchmark
{
    public const int WarmUpFrames = 120;
    public const float StepSeconds = 1f / 60f;

    private readonly int _frames;
    private long _seen;
    private double _wallStart, _mainStart, _allStart, _engineMs, _scaleSum;
    private long _allocStart, _drawCalls, _triangles;
    private long _halfMain = -1, _halfProcess = -1, _halfFrames;
    private double _firstFrameSeconds;

    public WindowBenchmark(int frames) => _frames = frames;

    public int TotalFrames => WarmUpFrames + _frames;

    /// <summary>After each drawn frame.</summary>
    public void FrameDone(FrameStats stats)
    {
        _seen++;
        if (_seen == 1)
            _firstFrameSeconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        if (_seen == WarmUpFrames)
        {
            _wallStart = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
            _mainStart = CpuClock.ThreadMs;
            _allStart = CpuClock.ProcessMs;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        if (_seen <= WarmUpFrames) return;
        if (_seen - WarmUpFrames == _frames / 2)
        {
            _halfMain = GC.GetAllocatedBytesForCurrentThread();
            _halfProcess = GC.GetTotalAllocatedBytes(precise: true);
            _halfFrames = _seen;
        }
        _engineMs += stats.EngineMs;
        _drawCalls += stats.DrawCalls;
        _triangles += stats.Triangles;
        _scaleSum += stats.RenderScale;
    }

    /// <summary>The result line, or null when the run ended before the measured frames.</summary>
    public string? Report(Engine engine, int width, int height)
    {
        long n = _seen - WarmUpFrames;
        if (n <= 0) return null;
        double wall = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency - _wallStart;
        double main = (CpuClock.ThreadMs - _mainStart) / n;
        double all = (CpuClock.ProcessMs - _allStart) / n;
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / n;
        string steady = "";
        if (_halfMain >= 0 && _seen > _halfFrames)
        {
            double half = _seen - _halfFrames;
            double mainBytes = (GC.GetAllocatedBytesForCurrentThread() - _halfMain) / half;
            double processBytes = (GC.GetTotalAllocatedBytes(precise: true) - _halfProcess) / half;
            steady = string.Create(CultureInfo.InvariantCulture, $" (last {half:0} frames: {mainBytes:0.0} on the main thread, {processBytes:0.0} in the process)");
        }
        var quality = QualitySettings.For(engine);
        return string.Create(CultureInfo.InvariantCulture,
            $"benchmark: scene {engine.ActiveScene.BuildIndex}, quality {quality.Level} ({quality.Name}), {width}x{height}, {n} frames: " +
            $"{n / wall:0.0} frames a second; CPU a frame: main thread {main:0.0} ms, all threads {all:0.0} ms; " +
            $"engine {_engineMs / n:0.00} ms; {_drawCalls / n} draw calls, {_triangles / n} triangles; " +
            $"render scale {_scaleSum / n:0.00}; {bytes} bytes allocated a frame{steady}; first frame {_firstFrameSeconds:0.00} s after start");
    }
}
