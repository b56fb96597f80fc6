/*
 * Drives the free coin offer that comes up between choosing a career level and loading it, and
 * checks its three ways out: watch a video, just play, or close. AtPrompt clicks through the menu
 * to the offer with the given ad setup and hands over the host, which the calling test disposes.
 * Each test then presses one button and compares the stored settings, the visible panels and the
 * count of play scene loads with what held at the prompt.
 */
namespace HillRoute.Game.Tests.Frontend;

public class FreeCoinPromptTests
{
    public enum Video { Finished, Skipped, Unavailable }

    /// <summary>The career list, level 4 chosen: the prompt is up and nothing is written yet.</summary>
    private static MenuHost AtPrompt(string ads)
    {
        var run = new MenuHost(ads, MenuHost.Answered);
        run.Click("PlayBtn");
        run.Click("CareerBtn");
        run.Click("LevelBtn04");
        Assert.True(run.Shown("FreeCointPrompt"));
        Assert.False(run.Settings.HasKey("levelnumber"));
        return run;
    }

    [Theory]
    [InlineData("primary", Video.Finished)]
    [InlineData("secondary", Video.Finished)]
    [InlineData("primary", Video.Skipped)]
    [InlineData("secondary", Video.Skipped)]
    [InlineData("none", Video.Unavailable)]
    public void Watching_starts_the_level_with_500_more_coins_only_after_a_finished_video(string ads, Video video)
    {
        using var run = AtPrompt(ads);
        int before = run.Settings.GetInt("money");
        run.Host.ClickButton("FreeCoinWatchBtn");
        Assert.False(run.Shown("FreeCointPrompt"));
        Assert.Equal(5, run.Settings.GetInt("btnindex"));
        if (video == Video.Skipped)
        {
            // Skip needs a video on screen, and the click only requests one, so wait until
            // playback has begun.
            Assert.True(run.Host.RunUntil(() => run.Ads.Playback.IsShowing, 10));
            run.Ads.Playback.Skip();
        }

        // The coins are there by the time the loading panel goes up for the level.
        bool loading = run.Host.RunUntil(() => run.Menu.LoadingPanel!.ActiveSelf, 60);
        if (video == Video.Finished)
        {
            Assert.True(loading);
            Assert.Equal(before + 500, run.Settings.GetInt("money"));
            Assert.True(run.RunUntilPlay());
            // Levels are stored from 0, so the button for level 4 stores 3.
            Assert.Equal(3, run.Settings.GetInt("levelnumber"));
            Assert.Equal(1, run.PlayLoads);
        }
        else
        {
            // False here means the wait ran out without the loading panel: a skipped or missing
            // video leaves the player on the level list, free to choose again.
            Assert.False(loading);
            Assert.Equal(before, run.Settings.GetInt("money"));
            Assert.False(run.Settings.HasKey("levelnumber"));
            Assert.True(run.Shown("CareerLevels"));
            Assert.Equal(video == Video.Unavailable, run.Shown("NoAdPrompt"));
            Assert.Equal(0, run.PlayLoads);
        }
    }

    [Theory]
    [InlineData("primary")]
    [InlineData("none")]
    public void Just_play_starts_the_level_at_once_with_no_video(string ads)
    {
        using var run = AtPrompt(ads);
        int before = run.Settings.GetInt("money");
        run.Host.ClickButton("FreeCoinSkipBtn");
        Assert.False(run.Ads.Playback.IsShowing);
        Assert.True(run.RunUntilPlay());
        Assert.Equal(before, run.Settings.GetInt("money"));
        Assert.Equal(3, run.Settings.GetInt("levelnumber"));
        Assert.Equal(0, run.Settings.GetInt("timemode"));
        Assert.False(run.Logged("Rewarded video requested"));
    }

    [Fact]
    public void Closing_the_prompt_changes_no_key_and_no_panel()
    {
        using var run = AtPrompt("primary");
        var before = Snapshot(run);
        run.Click("FreeCoinCloseBtn");
        Assert.False(run.Shown("FreeCointPrompt"));
        Assert.True(run.Shown("CareerLevels"));
        Assert.Equal(before, Snapshot(run));
        // Frames are run on after the close so that a level load started late would still be
        // counted.
        run.Host.RunFrames(60);
        Assert.Equal(0, run.PlayLoads);
    }

    /// <summary>
    /// Joins the stored values into one string for comparing before and after. A missing key
    /// becomes "-", so a key newly written as 0 shows up as a change.
    /// </summary>
    private static string Snapshot(MenuHost run)
    {
        string[] keys = ["money", "levelnumber", "freemode", "timemode", "timemodestart", "btnindex", "controls", "Music", "quality"];
        return string.Join(",", keys.Select(k => run.Settings.HasKey(k) ? run.Settings.GetInt(k).ToString() : "-"));
    }
}
