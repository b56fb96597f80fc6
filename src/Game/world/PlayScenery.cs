using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>
/// What stands on the playground hill: trees, houses, roadside stones and two bus stops merged into one vertex-coloured mesh
/// per 110-unit square (so whole squares are culled), houses and
/// shelters with box colliders on the prop layer; and the walkers.
/// </summary>
internal static class PlayScenery
{
    private const float ChunkSize = 110f;

    private static readonly Mesh s_cube = MeshBuilder.Cube();
    private static readonly Mesh s_stone = MeshBuilder.Sphere(1f, 5, 3);

    private readonly record struct House(Vector2 At, float Yaw, Vector3 Size, Color Wall, Color Roof);

    private static readonly House[] s_houses =
    [
        new(new(-60, -205), 15, new(10, 6, 8), new Color(0.93f, 0.87f, 0.74f), new Color(0.66f, 0.25f, 0.2f)),
        new(new(-22, -214), -5, new(8, 5, 8), new Color(0.75f, 0.84f, 0.9f), new Color(0.3f, 0.33f, 0.4f)),
        new(new(22, -206), 10, new(12, 7, 9), new Color(0.95f, 0.78f, 0.6f), new Color(0.55f, 0.22f, 0.18f)),
        new(new(70, -190), -30, new(9, 8, 9), new Color(0.9f, 0.9f, 0.86f), new Color(0.62f, 0.3f, 0.2f)),
        new(new(100, -70), 80, new(8, 5, 7), new Color(0.86f, 0.72f, 0.82f), new Color(0.36f, 0.3f, 0.36f)),
        new(new(108, 0), 95, new(11, 6, 8), new Color(0.96f, 0.92f, 0.78f), new Color(0.7f, 0.34f, 0.2f)),
        new(new(-125, -120), -70, new(9, 6, 8), new Color(0.8f, 0.88f, 0.78f), new Color(0.42f, 0.28f, 0.22f)),
        new(new(-130, -40), -95, new(10, 7, 8), new Color(0.94f, 0.84f, 0.7f), new Color(0.5f, 0.24f, 0.2f)),
        new(new(-15, -105), 20, new(9, 5, 8), new Color(0.88f, 0.8f, 0.7f), new Color(0.6f, 0.28f, 0.2f)),
        new(new(-4, 70), 0, new(9, 4.5f, 7), new Color(0.97f, 0.95f, 0.9f), new Color(0.3f, 0.45f, 0.55f)),
    ];

    /// <summary>Sample offsets (from the start, and from the cliff's middle) of the two bus stops.</summary>
    private const int BaseStopAhead = 9, TopStopBefore = 12;
    private const float ShelterOffset = PlayWorld.HalfWidth + PlayWorld.Verge + 1.7f;

