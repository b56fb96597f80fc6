/*
 * Checks how MissionManager reacts during play: failures, collision damage, checkpoints, reached
 * points, the indicator, the engine hint and the passenger's exit. Most tests start a MissionHost
 * with seeded settings, call the manager directly or use world triggers, buttons and keys, and
 * then read the texts, the panel number and the time scale. Panel 0 is the driving display, 1
 * pause, 2 failed and 3 complete. Effects that are delayed or pass through physics need frames or
 * seconds to run before they can be checked.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Mission;

public class MissionEventTests
{
    /// <summary>
    /// The selector is the number each failure stores under btnindex: 6 for a fall and 8 for a
    /// passenger, while a crash stores 7 in a test below.
    /// </summary>
    [Theory]
    [InlineData("fall", 6, "DOWN   HILL", "Oh   No!   You   fell   off   the   hill!", "Upgrade   your   vehicle   for   better   Controls   and   more   Power!")]
    [InlineData("passenger", 8, "Passenger    Killed", "Oh   No!   You   killed   a   Passenger", "Upgrade   your   vehicle   &   get   stronger   brakes!")]
    public void A_failure_freezes_the_vehicle_shows_its_texts_and_pauses(string name, int selector, string title, string second, string third)
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 4));
        run.Host.RunSeconds(1f);
        run.Mission.MissionTriggerEvent(name);
        var ui = run.Interface;
        Assert.Equal(selector, run.Settings.GetInt("btnindex"));
        Assert.Equal((title, second, third), (ui.FailedTitleText.Text, ui.FailedText2.Text, ui.FailedText3.Text));
        Assert.Equal("LEVEL 5", ui.FailedLevelText.Text);
        Assert.Equal("<color=white>TIME:</color> 01:43", ui.FailedTimerText.Text);
        Assert.True(run.Mission.PlayerRB!.IsKinematic);
        Assert.Equal(2, run.Panel);
        Assert.Equal(0f, run.TimeScale);
        // Of these two failures, the passenger's is the one that plays a sound.
        Assert.Equal(name == "passenger" ? 1 : 0, run.Interface.MissionAudio.OneShotCount);
    }

    /// <summary>
    /// The limits themselves belong to the lower band: above 60 costs 3, above 30 up to and
    /// including 60 costs 2, and the rest costs 0.5.
    /// </summary>
    [Theory]
    [InlineData(61f, -3f)]
    [InlineData(60f, -2f)]
    [InlineData(30.01f, -2f)]
    [InlineData(30f, -0.5f)]
    [InlineData(0f, -0.5f)]
    public void A_collision_costs_health_by_speed(float speed, float change) =>
        Assert.Equal(change, MissionManager.DamageAt(speed));

    [Fact]
    public void Collisions_wear_the_bar_down_at_once_and_an_empty_bar_is_the_crash()
    {
        using var run = new MissionHost();
        // The vehicle stands still, so each hit costs 0.5 and the bar goes 1.5, 1, 0.5, 0. The
        // third hit empties it and is itself the crash, with no further event needed.
        run.Interface.FireSlider.Value = 1.5f;
        run.Mission.MissionTriggerEvent("health");
        Assert.Equal(1f, run.Health);
        run.Mission.MissionTriggerEvent("health");
        Assert.Equal(0.5f, run.Health);
        Assert.Equal(0, run.Panel);
        run.Mission.MissionTriggerEvent("health");
        Assert.Equal(0f, run.Health);
        Assert.Equal("CRASHED", run.Interface.FailedTitleText.Text);
        Assert.Equal("Oh   No!   Vehicle   is   100 %   damaged", run.Interface.FailedText2.Text);
        Assert.Equal("Upgrade   to   a   Stronger   and   more   Powerful   vehicle!", run.Interface.FailedText3.Text);
        Assert.Equal(7, run.Settings.GetInt("btnindex"));
        Assert.Equal(2, run.Panel);
        // One sound for each of the three hits; the crash adds none of its own.
        Assert.Equal(3, run.Interface.MissionAudio.OneShotCount);
    }

    [Fact]
    public void A_fast_hit_costs_three_points()
    {
        using var run = new MissionHost();
        var body = run.Mission.PlayerRB!;
        // The velocity is about 25.9 units per second, which must count as a speed above 60 for
        // the hit to cost 3 and take the bar from 100 to 97.
        body.Velocity = new Vector3(0f, 0f, 70f / 2.7f);
        run.Mission.MissionTriggerEvent("health");
        Assert.Equal(97f, run.Health);
    }

    [Fact]
    public void A_timed_run_needs_134_fast_hits_to_crash()
    {
        using var run = new MissionHost(s => { s.SetInt("timemode", 1); s.SetInt("timemodestart", 0); });
        var body = run.Mission.PlayerRB!;
        // The bar of a timed run must start at 400 for this to hold: 133 hits of 3 take 399 and
        // leave 1, and the next hit empties it. The velocity is set again before each of these
        // hits to keep them in the highest band.
        for (int i = 0; i < 133; i++)
        {
            body.Velocity = new Vector3(0f, 0f, 70f / 2.7f);
            run.Mission.MissionTriggerEvent("health");
        }
        Assert.Equal(1f, run.Health, 3);
        Assert.Equal(0, run.Panel);
        run.Mission.MissionTriggerEvent("health");
        Assert.Equal(2, run.Panel);
        Assert.Equal("CRASHED", run.Interface.FailedTitleText.Text);
    }

    [Fact]
    public void Any_other_event_writes_only_the_time_and_level_texts()
    {
        using var run = new MissionHost(s => s.SetInt("levelnumber", 9));
        run.Mission.MissionTriggerEvent("unknown");
        // A null name is accepted and treated like an unknown one: no panel opens and the failure
        // title stays empty.
        run.Mission.MissionTriggerEvent(null);
        Assert.Equal(0, run.Panel);
        Assert.Equal("", run.Interface.FailedTitleText.Text);
        Assert.Equal("LEVEL 10", run.Interface.FailedLevelText.Text);
    }

    [Fact]
    public void A_fall_continued_puts_the_vehicle_back_at_the_last_checkpoint_not_the_start()
    {
        using var run = new MissionHost(ads: "primary");
        var vehicle = run.Mission.PlayerIns!;
        var checkpoint = new Vector3(-150f, 0.6f, 20f);
        vehicle.Position = checkpoint;
        // The new position gets two frames before the event, which then records it as the
        // checkpoint.
        run.Host.RunFrames(2);
        run.Mission.MissionTriggerEvent("checkpoint");
        Assert.Equal(0, run.Panel);
        // The fall happens about 64 units from the checkpoint, so the 1.5 unit tolerance below
        // tells a real return from a vehicle left where it was.
        vehicle.Position = new Vector3(-100f, 0.6f, 60f);
        run.Host.RunFrames(2);
        run.Mission.MissionTriggerEvent("fall");
        // With a video available, continue puts the vehicle back and resumes play instead of
        // opening the no-video prompt.
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Panel);
        Assert.Equal(1f, run.TimeScale);
        Assert.False(run.Mission.PlayerRB!.IsKinematic);
        Assert.True(Vector3.Distance(checkpoint, vehicle.Position) < 1.5f, $"vehicle at {vehicle.Position}");
    }

    [Theory]
    [InlineData("fall")]
    [InlineData("checkpoint")]
    public void The_world_triggers_react_to_the_players_collider_only(string name)
    {
        using var run = new MissionHost();
        // The log level is lowered so that a debug message can be found by the check below.
        run.Engine.Log.Minimum = LogLevel.Debug;
        var scene = run.Engine.ActiveScene;
        var volume = scene.CreateObject("Volume");
        volume.Transform.Position = new Vector3(0f, 1f, 500f);
        volume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10f, 4f, 10f); b.IsTrigger = true; });
        volume.AddComponent<MissionTrigger>(t => t.name = name);
        var ai = scene.CreateObject("Traffic");
        ai.Tag = "ai";
        // The traffic object begins outside the volume and is moved in after two frames, so the
        // trigger sees it enter.
        ai.Transform.Position = new Vector3(0f, 30f, 0f);
        ai.AddComponent<RigidBody>(b => b.IsKinematic = true);
        ai.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        run.Host.RunFrames(2);

        ai.Transform.Position = new Vector3(0f, 1f, 500f);
        run.Host.RunFrames(3);
        // The fall trigger logs the foreign collider and the checkpoint trigger stays silent;
        // neither changes the panel.
        Assert.Equal(name == "fall", run.Logged("checkpoint Not"));
        Assert.Equal(0, run.Panel);

        // An x of 2 lies inside the box, which reaches 5 units each way, and clear of the traffic
        // cube still at its centre.
        run.Mission.PlayerIns!.Position = new Vector3(2f, 1f, 500f);
        run.Host.RunFrames(3);
        if (name == "fall")
        {
            Assert.Equal(2, run.Panel);
            Assert.Equal("DOWN   HILL", run.Interface.FailedTitleText.Text);
        }
        else
        {
            Assert.Equal(0, run.Panel);
            // The checkpoint moves to the place of the crossing; z is compared to the nearest
            // whole number.
            Assert.Equal(500f, run.Mission.PlayerCheckPoint!.Position.Z, 0);
        }
    }

    [Fact]
    public void Points_reached_in_any_order_complete_the_mission_one_second_after_the_last()
    {
        using var run = new MissionHost(s => { s.SetInt("levelnumber", 5); s.SetInt("money", 1000); });
        var m = run.Mission;
        // The copy keeps the original indexes, because reached points leave missionList. The order
        // 2, 0, 3 saves index 1 for last.
        var points = m.missionList.ToList();
        Assert.Equal(4, points.Count);
        foreach (int i in new[] { 2, 0, 3 })
        {
            run.Reach(points[i]);
            Assert.False(points[i].IsActive);
            Assert.False(points[i].SceneObject.ActiveSelf);
            Assert.False(points[i].MapIcon!.Shown);
            Assert.False(points[i].MapSign!.ActiveSelf);
        }
        Assert.Equal(3, m.MissionNum);
        Assert.Single(m.missionList);
        Assert.Equal(3, run.Interface.MissionAudio.OneShotCount);
        // This is longer than the wait between the last point and completion, so it shows that a
        // point still missing holds back both the completion and the coins.
        run.Host.RunSeconds(1.5f);
        Assert.False(m.MissionComplete);
        Assert.Equal(1000, run.Settings.GetInt("money"));

        run.Reach(points[1]);
        // Reaching the last point updates the counter and levellock at once, before any frame
        // runs. Completion and the coins follow within 0.2 seconds, and the panel and the pause
        // within another second.
        Assert.True(m.MissionLastReached);
        Assert.Equal("4/4", run.Interface.MissionText.Text);
        Assert.Equal(5, run.Settings.GetInt("levellock"));
        run.Host.RunSeconds(0.2f);
        Assert.True(m.MissionComplete);
        Assert.True(run.Settings.GetInt("money") > 1000);
        Assert.Equal(0, run.Panel);
        run.Host.RunSeconds(1f);
        Assert.Equal(3, run.Panel);
        Assert.Equal(0f, run.TimeScale);
        // Earlier the reached points were merely switched off; by now the last one's object has
        // been destroyed.
        Assert.False(points[1].SceneObject.Exists);
    }

    [Fact]
    public void In_free_mode_with_no_points_any_point_reached_completes_and_a_new_start_follows()
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", 1); s.SetInt("levelnumber", 0); });
        var m = run.Mission;
        var scene = run.Engine.ActiveScene;
        // A free mission starts without points, so one is made from the manager's own template,
        // well away from the vehicle.
        var point = run.Engine.ActiveScene.Instantiate(m.missionInfo!, new Vector3(0f, 3f, 600f), Quaternion.Identity);
        run.Host.RunFrames(2);
        run.Reach(point.GetComponent<MissionInfo>()!);
        Assert.True(m.MissionLastReached);
        run.Host.RunSeconds(1.3f);
        // A new free mission from another start: time back to the free limit, not paused.
        Assert.False(m.MissionComplete);
        Assert.Equal(0, run.Panel);
        Assert.NotEqual(0f, m.PlayerIns!.Position.Z);
        // The free limit is 300 seconds; a value within one second of it shows that the clock was
        // set again just now.
        Assert.InRange(m.MissionTime, 299f, 300f);
        _ = scene;
    }

    [Fact]
    public void Indicator_presses_switch_on_then_off_and_the_lamp_blinks_meanwhile()
    {
        using var run = new MissionHost();
        var m = run.Mission;
        var scene = run.Engine.ActiveScene;
        // Plain objects stand in for the vehicle's lamps, so that their active state can be read
        // directly.
        m.LeftLight = scene.CreateObject("LeftLamp");
        m.RightLight = scene.CreateObject("RightLamp");
        m.IndecatorTurn(1);
        Assert.True(m.IndecatorOn && m.IsTurnLeft);
        // The blink has a dark and a lit phase: 0.3 seconds after the press the lamp is off, and
        // at 0.8 seconds it is on.
        run.Host.RunSeconds(0.3f);
        Assert.False(m.LeftLight.ActiveSelf);
        run.Host.RunSeconds(0.5f);
        Assert.True(m.LeftLight.ActiveSelf);
        Assert.True(run.Interface.LeftLightUI.Enabled);
        Assert.False(run.Interface.RightLightUI.Enabled);

        // Right while the left blinks: off.
        m.IndecatorTurn(2);
        Assert.False(m.IndecatorOn);
        // Long enough to pass the lit phase seen above, so a blink still running could light a
        // lamp again.
        run.Host.RunSeconds(1.2f);
        Assert.False(m.LeftLight.ActiveSelf || m.RightLight.ActiveSelf);
        Assert.False(run.Interface.LeftLightUI.Enabled);

        // Two quick presses on the left: on, then off; the lamp ends off.
        m.IndecatorTurn(1);
        m.IndecatorTurn(1);
        Assert.False(m.IndecatorOn);
        run.Host.RunSeconds(0.3f);
        Assert.False(m.LeftLight.ActiveSelf);
        // Direction 0 must not switch on an indicator that is off.
        m.IndecatorTurn(0);
        Assert.False(m.IndecatorOn);
    }

    [Fact]
    public void The_indicator_buttons_and_keys_of_the_driving_display_work_the_indicator()
    {
        using var run = new MissionHost();
        run.Host.ClickButton("RightIndecatorBtn");
        run.Host.RunFrames(2);
        Assert.True(run.Mission.IndecatorOn);
        Assert.False(run.Mission.IsTurnLeft);
        // Q is the left key. With the right side blinking, the first press just switches the
        // indicator off, and it takes a second press to start the left.
        run.Host.TapKey(HillRoute.Platform.Core.Key.Q);
        run.Host.RunFrames(2);
        Assert.False(run.Mission.IndecatorOn);
        run.Host.TapKey(HillRoute.Platform.Core.Key.Q);
        run.Host.RunFrames(2);
        Assert.True(run.Mission.IndecatorOn && run.Mission.IsTurnLeft);
        // Under a panel the keys do nothing.
        run.Menu.SetPanel(1);
        run.Host.TapKey(HillRoute.Platform.Core.Key.E);
        run.Host.RunFrames(2);
        // A press of E that got through would have switched the blinking indicator off.
        Assert.True(run.Mission.IndecatorOn);
    }

    [Fact]
    public void The_engine_hint_shows_for_two_seconds_only_while_the_engine_is_off()
    {
        using var run = new MissionHost();
        var m = run.Mission;
        m.TurnEngineOnFn();
        Assert.False(m.TurnOn!.ActiveSelf);
        // ControlActive is the engine state the hint looks at: while it was true, the call above
        // showed nothing.
        run.Vehicles.VehicleRef[0].ControlActive = false;
        m.TurnEngineOnFn();
        Assert.True(m.TurnOn.ActiveSelf);
        // Slightly more than the two seconds the hint stays up.
        run.Host.RunSeconds(2.1f);
        Assert.False(m.TurnOn.ActiveSelf);
        // Pressing gas with the engine off brings the hint up again; the engine button starts the engine.
        var gas = run.Engine.ActiveScene.FindIncludingInactive("AcclButton")!.GetComponent<HillRoute.Platform.Interface.UIImage>()!;
        var centre = run.Engine.GetService<HillRoute.Platform.Interface.InterfaceSystem>()!.ScreenRect(gas)!.Value.Center;
        // The pointer is held on the gas for two frames, so the press is seen as held before it is
        // released.
        run.Host.PointerDown(centre);
        run.Host.RunFrames(2);
        run.Host.PointerUp(centre);
        Assert.True(m.TurnOn.ActiveSelf);
        run.Host.ClickButton("EngineBtn");
        run.Host.RunFrames(2);
        Assert.True(run.Vehicles.VehicleRef[0].ControlActive);
    }

    [Fact]
    public void Passenger_exit_hides_the_driving_display_and_the_controls()
    {
        using var run = new MissionHost();
        run.Mission.PassengerExitFn();
        // The panel's and the controls' own switches are both turned off, so neither depends on
        // the other being hidden.
        Assert.False(run.Menu.GamePanel[0]!.ActiveSelf);
        Assert.False(run.Interface.PlayControls.ActiveSelf);
    }
}
