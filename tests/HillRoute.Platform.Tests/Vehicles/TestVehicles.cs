/*
 * Builds chassis descriptions for the vehicle tests, which pass them to the builder to get a
 * player vehicle, a traffic car or a trailer. A method returns a new object on each call, so a
 * test can change its chassis without affecting another. Properties left unset keep the defaults
 * of VehicleChassis, and the tests' speed and distance limits depend on the numbers given here.
 */
using System.Numerics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

/// <summary>Chassis the vehicle tests drive: a small car, a heavy bus, a truck, a slow traffic car and a trailer.</summary>
internal static class TestVehicles
{
    /// <summary>
    /// Sets no dimensions or power, so a test using it exercises the chassis defaults.
    /// </summary>
    public static VehicleChassis Car() => new() { Name = "Car", Tag = "Player", Layer = TestLayers.Vehicle };

    public static VehicleChassis Bus() => new()
    {
        Name = "Bus",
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
        Tag = "Player",
        Layer = TestLayers.Vehicle,
    };

    public static VehicleChassis Truck() => new()
    {
        Name = "Truck",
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
        Tag = "Player",
        Layer = TestLayers.Vehicle,
    };

    public static VehicleChassis TrafficCar() => new()
    {
        Name = "Traffic Car",
        EnginePower = 70f,
        BrakePower = 1000f,
        MaxSteerAngle = 35f,
        TopSpeed = 16f,
        Tag = "ai",
        Layer = TestLayers.Traffic,
    };

    /// <summary>
    /// The wheels are placed by hand as two axles, 2 ahead of and 2 behind the origin. Their height
    /// of 0.45 equals WheelRadius, so a wheel centred there just touches height 0. With no drive,
    /// engine power or steering, it moves only when something pulls or pushes it.
    /// </summary>
    public static VehicleChassis Trailer() => new()
    {
        Name = "Trailer",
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
        Layer = TestLayers.Vehicle,
    };
}
