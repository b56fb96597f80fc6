using System.CommandLine;
using System.Diagnostics;
using HillRoute.Desktop;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;

namespace HillRoute.BenchHost;

/// <summary><c>--timings</c>: prints how long each part of start-up and scene loading takes (the engine's
/// <see cref="LoadTimings"/> sections), and the parts of the first frames and of the frames around a scene load.</summary>
public sealed class TimingsAddOn : HostAddOn
{
    /// <summary>Frames timed after the start and after each scene switch.</summary>
    private const int TimedFrames = 3;

    private readonly Option<bool> _option = new("--timings")
    {
        Description = "Print how long each part of start-up, scene loading and the first frames takes.", Hidden = true,
    };
    private bool _on, _timed;
    private FrameStats? _stats;
    private long _frame, _partStart;
    private int _framesSinceSwitch, _gcSeen = -1;
    private double _drawMs;
    private TimeSpan _gcPaused;

    public override IEnumerable<Option> Options => new Option[] { _option };

    public override void Configure(ParseResult result, List<string> problems)
    {
        _on = result.GetValue(_option);
        if (!_on) return;
        LoadTimings.Sink = Console.WriteLine;
        LoadTimings.Enabled = true;
        using var process = Process.GetCurrentProcess();
        LoadTimings.Report("process start to host", (DateTime.Now - process.StartTime).TotalMilliseconds);
    }

    public override void Attach(Engine engine)
    {
        if (!_on) return;
        _stats = engine.GetService<FrameStats>();
        engine.Scenes.SceneActivated += _ => _framesSinceSwitch = 0;
    }

    public override void BeforeDraw(Engine engine)
    {
        _timed = _on && (_frame < TimedFrames || _framesSinceSwitch++ < TimedFrames || engine.Scenes.PendingLoad != null);
        if (!_timed) return;
        _partStart = Stopwatch.GetTimestamp();
        if (_gcSeen < 0) _gcSeen = Collections;
    }

    public override void AfterDraw(Engine engine)
    {
        if (_timed) _drawMs = Stopwatch.GetElapsedTime(_partStart).TotalMilliseconds;
    }

    public override void FrameShown(Engine engine)
    {
        _frame++;
        if (!_timed) return;
        // Collections since the last timed frame, with the pause they took.
        int gcs = Collections;
        var paused = GC.GetTotalPauseDuration();
        double engineMs = _stats?.EngineMs ?? 0;
        LoadTimings.Report($"frame {_frame} of scene {engine.ActiveScene.Name} (engine {engineMs:0.0} ms, draw {_drawMs:0.0} ms, " +
            $"{gcs - _gcSeen} collections {(paused - _gcPaused).TotalMilliseconds:0.0} ms; then shown)",
            engineMs + Stopwatch.GetElapsedTime(_partStart).TotalMilliseconds);
        _gcSeen = gcs;
        _gcPaused = paused;
    }

    private static int Collections => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
