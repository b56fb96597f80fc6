using System.CommandLine;
using HillRoute.Desktop;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.BenchHost;

/// <summary><c>--benchmark-switch</c>: the <see cref="SwitchBenchmark"/> in a window of the default size; prints its
/// line and quits, with exit code 1 when the other scene never came.</summary>
public sealed class SwitchBenchmarkAddOn(IGame game, WindowBenchmarkAddOn window) : HostAddOn
{
    private readonly Option<bool> _option = new("--benchmark-switch")
    {
        Description = "Start in the home scene, ask the front end for the play scene after a few frames, print how long its first frame took and quit.",
        Hidden = true,
    };
    private bool _on;
    private SwitchBenchmark? _run;

    public override IEnumerable<Option> Options => new Option[] { _option };

    // After the window benchmark's (the add-ons are configured in order).
    public override void Configure(ParseResult result, List<string> problems)
    {
        _on = result.GetValue(_option);
        if (_on && window.On) problems.Add("--benchmark-switch and --benchmark measure different things; give one.");
    }

    public override bool DefaultWindowSize => _on;

    public override void BeforeFrame(Engine engine)
    {
        if (!_on) return;
        // The first scene is in by the first frame.
        _run ??= new SwitchBenchmark(engine.ActiveScene.BuildIndex);
        if (!_run.RequestDue) return;
        _run.Requested();
        game.RequestScene(engine, _run.Target);
    }

    public override void FrameShown(Engine engine) => _run?.FrameShown(engine.ActiveScene.BuildIndex);

    public override bool Finished => _run is { Finished: true };

    public override int ExitCode(int hostCode)
    {
        if (_run is null) return hostCode;
        Console.WriteLine(_run.Report());
        return hostCode == 0 && !_run.Succeeded ? 1 : hostCode;
    }
}
