/*
 * Runs the rewarded-video flow end to end against a MenuHost, which each test builds with its own
 * ad setup and stored settings. A test starts a video through the RewardedAds instance, a menu
 * button or a direct result callback, steps frames until the outcome has arrived, then checks
 * stored money, log lines and the no-video prompt. The selector passed to buttonIndexShow is kept
 * in the "btnindex" setting, which links the request to its later grant. The host has to exist
 * before RewardedAds.instance is used.
 */
using HillRoute.Game.Ads;

namespace HillRoute.Game.Tests.Ads;

public class RewardedAdsTests
{
    /// <summary>
    /// Coins500ThenLevel pays the same 500 as Coins500 but must also start a level, so the two are
    /// told apart by the loading flag and the "levelnumber" key. The enum is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Grant { Nothing, Coins500, Coins1000, Coins500ThenLevel, Mission }

    /// <summary>
    /// The granting selectors are not one unbroken range: 10 and -1 grant nothing, while 15 is a
    /// mission grant again.
    /// </summary>
    [Theory]
    [InlineData(0, Grant.Nothing)]
    [InlineData(1, Grant.Coins500)]
    [InlineData(2, Grant.Mission)]
    [InlineData(3, Grant.Mission)]
    [InlineData(4, Grant.Mission)]
    [InlineData(5, Grant.Coins500ThenLevel)]
    [InlineData(6, Grant.Mission)]
    [InlineData(7, Grant.Mission)]
    [InlineData(8, Grant.Mission)]
    [InlineData(9, Grant.Coins1000)]
    [InlineData(10, Grant.Nothing)]
    [InlineData(15, Grant.Mission)]
    [InlineData(-1, Grant.Nothing)]
    public void A_finished_video_grants_exactly_what_the_stored_selector_names(int selector, Grant grant)
    {
        // Mission grants depend on where the player is, coin grants do not, so each selector runs
        // once at home and once in play, with a fresh host each time.
        foreach (bool inPlay in new[] { false, true })
        {
            using var run = new MenuHost(stored: MenuHost.Answered);
            if (inPlay) run.LoadPlay();
            // Read after the optional scene load, so the later checks measure only what the video
            // changed.
            int before = run.Settings.GetInt("money");
            // The level a selector-5 grant starts.
            run.Menu.LvlNumber = 2;
            run.Menu.isTimeMode = false;

            RewardedAds.instance!.buttonIndexShow(selector);
            Assert.Equal(selector, run.Settings.GetInt("btnindex"));
            // The line is awaited for selectors that grant nothing too, so an unchanged balance
            // there means a finished video, not one still playing.
            Assert.True(run.Host.RunUntil(() => run.Logged("reward earned"), 60));
            run.Host.RunFrames(3);

            // Selector 5 expects 500 and selector 9 expects 1000; mission selectors fall to 0, so
            // they must leave the money untouched.
            int expectedCoins = grant switch { Grant.Coins500 or Grant.Coins500ThenLevel => 500, Grant.Coins1000 => 1000, _ => 0 };
            Assert.Equal(before + expectedCoins, run.Settings.GetInt("money"));
            if (expectedCoins > 0) Assert.Equal(before + expectedCoins, run.Menu.coinval);
            Assert.Equal(grant == Grant.Coins500ThenLevel, run.Menu.issceneloading);
            // Checking for the key works because the settings belong to this pass's own host; a
            // shared store could still hold it from an earlier grant.
            Assert.Equal(grant == Grant.Coins500ThenLevel, run.Settings.HasKey("levelnumber"));
            // A mission grant reaches the mission controller in the play scene; at home it is logged, not thrown.
            Assert.Equal(grant == Grant.Mission && inPlay, run.Logged($"Reward for selector {selector}: granted to the mission controller"));
            Assert.Equal(grant == Grant.Mission && !inPlay, run.Logged($"Reward for selector {selector} not granted: no mission controller"));
            Assert.Equal(selector == 8, run.Logged("Reward for selector 8: continuing after a passenger was hit"));
            Assert.DoesNotContain(run.Engine.Log.Recent(), l => l.Contains("[Error]"));
        }
    }

    [Fact]
    public void Neither_service_having_a_video_opens_the_no_video_prompt_once_and_grants_nothing()
    {
        using var run = new MenuHost("none", MenuHost.Answered);
        int before = run.Settings.GetInt("money");
        Assert.False(run.Shown("NoAdPrompt"));
        RewardedAds.instance!.buttonIndexShow(9);
        run.Host.RunFrames(30);
        Assert.True(run.Shown("NoAdPrompt"));
        Assert.Equal(0, run.Ads.Secondary.ShowCount);
        // One line after 30 frames shows that the request is not repeated every frame while no
        // video is available.
        Assert.Equal(1, run.Engine.Log.Recent().Count(l => l.Contains("No rewarded video from the primary service")));
        Assert.Equal(before, run.Settings.GetInt("money"));
        // The selector stays stored even though nothing was granted.
        Assert.Equal(9, run.Settings.GetInt("btnindex"));
        run.Click("NoAdOkBtn");
        Assert.False(run.Shown("NoAdPrompt"));
    }

