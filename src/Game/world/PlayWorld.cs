using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Game.World;

/// <summary>
/// The play scene's world, built once from the level file and shared by the scene builders: the roads, the
/// ground (<see cref="HillTerrain"/>), the roads' meshes (<see cref="RoadMeshes"/>) and the questions asked of
/// them (<see cref="SurfaceQueries"/>, whose common ones this facade passes on). The first road is the hill's
/// ring, a closed loop climbing the south and east flanks to a flat top, running along a cliff on its north
/// edge and coming down the west flank; the other roads (the town's streets, the switchback up the hill, the
/// farm road on the western plain) are laid here over the ground, joining the roads they start or end on.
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
    public const float FallHeight = HillTerrain.FallHeight;
    /// <summary>The valley floor under the cliff.</summary>
    public const float ValleyFloor = HillTerrain.ValleyFloor;
    public const float TopHeight = HillTerrain.TopHeight;

    /// <summary>The solid ground's rectangle in x and z: beyond it lies only the drawn plain.</summary>
    public static (Vector2 Min, Vector2 Max) GroundArea => HillTerrain.GroundArea;
    /// <summary>An open road's end this close to an earlier road's centre line joins it there.</summary>
    private const float JoinReach = 12f;

    private readonly int[] _controlSample;
    private readonly float _cliffFromArc, _cliffToArc;
    private readonly List<RoadPath> _branches = new();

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
        // The other roads are laid over the land of the roads laid before them; the grid samples it with all.
        Terrain = new HillTerrain(Loop, Cliff, _branches);
        for (int i = 1; i < data.Roads.Count; i++)
        {
            var road = BuildBranch(data.Roads[i]);
            Roads.Add(road);
            Layouts.Add(data.Roads[i].Layout);
            _branches.Add(road);
        }
        Terrain.Sample();
        Queries = new SurfaceQueries(Terrain, Loop, Roads);
        Meshes = new RoadMeshes(Queries, Roads);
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
    /// <summary>The ground: its height grid, meshes and colliders.</summary>
    public HillTerrain Terrain { get; }
    /// <summary>Heights, road points and distances from the roads.</summary>
    public SurfaceQueries Queries { get; }
    /// <summary>The roads' meshes and colliders.</summary>
    public RoadMeshes Meshes { get; }

    /// <summary>Centre-line samples of the ring in travel order (the last joins the first).</summary>
    public Vector3[] Centre => Loop.Centre;
    /// <summary>Unit vectors to the right of the ring's travel direction at each sample (level).</summary>
    public Vector3[] Right => Loop.Right;

    /// <summary>The sample where the ring's first control point (the start) lies.</summary>
    public int StartSample => _controlSample[0];
    /// <summary>The sample in the middle of the cliff section.</summary>
    public int CliffSample { get; }
    /// <summary>The cliff section of the ring, as distances along it.</summary>
    public (float From, float To) Cliff => (_cliffFromArc, _cliffToArc);

    // The common questions, answered by SurfaceQueries.
    public RoadPath Road(string name) => Queries.Road(name);
    public int Wrap(int i) => Queries.Wrap(i);
    public Vector3 RoadPoint(int i, float across) => Queries.RoadPoint(i, across);
    public Vector3 Surface(RoadPath road, int i, float across) => Queries.Surface(road, i, across);
    public (Vector3 Position, Quaternion Rotation) Place(RoadPlace place) => Queries.Place(place);
    public float Heading(int i) => Queries.Heading(i);
    public float DistanceFromCentre(Vector3 p, out int nearest) => Queries.DistanceFromCentre(p, out nearest);
    public float DistanceFromRoads(Vector3 p) => Queries.DistanceFromRoads(p);
    public float SurfaceHeight(float x, float z) => Queries.SurfaceHeight(x, z);

    /// <summary>The ground in chunks (meshes and colliders on the terrain layer) and the far plain around it.</summary>
    public void BuildTerrain(Scene scene) => Terrain.Build(scene);

    /// <summary>Every road's mesh and collider, under the object <paramref name="parentOf"/> gives for the road's layout.</summary>
    public void BuildRoads(Scene scene, Func<string, SceneObject?> parentOf) => Meshes.Build(scene, Layouts, parentOf);

    // ------------------------------------------------------------------ laying the other roads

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
            h[i] = fixedHeight ? c.Y : Terrain.GroundHeight(c.X, c.Z, _branches.Count, edgeFade: false);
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
                if (easeStart && fromStart < ease) h[i] = startHeight!.Value + (h[i] - startHeight.Value) * HillTerrain.SmoothStep(0f, ease, fromStart);
                if (easeEnd && fromEnd < ease) h[i] = endHeight!.Value + (h[i] - endHeight.Value) * HillTerrain.SmoothStep(0f, ease, fromEnd);
            }
        }
        var samples = new Vector3[n];
        for (int i = 0; i < n; i++) samples[i] = new Vector3(flat.Centre[i].X, h[i], flat.Centre[i].Z);
        return new RoadPath(entry.Name, samples, entry.Closed);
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
}
