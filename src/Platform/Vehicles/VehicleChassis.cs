using System.Numerics;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum VehicleDrive { Front, Rear, All, None }

/// <summary>What a body is drawn around: the (clamped) body box, the wheel centres at rest and the hitch point.</summary>
public readonly record struct VehicleFrame(
    Vector3 Size, float Clearance, Vector3[] Wheels, float WheelRadius, float WheelWidth, float Travel, Vector3 Hitch);

/// <summary>
/// The few numbers <see cref="VehicleBuilder"/> needs for a vehicle, and the meshes it is drawn with. The vehicle's
/// origin lies on the ground under the middle of the body, with +Z forward; wheel positions are wheel centres at rest
/// in that space. This chassis draws a plain box on plain wheels; a subclass draws its own body.
/// </summary>
public class VehicleChassis
{
    public string Name = "Vehicle";
    /// <summary>Width, height and length of the body (and of its contact box).</summary>
    public Vector3 BodySize = new(1.8f, 1.15f, 4.2f);
    /// <summary>Gap between the ground and the underside of the body.</summary>
    public float GroundClearance = 0.32f;
    public float Mass = 1300f;
    public float WheelRadius = 0.34f;
    public float WheelWidth = 0.24f;
    public float SuspensionTravel = 0.22f;
    /// <summary>Distance between the front and rear axles; 0 gives 60 % of the body length.</summary>
    public float WheelBase;
    /// <summary>Distance between the left and right wheel centres; 0 gives the body width less a wheel width.</summary>
    public float TrackWidth;
    /// <summary>Wheel centres at rest; null gives four wheels from <see cref="WheelBase"/> and <see cref="TrackWidth"/>.
    /// Wheels ahead of the middle steer.</summary>
    public Vector3[]? WheelPositions;
    public VehicleDrive Drive = VehicleDrive.Rear;
    /// <summary>Height of the centre of mass above the ground; 0 puts it a little above the axles.</summary>
    public float CenterOfMassHeight;
    public float AngularDrag = 0.4f;

    public float EnginePower = 110f;
    public float BrakePower = 1200f;
    public float MaxSteerAngle = 32f;
    public float TopSpeed = 42f;

    public string Tag = "Untagged";
    public int Layer = Layers.Default;

    private static readonly Color PlainBody = new(0.6f, 0.6f, 0.62f);
    private static readonly Color PlainTyre = new(0.1f, 0.1f, 0.1f);
    private static readonly Color PlainHub = new(0.7f, 0.7f, 0.72f);

    /// <summary>The lit body mesh and the unlit lamp mesh (which may be empty), in the vehicle's space.</summary>
    public virtual (Mesh Body, Mesh Lights) BuildBody(in VehicleFrame frame)
    {
        var body = new VehicleMeshWriter(24);
        var half = frame.Size * 0.5f;
        body.Box(new Vector3(-half.X, frame.Clearance, -half.Z), new Vector3(half.X, frame.Clearance + frame.Size.Y, half.Z), PlainBody);
        return (body.ToMesh("Body"), new VehicleMeshWriter(4).ToMesh("Lights"));
    }

    /// <summary>A tyre along X, centred on the origin.</summary>
    public virtual Mesh BuildTyre(float radius, float width)
    {
        var w = new VehicleMeshWriter(64);
        w.Cylinder(Vector3.Zero, Vector3.UnitX, radius, width, 12, PlainTyre, PlainTyre);
        return w.ToMesh("Tyre");
    }

    /// <summary>What turns with the tyre on its faces, so the spin shows.</summary>
    public virtual Mesh BuildHub(float radius, float width)
    {
        var w = new VehicleMeshWriter(32);
        for (int s = -1; s <= 1; s += 2)
        {
            var n = new Vector3(s, 0f, 0f);
            w.Disc(n * (width * 0.5f + 0.006f), n, radius * 0.5f, 5, PlainHub);
        }
        return w.ToMesh("Hub");
    }
}
