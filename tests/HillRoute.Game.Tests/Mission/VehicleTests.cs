/*
 * Checks how stored settings reach the play scene's vehicles: which one is active, its upgrade
 * values, its control scheme and its camera. Each test starts a MissionHost whose settings are
 * written before the scene runs, then reads the vehicle manager and controllers, or changes them
 * through the manager, keys, pointer and on-screen buttons. Pressed buttons build up a level over
 * frames, so the input tests run frames between an action and its check.
 */
using System.Numerics;
using HillRoute.Game.Vehicles;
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

public class VehicleTests
{
    [Fact]
    public void Selecting_vehicle_2_of_5_points_everything_at_it()
    {
        using var run = new MissionHost(s => s.SetInt("vehiclenumber", 2));
        var vm = run.Vehicles;
        Assert.Equal(2, vm.vehicleNum);
        for (int i = 0; i < 5; i++) Assert.Equal(i == 2, vm.VehicleRef[i].Enabled);
        Assert.Same(vm.vehicles[2].Transform, vm.BikeCam!.Target);
        Assert.Same(vm.vehicles[2].Transform, vm.MinMap!.Target);
        Assert.Same(vm.vehicles[2].Transform, run.Mission.PlayerIns);
        Assert.Same(vm.vehicles[2].GetComponent<RigidBody>(), run.Mission.PlayerRB);
        Assert.Same(vm.vehicles[2], vm.Vehicle);

        // The accessor follows the stored key, not the current number.
        run.Settings.SetInt("vehiclenumber", 4);
        Assert.Same(vm.vehicles[4], vm.Vehicle);
        Assert.Equal(2, vm.vehicleNum);

        // With five vehicles the valid numbers are 0 to 4. A number outside them is ignored here
        // and the current vehicle stays, unlike a bad stored number at the start, which falls back
        // to vehicle 0.
        vm.SelectVehicle(7);
        vm.SelectVehicle(-1);
        Assert.Equal(2, vm.vehicleNum);
    }

