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
/// state, on the main thread and in the whole process. The clocks and counters are read at the last measured
/// frame, before the host's work at quit (storing the window's place, the closing log line).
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
    private bool _ended;
    private double _wallEnd, _mainEnd, _allEnd;
    private long _allocEnd, _processEnd, _endFrames;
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
        if (_seen == TotalFrames) End();
    }

    private void End()
    {
        _ended = true;
        _wallEnd = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
        _mainEnd = CpuClock.ThreadMs;
        _allEnd = CpuClock.ProcessMs;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _processEnd = GC.GetTotalAllocatedBytes(precise: true);
        _endFrames = _seen;
    }

    /// <summary>The result line, or null when the run ended before the measured frames.</summary>
    public string? Report(Engine engine, int width, int height)
    {
        if (_seen <= WarmUpFrames) return null;
        // A run closed early reports what it measured.
        if (!_ended) End();
        long n = _endFrames - WarmUpFrames;
        double wall = _wallEnd - _wallStart;
        double main = (_mainEnd - _mainStart) / n;
        double all = (_allEnd - _allStart) / n;
        long bytes = (_allocEnd - _allocStart) / n;
        string steady = "";
        if (_halfMain >= 0 && _endFrames > _halfFrames)
        {
            double half = _endFrames - _halfFrames;
            double mainBytes = (_allocEnd - _halfMain) / half;
            double processBytes = (_processEnd - _halfProcess) / half;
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
