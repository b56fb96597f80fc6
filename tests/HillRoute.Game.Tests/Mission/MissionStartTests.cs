/*
 * Checks the state a mission starts in and how its clocks, speed text, minimap and start hint
 * behave while it runs. Settings written before the load choose mode and level; the setup delegate
 * changes switches on the controller before it starts. Many tests read the result straight after
 * construction, when the clock has hardly moved, and others run a set time and compare ranges. Two
 * small classes at the end cover the tutorial pause, the vehicle button and the hint.
 */
using HillRoute.Game.Mission;

namespace HillRoute.Game.Tests.Mission;

public class MissionStartTests
{
    /// <summary>
    /// Levels 0 to 4 have three points, 5 to 14 four and 15 to 19 five: one stop plus two, three or
    /// four checkpoints. The rows sit on both sides of each change. The limit is 100 s plus the
    /// level index.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 100f)]
    [InlineData(4, 3, 104f)]
    [InlineData(5, 4, 105f)]
    [InlineData(14, 4, 114f)]
    [InlineData(15, 5, 115f)]
    [InlineData(19, 5, 119f)]
    public void A_level_creates_its_stop_and_the_checkpoints_of_its_band(int level, int count, float limit)
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", level));
        var m = run.Mission;
        Assert.Equal(count, m.MissionCount);
        Assert.Equal(count, m.missionList.Count);
        // The stop comes first in the list and the checkpoints follow, beginning with the first
        // checkpoint list.
        Assert.Equal(MissionHost.StopAt(level), m.missionList[0].Transform.Position);
        Assert.Equal(MissionHost.CheckAt(1, level), m.missionList[1].Transform.Position);
        // A point's mid must match the instance id of its own scene object.
        Assert.All(m.missionList, p => Assert.Equal(p.SceneObject.InstanceId, p.mid));
        // Loading already runs a little time off the clock, so a range is checked rather than an
        // exact value.
        Assert.InRange(m.MissionTime, limit - 0.1f, limit);
        Assert.Equal("0/" + count, run.Interface.MissionText.Text);
        Assert.Equal(100f, run.Interface.FireSlider.MaxValue);
        Assert.Equal(100f, run.Health);
        Assert.Equal(1f, run.TimeScale);
        Assert.True(m.IsGameInitialize);
        Assert.True(run.Vehicles.VehicleRef[0].ControlActive);
        // The vehicle starts at the level's marker; the respawn point is where it started.
        Assert.Equal(MissionHost.StartAt(level).X, m.PlayerIns!.Position.X, 1);
        Assert.Equal(MissionHost.StartAt(level).X, m.PlayerCheckPoint!.Position.X, 1);
        // The bus stop stands 6 units along the marker's x axis.
        var stop = run.Engine.ActiveScene.FindIncludingInactive("Stop " + level)!;
        Assert.Equal(MissionHost.StopAt(level) + new System.Numerics.Vector3(6f, 0f, 0f), stop.Transform.GetChild(0).Position);
    }

    /// <summary>
    /// The run covers stops 2 to 6, and the last of them also decides the limit, 200 + 6 = 206 s,
    /// and the start marker at z = 240. The stored level number 1 has no influence.
    /// </summary>
    [Fact]
    public void A_timed_run_from_2_creates_five_stops_with_the_limit_of_index_6_and_400_health()
    {
        using var run = new MissionHost(s => { s.SetInt("timemode", 1); s.SetInt("timemodestart", 2); s.SetInt("levelnumber", 1); });
        var m = run.Mission;
        Assert.True(m.IsTimeMode);
        Assert.Equal(5, m.MissionCount);
        for (int i = 0; i < 5; i++) Assert.Equal(MissionHost.StopAt(2 + i), m.missionList[i].Transform.Position);
        Assert.InRange(m.MissionTime, 205.9f, 206f);
        Assert.Equal(400f, run.Health);
        Assert.Equal(MissionHost.StartAt(6).Z, m.PlayerIns!.Position.Z, 1);
    }

    /// <summary>
    /// With both flags stored, free mode wins: health is 100 rather than the timed 400, and the
    /// limit is 300 s. The level number still picks the start marker, and the counter reads a plain
    /// 0 because there is no total to show.
    /// </summary>
    [Fact]
    public void Free_mode_overrides_timed_mode_and_creates_no_points()
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", 1); s.SetInt("timemode", 1); s.SetInt("levelnumber", 3); });
        var m = run.Mission;
        Assert.True(m.IsFreeMode);
        Assert.False(m.IsTimeMode);
        Assert.Equal(0, m.MissionCount);
        Assert.Equal(100f, run.Health);
        Assert.InRange(m.MissionTime, 299.9f, 300f);
        Assert.Equal(MissionHost.StartAt(3).Z, m.PlayerIns!.Position.Z, 1);
        Assert.Equal("0", run.Interface.MissionText.Text);
    }

    /// <summary>
    /// The layout number is the level index modulo 3 in this scene: 0 keeps Track2, while 1 and 2
    /// both keep Track1.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    public void The_level_keeps_one_road_layout(int level, bool track1, bool track2)
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", level));
        Assert.Equal(track1, run.Mission.Track1!.ActiveSelf);
        Assert.Equal(track2, run.Mission.Track2!.ActiveSelf);
    }

    /// <summary>
    /// No points are created and no limit is set, so the first step finds the clock empty and fails
    /// the mission with selector 15.
    /// </summary>
    [Fact]
    public void Without_the_level_system_time_is_up_at_the_first_step()
    {
        using var run = new MissionHost(setup: m => m.UseLevelSystem = false);
        run.Host.RunFrames(2);
        Assert.Equal(0, run.Mission.MissionCount);
        Assert.Equal(2, run.Panel);
        Assert.Equal(0f, run.TimeScale);
        Assert.Equal("TIME   UP", run.Interface.FailedTitleText.Text);
        Assert.Equal(15, run.Settings.GetInt("btnindex"));
    }

    /// <summary>
    /// The time left stays at 100 s, shown as 01:40, while GameTimer keeps adding up the driven
    /// time.
    /// </summary>
    [Fact]
    public void Without_time_in_use_the_clock_stands_and_the_driven_time_counts()
    {
        using var run = new MissionHost(setup: m => m.IsTimeInUse = false);
        float before = run.Mission.MissionTime;
        run.Host.RunSeconds(2f);
        Assert.Equal(before, run.Mission.MissionTime);
        Assert.InRange(run.Mission.GameTimer, 1.9f, 2.2f);
        Assert.Equal("01:40", run.Interface.TimeText.Text);
    }

    /// <summary>
    /// Level 2 starts with 102 s, so about 98.95 s are left after 3.05 s. Converted at that moment
    /// the text would be 01:38; it still reads 01:39 because it was last written at the full
    /// second.
    /// </summary>
    [Fact]
    public void The_clock_counts_down_and_the_counter_refreshes_once_a_second()
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 2));
        run.Host.RunSeconds(3.05f);
        Assert.InRange(run.Mission.MissionTime, 98.8f, 99.1f);
        Assert.Equal("01:39", run.Interface.TimeText.Text);
        Assert.Equal("0/3", run.Interface.MissionText.Text);
    }

    [Fact]
    public void With_StopTimer_the_speed_is_never_written_and_the_clocks_stand()
    {
        using var run = new MissionHost(setup: m => m.StopTimer = true);
        run.Host.RunSeconds(1f);
        Assert.Equal(0f, run.Mission.GameTimer);
        Assert.Equal("0 MPH", run.Interface.SpeedText.Text);
        // The text already reads 0 MPH before anything is driven, so it is cleared to find out
        // whether a running frame writes it again.
        run.Interface.SpeedText.Text = "";
        run.Host.RunSeconds(0.5f);
        Assert.Equal("", run.Interface.SpeedText.Text);
    }

    /// <summary>
    /// StopTimer keeps the running scene from writing the speed, so the text can come from this
    /// call alone. Large values get no thousands separator.
    /// </summary>
    [Theory]
    [InlineData(42.6f, "43 MPH")]
    [InlineData(0f, "0 MPH")]
    [InlineData(42.4f, "42 MPH")]
    [InlineData(1234.4f, "1234 MPH")]
    public void The_speed_read_out_is_the_nearest_whole_number_and_MPH(float speed, string text)
    {
        using var run = new MissionHost(setup: m => m.StopTimer = true);
        run.Mission.ShowSpeed(speed);
        Assert.Equal(text, run.Interface.SpeedText.Text);
    }

    /// <summary>
    /// Holding the key for two seconds must reach the vehicle, and its speed must reach the text;
    /// the exact figure is left open because it depends on the physics.
    /// </summary>
    [Fact]
    public void The_speed_read_out_follows_the_driven_vehicle()
    {
        using var run = new MissionHost();
        run.Host.KeyDown(HillRoute.Platform.Core.Key.Up);
        run.Host.RunSeconds(2f);
        Assert.True(run.Vehicles.VehicleSpeed() > 1f);
        Assert.NotEqual("0 MPH", run.Interface.SpeedText.Text);
        Assert.EndsWith(" MPH", run.Interface.SpeedText.Text);
    }

    /// <summary>
    /// The old scene is left paused on purpose, so a time scale carried over into the new one would
    /// show.
    /// </summary>
    [Fact]
    public void The_start_runs_at_time_scale_1_whatever_the_previous_scene_left()
    {
        using var run = new MissionHost();
        run.Menu.SetPanel(1);
        run.Menu.GamePause(true);
        run.Menu.SetLevel(4);
        // The controller is looked up on each poll, so the wait ends once the new scene's
        // controller reports level 4, or gives up after 600 frames.
        Assert.True(run.Host.RunUntil(() => run.Mission.LvlNumver == 4, 600));
        run.Host.RunFrames(2);
        Assert.Equal(1f, run.TimeScale);
        Assert.Equal(0, run.Panel);
    }

    /// <summary>
    /// Reset works in place on the same controller. The limit of 107 s can be compared exactly,
    /// since no frame runs after the call, and the list must hold the four points of level 7 once,
    /// not twice.
    /// </summary>
    [Fact]
    public void Reset_refills_health_and_time_and_a_second_reload_does_nothing()
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 7));
        var m = run.Mission;
        run.Host.RunSeconds(1f);
        run.Interface.FireSlider.Value = 10f;
        m.Reset();
        Assert.Equal(100f, run.Health);
        Assert.Equal(107f, m.MissionTime);
        Assert.Equal(3 + 1, m.missionList.Count);

        m.Reload();
        Assert.True(m.IsReload);
        // This call comes while the first reload is pending and must be ignored. The 30 frames
        // after the change of controller give a second load time to show up, and the new
        // controller must not be marked as reloading.
        m.Reload();
        Assert.True(run.Host.RunUntil(() => MissionManager.instance != m, 600));
        run.Host.RunFrames(30);
        Assert.False(MissionManager.instance!.IsReload);
    }

    /// <summary>
    /// One call swaps the pairs: the race and drive images go off and the brake and reverse ones
    /// come on. A second call swaps them back, so the method is a toggle with no argument.
    /// </summary>
    [Fact]
    public void Gear_button_twice_restores_the_drive_images()
    {
        using var run = new MissionHost();
        var ui = run.Interface;
        run.Mission.GearDriveActive();
        Assert.False(ui.RaceUI.Enabled);
        Assert.False(ui.GearDriveUI.Enabled);
        Assert.True(ui.BrackUI.Enabled);
        Assert.True(ui.GearBackUI.Enabled);
        run.Mission.GearDriveActive();
        Assert.True(ui.RaceUI.Enabled && ui.GearDriveUI.Enabled);
        Assert.False(ui.BrackUI.Enabled || ui.GearBackUI.Enabled);
    }

    /// <summary>
    /// The map follows the open panel as frames run, so two frames pass after each change. Going
    /// back to panel 0 checks that hiding it is not final.
    /// </summary>
    [Fact]
    public void The_minimap_shows_only_with_the_driving_display()
    {
        using var run = new MissionHost();
        var map = run.Menu.MinimapObj!;
        run.Host.RunFrames(2);
        Assert.True(map.ActiveSelf);
        foreach (int panel in new[] { 1, 2, 3, 4, 5 })
        {
            run.Menu.SetPanel(panel);
            run.Host.RunFrames(2);
            Assert.False(map.ActiveSelf);
        }
        run.Menu.SetPanel(0);
        run.Host.RunFrames(2);
        Assert.True(map.ActiveSelf);
    }
}

