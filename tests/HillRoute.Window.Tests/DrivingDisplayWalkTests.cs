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
}
