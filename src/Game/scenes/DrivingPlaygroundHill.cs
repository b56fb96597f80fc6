using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The drivable hill of the play scene: a loop of road climbing the south and east flanks to a flat top,
/// running along a cliff on its north edge and coming down the west flank. The ground is a height grid
/// that takes the road's height on a shelf around the road, so the road lies flat across its width; north
/// of the top the ground falls away into a valley below <see cref="FallHeight"/>.
/// Geometry is computed once here; <see cref="Build"/> turns it into meshes and colliders.
/// </summary>
internal sealed class DrivingPlaygroundHill
{
    /// <summary>Half the asphalt's width: two lanes of 4.5 units.</summary>
    public const float HalfWidth = 4.5f;
    /// <summary>Distance of a lane's middle from the centre line.</summary>
    public const float LaneOffset = 2.2f;
    /// <summary>Gravel beside the asphalt, part of the road surface.</summary>
    public const float Verge = 1.3f;
    /// <summary>A vehicle below this height has gone over the cliff.</summary>
    public const float FallHeight = -6f;
    /// <summary>The valley floor under the cliff.</summary>
    public const float ValleyFloor = -13f;
    public const float TopHeight = 15f;

    private const float RoadLift = 0.1f;
    private const float SampleSpacing = 3f;
    // The ground: a fine grid round the loop, a coarse one out to the edges. The fine grid's rectangle lies
    // on coarse grid lines and its border follows the coarse edges, so the two meet without cracks.
    private const float MinX = -290f, MaxX = 250f, MinZ = -330f, MaxZ = 270f;
    private const float CoarseCell = 15f, FineCell = 5f;
    private const int CoarseX = (int)((MaxX - MinX) / CoarseCell), CoarseZ = (int)((MaxZ - MinZ) / CoarseCell);
    private const float FineMinX = -140f, FineMaxX = 115f, FineMinZ = -225f, FineMaxZ = 165f;
    private const int FineX = (int)((FineMaxX - FineMinX) / FineCell), FineZ = (int)((FineMaxZ - FineMinZ) / FineCell);
    /// <summary>Fine cells per side of a terrain chunk (one mesh and collider each).</summary>
    private const int ChunkCells = 18;
    private static readonly Vector2 s_topCentre = new(0f, 68f);

    /// <summary>Control points of the loop in travel order: x, height, z. The loop runs counter-clockwise
    /// seen from above, so the right-hand lane is the outer one.</summary>
    private static readonly Vector3[] s_loop =
    [
        new(-15, 0, -178),  // start, on a level straight before the climb
        new(25, 0, -178),
        new(55, 1.2f, -168),
        new(55, 4.5f, -115),
        new(30, 7.5f, -50),
        new(60, 11, -10),
        new(60, 14, 40),
        new(40, 15, 95),    // the top, along the cliff
        new(0, 15, 110),
        new(-40, 15, 95),
        new(-70, 13.5f, 50),
        new(-60, 10, 0),
        new(-90, 6, -50),
        new(-70, 2.5f, -110),
        new(-50, 0.3f, -168),
    ];

    /// <summary>Control points that bound the cliff section (indices into the loop).</summary>
    private const int CliffFrom = 7, CliffTo = 9;

    private readonly float[] _coarse = new float[(CoarseX + 1) * (CoarseZ + 1)];
    private readonly float[] _fine = new float[(FineX + 1) * (FineZ + 1)];
    private readonly int[] _controlSample;
    private readonly float _cliffFromArc, _cliffToArc;

    /// <summary>Centre-line samples of the closed loop in travel order (the last joins the first).</summary>
    public Vector3[] Centre { get; }
    /// <summary>Unit vectors to the right of the travel direction at each sample (level).</summary>
    public Vector3[] Right { get; }
    /// <summary>Distance along the loop at each sample.</summary>
    public float[] Arc { get; }
    public float Length { get; }

