using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.World;

/// <summary>
/// The play scene's world: the hill and its roads from the level file. The first road is the hill's ring, a
/// closed loop climbing the south and east flanks to a flat top, running along a cliff on its north edge
/// and coming down the west flank; the other roads (the town's streets, the switchback up the hill, the
/// farm road on the western plain) follow the ground, joining the roads they start or end on. The ground
/// is a height grid that takes each road's height on a shelf around it, so roads lie flat across their
/// width; north of the top it falls away into a valley below <see cref="FallHeight"/>.
/// Geometry is computed once here; the Build methods turn it into meshes and colliders.
/// </summary>
internal sealed class PlayWorld
{
    /// <summary>Half the asphalt's width: two lanes of 4.5 units.</summary>
    public const float HalfWidth = RoadPath.HalfWidth;
    /// <summary>Distance of a lane's middle from the centre line.</summary>
    public const float LaneOffset = RoadPath.LaneOffset;
    /// <summary>Gravel beside the asphalt, part of the road surface.</summary>
    public const float Verge = RoadPath.Verge;
    /// <summary>A vehicle below this height has gone over the cliff.</summary>
    public const float FallHeight = -6f;
    /// <summary>The valley floor under the cliff.</summary>
    public const float ValleyFloor = -13f;
    public const float TopHeight = 15f;

    private const float RoadLift = RoadPath.SurfaceLift;
    // The ground: a fine grid round the roads, a coarse one out to the edges. The fine grid's rectangle lies
    // on coarse grid lines and its border follows the coarse edges, so the two meet without cracks.
    private const float MinX = -350f, MaxX = 250f, MinZ = -420f, MaxZ = 270f;

    /// <summary>The solid ground's rectangle in x and z: beyond it lies only the drawn plain.</summary>
    public static (Vector2 Min, Vector2 Max) GroundArea => (new Vector2(MinX, MinZ), new Vector2(MaxX, MaxZ));
    private const float CoarseCell = 15f, FineCell = 5f;
    private const int CoarseX = (int)((MaxX - MinX) / CoarseCell), CoarseZ = (int)((MaxZ - MinZ) / CoarseCell);
    private const float FineMinX = -200f, FineMaxX = 160f, FineMinZ = -300f, FineMaxZ = 165f;
    private const int FineX = (int)((FineMaxX - FineMinX) / FineCell), FineZ = (int)((FineMaxZ - FineMinZ) / FineCell);
    /// <summary>Fine cells per side of a terrain chunk (one mesh and collider each).</summary>
    private const int ChunkCells = 18;
    /// <summary>An open road's end this close to an earlier road's centre line joins it there.</summary>
    private const float JoinReach = 12f;
    private static readonly Vector2 s_topCentre = new(0f, 68f);

    private readonly float[] _coarse = new float[(CoarseX + 1) * (CoarseZ + 1)];
    private readonly float[] _fine = new float[(FineX + 1) * (FineZ + 1)];
    private readonly int[] _controlSample;
    private readonly float _cliffFromArc, _cliffToArc;
    private readonly List<RoadPath> _branches = new();
    // Per road: whether each sample's asphalt is drawn (an end that lies on the road it joins is not).
    private readonly Dictionary<RoadPath, bool[]> _drawn = new();

    public PlayWorld() : this(LevelData.Default) { }

