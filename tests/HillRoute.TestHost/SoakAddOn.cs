using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using HillRoute.Desktop;
using HillRoute.Game.Frontend;
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.TestHost;

/// <summary>
/// <c>--soak MINUTES</c>: plays round after round of home → a career level (driven a few seconds) → the pause
/// panel → home, as the menus' buttons do, for that many minutes of real time, then quits. Prints one
/// <c>soak:</c> line with the process's resident memory and managed heap at the start (the first home scene
/// shown), after the first minute, every minute up to 15 and every five after, and at the end, each taken as the
/// home scene comes back, so every figure is of the same moment of a round (bench/soak.sh runs it).
/// </summary>
public sealed class SoakAddOn : HostAddOn
{
    private const double HomeSeconds = 2, DriveSeconds = 5, PauseSeconds = 1;

    private readonly Option<double?> _soak = new("--soak")
    {
        Description = "Switch home → level → pause → home for this many minutes, printing the memory used, then quit.",
        HelpName = "minutes", Hidden = true,
    };
    private readonly Option<int> _levels = new("--soak-levels")
    {
        Description = "The soak's levels: 1 to 20, the first that many career levels in turn.", HelpName = "n", Hidden = true,
        DefaultValueFactory = _ => 20,
    };
    private double _minutes;
    private int _levelCount = 20;
    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _phaseClock = new();
    private int _phase; // 0 home, 1 loading the level, 2 driving, 3 paused, 4 loading home
    private int _rounds, _level;
    private double _nextReport;
    private string? _reportDue;
    private bool _ending;

    public override IEnumerable<Option> Options => new Option[] { _soak, _levels };

    public override void Configure(ParseResult result, List<string> problems)
    {
        if (result.GetValue(_soak) is not { } minutes) return;
        if (minutes is <= 0 or > 24 * 60) problems.Add("--soak takes 0 to 1440 minutes.");
        _minutes = minutes;
        _levelCount = result.GetValue(_levels);
        if (_levelCount is < 1 or > 20) problems.Add("--soak-levels takes 1 to 20.");
    }

    public override void Attach(Engine engine)
    {
        if (_minutes <= 0) return;
        // The answered consent prompt keeps the menus free; the soak stores its level choices like a player.
        engine.Settings.SetInt("myconcent", 1);
        engine.Scenes.SceneActivated += scene =>
        {
            _phase = scene.BuildIndex == GameScenes.Play ? 2 : 0;
            _phaseClock.Restart();
        };
    }

    public override void BeforeFrame(Engine engine)
    {
        if (_minutes <= 0 || engine.App.QuitRequested) return;
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _phaseClock.Restart();
            Report("start");
            _nextReport = 1;
        }
        double elapsedMinutes = _clock.Elapsed.TotalMinutes;
        if (_reportDue is null && elapsedMinutes >= _nextReport)
        {
            _reportDue = _nextReport == 1 ? "first minute" : $"{_nextReport:0} minutes";
            // Every minute over the first quarter of an hour, where growth would show; then every five.
            _nextReport = _nextReport < 15 ? _nextReport + 1 : _nextReport + 5;
        }
        if (elapsedMinutes >= _minutes) _ending = true;
        // Measured at the same point of every round, the home scene's first frame after a switch, as the start was.
        if (_phase == 0 && (_phaseClock.Elapsed.TotalSeconds < 0.5 ? _reportDue != null || _ending : _ending))
        {
            if (_reportDue != null) Report(_reportDue);
            _reportDue = null;
            if (_ending)
            {
                Report("end");
                engine.App.Quit();
                return;
            }
        }
        var menu = GameManager.instance;
        if (menu is null) return;
        double inPhase = _phaseClock.Elapsed.TotalSeconds;
        switch (_phase)
        {
            case 0 when inPhase >= HomeSeconds:
                _phase = 1;
                menu.LvlNumber = _level;
                _level = (_level + 1) % _levelCount;
                menu.OnSetLevel();
                break;
            case 2 when inPhase >= DriveSeconds:
                _phase = 3;
                _phaseClock.Restart();
                menu.SetPanel(1);
                menu.GamePause(true);
                break;
            case 3 when inPhase >= PauseSeconds:
                _phase = 4;
                _rounds++;
                menu.LoadScene(GameScenes.Home);
                break;
        }
    }

    private void Report(string when)
    {
        long rss = ResidentBytes();
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {when,-13} after {_clock.Elapsed.TotalMinutes,6:0.0} min, {_rounds,4} rounds: resident {rss / 1048576.0,7:0.0} MB, " +
            $"managed heap {heap / 1048576.0,6:0.0} MB ({committed / 1048576.0:0.0} MB committed), " +
            $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled"));
    }

    /// <summary>VmRSS from /proc/self/status, in bytes (0 where there is none).</summary>
    private static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        return 0;
    }
}
