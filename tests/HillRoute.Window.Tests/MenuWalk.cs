using System.Text.Json;

namespace HillRoute.Window.Tests;

/// <summary>
/// Walks the real game through a script of clicks, keys and checks (the host's hidden <c>--script</c>
/// option) in a <see cref="GameProcess"/>, and reads what it stored.
/// </summary>
internal static class MenuWalk
{
    /// <summary>Runs the script to its end; a failed step fails the test with the game's reason.</summary>
    public static GameProcess.Result Walk(GameProcess game, string name, string script, params string[] extra)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");
        var path = Path.Combine(game.Directory, name + ".txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--settings", game.SettingsPath, "--seed", "7", "--script", path };
        args.AddRange(extra);
        var result = game.Run(args.ToArray());
        Assert.True(result.ExitCode == 0,
            $"the walk {name} ended with exit code {result.ExitCode}:\n{Lines(result.Errors, "script failed", "hillroute:")}\n" +
            Lines(result.Output, "script:"));
        return result;
    }

    /// <summary>The stored integers and floats of the run's settings file.</summary>
    public static Dictionary<string, double> Stored(GameProcess game)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(game.SettingsPath));
        var values = new Dictionary<string, double>();
        foreach (var group in new[] { "ints", "floats" })
            if (doc.RootElement.TryGetProperty(group, out var map))
                foreach (var p in map.EnumerateObject()) values[p.Name] = p.Value.GetDouble();
        return values;
    }

    private static string Lines(string text, params string[] marks) =>
        string.Join('\n', text.Split('\n').Where(l => marks.Any(m => l.Contains(m, StringComparison.Ordinal))).TakeLast(12));
}
