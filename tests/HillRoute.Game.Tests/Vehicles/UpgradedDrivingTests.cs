/*
 * Measures whether a stored engine level makes each player vehicle faster from a standing start.
 * SpeedAfterFourSeconds builds a fresh flat scene, stores the vehicle and level, has the upgrader
 * work out its values and copies them into the controller by hand, with no vehicle manager
 * involved. The theory runs it twice per vehicle, so the two runs share no state.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Vehicles;

public class UpgradedDrivingTests
{
    /// <summary>Speed after four seconds of full throttle with the stored engine level applied.</summary>
    private static float SpeedAfterFourSeconds(int vehicle, int engineLevel)
    {
        PlayerVehicle v = null!;
        VehicleUpgrader upgrader = null!;
        using var host = VehicleScene.Host(s =>
        {
            v = TruckParts.Build(s, vehicle, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            upgrader = s.CreateObject("VehicleUpgrader").AddComponent<VehicleUpgrader>(u =>
            {
                u.VehicleConfig = VehicleUpgrader.BaseTable();
                u.caseMoney = VehicleUpgrader.Costs;
            });
        });
        host.Engine.Settings.SetInt("vehiclenumber", vehicle);
        host.Engine.Settings.SetInt("vehicle" + vehicle + "engine", engineLevel);
        // SetVehicleConfig reads the stored vehicle and level, so both settings must be written
        // before it, and its Default values copied only after it.
        upgrader.SetVehicleConfig();
        v.Controller.EnginePower = upgrader.DefaultEngine;
        v.Controller.MaxSteerAngle = upgrader.DefaultSteer;
        v.Controller.BrakePower = upgrader.DefaultBrake;
        // Half a second without input lets the vehicle settle on the ground before the timed run.
        host.RunSeconds(0.5f);
        host.KeyDown(Key.W);
        host.RunSeconds(4f);
        return v.Controller.Speed;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_bought_engine_level_reaches_a_higher_speed_in_the_same_seconds(int vehicle)
    {
        float stock = SpeedAfterFourSeconds(vehicle, 0);
        float tuned = SpeedAfterFourSeconds(vehicle, 3);
        // The 3% margin means a stock speed of 40 needs more than 41.2.
        Assert.True(tuned > stock * 1.03f, $"level 3 {tuned} against level 0 {stock}");
    }
}
