using System.Numerics;

namespace HillRoute.Platform.Tests.Vehicles;

public class VehicleBuilderTests
{
    [Fact]
    public void ABuiltVehicleHasItsBodyContactObjectWheelsAndVisuals()
    {
        PlayerVehicleController car = null!;
        using var host = VehicleFixture.Host(s =>
            car = VehicleBuilder.BuildPlayer(s, VehicleDesign.Car(), new Vector3(1f, 2f, 3f), Quaternion.Identity));
        var root = car.SceneObject;

        Assert.Equal("Player", root.Tag);
        Assert.Equal(Layers.Vehicle, root.Layer);
        Assert.NotNull(root.GetComponent<RigidBody>());
        var contact = root.FindChild("Collider")!;
        Assert.NotNull(contact.GetComponent<BoxCollider>());
        Assert.Same(root.GetComponent<RigidBody>(), contact.GetComponent<BoxCollider>()!.AttachedRigidBody);

        Assert.Equal(4, car.Wheels.Count);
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

    [Fact]
    public void CustomWheelPositionsAndBadNumbersAreTaken()
    {
        var design = new VehicleDesign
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
        Assert.Equal(new Vector3(-1f, 0.4f + design.SuspensionTravel * 0.5f, 2f), car.FrontLeftWheel!.LocalPosition);
        host.RunSeconds(1f);
        Assert.True(float.IsFinite(car.Transform.Position.Y));
    }
}