    public PlayWorld(LevelData data)
    {
        Data = data;
        var ring = data.Roads[0];
        var controls = ring.Points.Select(p => new Vector3(p[0], p[1], p[2])).ToArray();
        Loop = RoadPath.Through(ring.Name, controls, closed: true, out _controlSample);
        _cliffFromArc = Loop.Arc[_controlSample[ring.Cliff![0]]];
        _cliffToArc = Loop.Arc[_controlSample[ring.Cliff[1]]];
        CliffSample = _controlSample[(ring.Cliff[0] + ring.Cliff[1]) / 2];
        Roads = new List<RoadPath> { Loop };
        Layouts = new List<string> { ring.Layout };
        _drawn[Loop] = Enumerable.Repeat(true, Loop.Count).ToArray();
        for (int i = 1; i < data.Roads.Count; i++)
        {
            var road = BuildBranch(data.Roads[i]);
            Roads.Add(road);
            Layouts.Add(data.Roads[i].Layout);
            _branches.Add(road);
        }

        // Rows in parallel: every grid point is a pure function of the roads, so the result does not depend
        // on the order. The fine grid's border reads the finished coarse grid.
        int branches = _branches.Count;
        Parallel.For(0, CoarseZ + 1, iz =>
        {
            for (int ix = 0; ix <= CoarseX; ix++)
                _coarse[iz * (CoarseX + 1) + ix] = GroundHeight(MinX + ix * CoarseCell, MinZ + iz * CoarseCell, branches);
        });
        Parallel.For(0, FineZ + 1, iz =>
        {
            for (int ix = 0; ix <= FineX; ix++)
            {
                float x = FineMinX + ix * FineCell, z = FineMinZ + iz * FineCell;
                bool border = ix == 0 || iz == 0 || ix == FineX || iz == FineZ;
                _fine[iz * (FineX + 1) + ix] = border ? CoarseSurface(x, z) : GroundHeight(x, z, branches);
            }
        });
    }

    private static readonly object s_sharedLock = new();
    private static (LevelData Data, Task<PlayWorld> World)? s_shared;

    /// <summary>Starts computing the world of <paramref name="data"/> on a worker thread, so that the play scene
    /// finds it ready (<see cref="For"/>). Only plain data is built there; nothing touches a scene.</summary>
    public static void Prepare(LevelData data)
    {
        lock (s_sharedLock)
        {
            if (s_shared is { } shared && ReferenceEquals(shared.Data, data)) return;
            s_shared = (data, Task.Run(() => new PlayWorld(data)));
        }
    }

    /// <summary>The world of <paramref name="data"/>, computed once per process (waiting for a
    /// <see cref="Prepare"/> still at work). The world is read-only once built, so scenes share it.</summary>
    public static PlayWorld For(LevelData data)
    {
        Task<PlayWorld> task;
        lock (s_sharedLock)
        {
            if (s_shared is { } shared && ReferenceEquals(shared.Data, data)) task = shared.World;
            else
            {
                var world = new PlayWorld(data);
                s_shared = (data, Task.FromResult(world));
                return world;
            }
        }
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch
        {
            // A failed background build is not kept: the next load builds afresh.
            lock (s_sharedLock)
                if (s_shared is { } shared && shared.World == task) s_shared = null;
            throw;
        }
    }

    public LevelData Data { get; }
    /// <summary>The hill's ring road.</summary>
    public RoadPath Loop { get; }
    /// <summary>Every road, the ring first, in the level file's order.</summary>
    public List<RoadPath> Roads { get; }
    /// <summary>The layout of each road of <see cref="Roads"/>.</summary>
    public List<string> Layouts { get; }

    /// <summary>Centre-line samples of the ring in travel order (the last joins the first).</summary>
    public Vector3[] Centre => Loop.Centre;
    /// <summary>Unit vectors to the right of the ring's travel direction at each sample (level).</summary>
    public Vector3[] Right => Loop.Right;
    /// <summary>Distance along the ring at each sample.</summary>
    public float[] Arc => Loop.Arc;
    public float Length => Loop.Length;

    /// <summary>The named road.</summary>
    public RoadPath Road(string name) => Roads.First(r => r.Name == name);

    /// <summary>The sample where the ring's first control point (the start) lies.</summary>
    public int StartSample => _controlSample[0];
    /// <summary>The sample in the middle of the cliff section.</summary>
    public int CliffSample { get; }
    /// <summary>The cliff section of the ring, as distances along it.</summary>
    public (float From, float To) Cliff => (_cliffFromArc, _cliffToArc);

    /// <summary>Index of sample <paramref name="i"/> wrapped onto the ring.</summary>
    public int Wrap(int i) => Loop.Index(i);

