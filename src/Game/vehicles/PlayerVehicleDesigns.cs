using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// One of the player's vehicles: what the garage shows of it, its body and chassis, the level-0 values the
/// upgrades start from and where the following camera sits. Vehicle numbers index <see cref="PlayerVehicleDesigns.All"/>.
/// </summary>
public sealed class PlayerVehicleDesign
{
    public required int Number { get; init; }
    public required string Name { get; init; }
    /// <summary>Builds a fresh chassis description (the builder may be handed a changed copy).</summary>
    public required Func<VehicleDesign> Body { get; init; }

    /// <summary>Level-0 engine power (kW), maximum steering angle (degrees) and brake torque per wheel (N·m).</summary>
    public required int BaseEngine { get; init; }
    public required int BaseSteer { get; init; }
    public required int BaseBrake { get; init; }

    /// <summary>Level-0 percentages the garage shows for engine, steering and brakes.</summary>
    public required int PercentEngine { get; init; }
    public required int PercentSteer { get; init; }
    public required int PercentBrake { get; init; }

    /// <summary>Following camera: distance behind, height above, angle down (degrees).</summary>
    public required float CameraDistance { get; init; }
    public required float CameraHeight { get; init; }
    public float CameraAngle { get; init; } = 13f;
    /// <summary>The close chase view's distance and height as a fraction of these.</summary>
    public float CameraCloseScale { get; init; } = 0.6f;

    /// <summary>A door on the kerb side of the cargo box that slides open towards the rear.</summary>
    public bool SlidingDoor { get; init; }
    /// <summary>Pulls a trailer with cargo variants.</summary>
    public bool Trailer { get; init; }

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] Gears { get; init; } = [3.3f, 2.1f, 1.5f, 1.15f, 0.92f];
    /// <summary>Extra forward acceleration while the nitro burns, units per second squared.</summary>
    public float NitroAcceleration { get; init; } = 6f;

    // The table's figures: top speed and what two seconds of nitro add (MPH), seconds from 0 to 30 MPH and the
    // turning circle (units) on a flat road at level 0.
    public float TopSpeedMph { get; init; }
    public float NitroMph { get; init; }
    public float ZeroToThirty { get; init; }
    public float TurningCircle { get; init; }
}

/// <summary>The five player vehicles, by vehicle number, from the vehicle table (data/vehicles.json); the garage's
/// display models and the play scene's vehicles.</summary>
public static class PlayerVehicleDesigns
{
    public const int Count = VehicleTable.VehicleCount;

    public static readonly IReadOnlyList<PlayerVehicleDesign> All = From(VehicleTable.Default);

    /// <summary>The seconds of nitro a boost figure is given for.</summary>
    public const float NitroSeconds = 2f;

    /// <summary>The design of vehicle <paramref name="number"/>; a number outside 0–4 gives vehicle 0.</summary>
    public static PlayerVehicleDesign For(int number) => (uint)number < (uint)All.Count ? All[number] : All[0];

    /// <summary>The designs a table describes, by vehicle number.</summary>
    public static PlayerVehicleDesign[] From(VehicleTable table)
    {
        var designs = new PlayerVehicleDesign[table.Vehicles.Count];
        for (int i = 0; i < designs.Length; i++)
        {
            var e = table.Vehicles[i];
            designs[i] = new PlayerVehicleDesign
            {
                Number = i,
                Name = e.Name,
                Body = () => Chassis(e, GameLayers.Vehicle),
                BaseEngine = e.Engine, BaseSteer = e.Steer, BaseBrake = e.Brake,
                PercentEngine = e.Percent[0], PercentSteer = e.Percent[1], PercentBrake = e.Percent[2],
                CameraDistance = e.Camera.Distance, CameraHeight = e.Camera.Height,
                CameraAngle = e.Camera.Angle, CameraCloseScale = e.Camera.CloseScale,
                SlidingDoor = e.SlidingDoor,
                Trailer = e.Trailer,
                Gears = e.Gears,
                // The boost pushes the vehicle alone, so a trailer's mass takes its share.
                NitroAcceleration = e.NitroMph / PlayerVehicleController.SpeedFactor / NitroSeconds
                    * (e.Mass + (e.Trailer ? table.Trailer.Mass : 0f)) / e.Mass,
                ZeroToThirty = e.ZeroToThirty,
                TurningCircle = e.TurningCircle,
                NitroMph = e.NitroMph,
                TopSpeedMph = e.TopSpeedMph,
            };
        }
        return designs;
    }

    /// <summary>The truck's flatbed trailer: two wheel layouts (two axles mid-way, three axles at the rear).</summary>
    internal static VehicleDesign TruckTrailer()
    {
        var d = Chassis(VehicleTable.Default.Trailer, GameLayers.Vehicle);
        d.Drive = VehicleDrive.None;
        return d;
    }

    private static VehicleDesign Chassis(VehicleEntry e, int layer) => new()
    {
        Name = e.Name,
        Style = Enum.Parse<VehicleStyle>(e.Style),
        BodySize = new Vector3(e.Size[0], e.Size[1], e.Size[2]),
        GroundClearance = e.Clearance,
        Mass = e.Mass,
        WheelRadius = e.WheelRadius,
        WheelWidth = e.WheelWidth,
        SuspensionTravel = e.Travel,
        WheelBase = e.WheelBase,
        WheelPositions = e.Wheels?.Select(w => new Vector3(w[0], w[1], w[2])).ToArray(),
        CenterOfMassHeight = e.ComHeight,
        AngularDrag = e.AngularDrag,
        EnginePower = e.Engine,
        MaxSteerAngle = e.Steer,
        BrakePower = e.Brake,
        TopSpeed = e.TopSpeedMph / PlayerVehicleController.SpeedFactor,
        Color = new Color(e.Color[0], e.Color[1], e.Color[2]),
        Layer = layer,
    };
}
