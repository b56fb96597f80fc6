using System.Globalization;
using HillRoute.Game.Content;

namespace HillRoute.Game.Vehicles;

/// <summary>The steps every upgrade level adds, and what the levels cost.</summary>
public sealed record UpgradeSteps(int[] Costs, int EngineStep, int SteerStep, int BrakeStep, int[] PercentSteps);

/// <summary>Driving rules shared by the player's vehicles.</summary>
public sealed record DrivingRules(float ReverseMph, float LooseGroundTopSpeedShare, float LooseGroundRollingResistance, float IdleHold);

/// <summary>Where the following camera sits behind a vehicle.</summary>
public sealed record CameraEntry(float Distance, float Height, float Angle = 13f, float CloseScale = 0.6f);

/// <summary>One vehicle of the table (its name and line in the garage are texts, "garage.vehicle_N"): its look, chassis, level-0 upgrade values, garage percentages (engine,
/// steering, brakes), gearing, top speed, nitro boost (MPH that two seconds of the nitro's push add, before the
/// engine's own share, which falls as it revs higher) and camera; and the
/// figures it is tuned to on a flat road at level 0 (seconds from 0 to 30 MPH, turning circle in units at full
/// lock), which the tests measure; and its price in coins (garage vehicles only: a fresh balance pays for the first).</summary>
public sealed record VehicleEntry(
    string Name, string Style, float[] Color,
    float[] Size, float Clearance, float Mass, float WheelRadius, float WheelWidth, float Travel,
    float ComHeight, float AngularDrag,
    int Engine, int Steer, int Brake, int[] Percent,
    float TopSpeedMph, float[] Gears, float NitroMph, CameraEntry Camera,
    float ZeroToThirty = 0f, float TurningCircle = 0f,
    float WheelBase = 0f, float[][]? Wheels = null, bool SlidingDoor = false, bool Trailer = false, int? Price = null);

/// <summary>The failure of the vehicle table, naming the entry at fault.</summary>
public sealed class VehicleTableException(string message) : Exception(message);

/// <summary>
/// The player's five vehicles, the truck's trailer, the driving rules and the upgrade steps, read from one JSON file
/// (the embedded data/vehicles.json by default) and checked whole before the game uses it.
/// </summary>
public sealed class VehicleTable
{
    public const int Version = 1;
    public const int VehicleCount = 5;
    /// <summary>Levels 0 to this; the cost table needs one entry more than the levels bought.</summary>
    public const int TopLevel = 3;

    private static readonly Lazy<VehicleTable> s_default = new(() => Parse(ReadEmbedded(), "vehicles.json"));

    private VehicleTable(FileModel model)
    {
        Upgrades = model.Upgrades;
        Driving = model.Driving;
        Vehicles = model.Vehicles;
        Trailer = model.Trailer;
    }

    public UpgradeSteps Upgrades { get; }
    public DrivingRules Driving { get; }
    public IReadOnlyList<VehicleEntry> Vehicles { get; }
    public VehicleEntry Trailer { get; }

