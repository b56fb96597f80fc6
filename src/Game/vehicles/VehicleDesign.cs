using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>The look a <see cref="VehicleDesign"/> gives a body; it changes nothing in how the vehicle drives.</summary>
public enum VehicleStyle { Car, Hatchback, Van, Pickup, Bus, Truck, Trailer, Coach }

/// <summary>
/// A vehicle of the game: the chassis numbers <see cref="VehicleBuilder"/> builds from, and a low-poly body in
/// <see cref="Style"/> painted <see cref="Color"/> (<see cref="VehicleBodyMeshes"/>).
/// </summary>
public sealed class VehicleDesign : VehicleChassis
{
    public Color Color = new(0.8f, 0.15f, 0.12f);
    /// <summary>Body shape drawn around the contact box; the body colour is <see cref="Color"/>.</summary>
    public VehicleStyle Style = VehicleStyle.Car;

    /// <summary>The meshes are built once per process and shared by every vehicle of the same numbers (a fixed
    /// set of designs, such as the player vehicles; meshes are never changed once built).</summary>
    public bool SharedMeshes;

    public override (Mesh Body, Mesh Lights) BuildBody(in VehicleFrame frame)
    {
        var f = new BodyFrame(Style, frame.Size, frame.Clearance, frame.Wheels, frame.WheelRadius,
            frame.WheelWidth, frame.Travel, Color, frame.Hitch);
        return SharedMeshes ? VehicleBodyMeshes.Shared(f) : VehicleBodyMeshes.Build(f);
    }

    public override Mesh BuildTyre(float radius, float width) =>
        SharedMeshes ? VehicleBodyMeshes.SharedTyre(radius, width) : VehicleBodyMeshes.Tyre(radius, width);

    public override Mesh BuildHub(float radius, float width) =>
        SharedMeshes ? VehicleBodyMeshes.SharedHub(radius, width) : VehicleBodyMeshes.Hub(radius, width);

    /// <summary>A nimble small car.</summary>
    public static VehicleDesign Car() => new() { Name = "Car", Tag = GameTags.Player, Layer = GameLayers.Vehicle };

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
        Tag = GameTags.Player,
        Layer = GameLayers.Vehicle,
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
        Tag = GameTags.Player,
        Layer = GameLayers.Vehicle,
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
        Layer = GameLayers.Vehicle,
    };
}
