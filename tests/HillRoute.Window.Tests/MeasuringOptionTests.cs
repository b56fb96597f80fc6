using System.Diagnostics;

namespace HillRoute.Window.Tests;

/// <summary>The measuring options (the bench host's) refuse what they must not write to or cannot count, before any window opens.</summary>
public class MeasuringOptionTests
{
    private static bool Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>A path of the given kind in the run's folder (the null device itself where no node may be made).</summary>
    private static string Make(GameProcess game, string kind)
    {
        var path = Path.Combine(game.Directory, "target");
        switch (kind)
        {
            case "pipe": Assert.True(Run("mkfifo", path)); return path;
            case "device": return Run("mknod", path, "c", "1", "3") ? path : "/dev/null";
            case "folder": Directory.CreateDirectory(path); return path;
            default: // a link to a pipe
                Assert.True(Run("mkfifo", path + ".fifo"));
                File.CreateSymbolicLink(path, path + ".fifo");
                return path;
        }
    }

    [Theory]
    [InlineData("--record-frame", "pipe")]
    [InlineData("--record-frame", "device")]
    [InlineData("--record-frame", "folder")]
    [InlineData("--record-frame", "link to a pipe")]
    [InlineData("--screenshot", "pipe")]
    [InlineData("--screenshot", "device")]
    public void An_output_path_that_is_not_a_regular_file_is_refused_and_left_alone(string option, string kind)
    {
        using var game = new GameProcess();
        var target = Make(game, kind);

        var result = game.RunBench("--benchmark", "10", option, target, "--settings", game.SettingsPath);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"{option} {target} is a", result.Errors);
        Assert.Contains("not a regular file", result.Errors);
        string test = kind switch { "device" => "-c", "folder" => "-d", _ => "-p" };
        Assert.True(Run("test", test, target), $"{target} is no longer a {kind}");
        Assert.False(File.Exists(game.SettingsPath), "the game started");
    }

    [Theory]
    [InlineData("--benchmark", "0")]
    [InlineData("--record-frame", "frames.bin")]
    [InlineData("--benchmark", "5", "--record-frame", "/no/such/folder/frames.bin")]
    [InlineData("--benchmark-switch", "--benchmark", "5")]
    [InlineData("--benchmark", "5", "--frames", "0")]
    public void BadMeasuringCommandLinesExitWithCodeTwoAndSayWhy(params string[] args)
    {
        using var game = new GameProcess();
        var result = game.RunBench(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("hillroute:", result.Errors);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("1000001")]
    [InlineData("2147483647")]
    public void A_benchmark_length_out_of_range_is_refused_with_the_range(string frames)
    {
        using var game = new GameProcess();
        var result = game.RunBench("--benchmark", frames, "--settings", game.SettingsPath);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"--benchmark {frames} is out of range: give 1 to 1000000 frames.", result.Errors);
    }
}
