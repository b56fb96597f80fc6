using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>The driving display in the real window: its read-outs and buttons show, and the pause panel
/// covers the minimap.</summary>
public class DrivingDisplayWalkTests
{
    // The minimap's frame is a light line across the top right corner (rows 16-17): where it is drawn, even
    // dimmed by a panel's backdrop, those rows differ from the row just above; where it is not, the world
    // behind runs on unbroken.
    private static int FramePixels(PngImage img)
    {
        int n = 0;
        for (int x = 1050; x < 1250; x++)
        {
            var (r0, g0, b0, _) = img[x, 11];
            for (int y = 16; y < 18; y++)
            {
                var (r, g, b, _) = img[x, y];
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 30) n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_career_level_shows_the_driving_display_and_the_pause_panel_hides_the_minimap()
    {
        using var game = new GameProcess();
        var hud = Path.Combine(game.Directory, "hud.png");
        var pause = Path.Combine(game.Directory, "pause.png");
        Walk(game, "hud", $"""
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click PlayBtn
            click CareerBtn
            click LevelBtn01
            click FreeCoinSkipBtn
            waitfor PauseBtn 1800
            wait 30
            expect shown SpeedText
            expect shown TimeText
            expect shown MissionText
            expect shown FireSlider
            expect shown AcclButton
            expect shown BrakeButton
            expect shown GearBtn
            expect shown RightIndecatorBtn
            shot {hud}
            wait 2
            click PauseBtn
            waitfor ResumeBtn
            wait 20
            shot {pause}
            wait 2
            """);

        // The minimap's light frame in the top right corner shows while driving, not under the pause panel.
        Assert.True(FramePixels(PngImage.Load(hud)) > 150, "no minimap frame while driving");
        Assert.True(FramePixels(PngImage.Load(pause)) < 60, "the minimap shows under the pause panel");
    }

    [Fact]
    public void In_a_small_window_the_engine_lamp_stays_round()
    {
        using var game = new GameProcess();
        File.WriteAllText(game.SettingsPath, """
            { "version": 1, "ints": { "windowwidth": 800, "windowheight": 600, "Music": 0, "controls": 2 }, "floats": { "sound": 0 } }
            """);
        var shot = Path.Combine(game.Directory, "lamp.png");
        var run = game.Run("--scene", "1", "--frames", "20", "--screenshot", shot, "--settings", game.SettingsPath);
        Assert.True(run.ExitCode == 0, run.Errors);
        var img = PngImage.Load(shot);
        Assert.Equal(800, img.Width);

        // The lit lamp is the only bright green in the engine button's left end (bottom left of the window).
        int n = 0, x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = img.Height - 160; y < img.Height - 100; y++)
            for (int x = 10; x < 80; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (g < r + 80 || g < b + 40) continue;
                n++;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            }
        Assert.True(n > 20, $"no lamp ({n} green pixels)");
        // A disc fills about 0.79 of its square, a diamond half of it.
        double fill = n / (double)((x1 - x0 + 1) * (y1 - y0 + 1));
        Assert.True(fill > 0.68, $"the lamp fills {fill:0.00} of its square");
    }
}
