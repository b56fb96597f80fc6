/*
 * Follows stored upgrade levels from the settings into the controller that the vehicle manager
 * makes current. Play stores the levels, loads an inline scene with the vehicles and starts the
 * manager; the tests then read the controller's values or drive it against the clock. The last
 * test loads the real play scene instead and reaches the manager through its static instance,
 * without calling GameStart itself.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>The play scene's path for upgrades: the vehicle manager asks the upgrader for the stored vehicle's
/// values and writes them into its controller.</summary>
public class UpgradesInPlayTests
{
    /// <summary>The five vehicles in a row under a vehicle manager; the manager's game start selects the stored one.</summary>
    private static (HeadlessHost, VehicleManager) Play(int vehicle, int engine, int steer = 0, int brake = 0)
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        // The settings go in before the scene loads and GameStart runs, because the manager picks
        // the vehicle and its levels from them.
        host.Engine.Settings.SetInt("vehiclenumber", vehicle);
        host.Engine.Settings.SetInt("vehicle" + vehicle + "engine", engine);
        host.Engine.Settings.SetInt("vehicle" + vehicle + "steer", steer);
        host.Engine.Settings.SetInt("vehicle" + vehicle + "brake", brake);
        VehicleManager vm = null!;
        host.Engine.Scenes.Register(1, SceneHost.Inline(name: "Play", build: s =>
        {
            VehicleScene.FlatGround(s);
            vm = s.CreateObject("VehicleManager").AddComponent<VehicleManager>();
            for (int i = 0; i < PlayerVehicleDesigns.Count; i++)
            {
                // Thirty units apart, at x = -60, -30, 0, 30 and 60, so the vehicles don't touch.
                // The root and the controller are added in the same pass, which keeps both lists
                // indexed by vehicle number.
                var v = TruckParts.Build(s, i, new Vector3(i * 30f - 60f, 0.2f, 0f), Quaternion.Identity);
                vm.vehicles.Add(v.Root);
                vm.VehicleRef.Add(v.Controller);
            }
        }));
        host.LoadScene(1);
        // The manager exists only once LoadScene has run the build callback, so this call can't
        // come earlier.
        vm.GameStart();
        return (host, vm);
    }

    private static float SpeedAfterFourSeconds(int vehicle, int engine)
    {
        var (host, vm) = Play(vehicle, engine);
        // Play hands over ownership of the host; this discard-like variable disposes it when the
        // method ends, after the speed has been read.
        using var _ = host;
        host.RunSeconds(0.5f);
        host.KeyDown(Key.W);
        host.RunSeconds(4f);
        return vm.VehicleSpeed();
    }

    [Fact]
    public void The_stored_levels_reach_the_current_controller()
    {
        var (host, vm) = Play(3, engine: 3, steer: 2, brake: 1);
        using var _ = host;
        host.RunFrames(2);
        var d = PlayerVehicleDesigns.For(3);
        Assert.Equal(3, vm.vehicleNum);
        var c = vm.Current!;
        // Engine level 3 adds 3 × 5 = 15, steer level 2 adds 2 × 2 = 4 and brake level 1 adds 1 ×
        // 50. Three different levels would expose a mix-up between the items.
        Assert.Equal((d.BaseEngine + 15f, d.BaseSteer + 4f, d.BaseBrake + 50f), (c.EnginePower, c.MaxSteerAngle, c.BrakePower));
        // The others keep their level-0 values.
        Assert.Equal(PlayerVehicleDesigns.For(0).BaseEngine, vm.VehicleRef[0].EnginePower);
    }

    [Fact]
    public void A_bought_engine_level_reaches_a_higher_speed_in_the_same_seconds()
    {
        float stock = SpeedAfterFourSeconds(1, 0);
        float tuned = SpeedAfterFourSeconds(1, 2);
        Assert.True(tuned > stock * 1.03f, $"level 2 {tuned} against level 0 {stock}");
    }

    [Fact]
    public void In_the_real_play_scene_the_stored_vehicle_drives_with_its_bought_levels()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        host.Engine.Settings.SetInt("vehiclenumber", 2);
        host.Engine.Settings.SetInt("vehicle2engine", 3);
        host.Engine.Settings.SetInt("vehicle2brake", 2);
        host.LoadScene(GameScenes.Play);
        // Two frames let the scene's own start-up select the vehicle before its controller is
        // read.
        host.RunFrames(2);
        var c = VehicleManager.instance!.Current!;
        var d = PlayerVehicleDesigns.For(2);
        // No steer level is stored, so steering must stay at its base value; brake level 2 adds 2
        // × 50 = 100. The cast makes the tuple's types match the controller's floats.
        Assert.Equal((d.BaseEngine + 15f, (float)d.BaseSteer, d.BaseBrake + 100f), (c.EnginePower, c.MaxSteerAngle, c.BrakePower));
    }
}
