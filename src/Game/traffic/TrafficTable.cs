using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Traffic;

/// <summary>The chassis every traffic car shares: engine power (kW), brake torque, steering lock (degrees) and
/// top speed (units per second).</summary>
public sealed record TrafficChassis(float Engine, float Brake, float Steer, float TopSpeed);

/// <summary>One traffic car's look: its name, body style, colour (red, green, blue from 0 to 1) and, where it
/// differs from the chassis's, its body size (width, height, length).</summary>
public sealed record TrafficDesignEntry(string Name, string Style, float[] Color, float[]? Size = null);

/// <summary>The failure of the traffic file, naming the entry at fault.</summary>
public sealed class TrafficTableException(string message) : Exception(message);

/// <summary>
/// The traffic's cars, read from the embedded data/traffic.json and checked whole: the shared chassis, the speed
/// the cars cruise at and the designs the pool is cloned from (the last is never picked for the pool).
/// </summary>
public sealed class TrafficTable
{
    public const int Version = 1;

    private static readonly Lazy<TrafficTable> s_default = new(() => Parse(
        DataFile.Embedded("HillRoute.Game.traffic.json", m => new TrafficTableException(m)), "traffic.json"));

    private TrafficTable(FileModel model)
    {
        Chassis = model.Chassis;
        CruiseSpeed = model.CruiseSpeed;
        Designs = model.Designs;
    }

    public TrafficChassis Chassis { get; }
    /// <summary>The cars cruise up to this controller speed (3 × units per second).</summary>
    public float CruiseSpeed { get; }
    public IReadOnlyList<TrafficDesignEntry> Designs { get; }

    /// <summary>The game's traffic table, read and checked once.</summary>
    public static TrafficTable Default => s_default.Value;

    /// <summary>A fresh chassis description of design <paramref name="index"/>.</summary>
    public VehicleDesign Car(int index = 0)
    {
        var look = Designs[index];
        var design = new VehicleDesign
        {
            Name = look.Name,
            Style = Enum.Parse<VehicleStyle>(look.Style),
            Color = new Color(look.Color[0], look.Color[1], look.Color[2]),
            EnginePower = Chassis.Engine,
            BrakePower = Chassis.Brake,
            MaxSteerAngle = Chassis.Steer,
            TopSpeed = Chassis.TopSpeed,
            Tag = GameTags.Ai,
            Layer = GameLayers.Traffic,
        };
        if (look.Size is { } size) design.BodySize = new Vector3(size[0], size[1], size[2]);
        return design;
    }

    public static TrafficTable Parse(string json, string source)
    {
        var model = DataFile.Read<FileModel>(json, source, m => new TrafficTableException(m), "the file holds no traffic");
        void Fail(string entry, string problem) => throw new TrafficTableException($"{source}: {entry} {problem}");

        if (model.Version != Version) Fail("version", $"is {model.Version}, expected {Version}");
        var c = model.Chassis;
        Range("chassis.engine", c.Engine, 1f, 2000f, Fail);
        Range("chassis.brake", c.Brake, 1f, 100000f, Fail);
        Range("chassis.steer", c.Steer, 1f, 60f, Fail);
        Range("chassis.topSpeed", c.TopSpeed, 1f, 100f, Fail);
        Range("cruiseSpeed", model.CruiseSpeed, 1f, 200f, Fail);
        if (model.Designs.Length < 2) Fail("designs", "needs at least two designs: the last is never picked");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < model.Designs.Length; i++)
        {
            string at = $"designs[{i}]";
            var d = model.Designs[i];
            if (d is null) { Fail(at, "is empty"); continue; }
            if (string.IsNullOrWhiteSpace(d.Name)) Fail(at + ".name", "is empty");
            if (!names.Add(d.Name)) Fail(at + ".name", $"\"{d.Name}\" names a second design");
            if (!Enum.TryParse<VehicleStyle>(d.Style, ignoreCase: false, out var style) || style is VehicleStyle.Trailer)
                Fail(at + ".style", $"\"{d.Style}\" is not one of Car, Hatchback, Van, Pickup, Bus, Truck, Coach");
            Numbers(at + ".color", d.Color, 0f, 1f, Fail);
            if (d.Size is not null) Numbers(at + ".size", d.Size, 0.5f, 20f, Fail);
        }
        return new TrafficTable(model);
    }

    private static void Range(string at, float value, float min, float max, Action<string, string> fail)
    {
        if (!float.IsFinite(value) || value < min || value > max) fail(at, $"must lie in {min} to {max}");
    }

    private static void Numbers(string at, float[] values, float min, float max, Action<string, string> fail)
    {
        if (values is not { Length: 3 }) { fail(at, "needs three numbers"); return; }
        foreach (float v in values) Range(at, v, min, max, fail);
    }

    private sealed record FileModel(int Version, TrafficChassis Chassis, float CruiseSpeed, TrafficDesignEntry[] Designs);
}
