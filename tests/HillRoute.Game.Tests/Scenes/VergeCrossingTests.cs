using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;
using Xunit.Abstractions;
using static HillRoute.Game.Tests.Scenes.VergeCrossingTests;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>Every vehicle driven across a road of the real play world, from the grass on one side over a verge stone
/// or a bench, the verge, the asphalt and the other verge onto the grass beyond, at several angles and speeds, under
/// throttle all the way: it never comes to a stop. Places where a tree, a house or a post stands in the way are passed over.</summary>
public abstract class VergeCrossingTests<TPart>(ITestOutputHelper output) where TPart : ITablePart
{
    /// <summary>How far onto the grass each side the crossing starts and ends, beyond the verge.</summary>
    private const float OnGrass = 5f;

    public static IEnumerable<object[]> Crossings()
    {
        var data = new TheoryData<int, float, float>();
        for (int v = 0; v < PlayerVehicleDesigns.Count; v++)
            foreach (float angle in new[] { 25f, 55f, 90f })
                foreach (float mph in new[] { 5f, 20f, 40f })
                    data.Add(v, angle, mph);
        return TableParts.Rows<TPart>(data);
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void ACrossingUnderThrottleNeverStops(int vehicle, float angle, float mph)
    {
        using var host = FreeRide(vehicle);
        var world = PlayWorld.For(LevelData.Default);
        var c = VehicleManager.instance!.Current!;
        float halfLength = c.SceneObject.GetComponentInChildren<BoxCollider>(true)!.Size.Z * 0.5f;
        float reach = RoadPath.HalfWidth + RoadPath.Verge + OnGrass;
        float run = 2f * reach / MathF.Sin(angle * MathUtil.Deg2Rad);

        // A place on a road of the layout whose crossing line is clear of trunks, houses and posts.
        int seed = (int)(angle + mph * 7f) + vehicle * 13;
        var (from, heading) = ClearCrossing(host, world, seed, angle, run, halfLength);

        float target = mph / PlayerVehicleController.SpeedFactor;
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        Place(host, c, from + Vector3.UnitY * 0.4f, heading, forward * target);

        float driven = 0f, stopped = 0f, longest = 0f;
        var last = c.Transform.Position;
        float limit = 8f + 3f * run / MathF.Min(target, 0.5f * c.SpeedCap);
        float t = 0f;
        for (; t < limit && driven < run; t += Step)
        {
            // Keep the heading and the speed: full throttle below the speed wanted, a little above it.
            var fwd = c.Transform.Forward with { Y = 0f };
            float yawError = MathF.Atan2(Vector3.Cross(fwd, forward).Y, Vector3.Dot(fwd, forward));
            float steer = Math.Clamp(yawError * 3f, -1f, 1f);
            c.TouchRight = MathF.Max(0f, steer);
            c.TouchLeft = MathF.Max(0f, -steer);
            c.TouchGas = c.Speed < mph ? 1f : 0.25f;
            host.RunFrame();
            var now = c.Transform.Position;
            driven += Vector3.Dot(now - last, forward);
            last = now;
            stopped = t > 2f && c.Speed < 1.5f ? stopped + Step : 0f;
            longest = MathF.Max(longest, stopped);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{c.SceneObject.Name} at {angle}° and {mph} MPH from {from}: {driven:0.0} of {run:0.0} units in {t:0.0} s, longest stand {longest:0.0} s"));
        Assert.True(longest < 0.5f, $"stood for {longest:0.0} s at {c.Transform.Position}");
        Assert.True(driven >= run, $"covered {driven:0.0} of {run:0.0} units in {t:0.0} s, at {c.Transform.Position}");
    }

    /// <summary>Where the crossing starts (on the grass, <see cref="OnGrass"/> beyond a verge) and which way it heads:
    /// through a verge stone or a bench, the first of them tried from <paramref name="seed"/> on whose line has nothing
    /// standing on it that a vehicle would rightly stop at, off the cliff and not down a bank.</summary>
    private static (Vector3 From, Quaternion Heading) ClearCrossing(HeadlessHost host, PlayWorld world, int seed, float angle, float run, float halfLength)
    {
        var roads = world.Roads.Where((r, i) => LevelData.LayoutOn(world.Layouts[i], 2)).ToList();
        var low = host.Scene.Find("Scenery")!.Transform.Children.Select(t => t.SceneObject)
            .Where(o => o.Name is "Stone" or "Bench").ToList();
        int solid = Layers.Mask(Layers.Default, GameLayers.Prop);
        float reach = RoadPath.HalfWidth + RoadPath.Verge + OnGrass;
        float a = angle * MathUtil.Deg2Rad;
        for (int k = 0; k < low.Count; k++)
        {
            var prop = low[(seed * 7 + k * 11) % low.Count].Transform.Position;
            var road = roads.MinBy(r => { r.Nearest(prop, out float d, out float x); return MathF.Abs(x); })!;
            road.Nearest(prop, out float at, out float across);
            if (MathF.Abs(across) > reach - 0.5f || at < 10f || at > road.Length - 10f) continue;
            var (cliffFrom, cliffTo) = world.Cliff;
            if (road == world.Loop && at > cliffFrom - 40f && at < cliffTo + 40f) continue;
            float side = MathF.Sign(across);
            var right = road.RightAt(at);
            var along = road.ForwardAt(at);
            // Heading across the road towards -side, at the angle to its line, over the prop.
            var dir = Vector3.Normalize(along * MathF.Cos(a) - right * side * MathF.Sin(a));
            var from = prop - dir * ((reach - MathF.Abs(across)) / MathF.Sin(a));
            from.Y = world.SurfaceHeight(from.X, from.Z);
            var to = from + dir * run;
            to.Y = world.SurfaceHeight(to.X, to.Z);
            if (MathF.Abs(to.Y - from.Y) > run * 0.3f) continue;
            // Clear from behind the start to beyond the end, at body height over the ground along the way.
            bool blocked = false;
            for (float d = -halfLength - 3f; d <= run + halfLength + 3f && !blocked; d += 1.5f)
            {
                var p = from + dir * d;
                var probe = new Vector3(p.X, world.SurfaceHeight(p.X, p.Z) + 0.5f, p.Z);
                blocked = Stopper(host, probe, solid) || Stopper(host, probe + Vector3.UnitY * 2f, solid);
            }
            if (blocked) continue;
            return (from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        }
        throw new InvalidOperationException("no clear crossing found");
    }

    /// <summary>Whether something a vehicle rightly stops at (a trunk, a post, a building, a wall) stands within
    /// reach of <paramref name="probe"/>. Stones and benches do not count: they must never stop a vehicle.</summary>
    private static bool Stopper(HeadlessHost host, Vector3 probe, int mask)
    {
        var hits = new List<Collider>();
        host.Scene.Physics.OverlapSphere(probe, 3.5f, hits, mask | Layers.Mask(GameLayers.LowProp));
        foreach (var hit in hits)
            if (hit.SceneObject.Name is not ("Stone" or "Bench")) return true;
        return false;
    }
}

/// <summary>The free ride the crossings are driven in, and the placing of the vehicle in it (other drives use them too).</summary>
public static class VergeCrossingTests
{
    internal const float Step = 0.02f;

    /// <summary>Free ride (on the summit's layout unless another free area is named): no traffic, no mission points.</summary>
    internal static HeadlessHost FreeRide(int vehicle, int? area = null)
    {
        var host = new HeadlessHost { FrameDuration = Step };
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.FreeMode, 1);
        s.SetInt(StoredKeys.LevelNumber, area ?? LevelData.Default.FreeAreas[^1]);
        s.SetInt(StoredKeys.VehicleNumber, vehicle);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    /// <summary>Puts the vehicle (and its trailer) at a pose as the reset does, then gives both a velocity.</summary>
    internal static void Place(HeadlessHost host, PlayerVehicleController c, Vector3 at, Quaternion heading, Vector3 velocity)
    {
        VehicleRecovery.Place(c, at, heading);
        c.Body!.Velocity = velocity;
        if (c.SceneObject.GetComponent<TrailerManager>() is { Trailer: { ActiveInHierarchy: true } trailer })
            trailer.GetComponent<RigidBody>()!.Velocity = velocity;
    }
}

public sealed class VergeCrossingTestsPart1(ITestOutputHelper output) : VergeCrossingTests<VergeCrossingTestsPart1>(output), ITablePart
{
    public static int Number => 0;
    public static int Count => 3;
}

public sealed class VergeCrossingTestsPart2(ITestOutputHelper output) : VergeCrossingTests<VergeCrossingTestsPart2>(output), ITablePart
{
    public static int Number => 1;
    public static int Count => 3;
}

public sealed class VergeCrossingTestsPart3(ITestOutputHelper output) : VergeCrossingTests<VergeCrossingTestsPart3>(output), ITablePart
{
    public static int Number => 2;
    public static int Count => 3;
}
