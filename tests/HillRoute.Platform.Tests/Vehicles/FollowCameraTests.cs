using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class FollowCameraTests
{
    /// <summary>
    /// Camera and target are assigned inside the build delegate, so they are usable only once
    /// VehicleFixture.Host has returned. The extra delegate runs before the target exists and must
    /// not refer to it.
    /// </summary>
    private static (HeadlessHost host, FollowCamera camera, SceneObject target) Scene(Quaternion targetRotation, Action<Scene>? extra = null)
    {
        FollowCamera camera = null!;
        SceneObject target = null!;
        var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            extra?.Invoke(s);
            target = s.CreateObject("Target");
            target.Transform.SetPositionAndRotation(new Vector3(3f, 0.5f, 4f), targetRotation);
            camera = s.CreateObject("Main Camera").AddComponent<FollowCamera>();
            camera.Target = target.Transform;
        });
        return (host, camera, target);
    }

    /// <summary>Behind and above, whatever the target's heading; its roll and pitch do not tip the camera.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 200f, 35f)]
    [InlineData(15f, -60f, 0f)]
    public void ItEndsUpBehindAndAboveTheTarget(float pitch, float yaw, float roll)
    {
        var (host, camera, target) = Scene(MathUtil.FromEuler(pitch, yaw, roll));
        using var _ = host;
        host.RunSeconds(1f);

        // Only yaw enters the heading, so the rows with pitch or roll must give the same offset as
        // a level target. At yaw 90 the offset (0, 0, -Distance) turns into (-Distance, 0, 0).
        var heading = MathUtil.FromEuler(0f, yaw, 0f);
        var expected = target.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, -camera.Distance), heading) + Vector3.UnitY * camera.Height;
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 0.05f, $"camera at {camera.Transform.Position}, expected {expected}");
        var look = camera.Transform.Forward;
        Assert.True(Vector3.Dot(look, Vector3.Transform(Vector3.UnitZ, heading)) > 0.9f, "it looks the target's way");
        // Forward has length one, so its Y is minus the sine of the downward angle, whatever the
        // target's pitch.
        Assert.Equal(-MathF.Sin(camera.Angle * MathUtil.Deg2Rad), look.Y, 3);
        Assert.True(MathF.Abs(camera.Transform.Right.Y) < 1e-3f, "no roll");
    }

    [Fact]
    public void ItTurnsAfterTheTargetSmoothly()
    {
        var (host, camera, target) = Scene(Quaternion.Identity);
        using var _ = host;
        // Lets the camera settle behind the target first, so the later yaw comes from the turn
        // alone.
        host.RunFrames(5);
        target.Transform.Rotation = MathUtil.FromEuler(0f, 90f, 0f);
        host.RunFrames(5);
        // Wrapped to a signed angle, so a slight turn the wrong way reads as a small negative
        // number and not as nearly 360.
        float yaw = MathUtil.WrapSigned(camera.Transform.EulerAngles.Y);
        // The lower bound shows that the camera has begun to turn, the upper one that it did not
        // jump to 90.
        Assert.InRange(yaw, 5f, 60f);
        host.RunSeconds(3f);
        Assert.Equal(90f, MathUtil.WrapSigned(camera.Transform.EulerAngles.Y), 0);
    }

    [Fact]
    public void AWallBetweenTargetAndCameraPullsTheCameraIn()
    {
        // A wall 3 units behind the target, across its path.
        var (host, camera, target) = Scene(Quaternion.Identity, s =>
        {
            // Centred at z 1 and 0.5 thick, the wall's near face is at z 1.25. The chase distance
            // of 5.5 would put the camera at z -1.5, on the far side, so it has to end up between
            // 1.25 and the target at 4.
            var wall = s.CreateObject("Wall", new Vector3(3f, 2f, 1f));
            wall.Layer = TestLayers.Prop;
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 4f, 0.5f));
        });
        using var _ = host;
        host.RunFrames(3);
        var p = camera.Transform.Position;
        Assert.True(p.Z > 1.25f, $"camera at {p}: in front of the wall");
        Assert.True(p.Z < target.Transform.Position.Z);
    }

    [Fact]
    public void AWallJustBesideTheLineOfSightPullsTheCameraInAndItEasesBackOutOnceItIsGone()
    {
        // A wall along the target's path, its face 0.15 units to the right of the line to the camera.
        SceneObject wall = null!;
        var (host, camera, target) = Scene(Quaternion.Identity, s =>
        {
            // The wall covers x 3.15 to 3.45 and z -1 to 3, while the line of sight runs along x
            // 3. A thin ray would miss it, so the pull-in needs a probe with some width.
            wall = s.CreateObject("Wall", new Vector3(3.3f, 2f, 1f));
            wall.Layer = TestLayers.Prop;
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 4f, 4f));
        });
        using var _ = host;
        host.RunFrames(3);
        float full = target.Transform.Position.Z - camera.Distance;
        Assert.True(camera.Transform.Position.Z > full + 2f, $"camera at {camera.Transform.Position}: pulled in past the wall's end");

        // Pulling in took at most three frames, but going back out must be gradual: after three
        // frames the camera is still short of full distance, and after two more seconds it is
        // there.
        wall.SetActive(false);
        host.RunFrames(3);
        float easing = camera.Transform.Position.Z;
        Assert.True(easing > full + 0.5f, $"camera at {camera.Transform.Position}: jumped straight back out");
        host.RunSeconds(2f);
        Assert.Equal(full, camera.Transform.Position.Z, 2);
    }

    /// <summary>An eave just over the line of sight near the camera, with a bank the swept sphere grazes on the way:
    /// the graze is left to the ground rule, and the eave beyond it still pulls the camera in.</summary>
    [Fact]
    public void AnEaveOverTheLineBeyondAGrazedBankPullsTheCameraIn()
    {
        var (host, camera, _) = Scene(Quaternion.Identity, s =>
        {
            VehicleFixture.Ground(s, new Vector3(3f, 1.55f, 2f), new Vector3(20f, 1f, 1f), layer: TestLayers.Terrain);
            var eave = s.CreateObject("Eave", new Vector3(3f, 2.7f, -1f));
            eave.Layer = TestLayers.Prop;
            eave.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 0.74f, 1f));
        });
        using var _ = host;
        host.RunFrames(3);
        var p = camera.Transform.Position;
        Assert.True(p.Z > -0.5f, $"camera at {p}: under the eave");
    }

    [Fact]
    public void TheCameraStaysAboveRisingGroundBehindTheTarget()
    {
        // A bank behind the target, 2 units high under the camera's place, just below the line of sight.
        var (host, camera, target) = Scene(Quaternion.Identity, s =>
            VehicleFixture.Ground(s, new Vector3(3f, 2f, -1.5f), new Vector3(20f, 1f, 3f), layer: TestLayers.Terrain));
        using var run = host;
        host.RunFrames(3);
        var p = camera.Transform.Position;
        // The height comes from the top of the bank at 2 plus the clearance. The distance below is
        // unchanged, so the camera is lifted in place and not drawn in.
        Assert.Equal(2f + camera.GroundClearance, p.Y, 3);
        Assert.Equal(target.Transform.Position.Z - camera.Distance, p.Z, 3);
    }

    [Fact]
    public void DistanceHeightAndAngleWrittenAtRunTimeTakeEffect()
    {
        var (host, camera, target) = Scene(Quaternion.Identity);
        using var _ = host;
        host.RunFrames(2);
        // Written after frames have run, so values cached at start-up would fail here. The two
        // seconds leave time to ease over.
        camera.Distance = 9f;
        camera.Height = 3f;
        camera.Angle = 30f;
        host.RunSeconds(2f);
        var offset = camera.Transform.Position - target.Transform.Position;
        Assert.Equal(-9f, offset.Z, 2);
        Assert.Equal(3f, offset.Y, 2);
        // A positive X angle looks down; 30 degrees corresponds to a forward Y of -0.5.
        Assert.Equal(30f, camera.Transform.EulerAngles.X, 1);
    }

    [Fact]
    public void WithoutATargetItStaysWhereItIs()
    {
        var (host, camera, _) = Scene(Quaternion.Identity);
        using var run = host;
        camera.Target = null;
        // Moved only after the target is cleared and compared exactly, so even a small drift over
        // the three frames would show.
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        host.RunFrames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
    }

    /// <summary>Each view, plain and looking back, in the target's own frame: x right, y up, z forward
    /// (target at yaw 90 so a mix-up of frames shows). Looking back looks from the target's rear, whatever the view.</summary>
    [Theory]
    [InlineData(FollowView.Chase, false, 0f, 1.75f, -5.5f, 1f)]
    [InlineData(FollowView.Chase, true, 0f, 1.3f, -0.6f, -1f)]
    [InlineData(FollowView.CloseChase, false, 0f, 1.05f, -3.3f, 1f)]
    [InlineData(FollowView.High, false, 0f, 5.25f, -8.25f, 1f)]
    [InlineData(FollowView.DriverSeat, false, -0.35f, 1.3f, 0.4f, 1f)]
    [InlineData(FollowView.DriverSeat, true, 0f, 1.3f, -0.6f, -1f)]
    public void EachViewSitsWhereItShouldAroundTheTarget(FollowView view, bool lookBack, float x, float y, float z, float facing)
    {
        // The rows are tied to the chase offset: CloseChase is 0.6 times its height and distance,
        // High is 3 times the height and 1.5 times the distance. Looking back mirrors the chase
        // position in z, but from the driver's seat only the facing changes.
        var (host, camera, target) = Scene(MathUtil.FromEuler(0f, 90f, 0f));
        using var _ = host;
        camera.View = view;
        camera.LookBack = lookBack;
        host.RunSeconds(1f);

        // At yaw 90 the target's forward is world +X, so the plain chase camera sits near world
        // (-2.5, 2.25, 4), which becomes (0, 1.75, -5.5) here.
        var local = target.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), local) < 0.05f, $"{view}: camera at {local} in the target's frame");
        float along = Vector3.Dot(camera.Transform.Forward, target.Transform.Forward);
        // Facing is 1 or -1, so the product is positive when the camera looks the expected way.
        // The limit stays below 1 because the view may also tilt down.
        Assert.True(along * facing > 0.8f, $"{view}: looks {(facing > 0 ? "ahead" : "back")} ({along})");
        // The high view takes its tilt from HighAngle instead of Angle.
        if (view == FollowView.High) Assert.Equal(-MathF.Sin(camera.HighAngle * MathUtil.Deg2Rad), camera.Transform.Forward.Y, 3);
    }

    // ------------------------------------------------------------------ a drawn vehicle

    /// <summary>A drawn box 2.4 wide, 3 high and 10 long standing on the ground, with a rigid body, optionally backed
    /// up to a wall of a house just behind it and with a trailer (a taller drawn box on its own body) coupled behind.</summary>
    private static (HeadlessHost host, FollowCamera camera, SceneObject vehicle, SceneObject? trailer) Vehicle(bool wall, bool trailer = false)
    {
        FollowCamera camera = null!;
        SceneObject vehicle = null!;
        SceneObject? towed = null;
        var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            vehicle = s.CreateObject("Bus", new Vector3(0f, 0f, 0f));
            var body = vehicle.AddComponent<RigidBody>(b => b.IsKinematic = true);
            Drawn(vehicle, new Vector3(2.4f, 3f, 10f));
            if (wall)
            {
                // The house's wall 0.2 behind the rear bumper, far wider and taller than the bus.
                var house = s.CreateObject("House", new Vector3(0f, 4f, -5.2f - 4f));
                house.Layer = TestLayers.Prop;
                house.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 8f, 8f));
            }
            if (trailer)
            {
                towed = s.CreateObject("Trailer", new Vector3(0f, 0f, -11f));
                towed.AddComponent<RigidBody>(b => b.IsKinematic = true);
                var t = towed.AddComponent<TruckTrailer>();
                t.Tractor = body;
                Drawn(towed, new Vector3(2.4f, 4.2f, 10f));
            }
            var lens = s.CreateObject("Main Camera");
            lens.AddComponent<HillRoute.Platform.Rendering.Camera>();
            camera = lens.AddComponent<FollowCamera>(c =>
            {
                c.Distance = 13f;
                c.Height = 5f;
                c.Angle = 13f;
                c.ObstacleMask = Layers.Mask(TestLayers.Road, TestLayers.Prop);
            });
            camera.SeatOffset = new Vector3(-0.5f, 2.4f, 3.4f);
            camera.Target = vehicle.Transform;
        });
        return (host, camera, vehicle, towed);
    }

    private static void Drawn(SceneObject o, Vector3 size)
    {
        var mesh = HillRoute.Platform.Rendering.MeshBuilder.Box(size, new Vector3(0f, size.Y * 0.5f + 0.3f, 0f));
        o.CreateChild("Body").AddComponent<HillRoute.Platform.Rendering.MeshRenderer>(r => r.Mesh = mesh);
    }

    public static TheoryData<FollowView, bool> Views()
    {
        var data = new TheoryData<FollowView, bool>();
        foreach (var view in Enum.GetValues<FollowView>()) { data.Add(view, false); data.Add(view, true); }
        return data;
    }

    /// <summary>Backed up to a house, the camera of every view stays out of the bus and out of the house, and
    /// still shows the bus (the chase views rise over it rather than pulling into it).</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void BackedUpToAHouseTheCameraIsInNeitherTheBusNorTheHouse(FollowView view, bool lookBack)
    {
        var (host, camera, vehicle, _) = Vehicle(wall: true);
        using var _h = host;
        camera.View = view;
        camera.LookBack = lookBack;
        host.RunFrames(3);
        var local = vehicle.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(local.Z > -5.2f + 0.3f || local.Y > 8f + 0.3f, $"{view}: camera at {local}: in the house");
        if (view != FollowView.DriverSeat || lookBack)
            Assert.True(local.Y > 3.3f + 0.3f || MathF.Abs(local.X) > 1.2f + 0.3f || MathF.Abs(local.Z) > 5f + 0.3f,
                $"{view}: camera at {local}: in the bus");
        if (!lookBack && view != FollowView.DriverSeat)
        {
            var toBus = Vector3.Normalize(vehicle.Transform.Position + Vector3.UnitY * 1.5f - camera.Transform.Position);
            Assert.True(Vector3.Dot(toBus, camera.Transform.Forward) > 0.7f, $"{view}: the bus is out of sight ({camera.Transform.Forward})");
        }
    }

    [Fact]
    public void OnceTheHouseIsGoneTheCameraSinksBackBehindTheBus()
    {
        var (host, camera, vehicle, _) = Vehicle(wall: true);
        using var _h = host;
        host.RunFrames(3);
        Assert.True(camera.Transform.Position.Y > 3.6f, $"camera at {camera.Transform.Position}: not over the bus");
        host.Engine.ActiveScene.Find("House")!.SetActive(false);
        host.RunFrames(2);
        Assert.True(camera.Transform.Position.Y > 3.6f, "it dropped straight back down");
        host.RunSeconds(4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -13f), camera.Transform.Position) < 0.05f, $"camera at {camera.Transform.Position}");
    }

    /// <summary>Looking back looks from the rear of whatever is towed, over the rear edge, facing back.</summary>
    [Fact]
    public void WithATrailerTheChaseViewRisesAndPullsBackAndLookingBackLooksFromTheTrailersRear()
    {
        var (host, camera, vehicle, trailer) = Vehicle(wall: false, trailer: true);
        using var _h = host;
        host.RunSeconds(1f);
        var local = vehicle.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(local.Z < -16f - 3f, $"camera at {local}: not behind the trailer's rear with room");
        Assert.True(local.Y > 5.5f, $"camera at {local}: did not rise over the load");
        // The sight line from the camera over the load's top front edge (4.5 high, 6 behind the bus's middle)
        // meets the road no farther ahead than the design view's line over the bus alone (3.3 high at its front).
        float alone = 5f + 3.3f * (13f + 5f) / (5f - 3.3f);
        float overLoad = -6f + 4.5f * (-6f - local.Z) / (local.Y - 4.5f);
        Assert.True(overLoad <= alone + 0.5f, $"camera at {local}: the road shows only {overLoad:0.0} ahead, {alone:0.0} alone");

        camera.LookBack = true;
        host.RunFrames(2);
        var back = trailer!.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.InRange(back.Z, -5.9f, -5.2f);
        Assert.True(Vector3.Dot(camera.Transform.Forward, vehicle.Transform.Forward) < -0.9f, "it does not look back");
    }
}
