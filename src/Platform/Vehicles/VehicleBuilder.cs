/*
 * Turns the raw numbers of a design into a working vehicle in one pass. FrameOf first clamps the
 * dimensions, and Build takes contact box, wheels and meshes from that one frame, so the drawn
 * shape and the physical one agree. The controller is attached last, because its setup needs the
 * finished wheel list and the front-left wheel picked from it. BuildTrailer runs the same path and
 * then hands the trailer its hitch and the tractor's body; the trailer makes the joint itself in a
 * later physics step. The root's origin lies at ground level under the middle of the box.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// Builds complete drivable vehicles from a <see cref="VehicleChassis"/>: a root object with the rigid body and the
/// controller, a child "Collider" with the contact box, the chassis's "Body" (its lamps in a child
/// "Lights"), and one child per wheel carrying
/// its <see cref="Wheel"/> and a visible wheel ("Visual") that spins, steers and follows the suspension.
/// </summary>
public static class VehicleBuilder
{
    public static PlayerVehicleController BuildPlayer(Scene scene, VehicleChassis design, Vector3 position, Quaternion rotation,
        SceneObject? parent = null) => Build<PlayerVehicleController>(scene, design, position, rotation, parent);

    /// <summary>
    /// The car comes back parked: it ignores its driver inputs until the caller has run StartCar
    /// and set AIControlled.
    /// </summary>
    public static TrafficCarController BuildTraffic(Scene scene, VehicleChassis design, Vector3 position, Quaternion rotation,
        SceneObject? parent = null) => Build<TrafficCarController>(scene, design, position, rotation, parent);

    /// <summary>Builds a vehicle with controller <typeparamref name="T"/>. Out-of-range numbers in the design are clamped.</summary>
    public static T Build<T>(Scene scene, VehicleChassis design, Vector3 position, Quaternion rotation, SceneObject? parent = null)
        where T : WheeledVehicle, new()
    {
        var frame = FrameOf(design);
        var size = frame.Size;
        float clearance = frame.Clearance, radius = frame.WheelRadius, width = frame.WheelWidth, travel = frame.Travel;
        float mass = Clamp(design.Mass, 1f, 1e6f);
        // Half the box height above the clearance puts the underside exactly at the clearance:
        // clearance 0.3 and height 1.2 give a centre at 0.9.
        float bodyMidY = clearance + size.Y * 0.5f;
        // A height that is zero, negative or not finite means "choose one": a fifth of the way up
        // the box, but at least 0.1 above the wheel centres. Radius 0.35, clearance 0.3 and height
        // 1.2 give max(0.45, 0.54) = 0.54.
        float comY = design.CenterOfMassHeight > 0f && float.IsFinite(design.CenterOfMassHeight)
            ? design.CenterOfMassHeight
            : MathF.Max(radius + 0.1f, clearance + size.Y * 0.2f);

        var root = scene.CreateObject(string.IsNullOrEmpty(design.Name) ? "Vehicle" : design.Name, parent);
        root.Tag = design.Tag ?? "Untagged";
        root.Layer = design.Layer;
        root.Transform.SetPositionAndRotation(position, rotation);

        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.AngularDrag = Clamp(design.AngularDrag, 0f, 100f);
            b.CenterOfMass = new Vector3(0f, comY, 0f);
        });

        var collider = root.CreateChild("Collider");
        collider.Layer = design.Layer;
        collider.Tag = root.Tag;
        collider.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, bodyMidY, 0f);
        });

        var positions = frame.Wheels;
        // Corner names apply only to a null list, which yields exactly four positions and so keeps
        // the index within CornerNames. An empty array also gets the corner layout, but its wheels
        // are named by index.
        bool named = design.WheelPositions is null;
        AddBodyVisuals(root, design, frame);

        var wheels = new List<Wheel>(positions.Length);
        // One tyre mesh, one hub mesh and their two materials serve all wheels of this vehicle, so
        // a change to a shared material shows on each of them.
        var wheelMesh = design.BuildTyre(radius, width);
        var hubMesh = design.BuildHub(radius, width);
        var tyre = new Material("Tyre");
        var hub = new Material("Hub");
        for (int i = 0; i < positions.Length; i++)
        {
            var rest = positions[i];
            string name = named ? "Wheel " + CornerNames[i] : "Wheel " + i;
            // The mount sits half the suspension travel above the wheel's rest centre, which
            // leaves the rest position in the middle of the travel. With rest height 0.35 and
            // travel 0.2 the mount is at 0.45.
            var mountObj = root.CreateChild(name, rest + Vector3.UnitY * (travel * 0.5f));
            mountObj.Layer = design.Layer;
            var visual = mountObj.CreateChild("Visual");
            visual.AddComponent<MeshRenderer>(r => { r.Mesh = wheelMesh; r.SharedMaterial = tyre; });
            var hubObj = visual.CreateChild("Hub");
            hubObj.AddComponent<MeshRenderer>(r => { r.Mesh = hubMesh; r.SharedMaterial = hub; });

            // A wheel at or just ahead of the middle (Z up to 0.05) counts as rear, so it does not
            // steer and takes the hand brake.
            bool front = rest.Z > 0.05f;
            var wheel = mountObj.AddComponent<Wheel>(w =>
            {
                w.Radius = radius;
                w.SuspensionTravel = travel;
                w.Steer = front && design.MaxSteerAngle > 0f;
                w.Drive = design.Drive switch
                {
                    VehicleDrive.Front => front,
                    VehicleDrive.Rear => !front,
                    VehicleDrive.All => true,
                    _ => false,
                };
                // An undriven design, such as a trailer, is held by all its wheels; otherwise only
                // the rear ones hold.
                w.HandBrake = !front || design.Drive == VehicleDrive.None;
                w.Visual = visual.Transform;
            });
            wheels.Add(wheel);
        }

        // Finds the leftmost wheel of the foremost axle. Wheels up to 0.3 behind the foremost one
        // count as the same axle, so slightly uneven custom positions still work: with wheels at Z
        // 1.5 and 1.4, the one with the smaller X wins.
        float frontZ = float.NegativeInfinity;
        foreach (var w in wheels) frontZ = MathF.Max(frontZ, w.Transform.LocalPosition.Z);
        Transform? frontLeft = null;
        foreach (var w in wheels)
            if (w.Transform.LocalPosition.Z >= frontZ - 0.3f && (frontLeft is null || w.Transform.LocalPosition.X < frontLeft.LocalPosition.X))
                frontLeft = w.Transform;

        return root.AddComponent<T>(c =>
        {
            c.Wheels.AddRange(wheels);
            c.FrontLeftWheel = frontLeft;
            // These four values replace the defaults set in the controller's constructor, so a
            // traffic car's own top speed or engine power does not survive here; its ReverseDelay
            // does.
            c.EnginePower = Clamp(design.EnginePower, 0f, 1e5f);
            c.BrakePower = Clamp(design.BrakePower, 0f, 1e6f);
            c.MaxSteerAngle = Clamp(design.MaxSteerAngle, 0f, 70f);
            c.TopSpeed = Clamp(design.TopSpeed, 1f, 500f);
        });
    }

    /// <summary>What <paramref name="design"/>'s body is drawn around, as <see cref="Build{T}"/> gives it to
    /// <see cref="VehicleChassis.BuildBody"/>: plain numbers, so meshes can be made ahead of the vehicle.</summary>
    public static VehicleFrame FrameOf(VehicleChassis design)
    {
        var size = new Vector3(Clamp(design.BodySize.X, 0.3f, 10f), Clamp(design.BodySize.Y, 0.2f, 10f), Clamp(design.BodySize.Z, 0.3f, 30f));
        float clearance = Clamp(design.GroundClearance, 0f, 3f);
        float radius = Clamp(design.WheelRadius, 0.05f, 3f);
        float width = Clamp(design.WheelWidth, 0.02f, 2f);
        float travel = Clamp(design.SuspensionTravel, 0.02f, 2f);
        // Custom positions are used as given, without clamping; a null or empty list falls back to
        // four corners.
        var positions = design.WheelPositions is { Length: > 0 } custom ? custom : CornerWheels(design, size, radius, width);
        return new VehicleFrame(size, clearance, positions, radius, width, travel, TrailerHitchPoint(size.Z, clearance));
    }

    /// <summary>Builds a trailer behind <paramref name="tractor"/>, coupled by a hitch one unit behind its contact box.</summary>
    public static TruckTrailer BuildTrailer(Scene scene, VehicleChassis design, WheeledVehicle tractor)
    {
        // A tractor without a box collider is taken to be 4 units long.
        float tractorLength = tractor.SceneObject.GetComponentInChildren<BoxCollider>(true)?.Size.Z ?? 4f;
        float length = Clamp(design.BodySize.Z, 0.3f, 30f);
        var t = tractor.Transform;
        // Distance between the two origins: half the tractor, a 0.2 gap, the drawbar and half the
        // trailer. A tractor of 4 and a trailer of 6 give 2 + 0.2 + 0.8 + 3 = 6, which puts the
        // hitch 0.2 behind the tractor's box and the trailer's box 1 behind it.
        float back = tractorLength * 0.5f + 0.2f + TrailerDrawbar + length * 0.5f;
        var trailer = Build<TruckTrailer>(scene, design, t.TransformPoint(new Vector3(0f, 0f, -back)), t.Rotation);
        // Length and clearance are clamped with the same limits as in FrameOf; if they differed,
        // the joint would sit away from the end of the drawn drawbar.
        var hitch = trailer.SceneObject.CreateChild("Hitch", TrailerHitchPoint(length, Clamp(design.GroundClearance, 0f, 3f)));
        trailer.Hitch = hitch.Transform;
        trailer.Tractor = tractor.GetComponent<RigidBody>();
        return trailer;
    }

    private const float TrailerDrawbar = 0.8f;

    /// <summary>Where a trailer of this length couples, ahead of its body (the drawn drawbar ends there too).</summary>
    private static Vector3 TrailerHitchPoint(float length, float clearance) => new(0f, clearance + 0.3f, length * 0.5f + TrailerDrawbar);

    /// <summary>
    /// The order must match the positions returned by CornerWheels, as both are read with the same
    /// index.
    /// </summary>
    private static readonly string[] CornerNames = { "FL", "FR", "RL", "RR" };

    private static Vector3[] CornerWheels(VehicleChassis design, Vector3 size, float radius, float width)
    {
        float wheelBase = design.WheelBase > 0f && float.IsFinite(design.WheelBase) ? design.WheelBase : size.Z * 0.6f;
        // Without a usable track width, the wheels' outer faces end flush with the body's sides: a
        // body 1.8 wide on wheels 0.2 wide gives a track of 1.6, so centres at ±0.8 and outer
        // faces at ±0.9. The 0.2 floor keeps left and right apart on very narrow bodies.
        float track = design.TrackWidth > 0f && float.IsFinite(design.TrackWidth) ? design.TrackWidth : MathF.Max(0.2f, size.X - width);
        float x = track * 0.5f, z = wheelBase * 0.5f;
        return new[]
        {
            new Vector3(-x, radius, z), new Vector3(x, radius, z),
            new Vector3(-x, radius, -z), new Vector3(x, radius, -z),
        };
    }

    private static void AddBodyVisuals(SceneObject root, VehicleChassis design, in VehicleFrame frame)
    {
        // Vertex colours carry paint, trim and glass, so the body is one draw call and the lamps (unlit) a second.
        var (bodyMesh, lightsMesh) = design.BuildBody(frame);
        var body = root.CreateChild("Body");
        body.AddComponent<MeshRenderer>(r => { r.Mesh = bodyMesh; r.SharedMaterial = new Material("Paint"); });
        var lights = body.CreateChild("Lights");
        lights.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = lightsMesh;
            r.SharedMaterial = new Material("Lamps") { Unlit = true };
            // The lamps cast no shadow of their own.
            r.CastShadows = false;
        });
    }

    /// <summary>
    /// Anything not finite becomes the minimum, even positive infinity: an infinite top speed ends
    /// up as 1, not 500.
    /// </summary>
    private static float Clamp(float v, float min, float max) => Math.Clamp(float.IsFinite(v) ? v : min, min, max);
}
