/*
 * Drives the play scene without a display and checks what the player would meet: the view
 * distance, the accelerator with its speed read-out, and a fall from the cliff road followed by a
 * continue. Each test owns and disposes its host, and loads the scene and runs two frames before
 * it touches the static mission, vehicle and game managers. Stored settings and the quality level
 * are therefore put in place before the load. Input goes in as keys and button clicks; only the
 * cliff test also moves the vehicle by hand.
 */
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>Level 1 of the real play scene driven by scripted inputs.</summary>
public sealed class DriveTests
{
    private static HeadlessHost Level1()
    {
        // The level number is stored before the load so that the scene is built for it; levels
        // count from 0 here, so 0 is level 1. The caller disposes the host.
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        AdServices.Of(host.Engine).VideoSeconds = 0.1f;
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, 0);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    [Theory]
    [InlineData(0, 300f)]
    [InlineData(2, 400f)]
    [InlineData(5, 750f)]
    public void TheCameraSeesAsFarAsTheQualityLevelInForceSays(int quality, float far)
    {
        // The host is built here and not by Level1, because the quality level has to be in force
        // before the scene is loaded.
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        QualitySettings.For(host.Engine).SetLevel(quality);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        Assert.Equal(far, Camera.Main(host.Scene)!.FarClip);
    }

    [Fact]
    public void HoldingTheAcceleratorMovesTheVehicleAndTheSpeedReadOutShowsIt()
    {
        using var host = Level1();
        var vehicle = VehicleManager.instance!.Current!;
        var start = vehicle.Transform.Position;
        host.KeyDown(Key.Up);
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(start, vehicle.Transform.Position) > 8f);
        string shown = MissionManager.instance!.SpeedText!.Text;
        Assert.EndsWith(" MPH", shown);
        // Cutting the last four characters takes off " MPH", so "23 MPH" parses as 23. A read-out
        // with decimals would throw here, so the test also demands whole numbers.
        Assert.True(int.Parse(shown[..^4]) > 0, shown);
    }

    [Fact]
    public void FallingOffTheCliffRoadFailsAndAContinueRespawnsAtTheLastCheckpoint()
    {
        using var host = Level1();
        var world = PlayWorld.For(LevelData.Default);
        var mission = MissionManager.instance!;
        var vehicle = VehicleManager.instance!.Current!;

        // Drive through a checkpoint volume on the cliff road.
        var checkpoint = host.Scene.FindComponents<MissionTrigger>().Select(t => t.SceneObject).Where(o => o.Name == PlayRoadNetwork.CheckpointName)
            .First(c => world.Loop.Nearest(c.Transform.Position, out float d, out _) < 1f && d > world.Cliff.From && d < world.Cliff.To - 20f);
        // Nearest gives the checkpoint's distance along the loop. Starting 12 units short of it,
        // in the lane and facing along the road, lets three seconds of gas carry the vehicle
        // through the volume.
        world.Loop.Nearest(checkpoint.Transform.Position, out float at, out _);
        var (before, heading) = world.Place(new RoadPlace(world.Loop.Name, at - 12f, RoadPath.LaneOffset));
        Teleport(host, vehicle, before + Vector3.UnitY * 0.3f, heading);
        host.KeyDown(Key.Up);
        host.RunSeconds(3f);
        host.KeyUp(Key.Up);
        // Kept from before the fall, as the last assertion compares the vehicle with this point
        // after the continue.
        var respawn = mission.PlayerCheckPoint!.Position;
        Assert.True(Vector3.Distance(respawn, checkpoint.Transform.Position) < 12f, $"respawn point at {respawn}");

        // Over the edge: into the fall volume below.
        int edge = world.CliffSample;
        // Half the road's width plus 14 units to the right of the centre line puts the vehicle
        // well past the edge, with nothing but the fall below it.
        var past = world.Centre[edge] + world.Right[edge] * (RoadPath.HalfWidth + 14f) + Vector3.UnitY * 2f;
        Teleport(host, vehicle, past, vehicle.Transform.Rotation);
        Assert.True(host.RunUntil(() => GameManager.instance!.GamePanel[2]!.ActiveSelf, 400), "no failure");
        Assert.Equal("DOWN   HILL", mission.FailedTitleText!.Text);
        Assert.Equal(6, host.Engine.Settings.GetInt(StoredKeys.RewardSelector));

        host.ClickButton("FailedContinueBtn");
        Assert.True(host.RunUntil(() => GameManager.instance!.GamePanel[0]!.ActiveSelf, 600), "no continue");
        host.RunFrames(5);
        // Two units is much tighter than the 12 allowed above, since the continue must use the
        // stored point itself and not just somewhere near the checkpoint.
        Assert.True(Vector3.Distance(respawn, vehicle.Transform.Position) < 2f, $"put back at {vehicle.Transform.Position}, not {respawn}");
    }

    /// <summary>
    /// Both velocities are cleared because moving the transform alone would leave the body its old
    /// momentum, which would carry it away from the new place. The frame run at the end lets the
    /// scene take up the new pose before the caller goes on.
    /// </summary>
    private static void Teleport(HeadlessHost host, PlayerVehicleController vehicle, Vector3 at, Quaternion rotation)
    {
        vehicle.Transform.SetPositionAndRotation(at, rotation);
        var body = vehicle.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        host.RunFrame();
    }
}
