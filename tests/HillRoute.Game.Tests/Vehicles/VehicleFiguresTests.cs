/*
 * Compares how the player vehicles really drive with the figures in the vehicle table, and the
 * table's entries with each other. VehicleTrials supplies a long test road and the standard
 * measurements, while the tests here drive the controller through its touch inputs frame by frame.
 * The parking test uses the real play world instead: it searches the roads for the steepest
 * stretch, loads a free ride that contains it and puts the vehicle there.
 */
using System.Globalization;
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Tests.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;
using Xunit.Abstractions;

namespace HillRoute.Game.Tests.Vehicles;

/// <summary>The five vehicles drive as the vehicle table says, and the table tells them apart; reverse is capped,
/// a vehicle left alone holds still on the steepest road, and grass slows.</summary>
public sealed class VehicleFiguresTests(ITestOutputHelper output)
{
    public static TheoryData<int> Vehicles() => new(Enumerable.Range(0, PlayerVehicleDesigns.Count));

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void TheMeasuredFiguresAreTheTables(int vehicle)
    {
        var d = PlayerVehicleDesigns.For(vehicle);
        var f = VehicleTrials.Measure(vehicle);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {d.Name} | {f.ZeroToThirty:0.0} s | {f.TopSpeed:0.0} MPH | {f.TurningCircle:0.0} | {f.Reverse:0.0} MPH | +{f.NitroBoost:0.0} MPH |"));
        // Ten percent either way: a table figure of 10 s accepts 9 to 11 s.
        Assert.InRange(f.ZeroToThirty, d.ZeroToThirty * 0.9f, d.ZeroToThirty * 1.1f);
        // Lopsided on purpose of the range: a vehicle may fall 7% short of its listed top speed
        // but exceed it by only half a MPH.
        Assert.InRange(f.TopSpeed, d.TopSpeedMph * 0.93f, d.TopSpeedMph + 0.5f);
        Assert.InRange(f.TurningCircle, d.TurningCircle * 0.9f, d.TurningCircle * 1.1f);
        Assert.InRange(f.Reverse, 8f, 12f);
        // The measured gain covers just two seconds of nitro, so anything from 55% of the listed
        // figure up to the full figure passes.
        Assert.InRange(f.NitroBoost, d.NitroMph * 0.55f, d.NitroMph);
    }

    [Fact]
    public void TheTableTellsTheFiveApart()
    {
        var all = PlayerVehicleDesigns.All;
        var van = all.Single(d => d.Name == "Van");
        var coach = all.Single(d => d.Name == "Coach");
        var truck = all.Single(d => d.Name == "Truck");
        float Mass(PlayerVehicleDesign d) => d.Body().Mass;
        // The van nimble and quick, the coach heaviest and fastest on a straight, the truck slowest to start.
        Assert.Equal(van, all.MinBy(d => d.ZeroToThirty));
        Assert.Equal(van, all.MinBy(d => d.TurningCircle));
        Assert.Equal(van, all.MaxBy(d => d.NitroMph));
        Assert.Equal(coach, all.MaxBy(d => d.TopSpeedMph));
        Assert.Equal(coach, all.MaxBy(Mass));
        Assert.Equal(truck, all.MaxBy(d => d.ZeroToThirty));
        // Taking only partners with a higher number visits each pair once and never compares a
        // vehicle with itself; five vehicles give ten pairs.
        foreach (var a in all)
            foreach (var b in all.Where(b => b.Number > a.Number))
            {
                string pair = $"{a.Name} and {b.Name}";
                Assert.True(Apart(a.ZeroToThirty, b.ZeroToThirty), $"{pair}: 0–30 MPH in {a.ZeroToThirty} and {b.ZeroToThirty} s");
                Assert.True(Apart(a.TopSpeedMph, b.TopSpeedMph), $"{pair}: top speeds {a.TopSpeedMph} and {b.TopSpeedMph}");
                Assert.True(Apart(a.TurningCircle, b.TurningCircle), $"{pair}: turning circles {a.TurningCircle} and {b.TurningCircle}");
                Assert.True(MathF.Abs(a.NitroMph - b.NitroMph) >= 1.5f, $"{pair}: nitro {a.NitroMph} and {b.NitroMph}");
            }
    }

