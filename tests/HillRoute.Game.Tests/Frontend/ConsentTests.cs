/*
 * Follows the player's consent from the prompt or the stored "myconcent" value to the primary ad
 * service. MenuHost starts the home scene with chosen settings, and calling Start on it again
 * plays a later launch with the same settings and service, so counts on the service add up. Stored
 * 1 grants consent, 2 refuses it, and 0 or no value means the question is still open. The last two
 * tests cover the application key and the forwarding of pause and resume.
 */
using HillRoute.Game.Frontend;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests.Frontend;

public class ConsentTests
{
    [Theory]
    [InlineData(GDPRConsent.Accept, 1, true)]
    [InlineData(GDPRConsent.Deny, 2, false)]
    public void The_answer_is_stored_passed_on_and_used_at_the_next_start_without_a_prompt(GDPRConsent answer, int stored, bool granted)
    {
        using var run = new MenuHost();
        var primary = run.Ads.Primary;
        Assert.True(run.Shown("ConsentPrompt"));
        Assert.False(primary.ConsentGranted);
        // The service is initialised before any answer, with consent refused. The answer
        // initialises it a second time and the next start a third, which is how the count reaches
        // 3.
        Assert.Equal(1, primary.InitializeCount);

        run.AnswerConsent(answer);
        Assert.Equal(stored, run.Settings.GetInt("myconcent"));
        Assert.Equal(granted, primary.ConsentGranted);
        Assert.Equal(2, primary.InitializeCount);

        run.Start();
        Assert.False(run.Shown("ConsentPrompt"));
        Assert.Equal(granted, primary.ConsentGranted);
        Assert.Equal(3, primary.InitializeCount);
    }

    /// <summary>
    /// The argument is not stored as given: 0 and 1 both become 1, and anything tried above 1
    /// becomes 2, so 9 is kept as 2. An argument of 0 is an acceptance here, while a stored 0 means
    /// unanswered.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(9, 2, false)]
    public void SetGameConsent_stores_accept_for_0_and_1_and_refuse_above(int value, int stored, bool granted)
    {
        using var run = new MenuHost();
        run.Engine.ActiveScene.FindComponent<MyAppStart>()!.SetGameConsent(value);
        Assert.Equal(stored, run.Settings.GetInt("myconcent"));
        Assert.Equal(granted, run.Ads.Primary.ConsentGranted);
    }

    /// <summary>
    /// Only a stored 1 grants consent and only 0 brings the prompt. Unknown values such as -1 or 5
    /// count as an answered refusal, so they neither ask again nor grant.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(-1, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(5, false, false)]
    public void A_stored_answer_decides_the_prompt_and_the_consent_at_start(int stored, bool prompt, bool granted)
    {
        using var run = new MenuHost(stored: s => s.SetInt("myconcent", stored));
        Assert.Equal(prompt, run.Shown("ConsentPrompt"));
        Assert.Equal(granted, run.Ads.Primary.ConsentGranted);
        Assert.True(run.Ads.Primary.IsInitialized);
    }

    [Fact]
    public void Before_an_answer_the_service_is_told_consent_is_refused_until_the_player_accepts()
    {
        using var run = new MenuHost();
        var primary = run.Ads.Primary;
        // Starting the game must not write an answer by itself, or the prompt would be gone at the
        // next start.
        Assert.False(run.Settings.HasKey("myconcent"));
        Assert.Equal((false, true), (primary.ConsentGranted, primary.IsInitialized));
        // Closing the game unanswered and starting again: still refused, the prompt again.
        run.Start();
        Assert.True(run.Shown("ConsentPrompt"));
        Assert.Equal(false, primary.ConsentGranted);
        run.AnswerConsent(GDPRConsent.Accept);
        Assert.Equal(true, primary.ConsentGranted);
    }

    [Fact]
    public void The_application_key_setting_overrides_the_default_and_is_never_logged_in_the_clear()
    {
        using (var run = new MenuHost(stored: MenuHost.Answered))
        {
            Assert.Equal(MyAppStart.appKey, run.Engine.ActiveScene.FindComponent<MyAppStart>()!.ResolvedAppKey());
            Assert.True(MyAppStart.IsAppKey(MyAppStart.appKey));
            Assert.DoesNotContain(run.Engine.Log.Recent(), l => l.Contains(MyAppStart.appKey));
        }
        // The engine options must hold the key before the host is built, so this part sets up its
        // own host and registers the home scene by hand. The service is then expected to expose
        // the key only in masked form.
        var options = new EngineOptions();
        options.Values["appKey"] = "0badc0de";
        using var host = new HeadlessHost(options);
        host.Engine.Scenes.Register(0, new HillRoute.Game.Scenes.HomeScene());
        host.LoadScene(0);
        Assert.Equal("0badc0de", host.Engine.ActiveScene.FindComponent<MyAppStart>()!.ResolvedAppKey());
        Assert.Equal(AdServices.MaskKey("0badc0de"), AdServices.Of(host.Engine).Primary.MaskedAppKey);
        Assert.DoesNotContain(host.Engine.Log.Recent(), l => l.Contains("0badc0de"));
    }

    [Fact]
    public void Pause_and_resume_reach_the_service_also_after_the_scene_changed()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        run.Engine.App.NotifyPaused(true);
        Assert.True(run.Ads.Primary.IsApplicationPaused);
        run.Engine.App.NotifyPaused(false);
        Assert.False(run.Ads.Primary.IsApplicationPaused);
        // Starts the home scene a second time. If each start subscribed again, the next pause
        // would log two lines and the total would be 3 instead of 2.
        run.Start();
        run.Engine.App.NotifyPaused(true);
        Assert.True(run.Ads.Primary.IsApplicationPaused);
        // One line per pause: the forwarding is subscribed once, not once per scene start.
        Assert.Equal(2, run.Engine.Log.Recent().Count(l => l.Contains("] Application paused.")));
    }
}