    public static void Build(Scene scene, PlayWorld hill)
    {
        var chunks = new Dictionary<(int, int), MeshBatch>();
        static MeshBatch Chunk(Dictionary<(int, int), MeshBatch> set, Vector2 p)
        {
            var key = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Y / ChunkSize));
            if (!set.TryGetValue(key, out var batch)) set[key] = batch = new MeshBatch(4096, 6144);
            return batch;
        }


        var props = scene.CreateObject("Scenery");
        props.Layer = GameLayers.Prop;
        var placed = new List<(Vector2 At, float Radius)>();
        foreach (var h in s_houses)
        {
            float radius = MathF.Max(h.Size.X, h.Size.Z) * 0.75f;
            if (hill.DistanceFromRoads(new Vector3(h.At.X, 0, h.At.Y)) < PlayWorld.HalfWidth + 6f + radius) continue;
            AddHouse(Chunk(chunks, h.At), hill, h, props);
            placed.Add((h.At, radius + 2f));
        }

        BuildTown(Chunk, chunks, hill, props, placed);

        foreach (var (at, yaw) in BusStops(hill))
        {
            AddBusStop(Chunk(chunks, at), hill, at, yaw, props);
            placed.Add((at, 5f));
        }

        var rng = new Random(5);
        int trees = 0;
        for (int attempt = 0; attempt < 4000 && trees < 200; attempt++)
        {
            var p = new Vector2(-280f + (float)rng.NextDouble() * 520f, -320f + (float)rng.NextDouble() * 580f);
            if (!Clear(hill, placed, p, PlayWorld.HalfWidth + 9f) || Steep(hill, p)) continue;
            AddTree(Chunk(chunks, p), hill, p, rng, props);
            trees++;
        }

        // Stones along the verges, in the squares' meshes. A missed bend runs over them, so they lie low and
        // flat, under every vehicle's body, and the wheels roll over them (see AddLowStone).
        int n = hill.Centre.Length;
        for (int i = 0; i < n; i += 5)
        {
            float side = rng.Next(2) == 0 ? -1f : 1f;
            var point = hill.Centre[i] + hill.Right[i] * side * (PlayWorld.HalfWidth + PlayWorld.Verge + 1.2f + (float)rng.NextDouble() * 3f);
            var p = new Vector2(point.X, point.Z);
            if (!Clear(hill, placed, p, PlayWorld.HalfWidth + PlayWorld.Verge + 0.8f)) continue;
            float s = 0.25f + (float)rng.NextDouble() * 0.45f;
            var stone = new Color(0.58f, 0.56f, 0.52f).Scaled(0.85f + 0.25f * (float)rng.NextDouble());
            float ground = hill.SurfaceHeight(p.X, p.Y);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            float h = MathF.Min(s, LowStoneHeight / 1.1f);
            Chunk(chunks, p).Append(s_stone, new Vector3(p.X, ground + h * 0.1f, p.Y), turn, new Vector3(s * 1.4f, h, s * 1.2f), stone);
            AddLowStone(props, new Vector3(p.X, ground, p.Y), new Vector3(s * 2.2f, h * 0.9f, s * 1.9f), turn);
        }

        // Far hills in the haze, beyond the ground's edge, so the horizon is not a flat line.
        var far = new MeshBatch(256, 384);
        var peak = MeshBuilder.Cone(1f, 1f, 7);
        for (int i = 0; i < 9; i++)
        {
            float angle = i * MathF.Tau / 9f + 0.3f * (float)rng.NextDouble();
            float distance = 330f + 50f * (float)rng.NextDouble();
            var at = new Vector3(-20f + MathF.Sin(angle) * distance, 0f, -30f + MathF.Cos(angle) * distance);
            var size = new Vector3(110f + 80f * (float)rng.NextDouble(), 35f + 35f * (float)rng.NextDouble(), 110f + 80f * (float)rng.NextDouble());
            far.Append(peak, at + Vector3.UnitY * (size.Y * 0.5f - 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), size,
                Color.Lerp(new Color(0.42f, 0.55f, 0.4f), new Color(0.5f, 0.58f, 0.62f), (float)rng.NextDouble()));
        }
        var farObject = scene.CreateObject("Far Hills");
        farObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = far.ToMesh("Far Hills");
            r.SharedMaterial = SceneryKit.White("Far Hills");
            r.CastShadows = false;
        });

        foreach (var (key, batch) in chunks) AddStatic(scene, props, $"Scenery {key.Item1},{key.Item2}", batch.ToMesh("Scenery"), detail: false);
    }

    /// <summary>Where the bus stops stand, facing the road: at the foot on the outer side, on the top on the inner side.</summary>
    public static (Vector2 At, float Yaw)[] BusStops(PlayWorld hill)
    {
        int foot = hill.Wrap(hill.StartSample + BaseStopAhead);
        int top = hill.Wrap(hill.CliffSample - TopStopBefore);
        return [Stop(hill, foot, 1f), Stop(hill, top, -1f)];
    }

    private static (Vector2, float) Stop(PlayWorld hill, int sample, float side)
    {
        var p = hill.Centre[sample] + hill.Right[sample] * side * ShelterOffset;
        var facing = -hill.Right[sample] * side;
        return (new Vector2(p.X, p.Z), MathF.Atan2(facing.X, facing.Z) * MathUtil.Rad2Deg);
    }

    private static bool Clear(PlayWorld hill, List<(Vector2 At, float Radius)> placed, Vector2 p, float roadGap)
    {
        foreach (var (at, radius) in placed)
            if (Vector2.Distance(at, p) < radius + 3f) return false;
        return hill.DistanceFromRoads(new Vector3(p.X, 0, p.Y)) >= roadGap;
    }

    /// <summary>The cliff face and the steepest banks stay bare.</summary>
    private static bool Steep(PlayWorld hill, Vector2 p)
    {
        float dx = hill.SurfaceHeight(p.X + 2f, p.Y) - hill.SurfaceHeight(p.X - 2f, p.Y);
        float dz = hill.SurfaceHeight(p.X, p.Y + 2f) - hill.SurfaceHeight(p.X, p.Y - 2f);
        return dx * dx + dz * dz > 4f;
    }

    internal static float LowestCorner(PlayWorld hill, Vector2 at, Vector3 size, Quaternion rotation)
    {
        float low = float.MaxValue;
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var c = Vector3.Transform(new Vector3(sx * size.X * 0.5f, 0, sz * size.Z * 0.5f), rotation);
                low = MathF.Min(low, hill.SurfaceHeight(at.X + c.X, at.Y + c.Z));
            }
        return low;
    }

    private static void AddHouse(MeshBatch batch, PlayWorld hill, House h, SceneObject props)
    {
        var rotation = MathUtil.FromEuler(0f, h.Yaw, 0f);
        var basePosition = new Vector3(h.At.X, LowestCorner(hill, h.At, h.Size, rotation), h.At.Y);
        var size = h.Size;
        SceneryKit.AppendHouse(batch, basePosition, rotation, size, h.Wall, h.Roof);

        var solid = props.CreateChild("House");
        solid.Layer = GameLayers.Prop;
        solid.Transform.SetPositionAndRotation(basePosition, rotation);
        solid.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X, size.Y + 2f, size.Z); c.Center = new Vector3(0, size.Y / 2 - 1f, 0); });
        // The pitched roof as drawn (a box turned about the ridge, eaves over the walls), so the camera keeps out of
        // it; on the roof layer, which nothing collides with.
        float r = size.Z / MathF.Sqrt(2f) + 0.4f;
        var roof = solid.CreateChild("Roof", new Vector3(0f, size.Y, 0f));
        roof.Layer = GameLayers.Roof;
        roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        roof.AddComponent<BoxCollider>(c => c.Size = new Vector3(size.X + 0.8f, r, r));
    }

    /// <summary>A shelter open to the road (its local +Z), with a bench, a back wall, a roof and a stop sign.</summary>
    private static void AddBusStop(MeshBatch batch, PlayWorld hill, Vector2 at, float yaw, SceneObject props)
    {
        var rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var basePosition = new Vector3(at.X, LowestCorner(hill, at, new Vector3(5f, 0, 2.4f), rotation), at.Y);
        SceneryKit.AppendBusStop(batch, basePosition, rotation);

        var solid = props.CreateChild("Bus Stop");
        solid.Layer = GameLayers.Prop;
        solid.Transform.SetPositionAndRotation(basePosition, rotation);
        solid.AddComponent<BoxCollider>(c => { c.Size = new Vector3(5.2f, 3f, 2.4f); c.Center = new Vector3(0, 1.5f, -0.3f); });
        solid.AddComponent<MinimapIcon>(i =>
        {
            i.Shape = MinimapIconShape.Square;
            i.Color = new Color(1f, 0.82f, 0.25f);
            i.Size = 11f;
            i.ClampToEdge = true;
        });
    }

    // ------------------------------------------------------------------ the town

    private static readonly Color[] s_walls =
    [
        new(0.93f, 0.87f, 0.74f), new(0.75f, 0.84f, 0.9f), new(0.95f, 0.78f, 0.6f), new(0.9f, 0.9f, 0.86f),
        new(0.86f, 0.72f, 0.82f), new(0.8f, 0.88f, 0.78f), new(0.97f, 0.95f, 0.9f), new(0.85f, 0.62f, 0.5f),
    ];
    private static readonly Color[] s_roofs =
    [
        new(0.66f, 0.25f, 0.2f), new(0.3f, 0.33f, 0.4f), new(0.55f, 0.22f, 0.18f), new(0.42f, 0.28f, 0.22f),
    ];

    /// <summary>The town on the plain south of the hill: rows of houses and shops along both sides of the
    /// town's streets, facing them, street lamps and benches on the pavements, and a green with trees and a
    /// fountain inside the town loop.</summary>
    private static void BuildTown(Func<Dictionary<(int, int), MeshBatch>, Vector2, MeshBatch> chunk,
        Dictionary<(int, int), MeshBatch> chunks, PlayWorld world, SceneObject props, List<(Vector2 At, float Radius)> placed)
    {
        var rng = new Random(77);
        var steel = new Color(0.25f, 0.27f, 0.3f);
        var lampGlow = new Color(1f, 0.93f, 0.7f);
        foreach (var name in new[] { "Town Loop" })
        {
            if (!world.Roads.Exists(r => r.Name == name)) continue;
            var road = world.Road(name);
            // Lamps and benches both sides, every 24 units.
            for (float d = 8f; d < road.Length - 4f; d += 24f)
                for (int side = -1; side <= 1; side += 2)
                {
                    var c = road.CentreAt(d);
                    var right = road.RightAt(d);
                    var at = c + right * side * (RoadPath.HalfWidth + RoadPath.Verge + 0.6f);
                    var p = new Vector2(at.X, at.Z);
                    if (world.DistanceFromRoads(at) < RoadPath.HalfWidth + RoadPath.Verge + 0.4f) continue;
                    float ground = world.SurfaceHeight(p.X, p.Y);
                    var batch = chunk(chunks, p);
                    batch.Append(s_cube, new Vector3(p.X, ground + 2.6f, p.Y), Quaternion.Identity, new Vector3(0.16f, 5.2f, 0.16f), steel);
                    var post = AddPost(props, "Lamp", new Vector3(p.X, ground, p.Y), new Vector3(0.3f, 5.2f, 0.3f));
                    var arm = new Vector3(at.X, ground + 5.1f, at.Z) - right * side * 0.6f;
                    // Where the lamp shines from, for the lights of a dark level.
                    post.CreateChild(LampHeadName).Transform.Position = arm - right * side * 0.6f + Vector3.UnitY * -0.25f;
                    batch.Append(s_cube, arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(right.X, right.Z)), new Vector3(0.12f, 0.12f, 1.3f), steel);
                    batch.Append(s_cube, arm - right * side * 0.6f + Vector3.UnitY * -0.12f, Quaternion.Identity, new Vector3(0.5f, 0.2f, 0.5f), lampGlow);
                    if (((int)(d / 24f) + side) % 3 == 0)
                    {
                        var bench = at + road.ForwardAt(d) * 3f;
                        float yaw = MathF.Atan2(-right.X * side, -right.Z * side);
                        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                        float g = world.SurfaceHeight(bench.X, bench.Z);
                        AddBench(props, new Vector3(bench.X, g, bench.Z), rot);
                    }
                    placed.Add((p, 1.5f));
                }
            if (name != "Town Loop") continue;
            // Buildings on both sides, facing the street.
            for (float d = 10f; d < road.Length; d += 17f)
                for (int side = -1; side <= 1; side += 2)
                {
                    bool shop = rng.NextDouble() < 0.45;
                    var size = shop
                        ? new Vector3(11f + (float)rng.NextDouble() * 3f, 7.5f + (float)rng.NextDouble() * 3f, 9f)
                        : new Vector3(8.5f + (float)rng.NextDouble() * 3f, 5f + (float)rng.NextDouble() * 2f, 8f);
                    var c = road.CentreAt(d);
                    var right = road.RightAt(d);
                    float off = RoadPath.HalfWidth + RoadPath.Verge + 3f + size.Z / 2f;
                    var at = c + right * side * off;
                    var p = new Vector2(at.X, at.Z);
                    float radius = MathF.Max(size.X, size.Z) * 0.6f;
                    if (world.DistanceFromRoads(at) < off - 0.5f || !Clear(world, placed, p, RoadPath.HalfWidth + 4f + size.Z / 2f)) continue;
                    var forward = road.ForwardAt(d);
                    float yawDeg = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
                    var h = new House(p, yawDeg, size, s_walls[rng.Next(s_walls.Length)], s_roofs[rng.Next(s_roofs.Length)]);
                    AddHouse(chunk(chunks, p), world, h, props);
                    placed.Add((p, radius));
                }
            // The green: a fountain and a ring of trees in the middle of the loop.
            var middle = Vector3.Zero;
            foreach (var v in road.Centre) middle += v;
            middle /= road.Count;
            var m2 = new Vector2(middle.X, middle.Z);
            float gm = world.SurfaceHeight(m2.X, m2.Y);
            var fountain = chunk(chunks, m2);
            fountain.Append(MeshBuilder.Cylinder(3.2f, 0.7f, 14), new Vector3(m2.X, gm + 0.35f, m2.Y), new Color(0.72f, 0.72f, 0.7f));
            fountain.Append(MeshBuilder.Cylinder(2.8f, 0.1f, 14), new Vector3(m2.X, gm + 0.68f, m2.Y), new Color(0.35f, 0.6f, 0.85f));
            fountain.Append(MeshBuilder.Cylinder(0.35f, 2.4f, 8), new Vector3(m2.X, gm + 1.6f, m2.Y), new Color(0.72f, 0.72f, 0.7f));
            AddPost(props, "Fountain", new Vector3(m2.X, gm, m2.Y), new Vector3(6f, 0.7f, 6f));
            AddPost(props, "Fountain", new Vector3(m2.X, gm, m2.Y), new Vector3(6f, 0.7f, 6f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
            AddPost(props, "Fountain", new Vector3(m2.X, gm, m2.Y), new Vector3(0.7f, 2.8f, 0.7f));
            placed.Add((m2, 5f));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                var tp = m2 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12f;
                if (!Clear(world, placed, tp, RoadPath.HalfWidth + 6f)) continue;
                AddTree(chunk(chunks, tp), world, tp, rng, props);
                placed.Add((tp, 2f));
            }
        }
    }

    private static void AddTree(MeshBatch batch, PlayWorld hill, Vector2 at, Random rng, SceneObject props)
    {
        var basePosition = new Vector3(at.X, hill.SurfaceHeight(at.X, at.Y), at.Y);
        SceneryKit.AppendTree(batch, basePosition, rng);
        AddPost(props, "Tree", basePosition, new Vector3(0.7f, 3f, 0.7f));
    }

    /// <summary>A solid upright (a trunk, a lamp post), stone, fountain or bench that vehicles stop at and the camera does not pass. On the
    /// default layer: traffic cars' rays, which look for vehicles and props ahead, leave these roadside posts be.</summary>
    private static SceneObject AddPost(SceneObject props, string name, Vector3 basePosition, Vector3 size, Quaternion? rotation = null)
    {
        var solid = props.CreateChild(name);
        solid.Layer = Layers.Default;
        solid.Transform.SetPositionAndRotation(basePosition, rotation ?? Quaternion.Identity);
        solid.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0f, size.Y / 2f, 0f); });
        return solid;
    }

    private static readonly Color s_steel = new(0.25f, 0.27f, 0.3f);
    private static readonly Lazy<Mesh> s_bench = new(() =>
    {
        var b = new MeshBatch(48, 72);
        b.Append(s_cube, new Vector3(0f, 0.45f, 0f), Quaternion.Identity, new Vector3(1.8f, 0.08f, 0.5f), new Color(0.5f, 0.36f, 0.24f));
        b.Append(s_cube, new Vector3(0f, 0.22f, 0f), Quaternion.Identity, new Vector3(1.5f, 0.44f, 0.3f), s_steel);
        return b.ToMesh("Bench");
    });

    /// <summary>A bench that gives way: a light loose body a vehicle pushes aside instead of stopping at (its seat
    /// stands above the lower vehicles' bodies, so they could not pass over it). It sleeps until something touches it.</summary>
    private static void AddBench(SceneObject props, Vector3 basePosition, Quaternion rotation)
    {
        var bench = props.CreateChild("Bench");
        bench.Layer = Layers.Default;
        bench.Transform.SetPositionAndRotation(basePosition + Vector3.UnitY * 0.01f, rotation);
        bench.AddComponent<MeshRenderer>(r => { r.Mesh = s_bench.Value; r.SharedMaterial = SceneryKit.White("Bench"); });
        bench.AddComponent<RigidBody>(r => { r.Mass = BenchMass; r.CenterOfMass = new Vector3(0f, 0.25f, 0f); });
        bench.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 0.5f, 0.5f); c.Center = new Vector3(0f, 0.25f, 0f); });
    }

    /// <summary>Kilograms of a bench: light beside the lightest vehicle, so it is shoved, not a wall.</summary>
    public const float BenchMass = 60f;

    /// <summary>Highest a verge stone stands above the ground: below the lowest body of the player's vehicles
    /// and of the traffic.</summary>
    public const float LowStoneHeight = 0.24f;

    /// <summary>A low stone's box on <see cref="GameLayers.LowProp"/>: the suspension rays stand on it, so the wheels
    /// climb it, and vehicle bodies pass it. (A knee-high solid box here stopped every vehicle that left the road
    /// like a wall.)</summary>
    private static void AddLowStone(SceneObject props, Vector3 basePosition, Vector3 size, Quaternion rotation)
    {
        var solid = props.CreateChild("Stone");
        solid.Layer = GameLayers.LowProp;
        solid.Transform.SetPositionAndRotation(basePosition, rotation);
        solid.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0f, size.Y / 2f, 0f); });
    }

    /// <summary>The empty child of a street lamp's post at its lamp.</summary>
    public const string LampHeadName = "Lamp Head";

    private static void AddStatic(Scene scene, SceneObject parent, string name, Mesh mesh, bool detail)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = GameLayers.Prop;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = SceneryKit.White(name);
            r.IsDetail = detail;
            r.CastShadows = !detail;
        });
    }
}
