using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace HillRoute.Window.Tests;

/// <summary>A signal ends the game as its own quit does: the window's size and place stored, the quit line logged.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_stores_the_window_place_and_logs_the_quit(string signal)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");
        // A shell's background job starts with SIGINT ignored, the game inherits that and rightly leaves the
        // signal alone; the game under test gets the default disposition, as from a terminal.
        if (signal == "INT") InterruptNotIgnored();
        using var game = new GameProcess();
        using var run = game.Start("--settings", game.SettingsPath);
        // The home scene's first start stores the coins: the window is up and the loop is running.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!Stored(game.SettingsPath, "money") && !run.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.False(run.HasExited, "the game ended by itself");
        Assert.False(Stored(game.SettingsPath, "windowwidth"));

        using (var kill = Process.Start("kill", ["-" + signal, run.Id.ToString()])) kill.WaitForExit();
        var result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        foreach (var key in (string[])["windowwidth", "windowheight", "windowx", "windowy"])
            Assert.True(Stored(game.SettingsPath, key), $"{key} was not stored");
        var log = File.ReadAllText(Path.Combine(game.Directory, "hillroute", "hillroute.log"));
        Assert.Contains($"Quit asked for by signal SIG{signal}.", log);
        Assert.Contains("Quitting after", log);
    }

    [Fact]
    public void A_quit_that_cannot_save_says_so_and_still_ends()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: run the window tests under xvfb-run (./test.sh does).");
        using var game = new GameProcess();
        var profile = Path.Combine(game.Directory, "profile");
        var settings = Path.Combine(profile, "settings.json");
        using var run = game.Start("--settings", settings);
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!Stored(settings, "money") && !run.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
        Assert.False(run.HasExited, "the game ended by itself");
        // The settings folder gone and a file in its place: no save can reach the disk, also for root. The running
        // game may write a file into the folder while it is being deleted, so the delete is tried again.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(profile, recursive: true);
                File.WriteAllText(profile, "in the way");
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && attempt < 20)
            {
                Thread.Sleep(50);
            }
        }

        using (var kill = Process.Start("kill", ["-TERM", run.Id.ToString()])) kill.WaitForExit();
        var result = run.WaitForExit();

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        var log = File.ReadAllText(Path.Combine(game.Directory, "hillroute", "hillroute.log"));
        Assert.Contains($"[Error] Quitting with the settings not saved to {settings}", log);
        Assert.Contains("Quitting after", log);
    }

    private const int SigInt = 2;

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int QueryAction(int signal, nint act, byte[] oldAct);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint SetSignal(int signal, nint handler);

    /// <summary>Puts this process's SIGINT back to the default when it is ignored, so the children it starts do
    /// not inherit the ignoring; a handler the runtime installed is left as it is.</summary>
    private static void InterruptNotIgnored()
    {
        if (!OperatingSystem.IsLinux()) return;
        var action = new byte[256]; // struct sigaction; its handler comes first
        if (QueryAction(SigInt, 0, action) == 0 && BitConverter.ToInt64(action, 0) == 1 /* SIG_IGN */)
            SetSignal(SigInt, 0 /* SIG_DFL */);
    }

    private static bool Stored(string settings, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(settings));
            return doc.RootElement.GetProperty("ints").TryGetProperty(key, out _);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return false;
        }
    }
}
