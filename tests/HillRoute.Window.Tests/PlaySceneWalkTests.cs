/*
 * Plays career levels from the consent prompt into the 3D scene, with the vehicle driven by a
 * command-line option instead of by script steps. The first test compares two screenshots of one
 * run, taken before and after pausing, by the share of bright pixels in one corner. The second
 * lets a level be finished and follows the button to the next, then checks progress and money in
 * the settings file.
 */
using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>Career levels played in the real window: the driving display over the 3D world while the vehicle
/// drives, then the pause panel without the minimap; a level won and the next one started.</summary>
public class PlaySceneWalkTests
{
    [Fact]
    public void Career_level_1_shows_the_driving_display_over_the_world_and_the_pause_panel_hides_the_minimap()
    {
        using var game = new GameProcess();
        string drive = Path.Combine(game.Directory, "drive.png");
        string pause = Path.Combine(game.Directory, "pause.png");
        // The driving shot must come before the click on PauseBtn. The wait after ResumeBtn gives
        // the panel time to settle before the second shot.
        Walk(game, "career", $"""
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click PlayBtn
            click CareerBtn
            click LevelBtn01
            click FreeCoinSkipBtn
            waitfor PauseBtn 1800
            wait 240
            expect shown TimeText
            expect shown MissionText
            expect shown SpeedText
            expect shown FireSlider
            expect text MissionText 0/3
            shot {drive}
            click PauseBtn
            waitfor ResumeBtn
            wait 30
            shot {pause}
            """, "--drive-demo");

        var driving = PngImage.Load(drive);
        var paused = PngImage.Load(pause);
        // The minimap sits in the top-right corner with a light frame; under the pause panel that corner is
        // the dimmed world only.
        double BrightShare(PngImage png)
        {
            int bright = 0, all = 0;
            // For an image at least 250 pixels high this covers 240 by 240 pixels, 57,600 in all,
            // set 10 pixels in from the top and right edges.
            for (int y = 10; y < Math.Min(250, png.Height); y++)
                for (int x = png.Width - 250; x < png.Width - 10; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    all++;
                    if (r > 215 && g > 215 && b > 215) bright++;
                }
            return bright / (double)all;
        }
        // One percent is 576 bright pixels of the 57,600, while the paused limit of 0.2 % allows
        // about 115. The gap between the limits keeps a few bright spots in the world from
        // deciding either check.
        Assert.True(BrightShare(driving) > 0.01, $"no minimap frame while driving ({BrightShare(driving):P1})");
        Assert.True(BrightShare(paused) < 0.002, $"the minimap shows through the pause panel ({BrightShare(paused):P1})");
        var stored = Stored(game);
        // The first level is stored as 0.
        Assert.Equal(0, stored["levelnumber"]);
    }

    [Fact]
    public void Level_1_driven_to_its_last_point_shows_the_complete_panel_and_next_level_starts_level_2()
    {
        using var game = new GameProcess();
        // The second wait for PauseBtn shows that another level has loaded, and 0/3 that its
        // mission count starts afresh.
        Walk(game, "next-level", """
            waitfor ConsentAcceptBtn
            click ConsentAcceptBtn
            click PlayBtn
            click CareerBtn
            click LevelBtn01
            click FreeCoinSkipBtn
            waitfor PauseBtn 1800
            waitfor CompleteNextBtn 20000
            expect text CompleteHeadText LEVEL   COMPLETE
            expect text CompleteLevelText LEVEL 01
            expect shown DoubleRewBtn
            click CompleteNextBtn
            waitfor PauseBtn 1800
            expect text MissionText 0/3
            """, "--autopilot");
        var stored = Stored(game);
        // Both values count from zero: level 2 is now the chosen one, stored as 1, and the
        // finished level 1 has its mark under index 0.
        Assert.Equal(1, stored["levelnumber"]);
        Assert.Equal(1, stored["lvlcomplete0"]);
        // Only a gain over the opening 10000 is asked for, so the test does not depend on the
        // exact reward.
        Assert.True(stored["money"] > 10000, $"the level paid nothing: {stored["money"]}");
    }

}
