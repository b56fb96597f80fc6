using System.Numerics;

namespace HillRoute.Platform;

/// <summary>Which wheels the engine drives.</summary>
public enum VehicleDrive { Front, Rear, All, None }

/// <summary>The look <see cref="VehicleBuilder"/> gives a body; it changes nothing in how the vehicle drives.</summary>
public enum VehicleStyle { Car, Hatchback, Van, Pickup, Bus, Truck, Trailer }

/// <summary>
/// The few numbers <see cref="VehicleBuilder"/> needs for a vehicle. The vehicle's origin lies on the ground
/// under the middle of the body, with +Z forward; wheel positions are wheel centres at rest in that space.
/// </summary>
public sealed class VehicleDesign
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

    public Color Color = new(0.8f, 0.15f, 0.12f);
    /// <summary>Body shape drawn around the contact box; the body colour is <see cref="Color"/>.</summary>
    public VehicleStyle Style = VehicleStyle.Car;
    public string Tag = "Untagged";
    public int Layer = Layers.Default;

    /// <summary>A nimble small car.</summary>
    public static VehicleDesign Car() => new() { Name = "Car", Tag = "Player", Layer = Layers.Vehicle };

    /// <summary>A heavy, long bus.</summary>
    public static VehicleDesign Bus() => new()
    {
        Name = "Bus",
        Style = VehicleStyle.Bus,
        BodySize = new Vector3(2.5f, 2.8f, 11f),
        GroundClearance = 0.4f,
        Mass = 8000f,
        WheelRadius = 0.52f,
        WheelWidth = 0.34f,
        SuspensionTravel = 0.26f,
        WheelBase = 6.2f,
        CenterOfMassHeight = 0.95f,
        AngularDrag = 0.6f,
        EnginePower = 240f,
        BrakePower = 6500f,
        MaxSteerAngle = 30f,
        TopSpeed = 27f,
        Color = new Color(0.95f, 0.75f, 0.1f),
        Tag = "Player",
        Layer = Layers.Vehicle,
    };

    /// <summary>A box truck that can pull a trailer.</summary>
    public static VehicleDesign Truck() => new()
    {
        Name = "Truck",
        Style = VehicleStyle.Truck,
        BodySize = new Vector3(2.3f, 2.4f, 6.5f),
        GroundClearance = 0.4f,
        Mass = 5000f,
        WheelRadius = 0.48f,
        WheelWidth = 0.32f,
        SuspensionTravel = 0.25f,
        WheelBase = 4f,
        CenterOfMassHeight = 0.85f,
        AngularDrag = 0.5f,
        EnginePower = 200f,
        BrakePower = 4500f,
        MaxSteerAngle = 32f,
        TopSpeed = 30f,
        Color = new Color(0.2f, 0.35f, 0.8f),
        Tag = "Player",
        Layer = Layers.Vehicle,
    };

    /// <summary>A traffic car: a small car that keeps to town speeds.</summary>
    public static VehicleDesign TrafficCar() => new()
    {
        Name = "Traffic Car",
        Style = VehicleStyle.Hatchback,
        EnginePower = 70f,
        BrakePower = 1000f,
        MaxSteerAngle = 35f,
        TopSpeed = 16f,
        Color = new Color(0.2f, 0.6f, 0.3f),
        Tag = "ai",
        Layer = Layers.Traffic,
    };

    /// <summary>A two-axle trailer for the truck; it stands on its own wheels when uncoupled.</summary>
    public static VehicleDesign Trailer() => new()
    {
        Name = "Trailer",
        Style = VehicleStyle.Trailer,
        BodySize = new Vector3(2.3f, 2.2f, 6f),
        GroundClearance = 0.45f,
        Mass = 2000f,
        WheelRadius = 0.45f,
        WheelWidth = 0.3f,
        SuspensionTravel = 0.24f,
        WheelPositions = new[]
        {
            new Vector3(-1f, 0.45f, 2f), new Vector3(1f, 0.45f, 2f),
            new Vector3(-1f, 0.45f, -2f), new Vector3(1f, 0.45f, -2f),
        },
        Drive = VehicleDrive.None,
        CenterOfMassHeight = 0.9f,
        EnginePower = 0f,
        BrakePower = 2500f,
        MaxSteerAngle = 0f,
        Color = new Color(0.85f, 0.85f, 0.85f),
        Layer = Layers.Vehicle,
    };
}
