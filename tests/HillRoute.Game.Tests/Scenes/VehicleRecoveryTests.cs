/*
 * Strands vehicles in a running play scene and checks the state they are in after the reset. Level
 * starts a host on a stored level and vehicle; Strandings supplies the cases, and the theory sets
 * up each kind of stranding in its own branch before one shared reset and set of checks. The other
 * tests cover the key bindings and the hint made from them, the restart from the pause panel, and
 * the hedge that is there in free ride but not in a level.
 */
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>A stranded vehicle is put back on the nearest lane of the nearest road, facing along it and at rest,
/// by the reset key or by leaving the playable ground, while the mission clock runs on.</summary>
public sealed class VehicleRecoveryTests
{
    /// <summary>
    /// A frame lasts 0.02 seconds, so 50 frames make one second. Both numbers are stored before the
    /// load, and the caller disposes the host.
    /// </summary>
    private static HeadlessHost Level(int vehicle, int level = 1)
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.LevelNumber, level);
        s.SetInt(StoredKeys.VehicleNumber, vehicle);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    public enum Strand { Beached, Wedged, OffTheMap }

    /// <summary>
    /// Three kinds with three vehicles each give nine cases. A new Strand value adds cases by
    /// itself, but needs its own branch in the test's switch.
    /// </summary>
    public static TheoryData<Strand, int> Strandings()
    {
        var data = new TheoryData<Strand, int>();
        foreach (var strand in Enum.GetValues<Strand>())
            foreach (int v in new[] { 1, 3, 4 })
                data.Add(strand, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Strandings))]
    public void AStrandedVehicleIsPutBackOnALaneFacingAlongItWhileTheClockRuns(Strand strand, int vehicle)
    {
        using var host = Level(vehicle);
        var world = PlayWorld.For(LevelData.Default);
        var c = VehicleManager.instance!.Current!;
        var mission = MissionManager.instance!;
        var recovery = host.Scene.FindComponent<VehicleRecovery>()!;
        var loop = world.Loop;
        host.RunSeconds(1f);

        switch (strand)
        {
            case Strand.Beached:
                // On its side on the grass inside the ring, its wheels in the air.
                var grass = loop.PointAt(120f, -RoadPath.HalfWidth - 14f);
                grass.Y = world.SurfaceHeight(grass.X, grass.Z) + 2f;
                // A quarter turn about Z, the vehicle's length, lays it on its side; it then drops
                // the 2 units to the grass.
                VehicleRecovery.Place(c, grass, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
                host.RunSeconds(3f);
                Assert.True(c.GroundedWheelCount < c.Wheels.Count, "still on its wheels");
                break;
            case Strand.Wedged:
                // Nose into a house, under full throttle: it goes nowhere, and the hint names the key.
                var house = host.Scene.Find("Scenery")!.Transform.Children.Select(t => t.SceneObject)
                    .Where(o => o.Name == "House").MaxBy(o => world.DistanceFromRoads(o.Transform.Position))!;
                var box = house.GetComponent<BoxCollider>()!;
                var front = house.Transform.Position + house.Transform.Forward * (box.Size.Z * 0.5f + 7f);
                front.Y = world.SurfaceHeight(front.X, front.Z) + 0.3f;
                // The yaw that looks against the house's forward direction, so towards its front.
                // For a house facing +X this is Atan2(-1, 0), a turn of -90 degrees, which points
                // the vehicle to -X.
                VehicleRecovery.Place(c, front, Quaternion.CreateFromAxisAngle(Vector3.UnitY,
                    MathF.Atan2(-house.Transform.Forward.X, -house.Transform.Forward.Z)));
                c.TouchGas = 1f;
                // The four extra seconds cover the drive up to the wall, since the vehicle has to
                // stand still for the whole of StuckSeconds before the hint is due.
                host.RunSeconds(recovery.StuckSeconds + 4f);
                Assert.True(c.Speed < recovery.StuckMph, $"not stuck: {c.Speed} MPH at {c.Transform.Position}");
                Assert.True(recovery.HintShown, "no hint after the vehicle stood under throttle");
                Assert.Contains("BACKSPACE", recovery.HintText!.Text);
                // With the throttle left on, the vehicle would drive off once put back and fail
                // the speed check.
                c.TouchGas = 0f;
                break;
            case Strand.OffTheMap:
                var (_, max) = PlayWorld.GroundArea;
                // Placed 20 units beyond the ground's edge. No key is pressed in this case:
                // leaving the ground has to bring on the reset.
                VehicleRecovery.Place(c, new Vector3(max.X + 20f, 2f, 0f), Quaternion.Identity);
                break;
        }

        float clock = mission.MissionTime;
        // No frame has run since the off-the-map placing, so its reset is not yet in this count.
        int resets = recovery.Resets;
        if (strand != Strand.OffTheMap)
        {
            Assert.Equal(resets, recovery.Resets);
            // The key is held for one frame so that the press is seen, then let go.
            host.KeyDown(Key.Backspace);
            host.RunFrame();
            host.KeyUp(Key.Backspace);
        }
        host.RunSeconds(2f);
        Assert.Equal(resets + 1, recovery.Resets);
        Assert.False(recovery.HintShown);

        var p = c.Transform.Position;
        Assert.True(recovery.NearestLane(p, out var lane, out var along));
        // Heights are set to zero on both sides, so only the distance across the ground counts.
        Assert.True(Vector3.Distance(lane with { Y = 0f }, p with { Y = 0f }) < 0.6f, $"{Vector3.Distance(lane, p)} from the lane at {p}");
        // 0.97 is the cosine of about 14 degrees, the most the vehicle may be turned from the
        // lane.
        Assert.True(Vector3.Dot(c.Transform.Forward, along) > 0.97f, $"facing {c.Transform.Forward}, the lane runs {along}");
        Assert.True(c.Speed < 1f, $"moving at {c.Speed} MPH");
        // Wheels that are switched off cannot touch the ground and are left out of the expected
        // number.
        Assert.True(c.GroundedWheelCount == c.Wheels.Count(w => w.IsActiveAndEnabled), "not on its wheels");
        // The clock counts down. About 2 seconds have passed since it was read, so 100 would now
        // be near 98; half a second either way is allowed, and a paused or restarted clock falls
        // outside.
        Assert.InRange(mission.MissionTime, clock - 2.5f, clock - 1.5f);
    }

    [Fact]
    public void TheResetKeyIsBackspaceAndTheGamepadsBackButtonAndScreenshotsKeepF12Alone()
    {
        using var host = Level(0);
        var b = KeyBindings.Of(host.Engine);
        Assert.Equal(Key.Backspace, b.Reset.Key);
        Assert.Equal(GamepadButton.Back, b.Reset.Button);
        Assert.Equal(Key.F12, b.Screenshot.Key);
        Assert.Null(b.Screenshot.Button);
        // Rebound, the hint names the new key.
        b.Actions.Bind(b.Reset, BindingSlot.Key, Key.F5);
        Assert.StartsWith("STUCK?   PRESS   F5", VehicleRecovery.HintFor(b));
    }

    [Fact]
    public void ThePausePanelsRestartPlaysTheLevelAgain()
    {
        using var host = Level(0);
        host.ClickButton("PauseBtn");
        host.RunFrames(2);
        host.ClickButton(PlaySceneMenus.RestartButtonName);
        Assert.True(MissionManager.instance!.IsReload);
        // The manager is looked up again on each try, because the reload replaces the scene and an
        // instance kept from before would belong to the old one.
        Assert.True(host.RunUntil(() => host.Scene.FindComponent<MissionManager>() is { IsGameInitialize: true, IsReload: false }, 600),
            "the level did not start again");
        // Still the level that was started, so a restart does not move on to the next one.
        Assert.Equal(1, host.Engine.Settings.GetInt(StoredKeys.LevelNumber));
    }

    [Fact]
    public void FreeRideIsFencedByAHedgeNearTheGroundsEdge()
    {
        using var host = VergeCrossingTests.FreeRide(0);
        var hedge = host.Scene.Find(PlaySceneRecovery.BoundaryName);
        Assert.NotNull(hedge);
        Assert.NotNull(hedge!.GetComponent<HillRoute.Platform.Rendering.MeshRenderer>());
        // Four box colliders, one for each side of the ground.
        Assert.Equal(4, hedge.Transform.Children.Count(t => t.SceneObject.GetComponent<BoxCollider>() != null));
        using var level = Level(0);
        Assert.Null(level.Scene.Find(PlaySceneRecovery.BoundaryName));
    }
}
