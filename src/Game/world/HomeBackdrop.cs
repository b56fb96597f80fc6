/*
 * Computes a rolling valley with a road, houses, trees and far peaks once per process, then hangs
 * the finished meshes on new scene objects at each home scene load. The private constructor does
 * the heavy work in a fixed order: road samples, height grid, ground mesh, then road and scenery
 * standing on that ground. Prepare may run it early on a worker thread; Build and GroundHeights go
 * through the same lazy instance and wait for it if it is not ready. BuildView is separate and
 * needs none of that data. Plan positions are held as Vector2, whose Y is world z.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>
/// The home scene's 3D set: a low-poly valley under the hill, a road climbing it, a village, trees and a
/// bus stop, seen in late-afternoon light. Static scenery is merged into a few vertex-coloured meshes.
/// </summary>
internal sealed class HomeBackdrop
{
    /// <summary>
    /// The spans must be whole multiples of the cell, because the cell counts are cut to integers:
    /// 528 / 12 gives 44 cells in x and 504 / 12 gives 42 in z. A remainder would leave the mesh
    /// short of MaxX or MaxZ.
    /// </summary>
    private const float CellSize = 12f;
    private const float MinX = -264f, MaxX = 264f, MinZ = -84f, MaxZ = 420f;
    private const int CellsX = (int)((MaxX - MinX) / CellSize), CellsZ = (int)((MaxZ - MinZ) / CellSize);

    /// <summary>
    /// The road's centre line, in order of travel, about two units between samples. Y is the
    /// landform's height there, which GroundHeight then spreads sideways as the shelf.
    /// </summary>
    private readonly List<Vector3> _road;
    /// <summary>
    /// Ground heights at the cell corners, so one more than the cells each way (45 by 43), stored
    /// row by row with x running fastest.
    /// </summary>
    private readonly float[] _heights = new float[(CellsX + 1) * (CellsZ + 1)];
    /// <summary>The merged static meshes in the order their objects are made.</summary>
    private readonly List<(string Name, Mesh Mesh, bool CastShadows, bool Detail)> _statics = new();

    private HomeBackdrop()
    {
        // Must come first: GroundHeight measures every grid corner against these samples.
        _road = RoadSamples();
        for (int iz = 0; iz <= CellsZ; iz++)
            for (int ix = 0; ix <= CellsX; ix++)
                _heights[iz * (CellsX + 1) + ix] = GroundHeight(MinX + ix * CellSize, MinZ + iz * CellSize);
        // From here on the grid is read through GridHeight, so it has to be full before any mesh
        // is built.
        BuildTerrain();
        BuildScenery();
    }

    // The ground, the road and the merged scenery meshes are plain data, never changed once made: one copy
    // for the process, shared by every load of the home scene.
    private static readonly Lazy<HomeBackdrop> s_shared = new(() => new HomeBackdrop());

    /// <summary>Starts computing the set on a worker thread, so the home scene's build finds it ready.</summary>
    public static void Prepare() => Task.Run(() => s_shared.Value);

    /// <summary>Builds the ground, the road and the scenery (the village's boards are the effects kit's).</summary>
    public static void Build(Scene scene)
    {
        // If the worker is still computing, this waits for it; if Prepare was never called, the
        // whole set is computed here on the calling thread. An exception in the constructor is
        // kept by Lazy and thrown again at each later access.
        var set = s_shared.Value;
        foreach (var (name, mesh, castShadows, detail) in set._statics)
        {
            var o = scene.CreateObject(name);
            o.AddComponent<MeshRenderer>(r =>
            {
                // The mesh is shared with other loads of the scene, so changing it through this
                // renderer would change those too. The material, by contrast, is new for each
                // object.
                r.Mesh = mesh;
                r.SharedMaterial = new Material(name) { Color = Color.White };
                r.CastShadows = castShadows;
                r.IsDetail = detail;
            });
        }
    }

    /// <summary>The height of the built ground at a point, for sets that stand on it.</summary>
    public static Func<float, float, float> GroundHeights() => s_shared.Value.SurfaceHeight;

    /// <summary>
    /// Control points in x and z that the curve passes through, in order up the hill. The first, at
    /// z = -90, lies six units outside the grid, so the road there relies on SurfaceHeight
    /// extending the border. The lazy set reads this array only on first use, after the static
    /// fields are initialised, so being declared below s_shared does no harm.
    /// </summary>
    private static readonly Vector2[] s_roadPoints =
    [
        new(-10, -90), new(-8, -40), new(-3, 0), new(6, 30), new(22, 56), new(34, 84), new(24, 110),
        new(2, 122), new(-22, 138), new(-18, 162), new(4, 172), new(28, 168), new(40, 150),
    ];

    /// <summary>Late-afternoon light over the valley.</summary>
    private static readonly SceneryKit.Look s_look = new(
        SkyTop: new Color(0.32f, 0.5f, 0.82f), SkyHorizon: new Color(0.93f, 0.8f, 0.66f), SkyGround: new Color(0.45f, 0.48f, 0.4f),
        Fog: new Color(0.86f, 0.8f, 0.74f), FogDensity: 0.0036f,
        Ambient: new Color(0.5f, 0.52f, 0.6f), AmbientGround: new Color(0.3f, 0.28f, 0.22f),
        SunAngles: new Vector3(34f, -52f, 0f), Sun: new Color(1f, 0.9f, 0.76f), SunIntensity: 1.1f);

    /// <summary>Camera with the music source and listener, the sun, sky and fog.</summary>
    public static Camera BuildView(Scene scene)
    {
        var camera = SceneryKit.BuildView(scene, s_look, 50f, 0.5f);
        // The position is set before LookAt, which aims from where the camera stands.
        camera.Transform.Position = new Vector3(-40f, 24f, -64f);
        camera.Transform.LookAt(new Vector3(26f, 14f, 110f));
        return camera;
    }

    /// <summary>Height of the smooth landform.</summary>
    private static float Height(float x, float z)
    {
        // Five overlapping hills, given as peak height, then centre x, centre z and radius. The
        // first is the one the road climbs: at the road's end (40, 150) it alone still gives about
        // 43 of its 46 units.
        float h = 46f * Bump(x, z, 20f, 160f, 62f)
                  + 22f * Bump(x, z, -120f, 120f, 48f)
                  + 16f * Bump(x, z, 150f, 95f, 44f)
                  + 30f * Bump(x, z, -60f, 320f, 80f)
                  + 26f * Bump(x, z, 140f, 300f, 70f);
        // Ripples of at most 2.1 units either way keep the low ground from being flat; away from
        // the hills they can take the height below zero.
        h += 1.4f * MathF.Sin(x * 0.061f) * MathF.Cos(z * 0.047f) + 0.7f * MathF.Sin(x * 0.17f + z * 0.11f);
        return h;
    }

    /// <summary>The landform with a level shelf for the road: near the road the ground takes the height of
    /// the nearest point of the road, so the road lies flat across its width.</summary>
    private float GroundHeight(float x, float z)
    {
        // Searches the samples themselves, not the segments between them, which is close enough at
        // their spacing. The road must not be empty, or the distance stays at its maximum and the
        // shelf has no height to take.
        float best = float.MaxValue;
        Vector3 nearest = default;
        foreach (var r in _road)
        {
            float dx = r.X - x, dz = r.Z - z, d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; nearest = r; }
        }
        // Up to 9 units from the road t is 0 and the ground has the road's height; from 23 units
        // on t is 1 and the landform is untouched. At 16 units, (16 - 9) / 14 = 0.5, and the
        // smoothing on the next line keeps that at 0.5, an even mix.
        float t = Math.Clamp((MathF.Sqrt(best) - 9f) / 14f, 0f, 1f);
        t = t * t * (3f - 2f * t);
        return nearest.Y + (Height(x, z) - nearest.Y) * t;
    }

    /// <summary>
    /// A Gaussian: 1 at the centre, about 0.61 at one radius and 0.14 at two. The radius is
    /// therefore a measure of spread, not an edge where the hill stops.
    /// </summary>
    private static float Bump(float x, float z, float cx, float cz, float radius)
    {
        float dx = x - cx, dz = z - cz;
        return MathF.Exp(-(dx * dx + dz * dz) / (2f * radius * radius));
    }

    /// <summary>
    /// Clamping the indices makes corners outside the grid repeat the border, so callers may ask
    /// for points beyond it.
    /// </summary>
    private float GridHeight(int ix, int iz) =>
        _heights[Math.Clamp(iz, 0, CellsZ) * (CellsX + 1) + Math.Clamp(ix, 0, CellsX)];

    /// <summary>The height of the faceted mesh at a point: the plane of the grid triangle under it.</summary>
    private float SurfaceHeight(float x, float z)
    {
        float gx = (x - MinX) / CellSize, gz = (z - MinZ) / CellSize;
        // Floor, not a plain cast, keeps fx and fz between 0 and 1 for points before the grid's
        // start. At z = -90, gz is -0.5, so iz is -1 and fz 0.5; rows -1 and 0 both clamp to row
        // 0, and the border's height carries on outwards.
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        float fx = gx - ix, fz = gz - iz;
        float h00 = GridHeight(ix, iz), h10 = GridHeight(ix + 1, iz);
        float h01 = GridHeight(ix, iz + 1), h11 = GridHeight(ix + 1, iz + 1);
        // Cells are split along the diagonal from (0,0) to (1,1), as in BuildTerrain.
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>
    /// Gives each triangle three vertices of its own, 44 * 42 * 6 = 11088 in all, so that a facet
    /// can have a single colour and a normal not averaged with its neighbours'.
    /// </summary>
    private void BuildTerrain()
    {
        const int nx = CellsX, nz = CellsZ;
        var vertices = new List<Vector3>(nx * nz * 6);
        var colors = new List<Color32>(nx * nz * 6);
        // The fixed seed gives the same tints on every run. One number is drawn per facet, so
        // changing the loop order would move the tints about.
        var rng = new Random(11);
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                var p00 = Point(ix, iz);
                var p10 = Point(ix + 1, iz);
                var p01 = Point(ix, iz + 1);
                var p11 = Point(ix + 1, iz + 1);
                // Clockwise seen from above: (p00, p11, p10) and (p00, p01, p11).
                AddFacet(vertices, colors, p00, p11, p10, rng);
                AddFacet(vertices, colors, p00, p01, p11, rng);
            }
        }
        var triangles = new int[vertices.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
        var mesh = new Mesh("Terrain");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetColors(colors);
        mesh.RecalculateNormals();
        AddStatic("Terrain", mesh, castShadows: false);
    }

    private Vector3 Point(int ix, int iz) => new(MinX + ix * CellSize, GridHeight(ix, iz), MinZ + iz * CellSize);

    private static void AddFacet(List<Vector3> vertices, List<Color32> colors, Vector3 a, Vector3 b, Vector3 c, Random rng)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        float height = (a.Y + b.Y + c.Y) / 3f;
        // 0 on level ground and 1 on a vertical face. Rock starts to show above 0.25, a slope of
        // about 41 degrees, and takes over at 0.65, about 70 degrees.
        float steep = 1f - MathF.Abs(n.Y);
        var low = new Color(0.36f, 0.56f, 0.25f);
        var high = new Color(0.58f, 0.62f, 0.3f);
        var rock = new Color(0.55f, 0.5f, 0.42f);
        var color = Color.Lerp(low, high, Math.Clamp(height / 40f, 0f, 1f));
        color = Color.Lerp(color, rock, Math.Clamp((steep - 0.25f) * 2.5f, 0f, 1f));
        // One brightness factor per facet, from 0.93 to 1.03, sets neighbouring triangles of like
        // height and slope apart.
        color = color.Scaled(0.93f + 0.1f * (float)rng.NextDouble());
        var c32 = Color32.FromColor(color);
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        colors.Add(c32); colors.Add(c32); colors.Add(c32);
    }

    private void BuildScenery()
    {
        var road = _road;
        BuildRoad(road);

        var batch = new MeshBatch(8192, 12288);
        var houses = new (Vector2 At, float Yaw, Vector3 Size, Color Wall, Color Roof)[]
        {
            (new(-24, -6), 10, new(10, 6, 8), new Color(0.93f, 0.87f, 0.74f), new Color(0.66f, 0.25f, 0.2f)),
            (new(20, 4), -20, new(8, 5, 8), new Color(0.75f, 0.84f, 0.9f), new Color(0.3f, 0.33f, 0.4f)),
            (new(-22, 26), 25, new(12, 7, 9), new Color(0.95f, 0.78f, 0.6f), new Color(0.55f, 0.22f, 0.18f)),
            (new(34, 34), -35, new(9, 9, 9), new Color(0.9f, 0.9f, 0.86f), new Color(0.62f, 0.3f, 0.2f)),
            (new(-10, 54), 40, new(8, 5, 7), new Color(0.86f, 0.72f, 0.82f), new Color(0.36f, 0.3f, 0.36f)),
            (new(52, 66), -60, new(11, 6, 8), new Color(0.96f, 0.92f, 0.78f), new Color(0.7f, 0.34f, 0.2f)),
            (new(-40, 8), 80, new(7, 5, 7), new Color(0.8f, 0.88f, 0.78f), new Color(0.42f, 0.28f, 0.22f)),
        };
        foreach (var h in houses) AddHouse(batch, h.At, h.Yaw, h.Size, h.Wall, h.Roof);
        AddBusStop(batch, new Vector2(9f, 16f), -18f);
        AddStatic("Village", batch.ToMesh("Village"));

        var trees = new MeshBatch(16384, 24576);
        var rng = new Random(5);
        int placed = 0;
        // Stops at 170 trees, or after 2000 tries if the keep-out rules reject too many points.
        // Tree shapes draw on the same generator as the positions, so altering a rule or a house
        // changes the trees that follow as well.
        for (int attempt = 0; attempt < 2000 && placed < 170; attempt++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 360 - 180), (float)(rng.NextDouble() * 330 - 40));
            // Besides the road and houses, a disc of radius 30 round (-14, -44) stays bare. Points
            // start at z = -40, so just the part of the disc beyond that has any effect.
            if (NearRoad(road, p, 9f) || NearHouse(houses, p) || Vector2.Distance(p, new Vector2(-14, -44)) < 30f) continue;
            AddTree(trees, p, rng);
            placed++;
        }
        AddStatic("Trees", trees.ToMesh("Trees"), detail: false);

        var far = new MeshBatch(1024, 2048);
        var peak = MeshBuilder.Cone(1f, 1f, 7);
        far.Append(peak, new Vector3(-200, 45, 330), Quaternion.Identity, new Vector3(110, 120, 110), new Color(0.52f, 0.56f, 0.62f));
        far.Append(peak, new Vector3(190, 35, 350), Quaternion.Identity, new Vector3(130, 100, 130), new Color(0.5f, 0.55f, 0.6f));
        far.Append(peak, new Vector3(20, 55, 395), Quaternion.Identity, new Vector3(150, 140, 120), new Color(0.55f, 0.58f, 0.64f));
        AddStatic("Mountains", far.ToMesh("Mountains"), castShadows: false);
    }

    // ------------------------------------------------------------------ road

    private static List<Vector3> RoadSamples()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < s_roadPoints.Length - 1; i++)
        {
            // At the two ends the missing neighbour is replaced by the end point itself, so the
            // first and last stretches still have four points to curve through.
            var p0 = s_roadPoints[Math.Max(0, i - 1)];
            var p1 = s_roadPoints[i];
            var p2 = s_roadPoints[i + 1];
            var p3 = s_roadPoints[Math.Min(s_roadPoints.Length - 1, i + 2)];
            int steps = Math.Max(4, (int)(Vector2.Distance(p1, p2) / 2f));
            // Stops short of t = 1, because that point is the next stretch's t = 0 and would be
            // doubled. The road's very last point has no next stretch and is added after the loop.
            for (int s = 0; s < steps; s++)
            {
                var q = CatmullRom(p0, p1, p2, p3, s / (float)steps);
                // Takes the bare landform, not SurfaceHeight: the grid is not filled yet, and its
                // heights depend on these samples.
                points.Add(new Vector3(q.X, Height(q.X, q.Y), q.Y));
            }
        }
        var last = s_roadPoints[^1];
        points.Add(new Vector3(last.X, Height(last.X, last.Y), last.Y));
        return points;
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1, so successive stretches join exactly; p0 and p3 only
    /// shape the bend between.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private void BuildRoad(List<Vector3> centre)
    {
        const float halfWidth = 4.2f, lift = 0.12f;
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        var asphalt = Color32.FromColor(new Color(0.27f, 0.27f, 0.29f));
        var verge = Color32.FromColor(new Color(0.62f, 0.58f, 0.5f));
        var paint = Color32.FromColor(new Color(0.95f, 0.93f, 0.85f));

        // The direction runs from the previous sample to the next, or one-sided at the ends, with
        // height left out so that the offset is level. Heading along +z, (0, 0, 1), gives (1, 0,
        // 0). Two quads meeting at a sample get the same side vector, so their edges meet without
        // a gap.
        Vector3 Side(int i, out Vector3 point)
        {
            var prev = centre[Math.Max(0, i - 1)];
            var next = centre[Math.Min(centre.Count - 1, i + 1)];
            var dir = Vector3.Normalize(new Vector3(next.X - prev.X, 0, next.Z - prev.Z));
            point = centre[i];
            return new Vector3(dir.Z, 0, -dir.X); // right of the direction of travel
        }

        // Each corner takes the faceted ground's height rather than the centre line's: the ground
        // is straight between corners 12 units apart, some of them off the level shelf, so its
        // surface can differ from the sampled road height.
        Vector3 OnGround(Vector3 p, float up) => new(p.X, SurfaceHeight(p.X, p.Z) + up, p.Z);

        // Offsets run across the road, negative to the left, and from must be less than to or the
        // quads face down. The loop also reads sample last, so last may be at most centre.Count -
        // 1.
        void Strip(float from, float to, float up, Color32 color, int first, int last)
        {
            for (int i = first; i < last; i++)
            {
                var r0 = Side(i, out var c0);
                var r1 = Side(i + 1, out var c1);
                int s = vertices.Count;
                vertices.Add(OnGround(c0 + r0 * from, up));
                vertices.Add(OnGround(c1 + r1 * from, up));
                vertices.Add(OnGround(c1 + r1 * to, up));
                vertices.Add(OnGround(c0 + r0 * to, up));
                for (int k = 0; k < 4; k++) colors.Add(color);
                // Left edge to right edge, forward: clockwise seen from above.
                triangles.Add(s); triangles.Add(s + 1); triangles.Add(s + 2);
                triangles.Add(s); triangles.Add(s + 2); triangles.Add(s + 3);
            }
        }

        // Side by side, never stacked, so no two surfaces fight over the same pixels.
        Strip(-halfWidth - 1.2f, -halfWidth, lift, verge, 0, centre.Count - 1);
        Strip(halfWidth, halfWidth + 1.2f, lift, verge, 0, centre.Count - 1);
        // Four strips of 2.1 units instead of one of 8.4 put more corners on the ground across the
        // width, so the asphalt follows the facets more closely.
        for (int k = 0; k < 4; k++)
            Strip(-halfWidth + k * halfWidth / 2f, -halfWidth + (k + 1) * halfWidth / 2f, lift, asphalt, 0, centre.Count - 1);
        // Centre dashes: two steps painted, two left bare, roughly 4 units each. Paint lies over
        // the asphalt in plan, so it is raised a further 0.06 to stay visible.
        for (int i = 0; i + 2 < centre.Count; i += 4)
            Strip(-0.14f, 0.14f, lift + 0.06f, paint, i, i + 2);
        Strip(-halfWidth + 0.3f, -halfWidth + 0.5f, lift + 0.06f, paint, 0, centre.Count - 1);
        Strip(halfWidth - 0.5f, halfWidth - 0.3f, lift + 0.06f, paint, 0, centre.Count - 1);

        var mesh = new Mesh("Road");
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        AddStatic("Road", mesh, castShadows: false);
    }

    private static bool NearRoad(List<Vector3> road, Vector2 p, float distance)
    {
        // Compares squared distances, which spares a square root per sample. As in GroundHeight,
        // the distance is to the samples, not to the line between them.
        float d2 = distance * distance;
        foreach (var r in road)
        {
            float dx = r.X - p.X, dz = r.Z - p.Y;
            if (dx * dx + dz * dz < d2) return true;
        }
        return false;
    }

    private static bool NearHouse((Vector2 At, float Yaw, Vector3 Size, Color Wall, Color Roof)[] houses, Vector2 p)
    {
        foreach (var h in houses)
            if (Vector2.Distance(h.At, p) < MathF.Max(h.Size.X, h.Size.Z) * 0.8f + 3f) return true;
        return false;
    }

    // ------------------------------------------------------------------ buildings and trees

    private void AddHouse(MeshBatch batch, Vector2 at, float yaw, Vector3 size, Color wall, Color roof)
    {
        // The lowest of the four corners, taken before the yaw is applied, so on a slope the house
        // digs into the uphill side instead of being raised to the higher ground.
        float ground = MathF.Min(MathF.Min(SurfaceHeight(at.X - size.X / 2, at.Y - size.Z / 2), SurfaceHeight(at.X + size.X / 2, at.Y + size.Z / 2)),
            MathF.Min(SurfaceHeight(at.X - size.X / 2, at.Y + size.Z / 2), SurfaceHeight(at.X + size.X / 2, at.Y - size.Z / 2)));
        var rot = MathUtil.FromEuler(new Vector3(0, yaw, 0));
        var basePos = new Vector3(at.X, ground, at.Y);
        SceneryKit.AppendHouse(batch, basePos, rot, size, wall, roof);
    }

    /// <summary>A shelter open to its local −Z (towards the road here).</summary>
    private void AddBusStop(MeshBatch batch, Vector2 at, float yaw)
    {
        var rot = MathUtil.FromEuler(new Vector3(0, yaw + 180f, 0));
        SceneryKit.AppendBusStop(batch, new Vector3(at.X, SurfaceHeight(at.X, at.Y), at.Y), rot, plinth: 0.4f);
    }

    private void AddTree(MeshBatch batch, Vector2 at, Random rng) =>
        SceneryKit.AppendTree(batch, new Vector3(at.X, SurfaceHeight(at.X, at.Y), at.Y), rng, firShare: 0.7f);

    /// <summary>
    /// Called only while the constructor runs, so the list is complete before another thread can
    /// see it. The order of calls is the order in which Build creates the objects: terrain, road,
    /// village, trees, mountains.
    /// </summary>
    private void AddStatic(string name, Mesh mesh, bool castShadows = true, bool detail = false) =>
        _statics.Add((name, mesh, castShadows, detail));
}