    public DrivingPlaygroundHill()
    {
        (Centre, _controlSample) = SampleLoop();
        int n = Centre.Length;
        Right = new Vector3[n];
        Arc = new float[n];
        for (int i = 0; i < n; i++)
        {
            var d = Centre[(i + 1) % n] - Centre[(i + n - 1) % n];
            var flat = Vector3.Normalize(new Vector3(d.X, 0f, d.Z));
            Right[i] = new Vector3(flat.Z, 0f, -flat.X);
            if (i > 0) Arc[i] = Arc[i - 1] + Flat(Centre[i] - Centre[i - 1]).Length();
        }
        Length = Arc[n - 1] + Flat(Centre[0] - Centre[n - 1]).Length();
        _cliffFromArc = Arc[_controlSample[CliffFrom]];
        _cliffToArc = Arc[_controlSample[CliffTo]];
        for (int iz = 0; iz <= CoarseZ; iz++)
            for (int ix = 0; ix <= CoarseX; ix++)
                _coarse[iz * (CoarseX + 1) + ix] = GroundHeight(MinX + ix * CoarseCell, MinZ + iz * CoarseCell);
        for (int iz = 0; iz <= FineZ; iz++)
            for (int ix = 0; ix <= FineX; ix++)
            {
                float x = FineMinX + ix * FineCell, z = FineMinZ + iz * FineCell;
                bool border = ix == 0 || iz == 0 || ix == FineX || iz == FineZ;
                _fine[iz * (FineX + 1) + ix] = border ? CoarseSurface(x, z) : GroundHeight(x, z);
            }
    }

    /// <summary>The sample where the loop's first control point (the start) lies.</summary>
    public int StartSample => _controlSample[0];
    /// <summary>The sample in the middle of the cliff section.</summary>
    public int CliffSample => _controlSample[(CliffFrom + CliffTo) / 2];

    /// <summary>Index of sample <paramref name="i"/> wrapped onto the loop.</summary>
    public int Wrap(int i) => ((i % Centre.Length) + Centre.Length) % Centre.Length;

    /// <summary>A point of the road surface: <paramref name="across"/> units right of the centre at sample <paramref name="i"/>.</summary>
    public Vector3 RoadPoint(int i, float across)
    {
        i = Wrap(i);
        var p = Centre[i] + Right[i] * across;
        return new Vector3(p.X, MathF.Max(Centre[i].Y, SurfaceHeight(p.X, p.Z)) + RoadLift, p.Z);
    }

