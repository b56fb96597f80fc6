/*
 * Checks the play scene's menu panels through MenuHost, which loads the real menus around a small
 * camera, mission and vehicle set-up. Each test seeds the stored settings first, since they must
 * be in place before any scene is built, then calls LoadPlay and works on run.Menu, the controller
 * of the active scene. Buttons are pressed with Click, which runs 24 frames afterwards, while
 * direct calls such as SetPanel run none by themselves. GamePanel is addressed by index: 0 is
 * driving, 1 pause, 3 completion, 4 the career list and 5 the timed list.
 */
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Tests.Frontend;

public class PlaySceneMenuTests
{
    /// <summary>
    /// Modes 7 and -3 match none of the three known modes and must fall back to the level layout.
    /// For mode 1 only the two "free" objects may be active, and the other four must be hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "level")]
    [InlineData(1, "free")]
    [InlineData(2, "random")]
    [InlineData(7, "level")]
    [InlineData(-3, "level")]
    public void The_pause_and_completion_panels_fit_the_stored_mode(int mode, string shown)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", mode); });
        run.LoadPlay();
        var gm = run.Menu;
        // The log carries the stored number as it is, so mode 7 is logged as "freemode 7" although
        // the level layout is shown.
        Assert.True(run.Logged("freemode " + mode));
        Assert.Equal(shown == "level", gm.PauseLevelBtn!.ActiveSelf);
        Assert.Equal(shown == "level", gm.CompleteLevelObj!.ActiveSelf);
        Assert.Equal(shown == "free", gm.PauseLeaveBtn!.ActiveSelf);
        Assert.Equal(shown == "free", gm.CompleteFreeObj!.ActiveSelf);
        Assert.Equal(shown == "random", gm.PauseRandomBtn!.ActiveSelf);
        Assert.Equal(shown == "random", gm.CompleteRandomObj!.ActiveSelf);
        Assert.True(gm.GamePanel[0]!.ActiveSelf);
    }

    [Fact]
    public void Pausing_shows_the_level_counted_from_1_and_resuming_restores_time()
    {
        // Stored levels count from 0, so 6 must appear as LEVEL 7 on the pause panel.
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("levelnumber", 6); });
        run.LoadPlay();
        run.Host.RunFrames(5);
        run.Click("PauseBtn");
        Assert.True(run.Shown("PausePanel"));
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.Equal("<color=white>LEVEL</color>   7", MissionManager.instance!.PauseLevelText!.Text);
        run.Host.TapKey(Key.Escape);
        Assert.False(run.Shown("PausePanel"));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The label adds 1 to the level. For int.MaxValue that gives 2147483648, which no int can
    /// hold, so the sum has to be made in a wider type; in int it would wrap to -2147483648.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, "2147483648")]
    [InlineData(int.MinValue, "-2147483647")]
    public void A_stored_level_at_the_ends_of_the_range_is_shown_without_wrapping(int level, string shown)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        // Set on the live mission after loading, so the label has to be built from this field
        // later than the scene start, not from the stored level.
        MissionManager.instance!.LvlNumver = level;
        run.Click("PauseBtn");
        Assert.Equal("<color=white>LEVEL</color>   " + shown, MissionManager.instance.PauseLevelText!.Text);
    }

    [Fact]
    public void A_panel_change_lets_go_of_the_driving_buttons_in_the_play_scene_only()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var held = new List<PressButton>();
        // Registered under number 1 before LoadPlay, so this content takes the place of MenuHost's
        // play scene. It keeps the name "Play", because the release of the buttons depends on the
        // scene's name.
        run.Host.Engine.Scenes.Register(1, HillRoute.Game.Scenes.PlaySceneMenus.Around(new InlineScene(scene =>
        {
            var holder = scene.CreateObject("UIButtons").AddComponent<MobileButtons>();
            // Records each button while the scene is being built, so held is filled only once
            // LoadPlay has run.
            SceneObject Button(string name)
            {
                var o = scene.CreateObject(name);
                held.Add(o.AddComponent<PressButton>());
                return o;
            }
            holder.AcclButton = Button("Accl");
            holder.BrakeButton = Button("Brake");
            holder.RightButton = Button("Right");
            holder.LeftButton = Button("Left");
            holder.NitroButton = Button("Nitro");
        }, "Play")));
        run.LoadPlay();
        // The buttons come from this test's own content, so the menu controller must be given
        // their holder before SetPanel can release them.
        run.Menu.UIButtons = run.Engine.ActiveScene.FindComponent<MobileButtons>();
        foreach (var b in held) b.pressing = true;
        run.Menu.SetPanel(1);
        Assert.All(held, b => Assert.False(b.pressing));

        // The same controller outside a scene named "Play" leaves them alone.
        run.Host.Engine.Scenes.Register(5, new InlineScene(_ => { }, "Elsewhere"));
        foreach (var b in held) b.pressing = true;
        // Kept before the load, because scene 5 builds no menu and resetInput must run on the play
        // scene's controller.
        var gm = run.Menu;
        run.Host.LoadScene(5);
        gm.resetInput();
        Assert.All(held, b => Assert.True(b.pressing));
    }

    [Fact]
    public void The_career_list_returns_to_the_panel_it_was_opened_from()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("lvlcomplete0", 1); });
        run.LoadPlay();
        var gm = run.Menu;

        // No list has been opened yet, so going back must leave the driving panel, index 0,
        // showing.
        gm.BackFromLevelPanel();
        Assert.True(gm.GamePanel[0]!.ActiveSelf);

        gm.SetPanel(1);
        gm.PlayLevelPanel();
        Assert.True(gm.GamePanel[4]!.ActiveSelf);
        Assert.Equal("<size=15>LEVEL 01</size> \n <size=30>COMPLETED</size>", gm.LevelText[0]!.Text);
        gm.BackFromLevelPanel();
        Assert.True(gm.GamePanel[1]!.ActiveSelf);

        // Opening the list from panel 3 must overwrite the remembered panel 1.
        gm.SetPanel(3);
        gm.PlayLevelPanel();
        gm.BackFromLevelPanel();
        Assert.True(gm.GamePanel[3]!.ActiveSelf);

        // The timed list records nothing: back goes where the career list was last opened from.
        run.Settings.SetInt("timemode", 1);
        gm.SetPanel(1);
        gm.PlayLevelPanel();
        Assert.True(gm.GamePanel[5]!.ActiveSelf);
        gm.BackFromLevelPanel();
        Assert.True(gm.GamePanel[3]!.ActiveSelf);
    }

    /// <summary>
    /// The list is opened by its button here, not by calling PlayLevelPanel directly. No career
    /// list was opened before in this run, so a panel remembered from one cannot supply the way
    /// back.
    /// </summary>
    [Theory]
    [InlineData("PauseBtn", "PauseLevelBtn", "PausePanel")]
    [InlineData(null, "CompleteLevelsBtn", "CompletePanel")]
    public void The_timed_list_buttons_lead_back_to_the_panel_they_were_opened_from_also_before_any_career_list(
        string? open, string listButton, string origin)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("timemode", 1); });
        run.LoadPlay();
        run.Host.RunFrames(5);
        if (open != null) run.Click(open);
        else run.Menu.SetPanel(3);
        run.Click(listButton);
        Assert.True(run.Shown("TimedLevels"));

        run.Click("BackBtn");
        Assert.True(run.Shown(origin));
        // Opened a second time to check that Escape takes the same way back as BackBtn.
        run.Click(listButton);
        run.Host.TapKey(Key.Escape);
        Assert.True(run.Shown(origin));
        Assert.False(run.Shown("TimedLevels"));
    }

    [Fact]
    public void In_free_driving_the_level_list_button_changes_no_panel()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", 1); });
        run.LoadPlay();
        run.Menu.SetPanel(1);
        // With freemode 1 this call does nothing, so panel 1 stays. In level mode the same call
        // switches to panel 4, or to 5 when timemode is 1.
        run.Menu.PlayLevelPanel();
        Assert.True(run.Menu.GamePanel[1]!.ActiveSelf);
    }

    /// <summary>
    /// Both numbers count from 0 and are stored as given: 11 becomes levelnumber, 4 becomes
    /// timemodestart. A negative level means the timed run draws its level at random, from 0 to 8.
    /// </summary>
    [Theory]
    [InlineData(false, 11, 0, 0, 11)]
    [InlineData(true, 4, 1, 4, -9)]
    public void A_level_chosen_in_the_play_scene_reloads_it_at_once_keeping_the_mode(bool timed, int number, int timemode, int start, int level)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", 2); });
        run.LoadPlay();
        if (timed) run.Menu.SetTimeLevel(number);
        else run.Menu.SetLevel(number);
        // LoadPlay already counted as the first load, so 2 means the choice itself reloaded the
        // scene, with no further click.
        Assert.True(run.Host.RunUntil(() => run.PlayLoads == 2, 300));
        Assert.Equal(2, run.Settings.GetInt("freemode"));
        Assert.Equal(timemode, run.Settings.GetInt("timemode"));
        Assert.Equal(start, run.Settings.GetInt("timemodestart"));
        if (level >= 0) Assert.Equal(level, run.Settings.GetInt("levelnumber"));
        else Assert.InRange(run.Settings.GetInt("levelnumber"), 0, 8);
    }

    [Fact]
    public void Leaving_free_driving_opens_the_completion_panel_and_home_goes_back_to_the_home_scene()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", 1); });
        run.LoadPlay();
        run.Menu.SetPanel(1);
        // Click waits only after pressing, so the pause panel opened by SetPanel needs these
        // frames to finish its animation first.
        run.Host.RunFrames(24);
        run.Click("PauseLeaveBtn");
        Assert.True(run.Menu.GamePanel[3]!.ActiveSelf);
        run.Click("CompleteFreeHomeBtn");
        Assert.True(run.Host.RunUntil(() => run.ActiveScene == 0, 300));
    }
}
