/*
 * Checks what the vehicle builder assembles from a chassis: the root object with its body and tag,
 * the child with the box collider, the wheels with their visuals, and the drawn meshes. The build
 * callback runs while the fixture loads the scene, so a variable assigned in it is ready once Host
 * returns. One test counts calls to the chassis's overridable mesh methods; another feeds in six
 * wheels and unusable numbers.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class VehicleBuilderTests
{
    [Fact]
    public void ABuiltVehicleHasItsBodyContactObjectWheelsAndVisuals()
    {
        PlayerVehicleController car = null!;
        using var host = VehicleFixture.Host(s =>
            car = VehicleBuilder.BuildPlayer(s, TestVehicles.Car(), new Vector3(1f, 2f, 3f), Quaternion.Identity));
        var root = car.SceneObject;

        Assert.Equal("Player", root.Tag);
        Assert.Equal(TestLayers.Vehicle, root.Layer);
        Assert.NotNull(root.GetComponent<RigidBody>());
        var contact = root.FindChild("Collider")!;
        Assert.NotNull(contact.GetComponent<BoxCollider>());
        // The collider is on a child object but must belong to the root's rigid body, or contacts
        // would not move the vehicle.
        Assert.Same(root.GetComponent<RigidBody>(), contact.GetComponent<BoxCollider>()!.AttachedRigidBody);

        Assert.Equal(4, car.Wheels.Count);
        // The order of the list matters: the front pair comes first and steers, the rear pair
        // follows and drives.
        Assert.Equal(new[] { true, true, false, false }, car.Wheels.ConvertAll(w => w.Steer));
        Assert.Equal(new[] { false, false, true, true }, car.Wheels.ConvertAll(w => w.Drive));
        Assert.All(car.Wheels, w =>
        {
            Assert.Same(root.Transform, w.Transform.Parent);
            Assert.NotNull(w.Visual!.SceneObject.GetComponent<MeshRenderer>());
            Assert.Same(w.Transform, w.Visual.Parent);
        });
        Assert.NotNull(root.FindChild("Body")!.GetComponent<MeshRenderer>());
    }

    /// <summary>
    /// Counts the builder's calls and passes them on to the base class, so the vehicle is still
    /// built normally. The size check in BuildBody runs during scene loading, inside the Host call.
    /// </summary>
    private sealed class PaintedChassis : VehicleChassis
    {
        public int Bodies, Tyres, Hubs;

        public override (Mesh Body, Mesh Lights) BuildBody(in VehicleFrame frame)
        {
            Bodies++;
            Assert.Equal(BodySize, frame.Size);
            return base.BuildBody(frame);
        }

        public override Mesh BuildTyre(float radius, float width) { Tyres++; return base.BuildTyre(radius, width); }

        public override Mesh BuildHub(float radius, float width) { Hubs++; return base.BuildHub(radius, width); }
    }

    [Fact]
    public void TheChassisDrawsTheBodyOnceAndOneTyreAndHubForAllWheels()
    {
        var chassis = new PaintedChassis();
        using var host = VehicleFixture.Host(s => VehicleBuilder.BuildTraffic(s, chassis, Vector3.Zero, Quaternion.Identity));
        // Four wheels with one tyre and one hub call mean that the wheels share those meshes.
        Assert.Equal((1, 1, 1), (chassis.Bodies, chassis.Tyres, chassis.Hubs));
        var body = host.Scene.Find("Vehicle")!.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh!;
        // The vertices must stay inside the default body box: 0.9 to either side, 2.1 to front and
        // back, and from 0.32 up to 1.47, which is 1.15 tall. The limits are fixed numbers, so
        // enlarging the chassis defaults means changing them here. The 1e-4 absorbs rounding in
        // the height.
        Assert.All(body.Vertices, v => Assert.True(MathF.Abs(v.X) <= 0.9f && v.Y >= 0.32f - 1e-4f && v.Y <= 1.47f + 1e-4f && MathF.Abs(v.Z) <= 2.1f));
    }

    [Fact]
    public void CustomWheelPositionsAndBadNumbersAreTaken()
    {
        // NaN mass and a negative radius must not stop the build: the radius has to come out
        // positive, and the height must still be finite after a second of simulation, since a NaN
        // mass would spread into the position.
        var design = new VehicleChassis
        {
            Name = "Six",
            Mass = float.NaN,
            WheelRadius = -1f,
            Drive = VehicleDrive.All,
            WheelPositions = new[]
            {
                new Vector3(-1f, 0.4f, 2f), new Vector3(1f, 0.4f, 2f),
                new Vector3(-1f, 0.4f, 0f), new Vector3(1f, 0.4f, 0f),
                new Vector3(-1f, 0.4f, -2f), new Vector3(1f, 0.4f, -2f),
            },
        };
        TrafficCarController car = null!;
        using var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            car = VehicleBuilder.BuildTraffic(s, design, Vector3.Zero, Quaternion.Identity);
        });
        Assert.Equal(6, car.Wheels.Count);
        Assert.All(car.Wheels, w => Assert.True(w.Drive && w.Radius > 0f));
        // The wheel object sits half the suspension travel above the given position, so with a
        // travel of 0.2 a height of 0.4 would become 0.5. It also shows that the first position in
        // the array becomes the front left wheel.
        Assert.Equal(new Vector3(-1f, 0.4f + design.SuspensionTravel * 0.5f, 2f), car.FrontLeftWheel!.LocalPosition);
        host.RunSeconds(1f);
        Assert.True(float.IsFinite(car.Transform.Position.Y));
    }
}