    [Fact]
    public void The_stored_vehicle_drives_with_its_upgrade_levels_and_without_an_upgrader_keeps_its_base_values()
    {
        using (var run = new MissionHost(s => { s.SetInt("vehiclenumber", 1); s.SetInt("vehicle1engine", 2); s.SetInt("vehicle1brake", 3); },
            build: scene => scene.CreateObject("Upgrader").AddComponent<VehicleUpgrader>(u => u.VehicleConfig =
                [new EnigneClass(100, 20, 1000), new EnigneClass(150, 30, 1500)])))
        {
            var controller = run.Vehicles.VehicleRef[1];
            // Vehicle 1 takes the second entry (150, 30, 1500). Engine level 2 raises 150 to 160
            // and brake level 3 raises 1500 to 1650, which fits 5 and 50 a level; the steering
            // angle stays at its base.
            Assert.Equal((160f, 30f, 1650f), (controller.EnginePower, controller.MaxSteerAngle, controller.BrakePower));
            // The other vehicles keep what their design gave them.
            Assert.NotEqual(100f, run.Vehicles.VehicleRef[0].EnginePower);
        }
        using (var run = new MissionHost(s => s.SetInt("vehiclenumber", 4)))
        {
            // With no upgrader in the scene, vehicle 3 serves as the yardstick, so this check
            // needs vehicles 3 and 4 to be built with the same engine power.
            var controller = run.Vehicles.VehicleRef[4];
            Assert.Equal(run.Vehicles.VehicleRef[3].EnginePower, controller.EnginePower);
        }
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_stored_vehicle_that_does_not_exist_drives_vehicle_0(int stored)
    {
        // A level other than 0 is stored too, to show that falling back to vehicle 0 does not
        // reset the level: its start place and its 3 points must still hold.
        using var run = new MissionHost(s => { s.SetInt("vehiclenumber", stored); s.SetInt("levelnumber", 3); });
        Assert.Equal(0, run.Vehicles.vehicleNum);
        Assert.Equal(0, run.Settings.GetInt("vehiclenumber"));
        Assert.True(run.Vehicles.VehicleRef[0].Enabled);
        Assert.Equal(MissionHost.StartAt(3).Z, run.Mission.PlayerIns!.Position.Z, 1);
        Assert.Equal(3, run.Mission.MissionCount);
    }

    [Theory]
    [InlineData(2, VehicleControlMode.Touch, true)]
    [InlineData(3, VehicleControlMode.Tilt, false)]
    public void A_control_scheme_sets_the_mode_and_the_arrows(int scheme, VehicleControlMode mode, bool arrows)
    {
        using var run = new MissionHost(s => s.SetInt("controls", scheme));
        var vm = run.Vehicles;
        Assert.Equal(mode, vm.VehicleRef[0].ControlMode);
        Assert.Equal(arrows, vm.LeftArrow!.ActiveSelf);
        Assert.Equal(arrows, vm.RightArrow!.ActiveSelf);
    }

    [Fact]
    public void Schemes_1_and_7_leave_the_controller_and_the_arrows_as_they_are()
    {
        // Starting from tilt with the arrows hidden means that the touch mode and visible arrows
        // seen below can only come from SetControls(2), and that schemes 1 and 7 then left them
        // standing.
        using var run = new MissionHost(s => s.SetInt("controls", 3));
        var vm = run.Vehicles;
        vm.SetControls(2);
        vm.SetControls(1);
        Assert.Equal(VehicleControlMode.Touch, vm.VehicleRef[0].ControlMode);
        Assert.True(vm.LeftArrow!.ActiveSelf && vm.RightArrow!.ActiveSelf);
        vm.SetControls(7);
        // The unknown number is still stored, although it changes neither mode nor arrows.
        Assert.Equal(7, run.Settings.GetInt("controls"));
        Assert.Equal(VehicleControlMode.Touch, vm.VehicleRef[0].ControlMode);
        Assert.True(vm.LeftArrow.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(1)]
    public void Every_scheme_steers(int scheme)
    {
        using var run = new MissionHost(s => s.SetInt("controls", scheme));
        var controller = run.Vehicles.VehicleRef[0];
        var window = run.Engine.Input.WindowSize;
        if (scheme == 3)
        {
            // Tilt: the pointer to the right of the middle (over the open road, not a button).
            run.Host.PointerMove(new Vector2(window.X * 0.85f, window.Y * 0.45f));
        }
        else if (scheme == 2)
        {
            // Sets the button's state directly, without a pointer, so this case tests the way from
            // button to steering and not the hit test.
            run.Engine.ActiveScene.FindIncludingInactive("RightButton")!.GetComponent<PressButton>()!.pressing = true;
        }
        else run.Host.KeyDown(Key.Right);
        run.Host.RunSeconds(0.5f);
        Assert.True(controller.SteerInput > 0.3f, $"steering {controller.SteerInput}");
    }

    [Fact]
    public void The_gas_button_drives_the_vehicle()
    {
        using var run = new MissionHost(s => s.SetInt("controls", 2));
        var gas = run.Engine.ActiveScene.FindIncludingInactive("AcclButton")!.GetComponent<UIImage>()!;
        // The centre is taken from the laid-out rectangle, so the press lands on the button
        // whatever the window size.
        var centre = run.Engine.GetService<InterfaceSystem>()!.ScreenRect(gas)!.Value.Center;
        run.Host.PointerDown(centre);
        run.Host.RunSeconds(2f);
        Assert.True(run.Vehicles.VehicleSpeed() > 3f);
        run.Host.PointerUp(centre);
        run.Host.RunFrames(2);
        Assert.False(gas.GetComponent<PressButton>()!.pressing);
    }

    [Fact]
    public void Idle_buttons_leave_the_controller_s_slots_to_other_drivers_and_a_release_clears_them()
    {
        using var run = new MissionHost(s => s.SetInt("controls", 2));
        var controller = run.Vehicles.VehicleRef[0];
        // Written straight into the slot with no button held. Buttons that wrote their zero level
        // every frame would wipe the 0.7 out.
        controller.TouchGas = 0.7f;
        run.Host.RunFrames(5);
        Assert.Equal(0.7f, controller.TouchGas);
        var brake = run.Engine.ActiveScene.FindIncludingInactive("BrakeButton")!.GetComponent<PressButton>()!;
        brake.pressing = true;
        run.Host.RunFrames(5);
        Assert.True(controller.TouchBrake > 0.1f);
        // Once one button is held the buttons own both slots, so the idle gas button's zero
        // replaces the 0.7.
        Assert.Equal(0f, controller.TouchGas);
        brake.pressing = false;
        run.Host.RunSeconds(0.5f);
        Assert.Equal(0f, controller.TouchBrake);
    }

    [Fact]
    public void A_held_button_rises_at_its_rate_and_stands_still_while_paused()
    {
        using var run = new MissionHost();
        var button = run.Engine.ActiveScene.FindIncludingInactive("BrakeButton")!.GetComponent<PressButton>()!;
        button.pressing = true;
        // The level moves 0.05 a frame both ways: 12 frames up give 0.6, then 6 frames down give
        // 0.3. A further second of holding needs only 14 frames to reach 1 and must stop there.
        run.Host.RunFrames(12);
        Assert.Equal(0.6f, button.input, 3);
        button.pressing = false;
        run.Host.RunFrames(6);
        Assert.Equal(0.3f, button.input, 3);
        button.pressing = true;
        run.Host.RunSeconds(1f);
        Assert.Equal(1f, button.input);
        run.Menu.GamePause(true);
        // Released during the pause: ten running frames would lower the level to 0.5, so a reading
        // of 1 proves that it stands still.
        button.pressing = false;
        run.Host.RunFrames(10);
        Assert.Equal(1f, button.input);
        run.Menu.GamePause(false);
        run.Menu.resetInput();
        run.Host.RunSeconds(0.5f);
        Assert.Equal(0f, button.input);
    }

    [Fact]
    public void A_vehicle_camera_config_applies_when_its_vehicle_becomes_active()
    {
        using var run = new MissionHost();
        var vehicle = run.Vehicles.vehicles[3];
        // Switched off first, so that adding the config has no effect yet; the distance of 5.5
        // below confirms it. SelectVehicle then switches the vehicle on, and that applies the
        // values.
        vehicle.SetActive(false);
        vehicle.AddComponent<VehicleCameraConfig>(c => { c.Distance = 9f; c.Height = 3f; c.Angle = 12f; });
        var follow = run.Vehicles.BikeCam!;
        Assert.Equal(5.5f, follow.Distance);
        run.Vehicles.SelectVehicle(3);
        Assert.Equal((9f, 3f, 12f), (follow.Distance, follow.Height, follow.Angle));

        // No follow camera on the main camera: nothing changes, nothing fails.
        run.Engine.ActiveScene.Destroy(follow.SceneObject);
        run.Host.RunFrames(1);
        // Switching off and on again makes the config apply once more, now with no camera to
        // receive it.
        vehicle.SetActive(false);
        vehicle.SetActive(true);
        Assert.False(run.Logged("Exception"));
    }
}