    [Theory]
    [InlineData("primary")]
    [InlineData("secondary")]
    public void The_coin_button_pays_500_coins_for_a_watched_video(string ads)
    {
        using var run = new MenuHost(ads, MenuHost.Answered);
        run.Click("CoinVideoBtn");
        run.Host.RunFrames(20);
        Assert.Equal(1, run.Settings.GetInt("btnindex"));
        // The host starts with 10000 coins, so one 500-coin grant gives 10500.
        Assert.Equal(10500, run.Settings.GetInt("money"));
        Assert.Equal("10500", run.Menu.CoinText!.Text);
    }

    [Fact]
    public void With_a_primary_video_the_secondary_service_is_never_asked()
    {
        using var run = new MenuHost("primary", MenuHost.Answered);
        RewardedAds.instance!.buttonIndexShow(1);
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Ads.Secondary.ShowCount);
        Assert.Equal(10500, run.Settings.GetInt("money"));
    }

    [Fact]
    public void A_failing_video_of_either_service_is_logged_and_opens_the_no_video_prompt()
    {
        using (var run = new MenuHost("secondary", MenuHost.Answered))
        {
            // Feeds the result straight to the handler, with no video played.
            RewardedAds.instance!.HandleShowResult(HillRoute.Platform.Ads.AdShowResult.Failed);
            Assert.True(run.Logged("[Error] The ad failed to be shown."));
            Assert.True(run.Shown("NoAdPrompt"));
        }
        using (var run = new MenuHost("fail", MenuHost.Answered))
        {
            RewardedAds.instance!.buttonIndexShow(1);
            run.Host.RunFrames(30);
            Assert.True(run.Logged("Rewarded video failed to show"));
            Assert.True(run.Shown("NoAdPrompt"));
            // A primary video that fails while showing ends in the prompt; it does not fall back
            // to the secondary service.
            Assert.Equal(0, run.Ads.Secondary.ShowCount);
            Assert.Equal(10000, run.Settings.GetInt("money"));
        }
    }

    [Fact]
    public void A_skipped_secondary_video_is_logged_and_grants_nothing()
    {
        using var run = new MenuHost("secondary", MenuHost.Answered);
        RewardedAds.instance!.buttonIndexShow(9);
        // Skip needs a video on screen, so playback is awaited first.
        Assert.True(run.Host.RunUntil(() => run.Ads.Playback.IsShowing, 10));
        run.Ads.Playback.Skip();
        run.Host.RunFrames(10);
        Assert.True(run.Logged("The ad was skipped before reaching the end."));
        Assert.Equal(10000, run.Settings.GetInt("money"));
        // Unlike a failure, a skip leaves the prompt closed.
        Assert.False(run.Shown("NoAdPrompt"));
    }

    [Fact]
    public void The_reward_handler_survives_scene_changes_and_grants_once_per_video()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        run.Start();
        run.LoadPlay();
        // Taken after the scene changes; a handler registered twice would then show up as 1000
        // extra instead of 500.
        int before = run.Settings.GetInt("money");
        RewardedAds.instance!.buttonIndexShow(1);
        run.Host.RunFrames(30);
        Assert.Equal(before + 500, run.Settings.GetInt("money"));
        Assert.Equal(1, run.Engine.Log.Recent().Count(l => l.Contains("Reward for selector 1: 500 coins")));
    }

    [Fact]
    public void ShowRewardedAd_grants_what_an_earlier_run_stored()
    {
        // Answered fills the store first, then selector 9 is added. ShowRewardedAd takes no
        // selector, so reaching 11000 (10000 + 1000) proves the stored one was used.
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("btnindex", 9); });
        RewardedAds.instance!.ShowRewardedAd();
        run.Host.RunFrames(30);
        Assert.Equal(11000, run.Settings.GetInt("money"));
        Assert.Equal(9, run.Settings.GetInt("btnindex"));
    }
}

public class RewardOfferTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(15, true)]
    public void The_video_overlay_promises_a_reward_only_where_the_selector_grants_one(int selector, bool promised)
    {
        using var run = new MenuHost("primary", MenuHost.Answered);
        // Long enough for the overlay to be still on screen when its texts are read.
        run.Ads.VideoSeconds = 5f;
        RewardedAds.instance!.buttonIndexShow(selector);
        // The pattern rejects both a missing object and one that exists but is hidden.
        Assert.True(run.Host.RunUntil(() => run.Engine.ActiveScene.FindIncludingInactive("AdInfo") is { ActiveInHierarchy: true }, 20));
        run.Host.RunFrames(1);
        var info = run.Object("AdInfo").GetComponent<HillRoute.Platform.Interface.UIText>()!.Text;
        var countdown = run.Object("AdCountdown").GetComponent<HillRoute.Platform.Interface.UIText>()!.Text;
        Assert.Equal(promised, info.Contains("receive the reward"));
        Assert.Equal(promised, countdown.StartsWith("Reward in"));
        if (!promised) Assert.Contains("no reward", info);
    }
}
