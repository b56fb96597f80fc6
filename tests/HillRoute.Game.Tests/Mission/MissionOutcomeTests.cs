/*
 * Checks what the end of a run shows, pays and stores, and how a run is continued, replayed or
 * followed by the next level. A typical test seeds settings through MissionHost, writes the
 * mission's time or health directly, then calls the mission controller or clicks a panel button.
 * It reads the result from the interface texts, the stored settings and the open panel. Scene
 * changes are detected by comparing controller instances, since a reload creates a new one.
 */
using HillRoute.Game.Mission;

namespace HillRoute.Game.Tests.Mission;

public class MissionOutcomeTests
{
    /// <summary>
    /// Fractions are cut off and not rounded, so 59.99 reads 00:59. Negative and NaN input both
    /// read 00:00.
    /// </summary>
    [Theory]
    [InlineData(65f, "01:05")]
    [InlineData(75f, "01:15")]
    [InlineData(605f, "10:05")]
    [InlineData(615f, "10:15")]
    [InlineData(-0.3f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(float.NaN, "00:00")]
    public void The_clock_text(float seconds, string text) => Assert.Equal(text, MissionManager.ConvertSecToMin(seconds));

    /// <summary>
    /// The spacing is part of the expected text: with both numbers below ten, as for 65 s, two
    /// spaces stand before SEC, and in the other rows three.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00   MIN   59   SEC")]
    [InlineData(600f, "10   MIN   00   SEC")]
    [InlineData(725f, "12   MIN   05   SEC")]
    [InlineData(65f, "01   MIN   05  SEC")]
    [InlineData(615f, "10   MIN   15   SEC")]
    public void The_completion_time_text(float seconds, string text) => Assert.Equal(text, MissionManager.ConvertSecToMinFormat(seconds));

    [Fact]
    public void A_level_completion_pays_coin_time_and_health_twice()
    {
        // The stored level is zero-based: 2 is shown as LEVEL 03 but marked under lvlcomplete2.
        using var run = new MissionHost(s => { s.SetInt("levelnumber", 2); s.SetInt("money", 1000); });
        var m = run.Mission;
        var ui = run.Interface;
        m.MissionCoinList[2] = 100;
        // The fraction checks where truncation happens. Coin 100, time 37 and health 220 (55.2 × 4
        // = 220.8) are cut first, then summed and doubled: 357 × 2 = 714. Doubling the uncut sum
        // would give 717.
        m.MissionTime = 37.8f;
        ui.FireSlider.Value = 55.2f;
        // The time taken comes from GameTimer, while the bonus comes from the time left in
        // MissionTime, so the two are set to different values.
        m.GameTimer = 65f;
        m.CompleteMissionUI();
        Assert.Equal(220.8f, m.HealthBonus, 3);
        Assert.Equal("LEVEL 03", ui.CompleteLevelText.Text);
        Assert.Equal("LEVEL   COMPLETE", ui.CompleteHeadText.Text);
        Assert.Equal("TIME   TAKEN   <color=white>01   MIN   05  SEC</color>", ui.CompleteTimeText.Text);
        Assert.Equal("100 X2", ui.CompleteCoinText.Text);
        Assert.Equal("37 X2", ui.CompleteBonusText.Text);
        Assert.Equal("220 X2", ui.CompleteHealthBonusText.Text);
        Assert.Equal("714", ui.CompleteTotalText.Text);
        // The total is added to the 1000 already stored, not written over it.
        Assert.Equal(1714, run.Settings.GetInt("money"));
        Assert.Equal(1, run.Settings.GetInt("lvlcomplete2"));
        Assert.False(run.Menu.DoubleRewBtn!.Interactable);
    }

    [Fact]
    public void A_free_ride_pays_per_point_and_a_ride_with_no_point_pays_nothing()
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", 1); s.SetInt("money", 50); });
        var m = run.Mission;
        var ui = run.Interface;

        // Ended from the pause panel before any point: the card shows zeros and pays nothing.
        run.Menu.SetPanel(1);
        run.Host.ClickButton("PauseLeaveBtn");
        run.Host.RunFrames(3);
        Assert.Equal(3, run.Panel);
        Assert.Equal("LEVEL COUNT 0", ui.CompleteLevelText.Text);
        // The coin line shows the rate for one point even when no point was reached, so the total
        // below is what proves that nothing is paid.
        Assert.Equal("300 X2", ui.CompleteCoinText.Text);
        Assert.Equal("0 X2", ui.CompleteBonusText.Text);
        Assert.Equal("0", ui.CompleteTotalText.Text);
        Assert.Equal("RIDE   OVER", ui.CompleteHeadText.Text);
        Assert.NotEqual("", ui.CompleteTimeText.Text);
        Assert.Equal(50, run.Settings.GetInt("money"));
        Assert.False(run.Settings.HasKey("lvlcomplete0"));

        // Two points at 300 make 600, the time adds 50 (50.5 cut) and the health 20 × 4 = 80. That
        // is 730, doubled to 1460.
        m.MissionNum = 2;
        m.MissionTime = 50.5f;
        ui.FireSlider.Value = 20f;
        m.CompleteMissionUI();
        Assert.Equal("LEVEL COUNT 2", ui.CompleteLevelText.Text);
        Assert.Equal("1460", ui.CompleteTotalText.Text);
        // The starting 50 is still there because the first card added nothing.
        Assert.Equal(50 + 730 * 2, run.Settings.GetInt("money"));
    }

    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(0, 1, true)]
    public void A_random_level_writes_no_mark_and_a_timed_run_marks_the_stored_level(int freemode, int timemode, bool marked)
    {
        // The marked flag also tells the two rows apart below: true is the timed run, false the
        // random level.
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("timemode", timemode); s.SetInt("levelnumber", 8); });
        run.Mission.MissionTime = 10f;
        run.Mission.CompleteMissionUI();
        Assert.Equal(marked, run.Settings.HasKey("lvlcomplete8"));
        // A timed run is named by its run (stored start 0), not by the level its layout was drawn from.
        Assert.Equal(marked ? "RUN 1" : "LEVEL 09", run.Interface.CompleteLevelText.Text);
        Assert.Equal(marked ? "RUN   COMPLETE" : "LEVEL   COMPLETE", run.Interface.CompleteHeadText.Text);
        // Timed coins come from the timed table: 250 + 10 s + 4 × 400 health, twice.
        int expected = marked ? 2 * (250 + 10 + 1600) : 2 * (100 + 10 + 400);
        // The timed row comes to 3720. The random level comes to 1020, from 100 coins, 10 s and 4
        // × 100 health, doubled.
        Assert.Equal(expected, run.Settings.GetInt("money"));
    }

    [Theory]
    [InlineData(9, "LEVEL 10")]
    [InlineData(0, "LEVEL 01")]
    public void The_level_text_has_a_leading_zero_up_to_level_9(int stored, string text)
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", stored));
        run.Mission.CompleteMissionUI();
        Assert.Equal(text, run.Interface.CompleteLevelText.Text);
    }

    [Fact]
    public void Time_up_continued_by_a_video_gives_60_seconds_and_the_countdown_goes_on()
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 0));
        // Little enough time is left for the six frames below to use it up, so the failure comes
        // from the countdown itself and not from a direct call.
        run.Mission.MissionTime = 0.05f;
        run.Host.RunFrames(6);
        Assert.Equal(2, run.Panel);
        Assert.Equal("TIME   UP", run.Interface.FailedTitleText.Text);
        Assert.Equal("You   need   to   be   faster.", run.Interface.FailedText2.Text);
        Assert.Equal("Upgrade   to   get   a   High   Speed   vehicle!", run.Interface.FailedText3.Text);
        Assert.Equal("<color=white>TIME:</color> 00:00", run.Interface.FailedTimerText.Text);
        // This panel shows the level number without the leading zero that the complete panel uses.
        Assert.Equal("LEVEL 1", run.Interface.FailedLevelText.Text);
        Assert.False(run.Mission.PlayerRB!.IsKinematic);

        run.Host.ClickButton("FailedContinueBtn");
        // Thirty frames cover the 0.1 s video and the return to driving. The countdown has resumed
        // by then, hence a range below 60 instead of an exact value.
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Panel);
        Assert.Equal(1f, run.TimeScale);
        Assert.InRange(run.Mission.MissionTime, 59f, 60f);
        // A stale selector cannot add time while time remains.
        run.Mission.ContinueByAds();
        Assert.InRange(run.Mission.MissionTime, 59f, 60f);
    }

    /// <summary>
    /// Selector 6 belongs to a fall, 7 to lost health and 8 to the passenger event. A continue
    /// after lost health gives back half of the 100, and the other two leave the bar full.
    /// </summary>
    [Theory]
    [InlineData(6, 100f)]
    [InlineData(7, 50f)]
    [InlineData(8, 100f)]
    public void A_watched_video_continues_from_the_respawn_point(int selector, float health)
    {
        using var run = new MissionHost();
        var m = run.Mission;
        // Set well away from the vehicles' row, so that the position check further down can tell a
        // respawn from a vehicle that stayed where it was.
        m.PlayerCheckPoint!.Position = new System.Numerics.Vector3(-120f, 0.6f, 10f);
        m.MissionTriggerEvent(selector == 6 ? "fall" : selector == 8 ? "passenger" : "health");
        // The event is raised again with the bar empty, so the 50 expected at the end has to come
        // from the continue and cannot be health that was left over.
        if (selector == 7) { run.Interface.FireSlider.Value = 0f; m.MissionTriggerEvent("health"); }
        Assert.Equal(selector, run.Settings.GetInt("btnindex"));
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Panel);
        Assert.Equal(health, run.Health);
        // Compared to the nearest whole unit, because physics has run since the respawn and may
        // have shifted the vehicle slightly.
        Assert.Equal(-120f, m.PlayerIns!.Position.X, 0);
        Assert.False(m.PlayerRB!.IsKinematic);
        Assert.True(run.Logged("Reward for selector " + selector));
    }

    [Fact]
    public void A_crash_continue_in_a_timed_run_restores_200_of_400()
    {
        using var run = new MissionHost(s => s.SetInt("timemode", 1));
        // The selector is stored by hand and the continue called directly, so no failure panel or
        // video takes part. Half of the timed run's 400 is 200, the same share as 50 of 100 on a
        // level.
        run.Settings.SetInt("btnindex", 7);
        run.Mission.ContinueByAds();
        Assert.Equal(200f, run.Health);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(0)]
    [InlineData(10)]
    public void Other_selectors_neither_ask_for_a_video_nor_continue(int selector)
    {
        using var run = new MissionHost();
        run.Mission.MissionTriggerEvent("fall");
        // Written after the fall, because that event stores its own selector and would overwrite
        // this one.
        run.Settings.SetInt("btnindex", selector);
        run.Mission.GameOverContinue();
        run.Host.RunFrames(30);
        Assert.False(run.Logged("Rewarded video requested"));
        // The reward handler is called directly as well, to show that it ignores the selector even
        // when no video request stands in the way. The failed panel stays open.
        run.Mission.ContinueByAds();
        Assert.Equal(2, run.Panel);
    }

    /// <summary>
    /// A next of -1 means that no scene change is expected. Level 19 is the last index of the
    /// twenty levels built by the host.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4)]
    [InlineData(0, 19, -1)]
    [InlineData(1, 5, -1)]
    public void Next_level_goes_on_in_career_and_stops_at_the_last_level_and_in_free_mode(int freemode, int level, int next)
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("levelnumber", level); });
        var mission = run.Mission;
        mission.NextLevel();
        // Long enough for a reload to finish, and in the rows that expect none, long enough for an
        // unwanted one to show.
        run.Host.RunFrames(120);
        if (next < 0)
        {
            // The same controller instance proves that the scene was not rebuilt, which an
            // unchanged level number alone would not.
            Assert.Same(mission, MissionManager.instance);
            Assert.Equal(level, run.Settings.GetInt("levelnumber"));
        }
        else
        {
            Assert.NotSame(mission, MissionManager.instance);
            Assert.Equal(next, run.Settings.GetInt("levelnumber"));
            Assert.Equal(next, MissionManager.instance!.LvlNumver);
        }
    }

    [Fact]
    public void Next_level_in_random_mode_starts_a_random_level_up_to_18()
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", 2); s.SetInt("levelnumber", 18); });
        var mission = run.Mission;
        mission.NextLevel();
        run.Host.RunFrames(120);
        // The draw may give 18 again, so the new controller, not a changed number, is the proof
        // that another level started.
        Assert.NotSame(mission, MissionManager.instance);
        Assert.InRange(run.Settings.GetInt("levelnumber"), 0, 18);
        Assert.Equal(0, run.Settings.GetInt("timemode"));
    }

    [Fact]
    public void The_complete_panel_buttons_replay_and_go_on()
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 3));
        var mission = run.Mission;
        run.Menu.SetPanel(3);
        run.Host.RunFrames(20);
        run.Host.ClickButton("CompleteNextBtn");
        run.Host.RunFrames(120);
        Assert.Equal(4, MissionManager.instance!.LvlNumver);
        run.Menu.SetPanel(3);
        run.Host.RunFrames(20);
        // Taken again here, because the controller from the start was already replaced by the move
        // to level 4. Comparing with the old one would pass without a replay.
        mission = MissionManager.instance;
        run.Host.ClickButton("CompleteReplayBtn");
        run.Host.RunFrames(120);
        Assert.NotSame(mission, MissionManager.instance);
        Assert.Equal(4, MissionManager.instance!.LvlNumver);
    }
}

public class CompletePanelTests
{
    /// <summary>
    /// The default button depends on the stored free mode. Checking that it is active in the
    /// hierarchy, besides its name, rules out a default that sits in a hidden group, where the
    /// keyboard would have nothing visible to act on.
    /// </summary>
    [Theory]
    [InlineData(0, "CompleteNextBtn")]
    [InlineData(1, "CompleteFreeHomeBtn")]
    [InlineData(2, "CompleteRandomBtn")]
    public void The_complete_panel_s_keyboard_default_is_a_shown_button_of_the_mode(int freemode, string button)
    {
        using var run = new MissionHost(s => s.SetInt("freemode", freemode));
        var panel = run.Menu.GamePanel[3]!.GetComponent<HillRoute.Platform.Interface.UIPanel>()!;
        run.Menu.SetPanel(3);
        run.Host.RunFrames(2);
        Assert.Equal(button, panel.DefaultButton!.Name);
        Assert.True(panel.DefaultButton.SceneObject.ActiveInHierarchy);
    }
}
