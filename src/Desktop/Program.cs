using System.CommandLine;
using HillRoute.Game;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

namespace HillRoute.Desktop;

/// <summary>Entry point: reads the command line and runs the desktop host on the game. Exit codes: 0 after a
/// normal quit, 1 when the game could not run, 2 for a bad command line (an add-on may add its own).</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, new HillRouteGame());

    /// <summary>Runs <paramref name="game"/> in the window with the command line <paramref name="args"/>, plus the
    /// options and calls of <paramref name="addOns"/> (test tooling).</summary>
    public static int Run(string[] args, IGame game, params HostAddOn[] addOns)
    {
        var settings = new Option<string?>("--settings") { Description = "Stored settings file (default: $XDG_CONFIG_HOME/hillroute/settings.json).", HelpName = "path" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "n" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG file before quitting.", HelpName = "path" };
        var ads = new Option<string>("--ads") { Description = "Advertising stand-ins: which service offers videos, or that showing fails.", DefaultValueFactory = _ => "primary" };
        ads.AcceptOnlyFromAmong("primary", "secondary", "none", "fail");
        var appKey = new Option<string?>("--app-key") { Description = "Application key passed to the primary advertising service.", HelpName = "key" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source (repeatable runs).", HelpName = "n" };
        var scene = new Option<int>("--scene") { Description = "Number of the scene to start in.", DefaultValueFactory = _ => 0, HelpName = "n" };
        var quality = new Option<int?>("--quality") { Description = "Graphics quality level to start with, 0 (Very Low) to 5 (Ultra).", HelpName = "n" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "This run in borderless full screen, whatever the stored window mode." };
        var windowed = new Option<bool>("--windowed") { Description = "This run in a window, whatever the stored window mode." };
        var benchmark = new Option<int?>("--benchmark") { Description = "Measure this many uncapped frames of the bus driving itself on a fixed step, print the figures and quit.", HelpName = "n", Hidden = true };
        var record = new Option<string?>("--record-frame") { Description = "With --benchmark: record what every few measured frames submit to raylib into this file, for the bare replay (those frames are left out of the figures).", HelpName = "path", Hidden = true };
        var benchmarkSwitch = new Option<bool>("--benchmark-switch") { Description = "Start in the home scene, ask the front end for the play scene after a few frames, print how long its first frame took and quit.", Hidden = true };
        var timings = new Option<bool>("--timings") { Description = "Print how long each part of start-up, scene loading and the first frames takes.", Hidden = true };
        var switches = game.Switches.Select(s => (s, new Option<bool>("--" + s.Name) { Description = s.Description, Hidden = s.Hidden })).ToList();

        var root = new RootCommand(game.Description)
        {
            settings, frames, screenshot, ads, appKey, seed, scene, quality, fullscreen, windowed, benchmark, record,
            benchmarkSwitch, timings,
        };
        foreach (var (_, option) in switches) root.Options.Add(option);
        foreach (var addOn in addOns)
            foreach (var option in addOn.Options) root.Options.Add(option);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Fail(parsed.Errors.Select(e => e.Message));

        HostOptions? options = null;
        var problems = new List<string>();
        root.SetAction(result =>
        {
            foreach (var addOn in addOns) addOn.Configure(result, problems);
            int? start = null;
            foreach (var addOn in addOns) start ??= addOn.StartScene;
            options = new HostOptions
            {
                SettingsPath = result.GetValue(settings),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                Ads = result.GetValue(ads) ?? "primary",
                AppKey = result.GetValue(appKey),
                Seed = result.GetValue(seed),
                Scene = start ?? result.GetValue(scene),
                Quality = result.GetValue(quality),
                Fullscreen = result.GetValue(fullscreen) && !result.GetValue(windowed),
                Windowed = result.GetValue(windowed),
                Switches = switches.Where(s => result.GetValue(s.Item2) || (s.Item1.Name == BenchmarkDrive && result.GetValue(benchmark) is not null))
                    .Select(s => s.Item1.Key).ToList(),
                BenchmarkFrames = result.GetValue(benchmark),
                RecordPath = result.GetValue(record),
                BenchmarkSwitch = result.GetValue(benchmarkSwitch),
                Timings = result.GetValue(timings),
            };
            return 0;
        });
        int code = parsed.Invoke();
        if (code != 0 || options is null) return code; // help, version

        problems.InsertRange(0, options.Validate());
        if (problems.Count > 0) return Fail(problems);
        try
        {
            using var host = new DesktopHost(options, game, addOns);
            return host.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(WindowStart.FailurePrefix + EngineLog.Sanitize(e.Message));
            return 1;
        }
    }

    /// <summary>The game switch the benchmark turns on, where the game has it: the vehicle drives itself.</summary>
    private const string BenchmarkDrive = "drive-demo";

    private static int Fail(IEnumerable<string> messages)
    {
        foreach (var m in messages) Console.Error.WriteLine($"hillroute: {m}");
        Console.Error.WriteLine("Try 'hillroute --help' for the options.");
        return 2;
    }
}

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public string? SettingsPath { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string Ads { get; init; } = "primary";
    public string? AppKey { get; init; }
    public int? Seed { get; init; }
    public int Scene { get; init; }
    public int? Quality { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>A window for this run whatever the stored window mode.</summary>
    public bool Windowed { get; init; }
    /// <summary>The keys of the game's switches that were given.</summary>
    public IReadOnlyList<string> Switches { get; init; } = Array.Empty<string>();
    /// <summary>Frames measured by the window benchmark; null for a normal run.</summary>
    public int? BenchmarkFrames { get; init; }
    /// <summary>Where a window benchmark records some of its measured frames; null for none.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Measure the switch from the home scene to the play scene instead of a normal run.</summary>
    public bool BenchmarkSwitch { get; init; }
    /// <summary>Print the time of each start-up and loading section.</summary>
    public bool Timings { get; init; }

    /// <summary>Most frames a window benchmark measures: over an hour at 240 frames a second.</summary>
    public const int MaxBenchmarkFrames = 1_000_000;

    public List<string> Validate()
    {
        var problems = new List<string>();
        if (Frames is < 1) problems.Add("--frames must be 1 or more.");
        if (BenchmarkFrames is < 1 or > MaxBenchmarkFrames)
            problems.Add($"--benchmark {BenchmarkFrames} is out of range: give 1 to {MaxBenchmarkFrames} frames.");
        if (BenchmarkSwitch && BenchmarkFrames is not null) problems.Add("--benchmark-switch and --benchmark measure different things; give one.");
        if (Scene < 0) problems.Add("--scene must be 0 or more.");
        if (Quality is < 0 or > 5) problems.Add("--quality must be between 0 and 5.");
        if (SettingsPath is { } s && string.IsNullOrWhiteSpace(s)) problems.Add("--settings needs a file path.");
        if (ScreenshotPath is { } p && string.IsNullOrWhiteSpace(p)) problems.Add("--screenshot needs a file path.");
        else if (ScreenshotPath is { } shot && NotAFile(shot) is { } what) problems.Add($"--screenshot {shot} is {what}, not a regular file; it is left alone.");
        if (RecordPath is { } rp && string.IsNullOrWhiteSpace(rp)) problems.Add("--record-frame needs a file path.");
        else if (RecordPath is { } rp2 && NotAFile(rp2) is { } kind) problems.Add($"--record-frame {rp2} is {kind}, not a regular file; it is left alone.");
        else if (RecordPath is not null && BenchmarkFrames is null) problems.Add("--record-frame needs --benchmark.");
        else if (RecordPath is { } rp3 && Path.GetDirectoryName(Path.GetFullPath(rp3)) is { } folder && !Directory.Exists(folder))
            problems.Add($"--record-frame: the folder {folder} does not exist.");
        if (SettingsPath is { } sp && Directory.Exists(sp)) problems.Add($"--settings {sp} is a directory, not a file.");
        return problems;
    }

    /// <summary>What an output path names when it exists but is not a regular file (a folder, a pipe, a device
    /// or a socket, also behind a link), which a run must never replace; null for a file or a free name.</summary>
    private static string? NotAFile(string path) => FileChecks.Kind(path) switch
    {
        PathKind.Folder => "a directory",
        PathKind.Special => "a pipe, device or socket",
        _ => null,
    };

    public EngineOptions ToEngineOptions(string version)
    {
        var o = new EngineOptions
        {
            SettingsPath = string.IsNullOrWhiteSpace(SettingsPath) ? StoredSettings.DefaultPath() : Path.GetFullPath(SettingsPath),
            LogPath = Path.Combine(EngineLog.DefaultDirectory(), "hillroute.log"),
            RandomSeed = Seed,
            Version = version,
        };
        o.Values["ads"] = Ads;
        if (!string.IsNullOrEmpty(AppKey)) o.Values["appKey"] = AppKey;
        foreach (var key in Switches) o.Values[key] = "1";
        return o;
    }
}