    /// <summary>A point of the ring's surface: <paramref name="across"/> units right of the centre at sample <paramref name="i"/>.</summary>
    public Vector3 RoadPoint(int i, float across) => Surface(Loop, i, across);

    /// <summary>A point of a road's surface, over the ground wherever the ground rises.</summary>
    public Vector3 Surface(RoadPath road, int i, float across)
    {
        i = road.Index(i);
        var p = road.Centre[i] + road.Right[i] * across;
        return new Vector3(p.X, MathF.Max(road.Centre[i].Y, SurfaceHeight(p.X, p.Z)) + RoadLift, p.Z);
    }

    /// <summary>A point of a road's drawn and solid surface: <see cref="Surface"/>, except where it lies over an
    /// earlier road (the one it joins), which carries it at that road's height, so a junction has no step.</summary>
    private Vector3 Deck(RoadPath road, int i, float across)
    {
        var p = Surface(road, i, across);
        const float reach = HalfWidth + Verge;
        var c = road.Centre[road.Index(i)];
        foreach (var other in Roads)
        {
            if (other == road) break;
            // Only samples near the other road need the exact test.
            if (other.DistanceAndHeight(c.X, c.Z, out _) > 2f * reach + 1f) continue;
            if (other.DistanceAndHeight(p.X, p.Z, out float height) < reach)
                return new Vector3(p.X, MathF.Max(height, SurfaceHeight(p.X, p.Z)) + RoadLift, p.Z);
        }
        return p;
    }