    /// <summary>
    /// The gap must be at least 8% of the larger value, so the order of arguments doesn't matter.
    /// For 50 and 45 the gap of 5 beats the needed 4; for 50 and 47 it is only 3 and fails.
    /// </summary>
    private static bool Apart(float a, float b) => MathF.Abs(a - b) >= 0.08f * MathF.Max(a, b);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, -9f)]
    [InlineData(4, -9f)]
    public void ReverseStaysAtOrBelowTwelveMphOnTheFlatAndDownhill(int vehicle, float slope)
    {
        // A negative slope falls away behind the vehicle: reversing runs downhill.
        using var host = VehicleTrials.Host(vehicle, out var v, slopeDegrees: -slope);
        var c = v.Controller;
        c.TouchBrake = 1f;
        float top = 0f;
        // 1000 frames of 0.02 s are 20 s of braking from rest.
        for (int i = 0; i < 1000; i++)
        {
            host.RunFrame();
            // Speed carries no sign here, so ForwardSpeed decides whether a frame counts as
            // reversing. Rolling forwards can't raise the maximum.
            if (c.ForwardSpeed < 0f) top = MathF.Max(top, c.Speed);
        }
        Assert.True(c.IsReversing);
        // The lower bound matters too: a vehicle that barely moves backwards would otherwise
        // satisfy the cap.
        Assert.InRange(top, 6f, 12f);
    }

    public static TheoryData<int, bool> SteepestRoad()
    {
        var data = new TheoryData<int, bool>();
        for (int v = 0; v < PlayerVehicleDesigns.Count; v++) { data.Add(v, true); data.Add(v, false); }
        return data;
    }

    [Theory]
    [MemberData(nameof(SteepestRoad))]
    public void WithNoInputAVehicleHoldsStillOnTheSteepestRoad(int vehicle, bool uphill)
    {
        var world = PlayWorld.For(LevelData.Default);
        var (road, at, grade) = Steepest(world);
        // A free ride whose layout keeps that road.
        string layout = world.Layouts[world.Roads.IndexOf(road)];
        // Levels are reached through their track, so this takes the first free area whose track
        // resolves to the chosen layout. First throws if there is none, which fails the test
        // before anything is loaded.
        int area = LevelData.Default.FreeAreas.First(l => LevelData.LayoutOn(layout, LevelData.Default.Levels[l].Track));
        using var host = VergeCrossingTests.FreeRide(vehicle, area);
        var c = VehicleManager.instance!.Current!;
        var forward = road.ForwardAt(at);
        // The comparison tells whether the road climbs with growing distance. If that differs from
        // the wanted direction, the heading is reversed: on a climbing stretch the downhill case
        // turns round and the uphill case doesn't.
        if (uphill != road.PointAt(at + 3f, 0f).Y > road.PointAt(at - 3f, 0f).Y) forward = -forward;
        // Atan2 with X first gives the yaw that turns +Z onto the heading; a heading along +X
        // gives 90 degrees. The 0.3 lift starts the vehicle above the surface instead of inside
        // it.
        VehicleRecovery.Place(c, road.PointAt(at, RoadPath.LaneOffset) + Vector3.UnitY * 0.3f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z)));
        // The drop and the suspension's settling are left out of the drift, which is measured from
        // here.
        host.RunSeconds(1.5f);
        var settled = c.Transform.Position;
        host.RunSeconds(8f);
        float drift = Vector3.Distance(settled, c.Transform.Position);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{road.Name} at {at:0}: grade {grade:P0}, drift {drift:0.000}"));
        // Guards the test itself: on nearly flat roads holding still would prove nothing.
        Assert.True(grade > 0.08f, $"the steepest road climbs only {grade:P0}");
        Assert.True(drift < 0.1f, $"rolled {drift} units in 8 s");
        Assert.True(c.Speed < 0.2f);
    }

    /// <summary>The steepest stretch (6 units) of the roads any layout keeps.</summary>
    private static (RoadPath Road, float At, float Grade) Steepest(PlayWorld world)
    {
        (RoadPath, float, float) best = (world.Loop, 0f, 0f);
        foreach (var road in world.Roads)
            for (float d = 8f; d < road.Length - 8f; d += 2f)
            {
                // Height difference between 3 units ahead and 3 behind, over the 6 between them:
                // 0.6 of height gives 0.1. Starting and stopping 8 units from the ends keeps both
                // samples on the road.
                float grade = MathF.Abs(road.PointAt(d + 3f, 0f).Y - road.PointAt(d - 3f, 0f).Y) / 6f;
                if (grade > best.Item3) best = (road, d, grade);
            }
        return best;
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void GrassCutsTheTopSpeedAndAddsRollingDrag(int vehicle)
    {
        float Top(int layer)
        {
            using var host = VehicleTrials.Host(vehicle, out var v, layer);
            v.Controller.TouchGas = 1f;
            float top = 0f;
            // 2500 frames of 0.02 s give 50 s to reach top speed.
            for (int i = 0; i < 2500; i++)
            {
                host.RunFrame();
                top = MathF.Max(top, v.Controller.Speed);
            }
            return top;
        }
        float Coast(int layer)
        {
            using var host = VehicleTrials.Host(vehicle, out var v, layer);
            // The controller's speed is in MPH, so 25 is divided by SpeedFactor to get the body's
            // own units.
            v.Controller.Body!.Velocity = Vector3.UnitZ * (25f / PlayerVehicleController.SpeedFactor);
            // A trailer is a separate body. Left at rest, it would jerk the truck back and spoil
            // the coasting figure.
            if (v.TrailerObject is { } t) t.GetComponent<HillRoute.Platform.Physics.RigidBody>()!.Velocity = v.Controller.Body.Velocity;
            host.RunSeconds(3f);
            return v.Controller.Speed;
        }
        float road = Top(GameLayers.Road), grass = Top(GameLayers.Terrain);
        float roadCoast = Coast(GameLayers.Road), grassCoast = Coast(GameLayers.Terrain);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"top {road:0.0} on the road, {grass:0.0} on grass; from 25 MPH after 3 s coasting {roadCoast:0.0} and {grassCoast:0.0}"));
        Assert.True(grass <= 0.6f * road, $"{grass} MPH on grass against {road} on the road");
        Assert.True(grassCoast < roadCoast - 3f, $"coasting on grass {grassCoast}, on the road {roadCoast}");
    }
}
