using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>
/// The hill's ground: a height grid (a fine one round the roads, a coarse one out to the edges) that takes each
/// road's height on a shelf around it, so roads lie flat across their width; outside the ring the land falls
/// to the plain, and north of the top it drops into a valley below <see cref="FallHeight"/>. The landform is a
/// function of the roads (<see cref="GroundHeight"/>, which also lays the other roads over it); <see cref="Sample"/>
/// fills the grid once every road is laid, and <see cref="Build"/> turns it into meshes and colliders.
/// </summary>
internal sealed class HillTerrain
{
    /// <summary>A vehicle below this height has gone over the cliff.</summary>
    public const float FallHeight = -6f;
    /// <summary>The valley floor under the cliff.</summary>
    public const float ValleyFloor = -13f;
    public const float TopHeight = 15f;

    private const float HalfWidth = RoadPath.HalfWidth, Verge = RoadPath.Verge;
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
    private static readonly Vector2 s_topCentre = new(0f, 68f);

    private readonly float[] _coarse = new float[(CoarseX + 1) * (CoarseZ + 1)];
    private readonly float[] _fine = new float[(FineX + 1) * (FineZ + 1)];
    private readonly RoadPath _ring;
    private readonly float _cliffFromArc, _cliffToArc;
    private readonly IReadOnlyList<RoadPath> _branches;

    /// <summary>The land round <paramref name="ring"/>, its cliff between two distances along it, and the
    /// shelves of <paramref name="branches"/> (the other roads, which may still be being laid).</summary>
    public HillTerrain(RoadPath ring, (float From, float To) cliff, IReadOnlyList<RoadPath> branches)
    {
        _ring = ring;
        (_cliffFromArc, _cliffToArc) = cliff;
        _branches = branches;
    }

    /// <summary>Fills the height grid from the landform with every road laid.</summary>
    public void Sample()
    {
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
        var centre = _ring.Centre;
        int n = centre.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = centre[i];
            var b = centre[j];
            if ((a.Z > z) != (b.Z > z) && x < (b.X - a.X) * (z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    // ------------------------------------------------------------------ the landform

    /// <summary>The landform at a point with the first <paramref name="branches"/> other roads laid: the road's
    /// shelf near the road, a slope falling away outside the loop (a cliff along the top's north edge), the
    /// hill's body inside it; towards the grid's edges it fades to the plain unless <paramref name="edgeFade"/> is off.</summary>
    public float GroundHeight(float x, float z, int branches, bool edgeFade = true)
    {
        var centre = _ring.Centre;
        var arc = _ring.Arc;
        int n = centre.Length;
        float best = float.MaxValue, roadHeight = 0f, roadArc = 0f;
        float weights = 0f, weighted = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = centre[i];
            var b = centre[(i + 1) % n];
            float d = RoadPath.SegmentDistance(x, z, a, b, out float t);
            if (d < best)
            {
                best = d;
                roadHeight = a.Y + (b.Y - a.Y) * t;
                roadArc = arc[i] + t * (i + 1 < n ? arc[i + 1] - arc[i] : _ring.Length - arc[i]);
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

    internal static float SmoothStep(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ------------------------------------------------------------------ building

    /// <summary>The ground in chunks (meshes and colliders on the terrain layer) and the far plain around it.</summary>
    public void Build(Scene scene)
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
            r.SharedMaterial = SceneryKit.White("Plain");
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
            r.SharedMaterial = SceneryKit.White("Terrain");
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
}
