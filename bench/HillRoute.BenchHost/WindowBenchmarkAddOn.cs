using System.CommandLine;
using HillRoute.Desktop;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using static Raylib_cs.Raylib;

namespace HillRoute.BenchHost;

/// <summary>
/// <c>--benchmark N</c>: the <see cref="WindowBenchmark"/> on the host's fixed-step clock, uncapped, in a window of
/// the default size, the game's vehicle driving itself; prints its line and quits. With
/// <c>--record-frame FILE</c> the <see cref="FrameRecorder"/> records every few measured frames into the file.
/// </summary>
public sealed class WindowBenchmarkAddOn : HostAddOn
{
    /// <summary>Most frames a window benchmark measures: over an hour at 240 frames a second.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>The game switch the benchmark turns on, where the game has it: the vehicle drives itself.</summary>
    private const string DriveSwitch = "drive-demo";

    private readonly Option<int?> _benchmark = new("--benchmark")
    {
        Description = "Measure this many uncapped frames of the bus driving itself on a fixed step, print the figures and quit.",
        HelpName = "n", Hidden = true,
    };
    private readonly Option<string?> _record = new("--record-frame")
    {
        Description = "With --benchmark: record what every few measured frames submit to raylib into this file, for the bare replay " +
                      "(those frames are left out of the figures).",
        HelpName = "path", Hidden = true,
    };
    private readonly Option<bool> _msaa = new("--msaa-on-software")
    {
        Description = "Draw 4x multisampling also on a software rasteriser (which otherwise gets the edge filter instead).",
        Hidden = true,
    };
    private WindowBenchmark? _run;
    private FrameRecorder? _recorder;
    private Engine? _engine;
    private FrameStats? _stats;
    private long _frame;
    private bool _recording;

    /// <summary>Whether --benchmark was given (valid or not).</summary>
    public bool On { get; private set; }

    public override IEnumerable<Option> Options => new Option[] { _benchmark, _record, _msaa };

    public override void Configure(ParseResult result, List<string> problems)
    {
        int? frames = result.GetValue(_benchmark);
        string? record = result.GetValue(_record);
        On = frames is not null;
        if (result.GetValue(_msaa)) Gl.MultisampleOnSoftware = true;
        bool ok = true;
        if (frames is < 1 or > MaxFrames)
        {
            problems.Add($"--benchmark {frames} is out of range: give 1 to {MaxFrames} frames.");
            ok = false;
        }
        if (record is not null)
        {
            if (string.IsNullOrWhiteSpace(record)) problems.Add("--record-frame needs a file path.");
            else if (HostOptions.NotAFile(record) is { } kind) problems.Add($"--record-frame {record} is {kind}, not a regular file; it is left alone.");
            else if (frames is null) problems.Add("--record-frame needs --benchmark.");
            else if (Path.GetDirectoryName(Path.GetFullPath(record)) is { } folder && !Directory.Exists(folder))
                problems.Add($"--record-frame: the folder {folder} does not exist.");
            else if (ok) _recorder = new FrameRecorder(record);
        }
        if (ok && frames is { } n) _run = new WindowBenchmark(n, _recorder != null);
    }

    public override IEnumerable<string> Switches => _run != null ? [DriveSwitch] : [];
    public override long? Frames => _run?.TotalFrames;
    public override float? FixedStep => _run != null ? WindowBenchmark.StepSeconds : null;
    public override bool DefaultWindowSize => _run != null;

    // Before the renderer loads its shaders and targets, which the recording needs.
    public override void Register(Engine engine)
    {
        if (_recorder != null) Submit.Sink = _recorder;
    }

    public override void Attach(Engine engine)
    {
        _engine = engine;
        _stats = engine.GetService<FrameStats>();
    }

    public override void BeforeFrame(Engine engine)
    {
        if (_run is null) return;
        _frame++;
        _run.FrameStarting(_frame);
    }

    public override void BeforeDraw(Engine engine)
    {
        _recording = _recorder != null && _run!.Records(_frame);
        if (_recording) _recorder!.BeginFrame(GetScreenWidth(), GetScreenHeight(), WindowBenchmark.Label(engine));
    }

    public override void AfterDraw(Engine engine)
    {
        if (_recording) _recorder!.EndFrame(_stats?.RenderScale ?? 1f);
    }

    /// <summary>A recorded frame is slowed by the recording: the render scale does not see it.</summary>
    public override bool SlowedFrame => _recording;

    public override void FrameShown(Engine engine)
    {
        if (_run != null && _stats != null) _run.FrameDone(_stats);
    }

    public override int ExitCode(int hostCode)
    {
        if (_run is null || _engine is null) return hostCode;
        if (_run.Report(_engine, GetScreenWidth(), GetScreenHeight()) is { } report) Console.WriteLine(report);
        if (_recorder != null && !SaveRecording(_engine.Log)) return hostCode == 0 ? 1 : hostCode;
        return hostCode;
    }

    private bool SaveRecording(EngineLog log)
    {
        try
        {
            if (_recorder!.Save(log.Info)) return true;
            log.Error("No frame was recorded: the run ended before its first recorded frame.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"The frame recording could not be written: {e.Message}");
        }
        return false;
    }
}
