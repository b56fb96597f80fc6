using System.Diagnostics;

namespace HillRoute.Window.Tests;

/// <summary>Runs the built game in its own process, through the test host (HillRoute.TestHost.dll: the game's
/// host with the walk, the interface test scene and the check scenes) or the bench host (HillRoute.BenchHost.dll:
/// the measuring options), with a private settings file and log folder.</summary>
public sealed class GameProcess : IDisposable
{
    public GameProcess()
    {
        Directory = Path.Combine(Path.GetTempPath(), "hillroute-window-" + Guid.NewGuid().ToString("N")[..12]);
        System.IO.Directory.CreateDirectory(Directory);
    }

    /// <summary>A fresh folder for this run's files.</summary>
    public string Directory { get; }
    public string SettingsPath => Path.Combine(Directory, "settings.json");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public const string HostName = "HillRoute.TestHost";
    public const string BenchHostName = "HillRoute.BenchHost";

    /// <summary>Environment variables set for the run (a null value removes the variable).</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    /// <summary>The test host: beside this test assembly (project reference), else its own build output.</summary>
    public static string FindGameAssembly() => FindHost(HostName, "tests");

    /// <summary>The bench host, found as the test host is.</summary>
    public static string FindBenchAssembly() => FindHost(BenchHostName, "bench");

    private static string FindHost(string name, string folder)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        if (File.Exists(beside) && File.Exists(Path.Combine(AppContext.BaseDirectory, name + ".runtimeconfig.json"))) return beside;
        // tests/HillRoute.Window.Tests/bin/<Configuration>/<tfm>/ → <folder>/<name>/bin/<Configuration>/<tfm>/
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfmDir.Parent!.Name;
        for (var dir = tfmDir; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, folder, name, "bin", config, tfmDir.Name, name + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(name + ".dll not found next to the tests or in its build output.");
    }

    /// <summary>When set ("800x600"), the game runs on a virtual screen of its own of that size.</summary>
    public string? Screen { get; init; }

    /// <summary>The shipped game (HillRoute.dll, beside the test host).</summary>
    public static string FindShippedAssembly() => Path.Combine(Path.GetDirectoryName(FindGameAssembly())!, "HillRoute.dll");

    public Result Run(params string[] args) => RunAssembly(FindGameAssembly(), args);

    /// <summary>Runs the bench host: the game with the measuring options.</summary>
    public Result RunBench(params string[] args) => RunAssembly(FindBenchAssembly(), args);

    public Result RunAssembly(string assembly, params string[] args)
    {
        using var p = Process.Start(StartInfo(assembly, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A safety net against a hung window, not a measure of speed.
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the test host without waiting: for tests that act on the running game (signals).</summary>
    public Running Start(params string[] args) => new(Process.Start(StartInfo(FindGameAssembly(), args))!);

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly Task<string> _stdout, _stderr;

        internal Running(Process p)
        {
            _process = p;
            _stdout = p.StandardOutput.ReadToEndAsync();
            _stderr = p.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;

        public Result WaitForExit()
        {
            if (!_process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("The game did not quit.");
            }
            _process.WaitForExit();
            return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }

    private ProcessStartInfo StartInfo(string assembly, string[] args)
    {
        var psi = new ProcessStartInfo(Screen is null ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Directory,
        };
        if (Screen is { } screen)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add($"-screen 0 {screen}x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(assembly);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_STATE_HOME"] = Directory;
        psi.Environment["XDG_CONFIG_HOME"] = Directory;
        // The game starts in the system's language: English here, whatever the machine's locale.
        psi.Environment["LC_ALL"] = "C.UTF-8";
        // No sound card is needed: route audio to a null device.
        var alsa = Path.Combine(Directory, "alsa.conf");
        File.WriteAllText(alsa, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        foreach (var (name, value) in Environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
