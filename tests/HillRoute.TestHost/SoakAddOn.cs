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
/// shown), after every minute and at the end, each taken as the home scene comes back, so every figure is of the
/// same moment of a round, with the mean of every return home since the line before (bench/soak.sh runs it).
/// <c>--soak-mixed</c> makes every fourth round a minute's drive; <c>--soak-detail</c> adds where the memory lies.
/// </summary>
public sealed class SoakAddOn : HostAddOn
{
    private const double HomeSeconds = 2, DriveSeconds = 5, LongDriveSeconds = 60, PauseSeconds = 1;
    /// <summary>With <c>--soak-mixed</c>, every this many rounds drives <see cref="LongDriveSeconds"/>.</summary>
    private const int LongDriveEvery = 4;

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
    private readonly Option<bool> _detail = new("--soak-detail")
    {
        Description = "Add to each soak line where the memory lies: anonymous and file-backed pages, the C heap, GPU objects.",
        Hidden = true,
    };
    private readonly Option<bool> _mixed = new("--soak-mixed")
    {
        Description = "Mix longer play into the switching: every fourth round drives a minute instead of five seconds.",
        Hidden = true,
    };
    private bool _detailed, _mixedPlay;
    // Resident memory at each round's return home since the last line: the line gives their mean too, steadier
    // than the one figure (threads, the collector and the driver's buffers swing it by several MB).
    private double _residentSum;
    private int _residentCount;
    private bool _homeSampled;
    private double _minutes;
    private int _levelCount = 20;
    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _phaseClock = new();
    private int _phase; // 0 home, 1 loading the level, 2 driving, 3 paused, 4 loading home
    private int _rounds, _level;
    private double _nextReport;
    private bool _reportDue;
    private bool _ending;

    public override IEnumerable<Option> Options => new Option[] { _soak, _levels, _detail, _mixed };

    public override void Configure(ParseResult result, List<string> problems)
    {
        if (result.GetValue(_soak) is not { } minutes) return;
        if (minutes is <= 0 or > 24 * 60) problems.Add("--soak takes 0 to 1440 minutes.");
        _minutes = minutes;
        _levelCount = result.GetValue(_levels);
        _detailed = result.GetValue(_detail);
        _mixedPlay = result.GetValue(_mixed);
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
            _homeSampled = false;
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
        if (elapsedMinutes >= _nextReport) _reportDue = true;
        if (elapsedMinutes >= _minutes) _ending = true;
        // Measured at the same point of every round, the home scene's first frame after a switch, as the start was.
        if (_phase == 0 && !_homeSampled && _rounds > 0)
        {
            _homeSampled = true;
            _residentSum += ResidentBytes();
            _residentCount++;
        }
        if (_phase == 0 && (_phaseClock.Elapsed.TotalSeconds < 0.5 ? _reportDue || _ending : _ending))
        {
            if (_reportDue)
            {
                // A long drive may have passed several minutes: the line is of the last one passed.
                double minute = Math.Floor(elapsedMinutes);
                Report(minute <= 1 ? "first minute" : $"{minute:0} minutes");
                _nextReport = minute + 1;
            }
            _reportDue = false;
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
            case 2 when inPhase >= (_mixedPlay && _rounds % LongDriveEvery == LongDriveEvery - 1 ? LongDriveSeconds : DriveSeconds):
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
        string mean = _residentCount == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; mean of {_residentCount} returns home {_residentSum / _residentCount / 1048576.0:0.0} MB");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {when,-13} after {_clock.Elapsed.TotalMinutes,6:0.0} min, {_rounds,4} rounds: resident {rss / 1048576.0,7:0.0} MB, " +
            $"managed heap {heap / 1048576.0,6:0.0} MB ({committed / 1048576.0:0.0} MB committed), " +
            $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, " +
            $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled{mean}"));
        _residentSum = 0;
        _residentCount = 0;
        if (_detailed) Console.WriteLine("soak:   " + SoakDetail.Describe());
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
