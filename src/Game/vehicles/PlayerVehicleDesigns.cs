using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Physics;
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
    /// <summary>One line for the garage.</summary>
    public required string Description { get; init; }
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
}

/// <summary>The five player vehicles, by vehicle number; the garage's display models and the play scene's vehicles.</summary>
public static class PlayerVehicleDesigns
{
    public const int Count = 5;

    public static readonly IReadOnlyList<PlayerVehicleDesign> All =
    [
        new()
        {
            Number = 0,
            Name = "Minibus",
            Description = "Short and quick off the mark: the village shuttle.",
            Body = Minibus,
            BaseEngine = 95, BaseSteer = 32, BaseBrake = 1700,
            PercentEngine = 55, PercentSteer = 62, PercentBrake = 58,
            CameraDistance = 10f, CameraHeight = 4f,
        },
        new()
        {
            Number = 1,
            Name = "City Bus",
            Description = "Two wide doors and room for a crowd; steady rather than fast.",
            Body = CityBus,
            BaseEngine = 170, BaseSteer = 30, BaseBrake = 3400,
            PercentEngine = 45, PercentSteer = 52, PercentBrake = 50,
            CameraDistance = 13f, CameraHeight = 5f,
        },
        new()
        {
            Number = 2,
            Name = "Coach",
            Description = "Long, tall and three axles: fast on the open road, wide in the bends.",
            Body = Coach,
            BaseEngine = 210, BaseSteer = 26, BaseBrake = 3000,
            PercentEngine = 62, PercentSteer = 40, PercentBrake = 52,
            CameraDistance = 14.5f, CameraHeight = 5.5f,
        },
        new()
        {
            Number = 3,
            Name = "Van",
            Description = "Light and nimble; the tightest turns of the five.",
            Body = Van,
            BaseEngine = 70, BaseSteer = 36, BaseBrake = 1300,
            PercentEngine = 48, PercentSteer = 72, PercentBrake = 62,
            CameraDistance = 9f, CameraHeight = 3.5f,
        },
        new()
        {
            Number = 4,
            Name = "Truck",
            Description = "Box truck with a sliding door and a trailer for three kinds of cargo.",
            Body = Truck,
            BaseEngine = 165, BaseSteer = 30, BaseBrake = 3200,
            PercentEngine = 66, PercentSteer = 42, PercentBrake = 48,
            // High and steep enough to see the cab over the trailer's load, even in the close view.
            CameraDistance = 18f, CameraHeight = 8.5f, CameraAngle = 18f, CameraCloseScale = 0.8f,
            SlidingDoor = true,
            Trailer = true,
        },
    ];

    /// <summary>The design of vehicle <paramref name="number"/>; a number outside 0–4 gives vehicle 0.</summary>
    public static PlayerVehicleDesign For(int number) => (uint)number < (uint)All.Count ? All[number] : All[0];

    private static VehicleDesign Minibus() => new()
    {
        Name = "Minibus",
        Style = VehicleStyle.Bus,
        BodySize = new Vector3(2.2f, 2.45f, 7.2f),
        GroundClearance = 0.36f,
        Mass = 3800f,
        WheelRadius = 0.4f,
        WheelWidth = 0.28f,
        SuspensionTravel = 0.24f,
        WheelBase = 4.3f,
        CenterOfMassHeight = 0.8f,
        AngularDrag = 0.5f,
        TopSpeed = 30f,
        Color = new Color(0.16f, 0.62f, 0.58f),
    };

    private static VehicleDesign CityBus() => new()
    {
        Name = "City Bus",
        Style = VehicleStyle.Bus,
        BodySize = new Vector3(2.5f, 2.8f, 11f),
        GroundClearance = 0.4f,
        Mass = 7000f,
        WheelRadius = 0.52f,
        WheelWidth = 0.34f,
        SuspensionTravel = 0.26f,
        WheelBase = 6.2f,
        CenterOfMassHeight = 0.95f,
        AngularDrag = 0.6f,
        TopSpeed = 26f,
        Color = new Color(0.95f, 0.75f, 0.1f),
    };

