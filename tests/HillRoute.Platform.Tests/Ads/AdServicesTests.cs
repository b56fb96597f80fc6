/*
 * Tests the simulated advertising services, which play a timed video and report what happens
 * through notifications and results. AdRig builds a headless engine in a chosen mode and writes
 * what it hears into one list, Seen, so a test can compare the whole sequence as a single string.
 * Notifications are queued and delivered on a frame, so a test must run the host before it reads
 * them. A full video lasts five seconds, which is why most tests run slightly longer.
 * AdAppKeyTests covers where the application key is found and how it is masked.
 */
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Ads;

/// <summary>An engine with an empty scene and the advertising stand-ins in a chosen mode, with every
/// notification and result recorded in order.</summary>
internal sealed class AdRig : IDisposable
{
    /// <summary>
    /// The host needs a scene to run frames in; this one puts nothing in it, so only the
    /// advertising services have anything to report.
    /// </summary>
    private sealed class Empty : SceneDefinition
    {
        public override string Name => "ads";
        public override IEnumerable<float> Build(Scene scene) { yield return 1f; }
    }

    public readonly HeadlessHost Host;
    public readonly AdServices Ads;
    /// <summary>
    /// Both services write here, which makes the order between them visible. Tests that don't care
    /// about set-up clear it first, since initialising already leaves an "available" entry.
    /// </summary>
    public readonly List<string> Seen = new();

    /// <summary>
    /// A null mode leaves the option unset and so tests the default. With initialise false, the
    /// caller must call Initialize before a video can play.
    /// </summary>
    public AdRig(string? mode, bool initialise = true)
    {
        var options = new EngineOptions();
        if (mode != null) options.Values["ads"] = mode;
        Host = new HeadlessHost(options);
        Host.Engine.Scenes.Register(0, new Empty());
        Host.LoadScene(0);
        Ads = AdServices.Of(Host.Engine);
        var p = Ads.Primary;
        // The handlers are attached before Initialize, or the first availability notice would be
        // missed.
        p.VideoOpened += () => Seen.Add("opened");
        p.VideoStarted += () => Seen.Add("started");
        p.VideoEnded += () => Seen.Add("ended");
        p.VideoClosed += () => Seen.Add("closed");
        p.RewardEarned += pl => Seen.Add($"reward {pl.Name} {pl.RewardName} {pl.RewardAmount}");
        p.ShowFailed += e => Seen.Add($"failed {e.Code}");
        p.AvailabilityChanged += a => Seen.Add($"available {a}");
        p.VideoClicked += pl => Seen.Add($"clicked {pl.Name}");
        if (initialise)
        {
            p.SetClientSideCallbacks(true);
            p.SetUserId(p.GetAdvertiserId());
            p.SetConsent(true);
            p.Initialize("0a1b2c3d");
            // One frame delivers the availability notice queued by Initialize, so it comes ahead
            // of whatever the test does next.
            Host.RunFrame();
        }
    }

    /// <summary>
    /// Passed to the secondary service as its callback; that service answers with a single result
    /// instead of a series of events.
    /// </summary>
    public void Result(AdShowResult r) => Seen.Add($"result {r}");

    /// <summary>
    /// The rig owns the host, so a test disposes only the rig.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

public class AdServicesTests
{
    /// <summary>
    /// In "secondary" and "none" the primary service has no video, and showing one fails with code
    /// 2. In "fail" it claims to have one and fails with code 4 only when shown, so availability
    /// alone does not promise playback.
    /// </summary>
    [Theory]
    [InlineData("primary", true, "available True|opened|started|ended|reward Level Reward 1|closed")]
    [InlineData(null, true, "available True|opened|started|ended|reward Level Reward 1|closed")]
    [InlineData("secondary", false, "available False|failed 2")]
    [InlineData("none", false, "available False|failed 2")]
    [InlineData("fail", true, "available True|failed 4")]
    public void The_primary_service_reports_in_order_for_each_mode(string? mode, bool available, string expected)
    {
        using var rig = new AdRig(mode);
        Assert.Equal(available, rig.Ads.Primary.IsRewardedVideoAvailable());
        rig.Ads.Primary.ShowRewardedVideo("Level");
        // Playback starts inside the call, before a frame has delivered any notification.
        Assert.Equal(mode is null or "primary", rig.Ads.Playback.IsShowing);
        // Slightly more than the five-second video, so the closing notices have also been
        // delivered.
        rig.Host.RunSeconds(5.2f);
        Assert.Equal(expected, string.Join("|", rig.Seen));
        Assert.False(rig.Ads.Playback.IsShowing);
    }