    /// <summary>A place in road coordinates as a point on the road's surface and a heading.</summary>
    public (Vector3 Position, Quaternion Rotation) Place(RoadPlace place)
    {
        var road = Road(place.Road);
        var (p, r) = road.PoseAt(place.At, place.Across);
        p.Y = MathF.Max(p.Y, SurfaceHeight(p.X, p.Z) + RoadLift);
        if (place.Back) r = Quaternion.Normalize(r * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return (p, r);
    }

    /// <summary>Heading of the ring's travel direction at sample <paramref name="i"/>, degrees about Y.</summary>
    public float Heading(int i)
    {
        var r = Right[Wrap(i)];
        return MathF.Atan2(-r.Z, r.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Distance from the ring's centre line in the ground plane, and the nearest sample.</summary>
    public float DistanceFromCentre(Vector3 p, out int nearest)
    {
        float best = float.MaxValue;
        nearest = 0;
        int n = Centre.Length;
        for (int i = 0; i < n; i++)
        {
            float d = RoadPath.SegmentDistance(p.X, p.Z, Centre[i], Centre[(i + 1) % n], out _);
            if (d < best) { best = d; nearest = i; }
        }
        return best;
    }

    /// <summary>Distance in the ground plane from the nearest centre line of any road.</summary>
    public float DistanceFromRoads(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var road in Roads) best = MathF.Min(best, road.DistanceAndHeight(p.X, p.Z, out _));
        return best;
    }

    /// <summary>The ground's height under a point: the plane of the grid triangle there.</summary>
    public float SurfaceHeight(float x, float z) =>
        x >= FineMinX && x <= FineMaxX && z >= FineMinZ && z <= FineMaxZ
            ? Surface(_fine, FineX, FineZ, FineMinX, FineMinZ, FineCell, x, z)
            : CoarseSurface(x, z);

    private float CoarseSurface(float x, float z) => Surface(_coarse, CoarseX, CoarseZ, MinX, MinZ, CoarseCell, x, z);

    private static float Surface(float[] grid, int cellsX, int cellsZ, float minX, float minZ, float cell, float x, float z)
    {
        float gx = (x - minX) / cell, gz = (z - minZ) / cell;
        int ix = Math.Clamp((int)MathF.Floor(gx), 0, cellsX - 1), iz = Math.Clamp((int)MathF.Floor(gz), 0, cellsZ - 1);
        float fx = Math.Clamp(gx - ix, 0f, 1f), fz = Math.Clamp(gz - iz, 0f, 1f);
        int row = cellsX + 1;
        float h00 = grid[iz * row + ix], h10 = grid[iz * row + ix + 1];
        float h01 = grid[(iz + 1) * row + ix], h11 = grid[(iz + 1) * row + ix + 1];
        // Cells split along the diagonal from (0,0) to (1,1), as the mesh is.
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>Whether a point lies inside the ring (seen from above).</summary>
    public bool InsideLoop(float x, float z)
    {
        bool inside = false;
        int n = Centre.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = Centre[i];
            var b = Centre[j];
            if ((a.Z > z) != (b.Z > z) && x < (b.X - a.X) * (z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    // ------------------------------------------------------------------ the other roads

    /// <summary>A road that follows the ground: its ends join earlier roads they lie near, its heights are
    /// the ground's under it (with the roads built so far), smoothed along it so it climbs evenly.</summary>
    private RoadPath BuildBranch(RoadEntry entry)
    {
        var controls = entry.Points.Select(p => new Vector3(p[0], p.Length == 3 ? p[1] : 0f, p[^1])).ToArray();
        bool fixedHeight = entry.Points.All(p => p.Length == 3);
        float? startHeight = null, endHeight = null;
        if (!entry.Closed)
        {
            startHeight = Join(ref controls[0]);
            endHeight = Join(ref controls[^1]);
        }
        var flat = RoadPath.Through(entry.Name, controls, entry.Closed);
        int n = flat.Count;
        var h = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = flat.Centre[i];
            h[i] = fixedHeight ? c.Y : GroundHeight(c.X, c.Z, _branches.Count, edgeFade: false);
        }
        if (!fixedHeight)
        {
            var tmp = new float[n];
            for (int pass = 0; pass < 40; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    float sum = 0f;
                    int count = 0;
                    for (int k = -4; k <= 4; k++)
                    {
                        int j = entry.Closed ? flat.Index(i + k) : i + k;
                        if (j < 0 || j >= n) continue;
                        sum += h[j];
                        count++;
                    }
                    tmp[i] = sum / count;
                }
                (h, tmp) = (tmp, h);
                if (startHeight is float p0) h[0] = p0;
                if (endHeight is float p1) h[n - 1] = p1;
            }
            // An end that meets its road steeply eases onto that road's height over the last stretch.
            const float ease = 36f, steep = 0.13f;
            bool easeStart = startHeight is float a0 && n > 3 && MathF.Abs(h[3] - a0) / MathF.Max(1f, flat.Arc[3]) > steep;
            bool easeEnd = endHeight is float a1 && n > 3 && MathF.Abs(h[n - 4] - a1) / MathF.Max(1f, flat.Length - flat.Arc[n - 4]) > steep;
            for (int i = 0; i < n; i++)
            {
                float fromStart = flat.Arc[i], fromEnd = flat.Length - flat.Arc[i];
                if (easeStart && fromStart < ease) h[i] = startHeight!.Value + (h[i] - startHeight.Value) * SmoothStep(0f, ease, fromStart);
                if (easeEnd && fromEnd < ease) h[i] = endHeight!.Value + (h[i] - endHeight.Value) * SmoothStep(0f, ease, fromEnd);
            }
        }
        var samples = new Vector3[n];
        for (int i = 0; i < n; i++) samples[i] = new Vector3(flat.Centre[i].X, h[i], flat.Centre[i].Z);
        var road = new RoadPath(entry.Name, samples, entry.Closed);

        // Where the road runs over the road it joins, that road's asphalt is drawn instead.
        var drawn = new bool[n];
        for (int i = 0; i < n; i++)
        {
            drawn[i] = true;
            foreach (var other in Roads)
                if (other.DistanceAndHeight(samples[i].X, samples[i].Z, out _) < HalfWidth + Verge * 0.5f) drawn[i] = false;
        }
        _drawn[road] = drawn;
        return road;
    }

    /// <summary>Moves an end onto the centre line of the nearest earlier road within reach; returns that road's height there.</summary>
    private float? Join(ref Vector3 end)
    {
        RoadPath? best = null;
        float bestDistance = JoinReach, at = 0f;
        foreach (var road in Roads)
        {
            float d = road.Nearest(end, out float along, out _);
            if (d < bestDistance) { bestDistance = d; best = road; at = along; }
        }
        if (best == null) return null;
        var c = best.CentreAt(at);
        end = new Vector3(c.X, 0f, c.Z);
        return c.Y;
    }

    // ------------------------------------------------------------------ the ground

    /// <summary>The landform at a grid point: the road's shelf near the road, a slope falling away outside
    /// the loop (a cliff along the top's north edge), the hill's body inside it.</summary>
    private float GroundHeight(float x, float z, int branches, bool edgeFade = true)
    {
        int n = Centre.Length;
        float best = float.MaxValue, roadHeight = 0f, roadArc = 0f;
        float weights = 0f, weighted = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = Centre[i];
            var b = Centre[(i + 1) % n];
            float d = RoadPath.SegmentDistance(x, z, a, b, out float t);
            if (d < best)
            {
                best = d;
                roadHeight = a.Y + (b.Y - a.Y) * t;
                roadArc = Arc[i] + t * (i + 1 < n ? Arc[i + 1] - Arc[i] : Length - Arc[i]);
            }
            // The hill's body inside the loop: inverse-distance blend of the road heights around it.
            float dx = a.X - x, dz = a.Z - z;
            float w = 1f / MathF.Pow(MathF.Max(dx * dx + dz * dz, 1f), 1.5f);
            weights += w;
            weighted += w * a.Y;
        }

        float beyond = best - HalfWidth;
        float natural;
        float cliff = 0f;
        if (InsideLoop(x, z))
        {
            float top = TopHeight * (1f - SmoothStep(30f, 75f, Vector2.Distance(new Vector2(x, z), s_topCentre)));
            natural = MathF.Max(weighted / weights, top) + Ripple(x, z) * 0.6f;
        }
        else
        {
            // Falls to the plain at about one in three.
            float slope = roadHeight * (1f - SmoothStep(4f, 10f + 3f * roadHeight, beyond)) + Ripple(x, z);
            cliff = SmoothStep(_cliffFromArc, _cliffFromArc + 30f, roadArc) * (1f - SmoothStep(_cliffToArc - 30f, _cliffToArc, roadArc));
            float floor = ValleyFloor * (1f - SmoothStep(80f, 170f, beyond)) + Ripple(x, z);
            float drop = roadHeight + (floor - roadHeight) * SmoothStep(Verge + 0.8f, Verge + 6f, beyond);
            natural = slope + (drop - slope) * cliff;
        }

        // The shelf: the road's height across its width and a little beyond, blending into the land
        // (sharply at the cliff, so the edge stays an edge).
        float flatTo = HalfWidth + MathUtil.Lerp(4f, Verge + 0.4f, cliff);
        float blendTo = HalfWidth + MathUtil.Lerp(22f, Verge + 0.8f, cliff);
        float shelf = 1f - SmoothStep(flatTo, blendTo, best);
        float h = natural + (roadHeight - 0.12f - natural) * shelf;

        // The other roads' shelves, narrower, each over what is there; under any road's surface the
        // ground stays below it.
        if (best < HalfWidth + Verge + 1f) h = MathF.Min(h, roadHeight - 0.12f);
        for (int k = 0; k < branches; k++)
        {
            float d = _branches[k].DistanceAndHeight(x, z, out float branchHeight);
            if (d > HalfWidth + 16f) continue;
            float w = 1f - SmoothStep(HalfWidth + 3f, HalfWidth + 16f, d);
            h += (branchHeight - 0.12f - h) * w;
        }
        for (int k = 0; k < branches; k++)
        {
            float d = _branches[k].DistanceAndHeight(x, z, out float branchHeight);
            if (d < HalfWidth + Verge + 1f) h = MathF.Min(h, branchHeight - 0.12f);
        }
        if (best < HalfWidth + Verge + 1f) h = MathF.Min(h, roadHeight - 0.12f);
        if (!edgeFade) return h;

        // The plain at the edges of the grid, where the far ground joins.
        float edge = MathF.Min(MathF.Min(x - MinX, MaxX - x), MathF.Min(z - MinZ, MaxZ - z));
        return h * SmoothStep(0f, 40f, edge);
    }

    private static float Ripple(float x, float z) =>
        0.9f * MathF.Sin(x * 0.043f + 1.3f) * MathF.Cos(z * 0.037f) + 0.5f * MathF.Sin(x * 0.11f - z * 0.07f);

    private static float SmoothStep(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ------------------------------------------------------------------ building

    /// <summary>The ground in chunks (meshes and colliders on the terrain layer) and the far plain around it.</summary>
    public void BuildTerrain(Scene scene)
    {
        var parent = scene.CreateObject("Terrain");
        var rng = new Random(23);
        for (int z0 = 0; z0 < FineZ; z0 += ChunkCells)
            for (int x0 = 0; x0 < FineX; x0 += ChunkCells)
            {
                var cells = new List<(int X, int Z)>(ChunkCells * ChunkCells);
                for (int iz = z0; iz < Math.Min(FineZ, z0 + ChunkCells); iz++)
                    for (int ix = x0; ix < Math.Min(FineX, x0 + ChunkCells); ix++) cells.Add((ix, iz));
                AddChunk(scene, parent, $"Terrain {x0 / ChunkCells},{z0 / ChunkCells}", _fine, FineX, FineMinX, FineMinZ, FineCell, cells, rng);
            }

        // The coarse ring in four strips round the fine rectangle.
        int fx0 = (int)((FineMinX - MinX) / CoarseCell), fx1 = (int)((FineMaxX - MinX) / CoarseCell);
        int fz0 = (int)((FineMinZ - MinZ) / CoarseCell), fz1 = (int)((FineMaxZ - MinZ) / CoarseCell);
        var strips = new[] { new List<(int, int)>(), new List<(int, int)>(), new List<(int, int)>(), new List<(int, int)>() };
        for (int iz = 0; iz < CoarseZ; iz++)
            for (int ix = 0; ix < CoarseX; ix++)
            {
                int strip = iz < fz0 ? 0 : iz >= fz1 ? 1 : ix < fx0 ? 2 : ix >= fx1 ? 3 : -1;
                if (strip >= 0) strips[strip].Add((ix, iz));
            }
        string[] names = { "Terrain South", "Terrain North", "Terrain West", "Terrain East" };
        for (int i = 0; i < strips.Length; i++)
            AddChunk(scene, parent, names[i], _coarse, CoarseX, MinX, MinZ, CoarseCell, strips[i], rng);

        // The plain beyond the grid, to the fog: four quads round the grid's rectangle.
        const float far = 1600f;
        var plain = new MeshBatch(32, 48);
        var grass = new Color(0.42f, 0.6f, 0.3f);
        var quad = MeshBuilder.Plane(1f, 1f);
        void Plain(float x0, float x1, float z0, float z1) =>
            plain.Append(quad, new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f), Quaternion.Identity, new Vector3(x1 - x0, 1f, z1 - z0), grass);
        Plain(MinX - far, MaxX + far, MaxZ, MaxZ + far);
        Plain(MinX - far, MaxX + far, MinZ - far, MinZ);
        Plain(MinX - far, MinX, MinZ, MaxZ);
        Plain(MaxX, MaxX + far, MinZ, MaxZ);
        var plainObject = scene.CreateObject("Plain", parent);
        plainObject.Layer = GameLayers.Terrain;
        plainObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = plain.ToMesh("Plain");
            r.SharedMaterial = White("Plain");
            r.CastShadows = false;
        });
    }

    private static void AddChunk(Scene scene, SceneObject parent, string name, float[] grid, int cellsX, float minX, float minZ,
        float cell, List<(int X, int Z)> cells, Random rng)
    {
        if (cells.Count == 0) return;
        int row = cellsX + 1;
        Vector3 Point(int ix, int iz) => new(minX + ix * cell, grid[iz * row + ix], minZ + iz * cell);
        var vertices = new Vector3[cells.Count * 6];
        var colors = new Color32[cells.Count * 6];
        int v = 0;
        foreach (var (ix, iz) in cells)
        {
            var p00 = Point(ix, iz);
            var p10 = Point(ix + 1, iz);
            var p01 = Point(ix, iz + 1);
            var p11 = Point(ix + 1, iz + 1);
            // Clockwise seen from above: (p00, p11, p10) and (p00, p01, p11).
            Facet(vertices, colors, ref v, p00, p11, p10, rng);
            Facet(vertices, colors, ref v, p00, p01, p11, rng);
        }
        var triangles = new int[vertices.Length];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        var mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles, Colors = colors };
        mesh.RecalculateNormals();
        var chunk = scene.CreateObject(name, parent);
        chunk.Layer = GameLayers.Terrain;
        chunk.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = White("Terrain");
            r.CastShadows = false;
        });
        chunk.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    private static void Facet(Vector3[] vertices, Color32[] colors, ref int v, Vector3 a, Vector3 b, Vector3 c, Random rng)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float height = (a.Y + b.Y + c.Y) / 3f;
        float steep = 1f - n.Y;
        var low = new Color(0.38f, 0.58f, 0.27f);
        var high = new Color(0.55f, 0.62f, 0.3f);
        var rock = new Color(0.5f, 0.46f, 0.4f);
        var color = Color.Lerp(low, high, Math.Clamp(height / TopHeight, 0f, 1f));
        if (height < -2f) color = Color.Lerp(color, new Color(0.33f, 0.5f, 0.3f), Math.Clamp(-height / 8f, 0f, 1f));
        color = Color.Lerp(color, rock, Math.Clamp((steep - 0.12f) * 3f, 0f, 1f));
        var c32 = Color32.FromColor(color.Scaled(0.94f + 0.09f * (float)rng.NextDouble()));
        vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = c;
        colors[v] = colors[v + 1] = colors[v + 2] = c32;
        v += 3;
    }

    /// <summary>Every road: one visible mesh each (asphalt, verges, lane markings) and a collider on the road
    /// layer, under the object <paramref name="parentOf"/> gives for the road's layout.</summary>
    public void BuildRoads(Scene scene, Func<string, SceneObject?> parentOf)
    {
        for (int i = 0; i < Roads.Count; i++) BuildRoad(scene, Roads[i], parentOf(Layouts[i]));
    }

    /// <summary>The ring road alone (mesh and collider).</summary>
    public void BuildRoad(Scene scene) => BuildRoad(scene, Loop, null);

    private void BuildRoad(Scene scene, RoadPath path, SceneObject? parent)
    {
        int n = path.Count;
        int segments = path.Closed ? n : n - 1;
        var drawn = _drawn[path];
        var vertices = new List<Vector3>(n * 40);
        var colors = new List<Color32>(n * 40);
        var triangles = new List<int>(n * 60);
        var asphalt = Color32.FromColor(new Color(0.29f, 0.29f, 0.31f));
        var asphaltDark = Color32.FromColor(new Color(0.26f, 0.26f, 0.28f));
        var gravel = Color32.FromColor(new Color(0.6f, 0.56f, 0.48f));
        var paint = Color32.FromColor(new Color(0.95f, 0.94f, 0.88f));

        // Left edge to right edge, forward: clockwise seen from above.
        void Strip(float from, float to, float up, Color32 color, int first, int count)
        {
            for (int k = 0; k < count; k++)
            {
                int i = first + k;
                if (i >= segments || !drawn[i] || !drawn[path.Index(i + 1)]) continue;
                int s = vertices.Count;
                vertices.Add(Deck(path, i, from) + Vector3.UnitY * up);
                vertices.Add(Deck(path, i + 1, from) + Vector3.UnitY * up);
                vertices.Add(Deck(path, i + 1, to) + Vector3.UnitY * up);
                vertices.Add(Deck(path, i, to) + Vector3.UnitY * up);
                for (int c = 0; c < 4; c++) colors.Add(color);
                triangles.Add(s); triangles.Add(s + 1); triangles.Add(s + 2);
                triangles.Add(s); triangles.Add(s + 2); triangles.Add(s + 3);
            }
        }

        // Side by side, never stacked, except the paint a hair above.
        Strip(-HalfWidth - Verge, -HalfWidth, 0f, gravel, 0, segments);
        Strip(HalfWidth, HalfWidth + Verge, 0f, gravel, 0, segments);
        Strip(-HalfWidth, 0f, 0f, asphalt, 0, segments);
        Strip(0f, HalfWidth, 0f, asphaltDark, 0, segments);
        const float paintUp = 0.05f;
        for (int i = 0; i < segments; i += 2) Strip(-0.12f, 0.12f, paintUp, paint, i, 1);
        Strip(-HalfWidth + 0.25f, -HalfWidth + 0.45f, paintUp, paint, 0, segments);
        Strip(HalfWidth - 0.45f, HalfWidth - 0.25f, paintUp, paint, 0, segments);

        var mesh = new Mesh(path.Name);
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        var road = scene.CreateObject(path == Loop ? "Road" : path.Name, parent);
        road.Layer = GameLayers.Road;
        road.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = White("Road");
            r.CastShadows = false;
        });

        // The collider: the surface across asphalt and verges, three points a cross-section.
        float[] across = { -HalfWidth - Verge, 0f, HalfWidth + Verge };
        var cv = new Vector3[n * across.Length];
        for (int i = 0; i < n; i++)
            for (int k = 0; k < across.Length; k++) cv[i * across.Length + k] = Deck(path, i, across[k]);
        var ct = new int[segments * (across.Length - 1) * 6];
        int t = 0;
        for (int i = 0; i < segments; i++)
        {
            int a = i * across.Length, b = (i + 1) % n * across.Length;
            for (int k = 0; k + 1 < across.Length; k++)
            {
                ct[t++] = a + k; ct[t++] = b + k; ct[t++] = b + k + 1;
                ct[t++] = a + k; ct[t++] = b + k + 1; ct[t++] = a + k + 1;
            }
        }
        road.AddComponent<MeshCollider>().SetMesh(cv, ct);
    }

    /// <summary>The navigation graph along the centre lines of the roads switched on for <paramref name="track"/>
    /// (all of them by default), both ways; roads meeting at a junction connect.</summary>
    public void BuildNavigation(Scene scene, int? track = null)
    {
        var graph = NavigationGraph.Of(scene);
        for (int i = 0; i < Roads.Count; i++)
            if (track is not int t || LevelData.LayoutOn(Layouts[i], t)) Roads[i].AddNavigationEdges(graph);
    }

    /// <summary>Waypoints down the middle of one lane of the ring: the right-hand lane in travel order, or the
    /// other lane against it.</summary>
    public WaypointContainer BuildLane(Scene scene, string name, bool withTravel, SceneObject? parent = null) =>
        BuildLane(scene, Loop, name, withTravel, parent);

    /// <summary>Waypoints down the middle of one lane of <paramref name="road"/>, about every 9 units.</summary>
    public WaypointContainer BuildLane(Scene scene, RoadPath road, string name, bool withTravel, SceneObject? parent = null)
    {
        var container = scene.CreateObject(name, parent).AddComponent<WaypointContainer>();
        foreach (var p in road.LanePoints(withTravel, RoadPath.SampleSpacing * 3f))
        {
            var point = scene.CreateObject("Waypoint", container.SceneObject);
            point.Transform.Position = new Vector3(p.X, MathF.Max(p.Y, SurfaceHeight(p.X, p.Z) + RoadLift), p.Z);
        }
        container.CollectChildren();
        return container;
    }

    public static Material White(string name) => new(name) { Color = Color.White };
}
