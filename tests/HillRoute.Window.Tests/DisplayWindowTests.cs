using System.Globalization;
using System.Text.RegularExpressions;

namespace HillRoute.Window.Tests;

/// <summary>The stored window options as the real window takes them.</summary>
public class DisplayWindowTests
{
    private static readonly Regex s_rate = new(@"Quitting after \d+ frames \(([\d.]+) frames a second");

    private static double FramesPerSecond(GameProcess.Result run)
    {
        var m = s_rate.Match(run.Output + run.Errors);
        Assert.True(m.Success, "no frame rate in the log:\n" + run.Errors);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>A cap of 30 holds the measured rate near 30; without a cap the same light scene runs
    /// faster. Only the capped side is bounded tightly, so a slow machine cannot fail it.</summary>
    [Fact]
    public void TheFrameCapChangesTheMeasuredFrameRate()
    {
        double Rate(int cap)
        {
            using var game = new GameProcess();
            File.WriteAllText(game.SettingsPath,
                "{\"version\": 1, \"ints\": {\"framecap\": " + cap.ToString(CultureInfo.InvariantCulture) + ", \"vsync\": 0}, \"floats\": {}}");
            var run = game.Run("--ui-test", "--frames", "90", "--settings", game.SettingsPath);
            Assert.True(run.ExitCode == 0, run.Errors);
            return FramesPerSecond(run);
        }

        double capped = Rate(30), free = Rate(0);
        Assert.InRange(capped, 5, 33);
        Assert.True(free > capped * 1.3, $"uncapped {free:0.#} against capped {capped:0.#} frames a second");
    }

    [Fact]
    public void OnASmallScreenTheWindowOpensNoLargerThanTheScreen()
    {
        using var game = new GameProcess { Screen = "800x600" };
        var shot = Path.Combine(game.Directory, "small.png");
        var run = game.Run("--frames", "20", "--screenshot", shot, "--settings", game.SettingsPath);
        Assert.True(run.ExitCode == 0, run.Errors);

        var img = PngImage.Load(shot);
        Assert.InRange(img.Width, 320, 800);
        Assert.InRange(img.Height, 240, 600);
        var stored = MenuWalk.Stored(game);
        Assert.Equal(img.Width, stored["windowwidth"]);
        Assert.Equal(img.Height, stored["windowheight"]);
    }
}
