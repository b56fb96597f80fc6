using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.World;

/// <summary>
/// The roads as scene objects: one visible mesh per road (asphalt, verges, lane markings) and a collider on the
/// road layer. A road's end that lies on the road it joins is not drawn (that road's asphalt is), and where a
/// road runs over an earlier one its deck takes that road's height, so a junction has no step.
/// </summary>
internal sealed class RoadMeshes
{
    private const float HalfWidth = RoadPath.HalfWidth, Verge = RoadPath.Verge;

    private readonly SurfaceQueries _surface;
    private readonly IReadOnlyList<RoadPath> _roads;
    // Per road: whether each sample's asphalt is drawn.
    private readonly Dictionary<RoadPath, bool[]> _drawn = new();

    /// <summary>The meshes of <paramref name="roads"/>, the ring first: every other road yields to the roads before it.</summary>
    public RoadMeshes(SurfaceQueries surface, IReadOnlyList<RoadPath> roads)
    {
        _surface = surface;
        _roads = roads;
        for (int r = 0; r < roads.Count; r++)
        {
            var road = roads[r];
            var drawn = new bool[road.Count];
            for (int i = 0; i < drawn.Length; i++)
            {
                drawn[i] = true;
                if (r == 0) continue;
                var s = road.Centre[i];
                for (int k = 0; k < r; k++)
                    if (roads[k].DistanceAndHeight(s.X, s.Z, out _) < HalfWidth + Verge * 0.5f) drawn[i] = false;
            }
            _drawn[road] = drawn;
        }
    }

    /// <summary>Every road's mesh and collider, under the object <paramref name="parentOf"/> gives for the road's
    /// layout (<paramref name="layouts"/>, one per road).</summary>
    public void Build(Scene scene, IReadOnlyList<string> layouts, Func<string, SceneObject?> parentOf)
    {
        for (int i = 0; i < _roads.Count; i++) BuildRoad(scene, _roads[i], parentOf(layouts[i]));
    }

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
        var road = scene.CreateObject(path == _roads[0] ? "Road" : path.Name, parent);
        road.Layer = GameLayers.Road;
        road.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = SceneryKit.White("Road");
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

    /// <summary>A point of a road's drawn and solid surface: the road's surface, except where it lies over an
    /// earlier road (the one it joins), which carries it at that road's height.</summary>
    private Vector3 Deck(RoadPath road, int i, float across)
    {
        var p = _surface.Surface(road, i, across);
        const float reach = HalfWidth + Verge;
        var c = road.Centre[road.Index(i)];
        foreach (var other in _roads)
        {
            if (other == road) break;
            // Only samples near the other road need the exact test.
            if (other.DistanceAndHeight(c.X, c.Z, out _) > 2f * reach + 1f) continue;
            if (other.DistanceAndHeight(p.X, p.Z, out float height) < reach)
                return new Vector3(p.X, MathF.Max(height, _surface.SurfaceHeight(p.X, p.Z)) + RoadPath.SurfaceLift, p.Z);
        }
        return p;
    }
}
