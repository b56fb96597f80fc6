using System.CommandLine;
using System.Globalization;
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
        // Numbers in logs, files and benchmark lines read the same on every system; the player's language
        // formats what the game shows through its own text tables (the interface culture still tells the
        // system's language).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var settings = new Option<string?>("--settings") { Description = $"Stored settings file (default: $XDG_CONFIG_HOME/{game.ProductName.ToLowerInvariant()}/settings.json).", HelpName = "path" };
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
        var switches = game.Switches.Select(s => (s, new Option<bool>("--" + s.Name) { Description = s.Description, Hidden = s.Hidden })).ToList();

        var root = new RootCommand(game.Description)
        {
            settings, frames, screenshot, ads, appKey, seed, scene, quality, fullscreen, windowed,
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
                Switches = switches.Where(s => result.GetValue(s.Item2) || addOns.Any(a => a.Switches.Contains(s.Item1.Name)))
                    .Select(s => s.Item1.Key).ToList(),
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

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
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
    public List<string> Validate()
    {
        var problems = new List<string>();
        if (Frames is < 1) problems.Add("--frames must be 1 or more.");
        if (Scene < 0) problems.Add("--scene must be 0 or more.");
        if (Quality is < 0 or > 5) problems.Add("--quality must be between 0 and 5.");
        if (SettingsPath is { } s && string.IsNullOrWhiteSpace(s)) problems.Add("--settings needs a file path.");
        if (ScreenshotPath is { } p && string.IsNullOrWhiteSpace(p)) problems.Add("--screenshot needs a file path.");
        else if (ScreenshotPath is { } shot && NotAFile(shot) is { } what) problems.Add($"--screenshot {shot} is {what}, not a regular file; it is left alone.");
        if (SettingsPath is { } sp && Directory.Exists(sp)) problems.Add($"--settings {sp} is a directory, not a file.");
        return problems;
    }

    /// <summary>What an output path names when it exists but is not a regular file (a folder, a pipe, a device
    /// or a socket, also behind a link), which a run must never replace; null for a file or a free name.</summary>
    internal static string? NotAFile(string path) => FileChecks.Kind(path) switch
    {
        PathKind.Folder => "a directory",
        PathKind.Special => "a pipe, device or socket",
        _ => null,
    };

    /// <summary>The engine's options for the game <paramref name="product"/> (<see cref="IGame.ProductName"/>):
    /// its settings and log files are kept in folders named after it.</summary>
    public EngineOptions ToEngineOptions(string version, string product)
    {
        var o = new EngineOptions
        {
            SettingsPath = string.IsNullOrWhiteSpace(SettingsPath) ? StoredSettings.DefaultPath(product) : Path.GetFullPath(SettingsPath),
            LogPath = Path.Combine(EngineLog.DefaultDirectory(product), product.ToLowerInvariant() + ".log"),
            RandomSeed = Seed,
            Version = version,
        };
        o.Values["ads"] = Ads;
        if (!string.IsNullOrEmpty(AppKey)) o.Values["appKey"] = AppKey;
        foreach (var key in Switches) o.Values[key] = "1";
        return o;
    }
}