/// <summary>
/// Two pairs of calls that must undo each other: the tutorial flag stops and restarts time, while
/// VehicleActive takes no argument and flips the body between frozen and free on each call.
/// </summary>
public class MissionButtonTests
{
    [Fact]
    public void The_tutorial_pauses_and_resumes_and_the_vehicle_button_freezes_and_releases_the_body()
    {
        using var run = new MissionHost();
        var m = run.Mission;
        m.StartTutorial(true);
        Assert.Equal(0f, run.TimeScale);
        m.StartTutorial(false);
        Assert.Equal(1f, run.TimeScale);
        m.VehicleActive();
        Assert.True(m.PlayerRB!.IsKinematic);
        m.VehicleActive();
        Assert.False(m.PlayerRB.IsKinematic);
    }
}

/// <summary>
/// The hint's text depends on the mode, and free mode wins when both flags are stored, as the last
/// row shows. Only the beginning of the text is compared. The wait of 5.2 s ends just after the
/// hint's five seconds.
/// </summary>
public class StartHintTests
{
    [Theory]
    [InlineData(0, 0, "REACH   EVERY   STOP")]
    [InlineData(0, 1, "FIVE   STOPS")]
    [InlineData(1, 1, "FREE   RIDE")]
    public void The_driving_display_says_what_to_do_for_five_seconds(int freemode, int timemode, string text)
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("timemode", timemode); });
        var hint = run.Engine.ActiveScene.FindIncludingInactive("StartHint")!;
        Assert.True(hint.ActiveInHierarchy);
        Assert.StartsWith(text, hint.GetComponentInChildren<HillRoute.Platform.Interface.UIText>()!.Text);
        run.Host.RunSeconds(5.2f);
        Assert.False(hint.ActiveSelf);
    }
}
