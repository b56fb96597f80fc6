/*
 * Checks what the home scene shows and stores when the settings are empty, and that erasing the
 * settings leads back to the same state. Every test drives the real scene through a headless
 * MenuHost, and the shared AssertFreshDefaults compares the menu texts, the stored values, the
 * music source, the quality level and the ads service. The helper takes the controller from
 * run.Menu at each call, so it can be used again after a restart.
 */
using HillRoute.Game.Frontend;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Frontend;

public class StartupTests
{
    /// <summary>Everything a first start shows and stores, read from the running home scene.</summary>
    private static void AssertFreshDefaults(MenuHost run)
    {
        var gm = run.Menu;
        var s = run.Settings;
        // The stored balance, the coin text and coinval must agree: 10500 - 500 is the 10000
        // expected in the next two checks.
        Assert.Equal(10500 - 500, s.GetInt("money"));
        Assert.Equal("10000", gm.CoinText!.Text);
        Assert.Equal(10000, gm.coinval);
        Assert.Equal(2, s.GetInt("controls"));
        Assert.True(gm.KeyControlImage!.Enabled);
        Assert.False(gm.SteerControlImage!.Enabled);
        Assert.False(gm.AccelControlImage!.Enabled);
        Assert.Equal(1, s.GetInt("Music"));
        Assert.True(gm.Musicbool);
        Assert.True(gm.MusicOn!.Enabled);
        Assert.False(gm.MusicOff!.Enabled);
        var music = Camera.Main(run.Engine.ActiveScene)!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, music.Volume);
        Assert.Equal(1f, s.GetFloat("sound"));
        Assert.True(gm.Soundbool);
        Assert.True(gm.SoundOn!.Enabled);
        // The stored quality level 2 has to arrive in three places: the engine's level, the
        // camera's far clip of 400, and the buttons, where index 2 carries the "on" sprite and
        // index 0 the "off" one.
        Assert.Equal(2, s.GetInt("quality"));
        Assert.Equal(2, QualitySettings.For(run.Engine).Level);
        Assert.Equal(400f, run.Engine.ActiveScene.FindComponent<QualityManual>()!.MyCam!.FarClip);
        Assert.Same(gm.QualtiyOnImage, gm.QualtiyImage[2]!.Sprite);
        Assert.Same(gm.QualtiyOffImage, gm.QualtiyImage[0]!.Sprite);
        Assert.True(run.Shown("ConsentPrompt"));
        Assert.Equal("Lvl. 0", gm.CurrentLevelText!.Text);
        Assert.Equal(0f, gm.CurrentLevelBar!.FillAmount);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.True(run.Shown("MainMenu"));
        var primary = run.Ads.Primary;
        // The ads service is already initialised while the consent prompt is unanswered, but it
        // has no consent yet.
        Assert.True(primary.IsInitialized);
        Assert.False(primary.ConsentGranted);
    }

    [Fact]
    public void A_fresh_installation_starts_with_the_defaults()
    {
        using var run = new MenuHost();
        AssertFreshDefaults(run);
        Assert.Equal("Version 1.2.3", run.Menu.VersionText!.Text);
        // Unlike the defaults above, these two keys are still absent after a first start.
        Assert.False(run.Settings.HasKey("vehicleinti"));
        Assert.False(run.Settings.HasKey("myconcent"));
    }

    [Fact]
    public void ResetAll_keeps_what_is_shown_until_the_next_start_which_initialises_every_default_again()
    {
        using var run = new MenuHost();
        var gm = run.Menu;
        run.AnswerConsent(GDPRConsent.Deny);
        // Each call moves a value away from its default, so the last check can tell a real reset
        // from values that were never changed: 10000 + 2500 coins give the 12500 read below.
        gm.AddCoins(2500);
        gm.SetControls(3);
        gm.SetMusicOnOff();
        gm.SetSoundOnOff();
        run.Engine.ActiveScene.FindComponent<QualityManual>()!.SetQuality(5);
        gm.SetLevel(10);
        gm.OnSetLevel();
        Assert.True(run.RunUntilPlay());
        run.Start();
        Assert.Equal("Lvl. 10", run.Menu.CurrentLevelText!.Text);
        Assert.Equal(0.5f, run.Menu.CurrentLevelBar!.FillAmount);
        Assert.False(run.Shown("ConsentPrompt"));

        // The store is emptied at once, but the running scene keeps its coin text and its music
        // flag until the home scene is loaded again.
        run.Menu.ResetAll();
        Assert.False(run.Settings.HasKey("money"));
        Assert.Equal("12500", run.Menu.CoinText!.Text);
        Assert.False(run.Menu.Musicbool);

        run.Start();
        AssertFreshDefaults(run);
    }

    [Fact]
    public void The_erase_button_restarts_the_menu_from_the_erased_settings_and_cancel_erases_nothing()
    {
        // Consent is stored as answered so that the prompt does not cover the buttons clicked
        // here.
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("money", 12345); s.SetInt("levelnumber", 10); });
        run.Click("SettingsBtn");
        run.Click("ResetBtn");
        run.Click("ResetCancelBtn");
        Assert.Equal(12345, run.Settings.GetInt("money"));
        Assert.True(run.Shown("Settings"));

        run.Click("ResetBtn");
        run.Host.ClickButton("ResetConfirmBtn");
        // The first start is activation 1, so a count of 2 means the erase has loaded a scene
        // again.
        Assert.True(run.Host.RunUntil(() => run.Activations.Count == 2, 600));
        run.Host.RunFrames(24);
        AssertFreshDefaults(run);
        Assert.True(run.Shown("ConsentPrompt"));
        Assert.Equal("10000", run.Menu.CoinText!.Text);
        Assert.Equal("Lvl. 0", run.Menu.CurrentLevelText!.Text);
    }
}