    private static VehicleDesign Coach() => new()
    {
        Name = "Coach",
        Style = VehicleStyle.Coach,
        BodySize = new Vector3(2.55f, 3.25f, 12.6f),
        GroundClearance = 0.45f,
        Mass = 9000f,
        WheelRadius = 0.52f,
        WheelWidth = 0.34f,
        SuspensionTravel = 0.26f,
        // A steered front axle and a rear tandem.
        WheelPositions =
        [
            new Vector3(-1.08f, 0.52f, 4.5f), new Vector3(1.08f, 0.52f, 4.5f),
            new Vector3(-1.08f, 0.52f, -2.7f), new Vector3(1.08f, 0.52f, -2.7f),
            new Vector3(-1.08f, 0.52f, -4.05f), new Vector3(1.08f, 0.52f, -4.05f),
        ],
        CenterOfMassHeight = 1.05f,
        AngularDrag = 0.6f,
        TopSpeed = 32f,
        Color = new Color(0.14f, 0.24f, 0.55f),
    };

    private static VehicleDesign Van() => new()
    {
        Name = "Van",
        Style = VehicleStyle.Van,
        BodySize = new Vector3(1.95f, 1.95f, 5f),
        GroundClearance = 0.3f,
        Mass = 2200f,
        WheelRadius = 0.36f,
        WheelWidth = 0.26f,
        SuspensionTravel = 0.22f,
        WheelBase = 3.2f,
        CenterOfMassHeight = 0.7f,
        AngularDrag = 0.45f,
        TopSpeed = 35f,
        Color = new Color(0.78f, 0.12f, 0.12f),
    };

    private static VehicleDesign Truck() => new()
    {
        Name = "Truck",
        Style = VehicleStyle.Truck,
        BodySize = new Vector3(2.35f, 2.65f, 7f),
        GroundClearance = 0.42f,
        Mass = 5200f,
        WheelRadius = 0.48f,
        WheelWidth = 0.32f,
        SuspensionTravel = 0.25f,
        WheelBase = 4.2f,
        CenterOfMassHeight = 0.9f,
        AngularDrag = 0.5f,
        TopSpeed = 27f,
        Color = new Color(0.9f, 0.45f, 0.08f),
    };

    /// <summary>The truck's flatbed trailer: two wheel layouts (two axles mid-way, three axles at the rear).</summary>
    internal static VehicleDesign TruckTrailer() => new()
    {
        Name = "Trailer",
        Style = VehicleStyle.Trailer,
        BodySize = new Vector3(2.35f, 0.5f, 7f),
        GroundClearance = 0.55f,
        Mass = 2200f,
        WheelRadius = 0.45f,
        WheelWidth = 0.3f,
        SuspensionTravel = 0.24f,
        WheelPositions =
        [
            new Vector3(-1.02f, 0.45f, 1.3f), new Vector3(1.02f, 0.45f, 1.3f),
            new Vector3(-1.02f, 0.45f, -1.6f), new Vector3(1.02f, 0.45f, -1.6f),
            new Vector3(-1.02f, 0.45f, -0.6f), new Vector3(1.02f, 0.45f, -0.6f),
            new Vector3(-1.02f, 0.45f, -1.65f), new Vector3(1.02f, 0.45f, -1.65f),
            new Vector3(-1.02f, 0.45f, -2.7f), new Vector3(1.02f, 0.45f, -2.7f),
        ],
        Drive = VehicleDrive.None,
        CenterOfMassHeight = 0.9f,
        EnginePower = 0f,
        BrakePower = 2500f,
        MaxSteerAngle = 0f,
        Color = new Color(0.35f, 0.36f, 0.4f),
        Layer = GameLayers.Vehicle,
    };
}
