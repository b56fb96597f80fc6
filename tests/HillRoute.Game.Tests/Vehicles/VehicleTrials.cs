using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>What a player vehicle does on a long flat road, measured as a driver would: 0–30 MPH, top speed, the
/// turning circle at full lock, the fastest reverse and what two seconds of nitro add. Speeds in MPH (the read-out's).</summary>
internal sealed record VehicleFigures(int Vehicle, float ZeroToThirty, float TopSpeed, float TurningCircle, float Reverse, float NitroBoost);

internal static class VehicleTrials
{
    private const float Step = 0.02f;

    /// <summary>A flat road 6000 units long (along z) and 400 wide, on the road layer, or on the terrain layer (grass).</summary>
    public static HeadlessHost Host(int vehicle, out PlayerVehicle built, int groundLayer = GameLayers.Road, float slopeDegrees = 0f)
    {
        PlayerVehicle v = null!;
        var host = SceneHost.RunStepped(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Layer = groundLayer;
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathUtil.Deg2Rad);
            ground.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -1f, 2800f), tilt), tilt);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 2f, 6000f));
            v = TruckParts.Build(s, vehicle, Vector3.Transform(new Vector3(0f, 0.15f, 0f), tilt), tilt);
        });
        built = v;
        host.RunSeconds(1f);
        return host;
    }

    public static VehicleFigures Measure(int vehicle) => new(vehicle,
        ZeroToThirty(vehicle), TopSpeed(vehicle), TurningCircle(vehicle), Reverse(vehicle), NitroBoost(vehicle));

    /// <summary>Seconds from rest to 30 MPH at full throttle.</summary>
    public static float ZeroToThirty(int vehicle)
    {
        using var host = Host(vehicle, out var v);
        var c = v.Controller;
        c.TouchGas = 1f;
        for (float t = 0f; t < 60f; t += Step)
        {
            host.RunFrame();
            if (c.Speed >= 30f) return t + Step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>The highest speed after a minute of full throttle.</summary>
    public static float TopSpeed(int vehicle)
    {
        using var host = Host(vehicle, out var v);
        var c = v.Controller;
        c.TouchGas = 1f;
        float top = 0f;
        for (float t = 0f; t < 70f; t += Step)
        {
            host.RunFrame();
            top = MathF.Max(top, c.Speed);
        }
        return top;
    }

    /// <summary>The diameter of the circle the body's middle drives at full right lock and about 10 MPH.</summary>
    public static float TurningCircle(int vehicle)
    {
        using var host = Host(vehicle, out var v);
        var c = v.Controller;
        var points = new List<Vector3>();
        for (float t = 0f; t < 40f; t += Step)
        {
            c.TouchGas = c.Speed < 10f ? 0.6f : 0f;
            c.TouchRight = t > 3f ? 1f : 0f;
            host.RunFrame();
            if (t > 8f) points.Add(c.Transform.Position);
        }
        float widest = 0f;
        for (int i = 0; i < points.Count; i += 5)
            for (int j = i + 5; j < points.Count; j += 5)
                widest = MathF.Max(widest, Vector3.Distance(points[i] with { Y = 0f }, points[j] with { Y = 0f }));
        return widest;
    }

    /// <summary>The fastest backwards speed over 20 s of the brake held from rest.</summary>
    public static float Reverse(int vehicle)
    {
        using var host = Host(vehicle, out var v);
        var c = v.Controller;
        c.TouchBrake = 1f;
        float top = 0f;
        for (float t = 0f; t < 20f; t += Step)
        {
            host.RunFrame();
            if (c.ForwardSpeed < 0f) top = MathF.Max(top, c.Speed);
        }
        return top;
    }

    /// <summary>MPH that two seconds of nitro add at full throttle from 20 MPH, over the same two seconds without.</summary>
    public static float NitroBoost(int vehicle) => SpeedAfterTwoSeconds(vehicle, nitro: true) - SpeedAfterTwoSeconds(vehicle, nitro: false);

    private static float SpeedAfterTwoSeconds(int vehicle, bool nitro)
    {
        using var host = Host(vehicle, out var v);
        var c = v.Controller;
        c.TouchGas = 1f;
        for (float t = 0f; t < 60f && c.Speed < 20f; t += Step) host.RunFrame();
        c.TouchNitro = nitro ? 1f : 0f;
        for (float t = 0f; t < 2f; t += Step) host.RunFrame();
        return c.Speed;
    }
}
