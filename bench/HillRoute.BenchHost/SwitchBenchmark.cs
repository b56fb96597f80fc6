using System.Diagnostics;
using System.Globalization;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;

namespace HillRoute.BenchHost;

/// <summary>
/// The hidden <c>--benchmark-switch</c> mode: after <see cref="WarmUpFrames"/> frames of the start scene the
/// game is asked for the other scene the way its menus ask (<c>IGame.RequestScene</c>), and the run ends once
/// that scene's first frame is shown. Prints the wall and CPU time from the request to that frame, the frames
/// drawn meanwhile, the first frame after the process started (with the CPU time spent until then) and the peak
/// memory.
/// </summary>
internal sealed class SwitchBenchmark
{
    public const int WarmUpFrames = 60;
    /// <summary>Frames the target may take to appear before the run gives up.</summary>
    public const int MaxWaitFrames = 3000;

    private readonly int _from;
    private long _seen, _requestFrame = -1, _shownFrame = -1;
    private long _requestStamp;
    private double _requestMain, _requestAll;
    private double _firstFrameSeconds, _firstFrameMain, _firstFrameAll, _switchSeconds, _switchMain, _switchAll;

    public SwitchBenchmark(int from)
    {
        _from = from;
        Target = from == 0 ? 1 : 0;
    }

    public int Target { get; }

    /// <summary>Whether the run is over: the target was shown, or it never came.</summary>
    public bool Finished => _shownFrame >= 0 || (_requestFrame >= 0 && _seen - _requestFrame > MaxWaitFrames);

    /// <summary>Whether the target scene was shown.</summary>
    public bool Succeeded => _shownFrame >= 0;

    /// <summary>Before each frame: true on the frame the request is to be made.</summary>
    public bool RequestDue => _requestFrame < 0 && _seen >= WarmUpFrames;

    /// <summary>The request is being made now.</summary>
    public void Requested()
    {
        _requestFrame = _seen;
        _requestStamp = Stopwatch.GetTimestamp();
        _requestMain = CpuClock.ThreadMs;
        _requestAll = CpuClock.ProcessMs;
    }

    /// <summary>After each frame is shown, with the scene it showed.</summary>
    public void FrameShown(int activeScene)
    {
        _seen++;
        if (_seen == 1)
        {
            _firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _firstFrameMain = CpuClock.ThreadMs;
            _firstFrameAll = CpuClock.ProcessMs;
        }
        if (_requestFrame < 0 || _shownFrame >= 0 || activeScene != Target) return;
        _shownFrame = _seen;
        _switchSeconds = Stopwatch.GetElapsedTime(_requestStamp).TotalSeconds;
        _switchMain = CpuClock.ThreadMs - _requestMain;
        _switchAll = CpuClock.ProcessMs - _requestAll;
    }

    public string Report()
    {
        using var process = Process.GetCurrentProcess();
        double peakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        if (_shownFrame < 0)
            return string.Create(CultureInfo.InvariantCulture,
                $"benchmark-switch: from scene {_from} to scene {Target}: scene {Target} was not shown within {MaxWaitFrames} frames of the request; peak memory {peakMb:0} MB");
        return string.Create(CultureInfo.InvariantCulture,
            $"benchmark-switch: from scene {_from} to scene {Target}: first frame of scene {Target} {_switchSeconds:0.000} s after the request " +
            $"({_shownFrame - _requestFrame} frames; CPU main thread {_switchMain / 1000:0.000} s, all threads {_switchAll / 1000:0.000} s); " +
            $"first frame {_firstFrameSeconds:0.000} s after start (CPU main thread {_firstFrameMain / 1000:0.000} s, all threads {_firstFrameAll / 1000:0.000} s); " +
            $"peak memory {peakMb:0} MB");
    }
}