    /// <summary>
    /// The secondary service can play in "primary" mode as well, unlike the primary one in
    /// "secondary" mode. In "fail" it is ready and still ends with Failed.
    /// </summary>
    [Theory]
    [InlineData("primary", true, "result Finished")]
    [InlineData("secondary", true, "result Finished")]
    [InlineData("none", false, "result Failed")]
    [InlineData("fail", true, "result Failed")]
    public void The_secondary_service_reports_one_result_for_each_mode(string mode, bool ready, string expected)
    {
        using var rig = new AdRig(mode);
        rig.Seen.Clear();
        Assert.Equal(ready, rig.Ads.Secondary.IsReady("rewardedVideo"));
        rig.Ads.Secondary.Show("rewardedVideo", rig.Result);
        rig.Host.RunSeconds(5.2f);
        Assert.Equal(expected, string.Join("|", rig.Seen));
    }

    [Fact]
    public void A_skipped_video_grants_nothing()
    {
        using var rig = new AdRig("primary");
        rig.Seen.Clear();
        rig.Ads.Primary.ShowRewardedVideo();
        rig.Host.RunSeconds(2f);
        rig.Ads.Playback.Skip();
        // The wait goes past the video's natural end, to show that no late "ended" or "reward"
        // follows a skip.
        rig.Host.RunSeconds(5f);
        Assert.Equal("opened|started|closed", string.Join("|", rig.Seen));

        rig.Seen.Clear();
        rig.Ads.Secondary.Show("rewardedVideo", rig.Result);
        // Lets playback run for one frame, so the skip hits a video that is already under way.
        rig.Host.RunFrame();
        rig.Ads.Playback.Skip();
        rig.Ads.Playback.Skip(); // a second press does nothing more
        rig.Host.RunSeconds(5f);
        Assert.Equal("result Skipped", string.Join("|", rig.Seen));
        // One video for each service; a skipped video still counts as shown.
        Assert.Equal(2, rig.Ads.Playback.ShownCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_runs_on_real_time_also_when_the_game_is_paused(bool secondary)
    {
        using var rig = new AdRig(secondary ? "secondary" : "primary");
        rig.Seen.Clear();
        // With the scale at 0 the game's own time stands still, so any progress of the video must
        // come from real time.
        rig.Host.Engine.Time.TimeScale = 0f;
        if (secondary) rig.Ads.Secondary.Show("rewardedVideo", rig.Result);
        else rig.Ads.Primary.ShowRewardedVideo();
        rig.Host.RunSeconds(2f);

        var v = rig.Ads.Playback;
        Assert.True(v.IsShowing);
        Assert.Equal(secondary ? AdVideoSource.Secondary : AdVideoSource.Primary, v.Source);
        Assert.Equal(secondary ? "rewardedVideo" : PrimaryAdService.DefaultPlacement, v.Placement);
        Assert.Equal(2f, v.Elapsed, 1);
        Assert.Equal(3f, v.Remaining, 1);
        // Two of five seconds is 0.4, which agrees with the three seconds remaining.
        Assert.Equal(0.4f, v.Progress, 2);
        Assert.Equal(3, v.CountdownSeconds);

        // Together with the first two seconds this makes 5.1, just past the end.
        rig.Host.RunSeconds(3.1f);
        Assert.False(v.IsShowing);
        Assert.Contains(secondary ? "result Finished" : "reward DefaultRewardedVideo Reward 1", rig.Seen);
    }

    /// <summary>
    /// A caller may rely on no handler running while its own call is still on the stack. The two
    /// queued entries are "opened" and "started".
    /// </summary>
    [Fact]
    public void Notifications_arrive_at_the_next_frame_not_inside_the_call()
    {
        using var rig = new AdRig("primary");
        rig.Seen.Clear();
        rig.Ads.Primary.ShowRewardedVideo();
        Assert.Empty(rig.Seen);
        Assert.Equal(2, rig.Ads.PendingNotifications);
        rig.Host.RunFrame();
        Assert.Equal("opened|started", string.Join("|", rig.Seen));
    }

    [Fact]
    public void Showing_before_initialisation_or_during_a_video_fails()
    {
        using var rig = new AdRig("primary", initialise: false);
        Assert.False(rig.Ads.Primary.IsRewardedVideoAvailable());
        // Fails with code 1 because nothing is initialised yet.
        rig.Ads.Primary.ShowRewardedVideo();
        // A key of blanks is refused with a log line and no notification, so "failed 1" stays the
        // only entry.
        rig.Ads.Primary.Initialize("   ");
        rig.Host.RunFrame();
        Assert.Equal("failed 1", string.Join("|", rig.Seen));
        Assert.False(rig.Ads.Primary.IsInitialized);
        Assert.True(rig.Host.Engine.Log.Contains("no application key"));

        rig.Ads.Primary.Initialize("0a1b2c3d");
        // Works straight after Initialize, without a frame in between.
        rig.Ads.Primary.ShowRewardedVideo();
        // A second request during playback fails with code 3, and the secondary service is refused
        // too, because both share one playback. The first video goes on undisturbed.
        rig.Ads.Primary.ShowRewardedVideo();
        rig.Ads.Secondary.Show("rewardedVideo", rig.Result);
        rig.Host.RunFrame();
        Assert.Equal("failed 1|available True|opened|started|failed 3|result Failed", string.Join("|", rig.Seen));
    }

    [Fact]
    public void A_failing_handler_does_not_keep_the_others_from_their_notification()
    {
        using var rig = new AdRig("primary");
        rig.Seen.Clear();
        var other = new List<string>();
        // Invoking an event normally stops at the first handler that throws. This one sits between
        // the rig's handler and the next, so the service has to call each one separately and log
        // the exception.
        rig.Ads.Primary.RewardEarned += _ => throw new InvalidOperationException("boom");
        rig.Ads.Primary.RewardEarned += p => other.Add(p.Name);
        rig.Ads.Primary.ShowRewardedVideo();
        rig.Host.RunSeconds(5.2f);
        Assert.Contains("reward DefaultRewardedVideo Reward 1", rig.Seen);
        Assert.Equal(new[] { "DefaultRewardedVideo" }, other);
        Assert.True(rig.Host.Engine.Log.Contains("boom"));
    }

    [Fact]
    public void A_paused_application_holds_the_video_and_clicks_are_reported()
    {
        using var rig = new AdRig("primary");
        rig.Seen.Clear();
        rig.Ads.Primary.ShowRewardedVideo("Shop");
        rig.Host.RunSeconds(1f);
        rig.Ads.Primary.SetApplicationPaused(true);
        // Ten seconds would finish the video twice over, yet Elapsed must stay at 1 while the
        // application is paused.
        rig.Host.RunSeconds(10f);
        Assert.True(rig.Ads.Playback.IsShowing);
        Assert.Equal(1f, rig.Ads.Playback.Elapsed, 1);
        rig.Ads.Primary.SetApplicationPaused(false);
        rig.Ads.Playback.Click();
        // Adds to the one second already played, 5.2 in all, so the video ends only if it resumed
        // where it stopped.
        rig.Host.RunSeconds(4.2f);
        Assert.Equal("opened|started|clicked Shop|ended|reward Shop Reward 1|closed", string.Join("|", rig.Seen));
    }

    [Fact]
    public void Set_up_calls_are_kept_and_a_repeated_initialisation_counts()
    {
        using var rig = new AdRig("primary");
        var p = rig.Ads.Primary;
        // These are the values the rig set before Initialize. Asking for the advertiser id here
        // gives the NoAdvertiserId constant.
        Assert.Equal((true, PrimaryAdService.NoAdvertiserId, true), (p.ClientSideCallbacks, p.UserId, p.ConsentGranted));
        p.ValidateIntegration();
        Assert.True(rig.Host.Engine.Log.Contains("integration check"));
        p.SetConsent(false);
        p.Initialize("0a1b2c3d");
        rig.Host.RunFrame();
        // The rig's own Initialize was the first, so this call makes two.
        Assert.Equal((false, 2), (p.ConsentGranted, p.InitializeCount));
        Assert.Single(rig.Seen, s => s.StartsWith("available", StringComparison.Ordinal)); // unchanged availability is not repeated
        Assert.True(rig.Host.Engine.Log.Contains("consent refused"));
    }

    /// <summary>
    /// A mistyped mode must not stop the game: it is logged and playback works as in "primary".
    /// </summary>
    [Fact]
    public void An_unknown_mode_is_logged_and_treated_as_primary()
    {
        using var rig = new AdRig("sometimes");
        Assert.Equal(AdsMode.Primary, rig.Ads.Mode);
        Assert.True(rig.Host.Engine.Log.Contains("Unknown advertising mode \"sometimes\""));
        Assert.Same(rig.Ads.Playback, rig.Host.Engine.GetService<AdVideoPlayback>());
        // Of returns the engine's existing instance, so separate callers share one playback and
        // one notification queue.
        Assert.Same(rig.Ads, AdServices.Of(rig.Host.Engine));
    }
}

public class AdAppKeyTests
{
    [Fact]
    public void The_key_comes_from_the_option_then_the_environment_then_the_game_and_is_logged_masked()
    {
        // A name used only by this test, so a key configured on the machine is neither read nor
        // overwritten.
        const string variable = "ADSERVICES_TEST_APP_KEY";
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when a case fails.
        var saved = Environment.GetEnvironmentVariable(variable);
        try
        {
            // The first source that is not blank wins, and the third case shows that spaces or an
            // empty string count as missing. With no source at all the result is null, not an
            // error.
            var cases = new (string? option, string? env, string? fallback, string? expected)[]
            {
                ("1234abcd", "ffffeeee", "00000000", "1234abcd"),
                (null, "ffffeeee", "00000000", "ffffeeee"),
                ("  ", "", "00000000", "00000000"),
                (null, null, null, null),
            };
            foreach (var (option, env, fallback, expected) in cases)
            {
                Environment.SetEnvironmentVariable(variable, env);
                var options = new EngineOptions();
                // A null option is left out of the values altogether, which is a different case
                // from one that is present but blank.
                if (option != null) options.Values["appKey"] = option;
                using var host = new HeadlessHost(options);
                var ads = AdServices.Of(host.Engine);
                var key = ads.ResolveAppKey(fallback, variable);
                Assert.Equal(expected, key);
                if (key is null) continue;
                ads.Primary.Initialize(key);
                // The keys used here have eight characters, so six are masked and the last two
                // stay readable.
                Assert.Equal("******" + key[^2..], ads.Primary.MaskedAppKey);
                Assert.False(host.Engine.Log.Contains(key), "the full key reached the log");
                Assert.True(host.Engine.Log.Contains(ads.Primary.MaskedAppKey));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, saved);
        }
    }

    /// <summary>
    /// A missing key reads "(none)", so the log tells it apart from a masked one. A key as short as
    /// three characters is masked entirely, since showing two of them would give most of it away.
    /// </summary>
    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(none)")]
    [InlineData("abc", "***")]
    [InlineData("0a1b2c3d", "******3d")]
    public void Masking_hides_all_but_the_last_two_characters(string? key, string expected) =>
        Assert.Equal(expected, AdServices.MaskKey(key));
}
