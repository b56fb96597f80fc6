/*
 * Checks a trailer coupled to a player truck: pulling, turning, braking, reversing, moving its
 * centre of mass, switching it off and on, and losing wheels. Scene builds both on flat ground and
 * lets them settle. The truck is driven through simulated key presses, where W drives, S brakes or
 * reverses and D steers right; a key stays down until KeyUp. The trailer gets no input of its own,
 * so what it does follows from its coupling to the truck.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class TruckTrailerTests
{
    /// <summary>
    /// The truck has to be built first, because BuildTrailer takes it as the vehicle to couple to.
    /// The caller disposes the host.
    /// </summary>
    private static (HeadlessHost host, PlayerVehicleController truck, TruckTrailer trailer) Scene()
    {
        PlayerVehicleController truck = null!;
        TruckTrailer trailer = null!;
        var host = VehicleFixture.Host(s =>
        {
            VehicleFixture.FlatGround(s);
            truck = VehicleBuilder.BuildPlayer(s, TestVehicles.Truck(), Vector3.Zero, Quaternion.Identity);
            trailer = VehicleBuilder.BuildTrailer(s, TestVehicles.Trailer(), truck);
        });
        host.RunSeconds(0.5f);
        return (host, truck, trailer);
    }

    [Fact]
    public void TheTruckPullsItsTrailerAlong()
    {
        var (host, truck, trailer) = Scene();
        using var _ = host;
        Assert.True(trailer.IsCoupled);
        // Stores the hitch position in the truck's own space while both stand still. Transforming
        // it back to world space after the drive shows where the truck's side of the coupling has
        // gone, and the gap to the trailer's hitch shows how far the joint was stretched.
        var hitchOnTruck = truck.Transform.InverseTransformPoint(trailer.Hitch!.Position);
        float startZ = trailer.Transform.Position.Z;

        host.KeyDown(Key.W);
        host.RunSeconds(3f);
        // W is still held, so the coupling is loaded by pulling and turning at the same time.
        host.KeyDown(Key.D);
        host.RunSeconds(1.5f);

        Assert.True(trailer.Transform.Position.Z > startZ + 10f, $"trailer at {trailer.Transform.Position}");
        float gap = Vector3.Distance(truck.Transform.TransformPoint(hitchOnTruck), trailer.Hitch.Position);
        Assert.True(gap < 0.1f, $"hitch points {gap} apart");
        Assert.True(trailer.Transform.Up.Y > 0.95f);

        host.KeyUp(Key.W);
        host.KeyUp(Key.D);
        host.KeyDown(Key.S);
        // Both bodies are tested, since a trailer that kept rolling would push against the stopped
        // truck.
        Assert.True(host.RunUntil(() => truck.BodySpeed < 0.3f && trailer.BodySpeed < 0.3f, 500), "both stop");
    }

    [Fact]
    public void ReversingOnTheBrakePedalPushesTheTrailerWithoutItsBrakes()
    {
        var (host, truck, trailer) = Scene();
        using var _ = host;
        float startZ = trailer.Transform.Position.Z;
        host.KeyDown(Key.S);
        host.RunSeconds(3f);
        // From a standstill S acts as reverse gas, not as a brake. Both brake readings must
        // therefore be 0, or the trailer would drag against the truck pushing it.
        Assert.True(truck.IsReversing);
        Assert.Equal(0f, truck.CurrentBrake);
        Assert.Equal(0f, trailer.CurrentBrake);
        Assert.True(trailer.Transform.Position.Z < startZ - 1f, $"trailer at {trailer.Transform.Position}");
    }

    [Fact]
    public void TheCentreOfMassMarkerMovesTheBodysCentreOfMassAtOnce()
    {
        var (host, _, trailer) = Scene();
        using var run = host;
        var body = trailer.GetComponent<RigidBody>()!;
        // The markers are direct children of the trailer, so their local positions can be compared
        // with the body's centre of mass without conversion.
        var front = trailer.SceneObject.CreateChild("Com1", new Vector3(0f, 0.8f, 1.5f));
        var back = trailer.SceneObject.CreateChild("Com2", new Vector3(0f, 0.9f, -1f));

        trailer.CenterOfMassMarker = front.Transform;
        // No frame runs between the assignment and this check, so the setter must update the body
        // itself. The second marker shows that a later assignment replaces the first.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.8f, 1.5f), body.CenterOfMass) < 1e-4f, $"{body.CenterOfMass}");
        trailer.CenterOfMassMarker = back.Transform;
        Assert.True(Vector3.Distance(new Vector3(0f, 0.9f, -1f), body.CenterOfMass) < 1e-4f, $"{body.CenterOfMass}");
        Assert.Same(back.Transform, trailer.CenterOfMassMarker);
        host.RunSeconds(1f);
        Assert.True(trailer.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void SwitchedOffAndOnItComesBackBehindTheTruck()
    {
        var (host, truck, trailer) = Scene();
        using var _ = host;
        // Remembers where the trailer stood relative to the truck. The truck then drives off in a
        // curve, so returning to the old world position would fail the distance check below.
        var relative = truck.Transform.InverseTransformPoint(trailer.Transform.Position);
        trailer.SceneObject.SetActive(false);
        Assert.False(trailer.IsCoupled);

        host.KeyDown(Key.W);
        host.KeyDown(Key.D);
        host.RunSeconds(3f);
        host.KeyUp(Key.W);
        host.KeyUp(Key.D);

        trailer.SceneObject.SetActive(true);
        // Checked before any frame runs: activation itself must place the trailer behind the
        // truck. The coupling is checked only after a further second, which also shows that the
        // move didn't tip the trailer over.
        Assert.True(Vector3.Distance(truck.Transform.TransformPoint(relative), trailer.Transform.Position) < 0.05f);
        host.RunSeconds(1f);
        Assert.True(trailer.IsCoupled);
        Assert.True(trailer.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void WheelsSwitchedOffCarryNothing()
    {
        var (host, _, trailer) = Scene();
        using var run = host;
        // The trailer's wheels sit at local Z 2 and -2, so the sign of Z separates the axles. With
        // the rear pair inactive, their force must read exactly 0 instead of keeping the last
        // value, while the front pair still bears load.
        var rear = trailer.Wheels.FindAll(w => w.Transform.LocalPosition.Z < 0f);
        foreach (var w in rear) w.SceneObject.SetActive(false);
        host.RunSeconds(1f);
        Assert.All(rear, w => Assert.Equal(0f, w.SuspensionForce));
        Assert.All(trailer.Wheels.FindAll(w => w.Transform.LocalPosition.Z > 0f), w => Assert.True(w.SuspensionForce > 1000f));
    }
}
