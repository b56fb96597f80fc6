using System.Numerics;

namespace HillRoute.Platform;

/// <summary>
/// Builds complete drivable vehicles from a <see cref="VehicleSpec"/>: a root object with the rigid body and the
/// controller, a child "Collider" with the contact box, a simple low-poly body, and one child per wheel carrying
/// its <see cref="Wheel"/> and a visible wheel ("Visual") that spins, steers and follows the suspension.
/// </summary>
public static class VehicleBuilder
{
    public static PlayerVehicleController BuildPlayer(Scene scene, VehicleSpec spec, Vector3 position, Quaternion rotation,
        SceneObject? parent = null) => Build<PlayerVehicleController>(scene, spec, position, rotation, parent);

    public static TrafficCarController BuildTraffic(Scene scene, VehicleSpec spec, Vector3 position, Quaternion rotation,
        SceneObject? parent = null) => Build<TrafficCarController>(scene, spec, position, rotation, parent);

    /// <summary>Builds a vehicle with controller <typeparamref name="T"/>. Out-of-range numbers in the spec are clamped.</summary>
    public static T Build<T>(Scene scene, VehicleSpec spec, Vector3 position, Quaternion rotation, SceneObject? parent = null)
        where T : WheeledVehicle, new()
    {
        var size = new Vector3(Clamp(spec.BodySize.X, 0.3f, 10f), Clamp(spec.BodySize.Y, 0.2f, 10f), Clamp(spec.BodySize.Z, 0.3f, 30f));
        float clearance = Clamp(spec.GroundClearance, 0f, 3f);
        float radius = Clamp(spec.WheelRadius, 0.05f, 3f);
        float width = Clamp(spec.WheelWidth, 0.02f, 2f);
        float travel = Clamp(spec.SuspensionTravel, 0.02f, 2f);
        float mass = Clamp(spec.Mass, 1f, 1e6f);
        float bodyMidY = clearance + size.Y * 0.5f;
        float comY = spec.CenterOfMassHeight > 0f && float.IsFinite(spec.CenterOfMassHeight)
            ? spec.CenterOfMassHeight
            : MathF.Max(radius + 0.1f, clearance + size.Y * 0.2f);

        var root = scene.CreateObject(string.IsNullOrEmpty(spec.Name) ? "Vehicle" : spec.Name, parent);
        root.Tag = spec.Tag ?? "Untagged";
        root.Layer = spec.Layer;
        root.Transform.SetPositionAndRotation(position, rotation);

        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = mass;
            b.AngularDrag = Clamp(spec.AngularDrag, 0f, 100f);
            b.CenterOfMass = new Vector3(0f, comY, 0f);
        });

        var collider = root.CreateChild("Collider");
        collider.Layer = spec.Layer;
        collider.Tag = root.Tag;
        collider.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, bodyMidY, 0f);
        });

        AddBodyVisuals(root, spec.Color, size, clearance);

        var positions = spec.WheelPositions is { Length: > 0 } custom ? custom : CornerWheels(spec, size, radius, width);
        bool named = spec.WheelPositions is null;
        var wheels = new List<Wheel>(positions.Length);
        var wheelMesh = MeshBuilder.Cylinder(radius, width, 14, Vector3.UnitX);
        var hubMesh = MeshBuilder.Box(new Vector3(width * 1.08f, radius * 0.9f, radius * 0.35f));
        var tyre = new Material("Tyre") { Color = new Color(0.1f, 0.1f, 0.11f) };
        var hub = new Material("Hub") { Color = new Color(0.7f, 0.7f, 0.72f) };
        for (int i = 0; i < positions.Length; i++)
        {
            var rest = positions[i];
            string name = named ? "Wheel " + CornerNames[i] : "Wheel " + i;
            var mountObj = root.CreateChild(name, rest + Vector3.UnitY * (travel * 0.5f));
            mountObj.Layer = spec.Layer;
            var visual = mountObj.CreateChild("Visual");
            visual.AddComponent<MeshRenderer>(r => { r.Mesh = wheelMesh; r.SharedMaterial = tyre; });
            var hubObj = visual.CreateChild("Hub");
            hubObj.AddComponent<MeshRenderer>(r => { r.Mesh = hubMesh; r.SharedMaterial = hub; });

            bool front = rest.Z > 0.05f;
            var wheel = mountObj.AddComponent<Wheel>(w =>
            {
                w.Radius = radius;
                w.SuspensionTravel = travel;
                w.Steer = front && spec.MaxSteerAngle > 0f;
                w.Drive = spec.Drive switch
                {
                    VehicleDrive.Front => front,
                    VehicleDrive.Rear => !front,
                    VehicleDrive.All => true,
                    _ => false,
                };
                w.HandBrake = !front || spec.Drive == VehicleDrive.None;
                w.Visual = visual.Transform;
            });
            wheels.Add(wheel);
        }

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
            c.EnginePower = Clamp(spec.EnginePower, 0f, 1e5f);
            c.BrakePower = Clamp(spec.BrakePower, 0f, 1e6f);
            c.MaxSteerAngle = Clamp(spec.MaxSteerAngle, 0f, 70f);
            c.TopSpeed = Clamp(spec.TopSpeed, 1f, 500f);
        });
    }

    /// <summary>Builds a trailer behind <paramref name="tractor"/>, coupled by a hitch one unit behind its contact box.</summary>
    public static TruckTrailer BuildTrailer(Scene scene, VehicleSpec spec, WheeledVehicle tractor)
    {
        float tractorLength = tractor.SceneObject.GetComponentInChildren<BoxCollider>(true)?.Size.Z ?? 4f;
        float length = Clamp(spec.BodySize.Z, 0.3f, 30f);
        const float drawbar = 0.8f;
        var t = tractor.Transform;
        float back = tractorLength * 0.5f + 0.2f + drawbar + length * 0.5f;
        var trailer = Build<TruckTrailer>(scene, spec, t.TransformPoint(new Vector3(0f, 0f, -back)), t.Rotation);
        var hitch = trailer.SceneObject.CreateChild("Hitch", new Vector3(0f, Clamp(spec.GroundClearance, 0f, 3f) + 0.3f, length * 0.5f + drawbar));
        trailer.Hitch = hitch.Transform;
        trailer.Tractor = tractor.GetComponent<RigidBody>();
        return trailer;
    }

    private static readonly string[] CornerNames = { "FL", "FR", "RL", "RR" };

    private static Vector3[] CornerWheels(VehicleSpec spec, Vector3 size, float radius, float width)
    {
        float wheelBase = spec.WheelBase > 0f && float.IsFinite(spec.WheelBase) ? spec.WheelBase : size.Z * 0.6f;
        float track = spec.TrackWidth > 0f && float.IsFinite(spec.TrackWidth) ? spec.TrackWidth : MathF.Max(0.2f, size.X - width);
        float x = track * 0.5f, z = wheelBase * 0.5f;
        return new[]
        {
            new Vector3(-x, radius, z), new Vector3(x, radius, z),
            new Vector3(-x, radius, -z), new Vector3(x, radius, -z),
        };
    }

    private static void AddBodyVisuals(SceneObject root, Color color, Vector3 size, float clearance)
    {
        // A lower body and a darker cabin set back a little, so front and back read at a glance.
        var paint = new Material("Paint") { Color = color };
        var glass = new Material("Cabin") { Color = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.4f) };
        float lowerHeight = size.Y * 0.55f;
        var lower = root.CreateChild("Body");
        lower.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(size.X, lowerHeight, size.Z), new Vector3(0f, clearance + lowerHeight * 0.5f, 0f));
            r.SharedMaterial = paint;
        });
        float cabinLength = size.Z > 8f ? size.Z * 0.96f : size.Z * 0.55f;
        float cabinHeight = size.Y - lowerHeight;
        var cabin = root.CreateChild("Cabin");
        cabin.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(new Vector3(size.X * 0.92f, cabinHeight, cabinLength),
                new Vector3(0f, clearance + lowerHeight + cabinHeight * 0.5f, size.Z > 8f ? 0f : -size.Z * 0.08f));
            r.SharedMaterial = glass;
        });
    }

    private static float Clamp(float v, float min, float max) => Math.Clamp(float.IsFinite(v) ? v : min, min, max);
}
