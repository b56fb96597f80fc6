/*
 * Exercises the menu's GameManager: switching panels and prompts, their animations, Escape, web
 * links, quitting, coins and the time scale. Most tests start a MenuHost with its Answered
 * settings, act through a button or a direct call, then look at which objects are active. The coin
 * test for a fresh balance needs its own vehicle price, so it builds a bare scene through
 * InlineScene, defined at the end.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Tests.Frontend;

public class PanelTests
{
    /// <summary>
    /// The order is the contract here: the group at index i must be the one that belongs to panel
    /// i, because the tests compare both with the same number.
    /// </summary>
    private static TweenAnimation[][] Groups(GameManager gm) =>
    [
        gm.HomeAimate, gm.GarageAimate, gm.ModeAimate, gm.LevelAimate, gm.LevelTimeAimate,
        gm.Panel5Aimate, gm.ExitAnimate, gm.SettingAnimate, gm.FreeModeAnimate,
    ];

    /// <summary>
    /// All is true for an empty array, so the length is checked first; a group without tweens must
    /// not pass as playing.
    /// </summary>
    private static bool Forward(TweenAnimation[] g) => g.Length > 0 && g.All(t => t.IsPlaying && !t.IsPlayingBackwards);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(8)]
    public void SetPanel_shows_its_panel_alone_and_restarts_only_its_animation(int num)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var gm = run.Menu;
        gm.SetPanel(num);
        for (int i = 0; i < gm.GamePanel.Length; i++) Assert.Equal(i == num, gm.GamePanel[i]!.ActiveSelf);
        var groups = Groups(gm);
        // An idle group and one playing backwards both count as not forward, so this proves only
        // that no other group was restarted.
        for (int i = 0; i < groups.Length; i++) Assert.Equal(i == num, Forward(groups[i]));
    }

    [Fact]
    public void AnimatePanelCall_outside_0_to_8_plays_every_group_backwards_and_restarts_none()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var gm = run.Menu;
        // The groups run from 0 to 8, so 9 is the first number past the end.
        gm.AnimatePanelCall(9);
        Assert.All(Groups(gm), g => Assert.False(Forward(g)));
        // Needed besides the check above, which idle tweens would pass as well.
        Assert.True(gm.HomeAimate.All(t => t.IsPlayingBackwards));
    }

    [Fact]
    public void A_panel_number_outside_the_list_is_logged_and_changes_nothing()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var gm = run.Menu;
        gm.SetPanel(7);
        // Tries a number past the end and one below zero. Panel 7 must stay the only active one
        // after both.
        gm.SetPanel(12);
        gm.SetPanel(-1);
        Assert.True(gm.GamePanel[7]!.ActiveSelf);
        Assert.Equal(1, gm.GamePanel.Count(p => p!.ActiveSelf));
        Assert.True(run.Logged("no panel 12"));
        gm.SetPrompt(3);
        Assert.True(run.Shown("PrivacyPrompt"));
        // Prompts differ from panels: an unknown prompt number closes the open prompt, while an
        // unknown panel number leaves the screen as it was.
        gm.SetPrompt(9);
        Assert.False(run.Shown("PrivacyPrompt"));
    }

    [Theory]
    [InlineData("SettingsBtn", "Settings")]
    [InlineData("PlayBtn", "ModeSelect")]
    [InlineData("GarageBtn", "Garage")]
    [InlineData("ExitBtn", "ExitPanel")]
    public void Escape_leads_back_from_every_screen(string open, string panel)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click(open);
        Assert.True(run.Shown(panel));
        run.Host.TapKey(Key.Escape);
        // Gives the change of screen some frames to finish before the old panel is expected to be
        // gone.
        run.Host.RunFrames(24);
        Assert.False(run.Shown(panel));
        Assert.True(run.Shown("MainMenu"));
    }

    [Theory]
    [InlineData("InfoBtn", "InfoPrompt")]
    [InlineData("PrivacyBtn", "PrivacyPrompt")]
    public void Prompts_open_and_close_over_the_menu(string button, string prompt)
    {
        // A prompt lies over the menu instead of replacing it, so MainMenu stays active. It is
        // expected to be closed right after the tap, with no extra frames.
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click(button);
        Assert.True(run.Shown(prompt));
        Assert.True(run.Shown("MainMenu"));
        run.Host.TapKey(Key.Escape);
        Assert.False(run.Shown(prompt));
    }

    [Theory]
    [InlineData("MoreGamesBtn", null, "https://games.example.com/")]
    [InlineData("PrivacyBtn", "PrivacyPolicyBtn", "https://www.example.org/hillroute/privacy")]
    [InlineData("ExitBtn", "ExitMoreBtn", "https://games.example.com/hillroute/more")]
    public void Links_open_their_web_address(string first, string? second, string address)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click(first);
        // A null second button means that the first one opens the link itself. Comparing whole
        // sequences also proves that exactly one address was opened.
        if (second != null) run.Click(second);
        Assert.Equal([address], run.Host.Urls!.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void Quit_asks_the_application_to_quit()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("ExitBtn");
        run.Click("QuitBtn");
        // Quitting is only a request on the application, so the host is still there to be
        // inspected.
        Assert.True(run.Engine.App.QuitRequested);
    }

    [Fact]
    public void AddCoins_builds_on_the_stored_balance()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        // Writes the setting behind the manager's back. 777 + 500 = 1277 comes out only if
        // AddCoins starts from the stored balance, not from a number it read earlier.
        run.Settings.SetInt("money", 777);
        run.Menu.AddCoins(500);
        Assert.Equal(1277, run.Settings.GetInt("money"));
        Assert.Equal("1277", run.Menu.CoinText!.Text);
        Assert.Equal(1277, run.Menu.coinval);
        // Ten below the largest int plus 1000 would wrap round to a negative balance; the sum must
        // stop at int.MaxValue.
        run.Settings.SetInt("money", int.MaxValue - 10);
        run.Menu.AddCoins(1000);
        Assert.Equal(int.MaxValue, run.Settings.GetInt("money"));
    }

    [Fact]
    public void A_fresh_balance_that_cannot_pay_the_first_vehicle_stays_whole()
    {
        var options = new EngineOptions();
        using var host = new HeadlessHost(options);
        // The only vehicle costs 20000, more than the starting balance of 10500, so nothing may be
        // deducted.
        host.Engine.Scenes.Register(0, new InlineScene(scene =>
            scene.CreateObject("GameManager").AddComponent<GameManager>(g => { g.VehiclesCoin = [20000]; })));
        host.LoadScene(0);
        Assert.Equal(10500, host.Engine.Settings.GetInt("money"));
    }

    [Fact]
    public void GamePause_sets_the_time_scale()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Menu.GamePause(true);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        run.Menu.GamePause(false);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // The game is left paused before the restart, to show that a stopped clock does not carry
        // over into a newly started menu.
        run.Menu.GamePause(true);
        run.Start();
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }
}

/// <summary>A scene built by a delegate.</summary>
internal sealed class InlineScene(Action<Scene> build, string name = "Inline") : SceneDefinition
{
    public override string Name => name;

    /// <summary>
    /// As an iterator it runs nothing until it is enumerated; the first step then calls the
    /// delegate and yields 1 as the only value.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