    /// <summary>Heading of the travel direction at sample <paramref name="i"/>, degrees about Y.</summary>
    public float Heading(int i)
    {
        var r = Right[Wrap(i)];
        return MathF.Atan2(-r.Z, r.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Distance from the centre line in the ground plane, and the nearest sample.</summary>
    public float DistanceFromCentre(Vector3 p, out int nearest)
    {
        float best = float.MaxValue;
        nearest = 0;
        int n = Centre.Length;
        for (int i = 0; i < n; i++)
        {
            float d = SegmentDistance(p.X, p.Z, Centre[i], Centre[(i + 1) % n], out _);
            if (d < best) { best = d; nearest = i; }
        }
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

    /// <summary>Whether a point lies inside the loop (seen from above).</summary>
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

    // ------------------------------------------------------------------ the loop

    private static (Vector3[] Samples, int[] ControlSample) SampleLoop()
    {
        var points = new List<Vector3>(400);
        var controls = new int[s_loop.Length];
        int n = s_loop.Length;
        for (int k = 0; k < n; k++)
        {
            controls[k] = points.Count;
            var p0 = s_loop[(k + n - 1) % n];
            var p1 = s_loop[k];
            var p2 = s_loop[(k + 1) % n];
            var p3 = s_loop[(k + 2) % n];
            int steps = Math.Max(4, (int)MathF.Round(Flat(p2 - p1).Length() / SampleSpacing));
            for (int s = 0; s < steps; s++) points.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        return (points.ToArray(), controls);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Distance in the ground plane from (x, z) to the segment a–b, and how far along it the nearest point lies.</summary>
    private static float SegmentDistance(float x, float z, Vector3 a, Vector3 b, out float t)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        t = len2 > 1e-6f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
        float dx = a.X + abx * t - x, dz = a.Z + abz * t - z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ------------------------------------------------------------------ the ground

    /// <summary>The landform at a grid point: the road's shelf near the road, a slope falling away outside
    /// the loop (a cliff along the top's north edge), the hill's body inside it.</summary>
    private float GroundHeight(float x, float z)
    {
        int n = Centre.Length;
        float best = float.MaxValue, roadHeight = 0f, roadArc = 0f;
        float weights = 0f, weighted = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = Centre[i];
            var b = Centre[(i + 1) % n];
            float d = SegmentDistance(x, z, a, b, out float t);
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

    /// <summary>The road: one visible mesh (asphalt, verges, lane markings) and a collider on the road layer.</summary>
    public void BuildRoad(Scene scene)
    {
        int n = Centre.Length;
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
                int s = vertices.Count;
                vertices.Add(RoadPoint(i, from) + Vector3.UnitY * up);
                vertices.Add(RoadPoint(i + 1, from) + Vector3.UnitY * up);
                vertices.Add(RoadPoint(i + 1, to) + Vector3.UnitY * up);
                vertices.Add(RoadPoint(i, to) + Vector3.UnitY * up);
                for (int c = 0; c < 4; c++) colors.Add(color);
                triangles.Add(s); triangles.Add(s + 1); triangles.Add(s + 2);
                triangles.Add(s); triangles.Add(s + 2); triangles.Add(s + 3);
            }
        }

        // Side by side, never stacked, except the paint a hair above.
        Strip(-HalfWidth - Verge, -HalfWidth, 0f, gravel, 0, n);
        Strip(HalfWidth, HalfWidth + Verge, 0f, gravel, 0, n);
        Strip(-HalfWidth, 0f, 0f, asphalt, 0, n);
        Strip(0f, HalfWidth, 0f, asphaltDark, 0, n);
        const float paintUp = 0.05f;
        for (int i = 0; i < n; i += 2) Strip(-0.12f, 0.12f, paintUp, paint, i, 1);
        Strip(-HalfWidth + 0.25f, -HalfWidth + 0.45f, paintUp, paint, 0, n);
        Strip(HalfWidth - 0.45f, HalfWidth - 0.25f, paintUp, paint, 0, n);

        var mesh = new Mesh("Road");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        var road = scene.CreateObject("Road");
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
            for (int k = 0; k < across.Length; k++) cv[i * across.Length + k] = RoadPoint(i, across[k]);
        var ct = new int[n * (across.Length - 1) * 6];
        int t = 0;
        for (int i = 0; i < n; i++)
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

    /// <summary>The navigation graph along the centre line, both ways, closed into a loop.</summary>
    public void BuildNavigation(Scene scene)
    {
        var line = new List<Vector3>(Centre.Length + 1);
        for (int i = 0; i < Centre.Length; i += 2) line.Add(RoadPoint(i, 0f));
        line.Add(line[0]);
        NavigationGraph.Of(scene).AddRoad(line, HalfWidth * 2f, twoWay: true);
    }

    /// <summary>Waypoints down the middle of one lane: the right-hand lane in travel order, or the other
    /// lane against it.</summary>
    public WaypointContainer BuildLane(Scene scene, string name, bool withTravel)
    {
        var container = scene.CreateObject(name).AddComponent<WaypointContainer>();
        int n = Centre.Length;
        for (int k = 0; k < n; k += 3)
        {
            int i = withTravel ? k : n - 1 - k;
            var point = scene.CreateObject("Waypoint", container.SceneObject);
            point.Transform.Position = RoadPoint(i, withTravel ? LaneOffset : -LaneOffset);
        }
        container.CollectChildren();
        return container;
    }

    public static Material White(string name) => new(name) { Color = Color.White };
}