    /// <summary>The key of the garage's name of vehicle <paramref name="number"/> in the texts ("garage.vehicle_0"; a
    /// number out of range names the nearest vehicle).</summary>
    public static string NameKey(int number) =>
        "garage.vehicle_" + Math.Clamp(number, 0, VehicleCount - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the garage's line about vehicle <paramref name="number"/>.</summary>
    public static string LineKey(int number) => NameKey(number) + ".line";

    /// <summary>What each garage vehicle costs, in vehicle-number order.</summary>
    public int[] Prices() => Vehicles.Select(v => v.Price ?? 0).ToArray();

    /// <summary>The game's vehicle table, read and checked once.</summary>
    public static VehicleTable Default => s_default.Value;

    /// <summary>Reads and checks a vehicle table; <paramref name="source"/> names it in errors.</summary>
    public static VehicleTable Parse(string json, string source) =>
        new Checker(source, DataFile.Read<FileModel>(json, source, m => new VehicleTableException(m))).Run();

    private static string ReadEmbedded() => DataFile.Embedded("HillRoute.Game.vehicles.json", m => new VehicleTableException(m));

    private sealed record FileModel(int Version, UpgradeSteps Upgrades, DrivingRules Driving, VehicleEntry[] Vehicles, VehicleEntry Trailer);

    private sealed class Checker(string source, FileModel model)
    {
        public VehicleTable Run()
        {
            if (model.Version != Version) Fail("version", $"is {model.Version}, expected {Version}");
            CheckUpgrades(model.Upgrades);
            CheckDriving(model.Driving);
            if (model.Vehicles.Length != VehicleCount) Fail("vehicles", $"has {model.Vehicles.Length} entries; the garage has {VehicleCount}");
            for (int i = 0; i < model.Vehicles.Length; i++) CheckVehicle($"vehicles[{i}]", model.Vehicles[i], drivable: true);
            CheckVehicle("trailer", model.Trailer, drivable: false);
            return new VehicleTable(model);
        }

        private void Fail(string entry, string problem) => throw new VehicleTableException($"{source}: {entry} {problem}");

        private void CheckUpgrades(UpgradeSteps u)
        {
            if (u is null) { Fail("upgrades", "is missing"); return; }
            if (u.Costs.Length != TopLevel + 1) Fail("upgrades.costs", $"has {u.Costs.Length} entries; levels 0 to {TopLevel} need {TopLevel + 1}");
            for (int i = 0; i < u.Costs.Length; i++)
                if (u.Costs[i] <= 0) Fail($"upgrades.costs[{i}]", "must be a positive number of coins");
            if (u.EngineStep < 0) Fail("upgrades.engineStep", "must not be negative");
            if (u.SteerStep < 0) Fail("upgrades.steerStep", "must not be negative");
            if (u.BrakeStep < 0) Fail("upgrades.brakeStep", "must not be negative");
            if (u.PercentSteps.Length != TopLevel + 1) Fail("upgrades.percentSteps", $"needs {TopLevel + 1} entries, one a level");
            for (int i = 0; i < u.PercentSteps.Length; i++)
                if (u.PercentSteps[i] < 0 || u.PercentSteps[i] > 100) Fail($"upgrades.percentSteps[{i}]", "must lie in 0 to 100");
        }

        private void CheckDriving(DrivingRules d)
        {
            if (d is null) { Fail("driving", "is missing"); return; }
            Range("driving.reverseMph", d.ReverseMph, 1f, 40f);
            Range("driving.looseGroundTopSpeedShare", d.LooseGroundTopSpeedShare, 0.1f, 1f);
            Range("driving.looseGroundRollingResistance", d.LooseGroundRollingResistance, 0f, 1f);
            Range("driving.idleHold", d.IdleHold, 0f, 2f);
        }

        private void CheckVehicle(string at, VehicleEntry v, bool drivable)
        {
            if (v is null) { Fail(at, "is empty"); return; }
            if (string.IsNullOrWhiteSpace(v.Name)) Fail(at + ".name", "is empty");
            if (!Enum.TryParse<VehicleStyle>(v.Style, ignoreCase: false, out _))
                Fail(at + ".style", $"\"{v.Style}\" is not one of {string.Join(", ", Enum.GetNames<VehicleStyle>())}");
            Numbers(at + ".color", v.Color, 3, 0f, 1f);
            Numbers(at + ".size", v.Size, 3, 0.2f, 30f);
            Range(at + ".clearance", v.Clearance, 0f, 3f);
            Range(at + ".mass", v.Mass, 100f, 100000f);
            Range(at + ".wheelRadius", v.WheelRadius, 0.1f, 3f);
            Range(at + ".wheelWidth", v.WheelWidth, 0.05f, 2f);
            Range(at + ".travel", v.Travel, 0.02f, 2f);
            Range(at + ".comHeight", v.ComHeight, 0.1f, 5f);
            Range(at + ".angularDrag", v.AngularDrag, 0f, 10f);
            Range(at + ".wheelBase", v.WheelBase, 0f, 30f);
            if (v.Wheels is { } wheels)
            {
                if (wheels.Length < 3) Fail(at + ".wheels", "needs at least three wheels");
                for (int k = 0; k < wheels.Length; k++) Numbers($"{at}.wheels[{k}]", wheels[k], 3, -20f, 20f);
            }
            else if (v.WheelBase <= 0f) Fail(at + ".wheelBase", "must be positive when no wheels are listed");
            if (v.Engine < 0 || v.Engine > 2000) Fail(at + ".engine", "must lie in 0 to 2000 kW");
            if (v.Steer < 0 || v.Steer > 60) Fail(at + ".steer", "must lie in 0 to 60 degrees");
            if (v.Brake < 0 || v.Brake > 100000) Fail(at + ".brake", "must lie in 0 to 100000");
            if (v.Percent.Length != 3) Fail(at + ".percent", "needs engine, steering and brakes");
            foreach (int p in v.Percent)
                if (p < 0 || p > 100) Fail(at + ".percent", "must lie in 0 to 100");
            Range(at + ".topSpeedMph", v.TopSpeedMph, 5f, 200f);
            if (v.Gears.Length == 0) Fail(at + ".gears", "is empty");
            for (int k = 0; k < v.Gears.Length; k++)
            {
                Range($"{at}.gears[{k}]", v.Gears[k], 0.1f, 20f);
                if (k > 0 && v.Gears[k] >= v.Gears[k - 1]) Fail($"{at}.gears[{k}]", "must be lower than the gear before it");
            }
            Range(at + ".nitroMph", v.NitroMph, 0f, 60f);
            if (v.Camera is null) Fail(at + ".camera", "is missing");
            if (!drivable)
            {
                if (v.Price is not null) Fail(at + ".price", "is given, but only the garage's vehicles are sold");
                return;
            }
            if (v.Price is not { } price) Fail(at + ".price", "is missing: every vehicle of the garage has a price");
            else if (price < 0 || price > 1_000_000) Fail(at + ".price", "must lie in 0 to 1000000 coins");
            if (v.Engine == 0) Fail(at + ".engine", "must be positive: the vehicle is driven");
            if (v.Steer == 0) Fail(at + ".steer", "must be positive: the vehicle is steered");
            Range(at + ".zeroToThirty", v.ZeroToThirty, 0.5f, 60f);
            Range(at + ".turningCircle", v.TurningCircle, 2f, 100f);
            Range(at + ".camera.distance", v.Camera!.Distance, 1f, 60f);
            Range(at + ".camera.height", v.Camera.Height, 0.5f, 40f);
            Range(at + ".camera.angle", v.Camera.Angle, -10f, 80f);
            Range(at + ".camera.closeScale", v.Camera.CloseScale, 0.1f, 1f);
        }

        private void Range(string at, float value, float min, float max)
        {
            if (!float.IsFinite(value) || value < min || value > max)
                Fail(at, string.Format(CultureInfo.InvariantCulture, "is {0}: it must lie in {1} to {2}", value, min, max));
        }

        private void Numbers(string at, float[]? values, int count, float min, float max)
        {
            if (values is null || values.Length != count) { Fail(at, $"needs {count} numbers"); return; }
            foreach (float v in values) Range(at, v, min, max);
        }
    }
}
