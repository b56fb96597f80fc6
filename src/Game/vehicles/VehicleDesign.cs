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
}
