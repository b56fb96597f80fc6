using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Navigation;

/// <summary>A point on the graph: an edge, how far along it (0 at its first node, 1 at its second) and the world point.</summary>
public readonly record struct NavLocation(int Edge, float T, Vector3 Point, float Distance);

/// <summary>
/// The scene's road network for navigation: nodes at world positions joined by edges of a width, each
/// one-way (first node to second) or two-way. Paths run along edges with Euclidean cost.
/// The graph also steps the scene's <see cref="NavAgent"/>s once per physics step, so their desired
/// velocities follow the same fixed clock as the drivers that read them.
/// </summary>
public sealed class NavigationGraph : ISceneSystem
{
    public FrameStage Stage => FrameStage.Navigation;

    private record struct NavEdge(int A, int B, float Width, float Length, bool TwoWay);

    /// <summary>Shortest distances to one target node, and from each node the next node and edge to take.</summary>
    private sealed class TargetTree
    {
        public required float[] Distance;
        public required int[] Next;
        public required int[] NextEdge;
    }

    private readonly List<Vector3> _nodes = new();
    private readonly List<NavEdge> _edges = new();
    private readonly Dictionary<int, TargetTree> _trees = new();
    private readonly List<NavAgent> _agents = new();
    private ReversedEdges? _reversed;

    public NavigationGraph(Scene scene) => Scene = scene;

    /// <summary>The scene's graph, made on first use.</summary>
    public static NavigationGraph Of(Scene scene) => scene.GetSystem(static s => new NavigationGraph(s));

    public Scene Scene { get; }
    public int NodeCount => _nodes.Count;
    public int EdgeCount => _edges.Count;
    /// <summary>Bumped on every change; agents repath when it moves.</summary>
    public int Version { get; private set; }
    /// <summary><see cref="AddRoad"/> reuses an existing node this close to a centre-line point.</summary>
    public float JoinDistance { get; set; } = 1f;
    /// <summary>How many route targets keep their search; past it the cache starts afresh. A scene whose agents
    /// head for more targets than this in turn sets it higher, or route searches allocate as they repeat.</summary>
    public int RouteCacheLimit { get; set; } = 128;
    public IReadOnlyList<NavAgent> Agents => _agents;

    public Vector3 GetNodePosition(int node) => _nodes[node];

    public (int A, int B, float Width, bool TwoWay) GetEdge(int edge)
    {
        var e = _edges[edge];
        return (e.A, e.B, e.Width, e.TwoWay);
    }

    // --- building ---

    /// <summary>Adds a node; a position that is not a finite point is ignored (returns -1).</summary>
    public int AddNode(Vector3 position)
    {
        if (!IsFinite(position)) return -1;
        _nodes.Add(position);
        Changed();
        return _nodes.Count - 1;
    }

    /// <summary>Joins two nodes; a one-way edge runs from <paramref name="a"/> to <paramref name="b"/>.
    /// Bad node numbers and loops onto one node are ignored; returns the edge number or -1.</summary>
    public int AddEdge(int a, int b, float width = 4f, bool twoWay = true)
    {
        if ((uint)a >= (uint)_nodes.Count || (uint)b >= (uint)_nodes.Count || a == b) return -1;
        float w = float.IsFinite(width) && width > 0f ? width : 0f;
        _edges.Add(new NavEdge(a, b, w, Vector3.Distance(_nodes[a], _nodes[b]), twoWay));
        Changed();
        return _edges.Count - 1;
    }

    /// <summary>
    /// Adds a road along a centre line, in the line's direction when one-way. A point within
    /// <see cref="JoinDistance"/> of an existing node reuses it; the road's two ends also join the middle
    /// of an existing edge they touch (within that edge's half width), which splits it, so roads meeting
    /// at a junction connect. Returns the road's node numbers in order.
    /// </summary>
    public int[] AddRoad(IReadOnlyList<Vector3> centreLine, float width, bool twoWay)
    {
        var ids = new List<int>(centreLine.Count);
        for (int i = 0; i < centreLine.Count; i++)
        {
            var p = centreLine[i];
            if (!IsFinite(p)) continue;
            bool end = i == 0 || i == centreLine.Count - 1;
            int id = JoinOrAdd(p, end);
            if (ids.Count > 0 && ids[^1] == id) continue;
            ids.Add(id);
        }
        for (int i = 1; i < ids.Count; i++) AddEdge(ids[i - 1], ids[i], width, twoWay);
        return ids.ToArray();
    }

    private int JoinOrAdd(Vector3 p, bool roadEnd)
    {
        int best = -1;
        float bestD = JoinDistance;
        for (int i = 0; i < _nodes.Count; i++)
        {
            float d = Vector3.Distance(_nodes[i], p);
            if (d <= bestD) { best = i; bestD = d; }
        }
        if (best >= 0) return best;
        if (roadEnd && TryNearest(p, out var loc) && loc.Edge >= 0)
        {
            var e = _edges[loc.Edge];
            if (loc.Distance <= MathF.Max(JoinDistance, e.Width * 0.5f)) return SplitEdge(loc.Edge, loc.Point);
        }
        return AddNode(p);
    }

    private int SplitEdge(int edge, Vector3 at)
    {
        var old = _edges[edge];
        int m = AddNode(at);
        _edges[edge] = old with { B = m, Length = Vector3.Distance(_nodes[old.A], at) };
        AddEdge(m, old.B, old.Width, old.TwoWay);
        return m;
    }

    public void Clear()
    {
        _nodes.Clear();
        _edges.Clear();
        Changed();
    }

    private void Changed()
    {
        Version++;
        _trees.Clear();
        _reversed = null;
    }

    // --- queries ---

    /// <summary>The nearest point on any edge (or a lone node when there are no edges). False on an empty graph.</summary>
    public bool TryNearest(Vector3 p, out NavLocation location)
    {
        location = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _edges.Count; i++)
        {
            var e = _edges[i];
            var a = _nodes[e.A];
            var ab = _nodes[e.B] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                location = new NavLocation(i, t, q, 0f);
            }
        }
        if (_edges.Count == 0)
        {
            for (int i = 0; i < _nodes.Count; i++)
            {
                float d = Vector3.DistanceSquared(p, _nodes[i]);
                if (d < best)
                {
                    best = d;
                    location = new NavLocation(-1, 0f, _nodes[i], 0f);
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        location = location with { Distance = MathF.Sqrt(best) };
        return true;
    }

    /// <summary>The nearest point on the graph, or <paramref name="p"/> itself on an empty graph.</summary>
    public Vector3 NearestPoint(Vector3 p) => TryNearest(p, out var l) ? l.Point : p;

    /// <summary>
    /// The shortest route along the graph from the point nearest <paramref name="from"/> to the point
    /// nearest <paramref name="to"/>. <paramref name="corners"/> receives the route's turning points after
    /// the start (graph nodes, then the end point on the graph); <paramref name="widths"/>, if given, the
    /// width of the edge leading to each. Allocates only when a new target node is first searched.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out float length, List<float>? widths = null)
    {
        corners.Clear();
        widths?.Clear();
        length = 0f;
        if (!TryNearest(from, out var start) || !TryNearest(to, out var end)) return false;
        if (start.Edge < 0 || end.Edge < 0) return false;

        var se = _edges[start.Edge];
        var ee = _edges[end.Edge];

        // Along one edge, when its direction allows it.
        float best = float.PositiveInfinity;
        if (start.Edge == end.Edge && (se.TwoWay || end.T >= start.T))
            best = MathF.Abs(end.T - start.T) * se.Length;

        int bestExit = -1, bestEntry = -1;
        for (int x = 0; x < 2; x++)
        {
            // Leaving the start edge by its second node, or by its first when it is two-way.
            int exit = x == 0 ? se.B : se.A;
            if (x == 1 && !se.TwoWay) break;
            float exitCost = (x == 0 ? 1f - start.T : start.T) * se.Length;
            for (int y = 0; y < 2; y++)
            {
                // Entering the end edge at its first node, or at its second when it is two-way.
                int entry = y == 0 ? ee.A : ee.B;
                if (y == 1 && !ee.TwoWay) break;
                float entryCost = (y == 0 ? end.T : 1f - end.T) * ee.Length;
                var tree = TreeTo(entry);
                float mid = tree.Distance[exit];
                if (float.IsPositiveInfinity(mid)) continue;
                float total = exitCost + mid + entryCost;
                if (total < best - 1e-5f)
                {
                    best = total;
                    bestExit = exit;
                    bestEntry = entry;
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;

        if (bestExit >= 0)
        {
            var tree = TreeTo(bestEntry);
            int n = bestExit;
            AddCorner(corners, widths, _nodes[n], se.Width);
            int guard = _nodes.Count;
            while (n != bestEntry && guard-- > 0)
            {
                int next = tree.Next[n];
                if (next < 0) break;
                AddCorner(corners, widths, _nodes[next], _edges[tree.NextEdge[n]].Width);
                n = next;
            }
        }
        AddCorner(corners, widths, end.Point, ee.Width);
        length = best;
        return true;
    }

    /// <summary>
    /// Searches the routes to the point nearest <paramref name="to"/> now rather than on the first path there, so
    /// that later paths to it allocate nothing. The search is kept until the graph changes (or the cache of
    /// <see cref="RouteCacheLimit"/> targets starts afresh).
    /// </summary>
    public void PrepareRoute(Vector3 to)
    {
        if (!TryNearest(to, out var end) || end.Edge < 0) return;
        var e = _edges[end.Edge];
        TreeTo(e.A);
        if (e.TwoWay) TreeTo(e.B);
    }

    /// <summary>How many route targets hold a search.</summary>
    public int PreparedRouteCount => _trees.Count;

    private static void AddCorner(List<Vector3> corners, List<float>? widths, Vector3 p, float width)
    {
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) return;
        corners.Add(p);
        widths?.Add(width);
    }

    /// <summary>Dijkstra from the target over the reversed edges: distance to the target from every node. Only the
    /// tree's own arrays are new; the search's scratch is kept for the next one.</summary>
    private TargetTree TreeTo(int target)
    {
        if (_trees.TryGetValue(target, out var cached)) return cached;
        if (_trees.Count >= Math.Max(1, RouteCacheLimit)) _trees.Clear();

        var reversed = _reversed ??= new ReversedEdges(_nodes.Count, _edges);
        int n = _nodes.Count;
        var tree = new TargetTree { Distance = new float[n], Next = new int[n], NextEdge = new int[n] };
        var distance = reversed.Distance;
        Array.Fill(distance, double.PositiveInfinity);
        Array.Fill(tree.Next, -1);
        Array.Fill(tree.NextEdge, -1);
        var open = reversed.Open;
        open.Clear();
        distance[target] = 0.0;
        open.Enqueue(target, 0.0);
        while (open.TryDequeue(out int u, out double du))
        {
            if (du > distance[u]) continue; // a stale entry: u was reached shorter since
            for (int k = reversed.Start[u]; k < reversed.Start[u + 1]; k++)
            {
                int v = reversed.To[k];
                double dv = du + reversed.Length[k];
                if (dv >= distance[v]) continue;
                distance[v] = dv;
                // From v the route goes on to u, the node one step nearer the target.
                tree.Next[v] = u;
                tree.NextEdge[v] = reversed.Edge[k];
                open.Enqueue(v, dv);
            }
        }
        for (int v = 0; v < n; v++) tree.Distance[v] = double.IsInfinity(distance[v]) ? float.PositiveInfinity : (float)distance[v];
        tree.Next[target] = -1;
        tree.NextEdge[target] = -1;
        _trees[target] = tree;
        return tree;
    }

    /// <summary>The edges turned round, grouped by the node they leave (so a search from a target runs against the
    /// travel direction), and the search's scratch.</summary>
    private sealed class ReversedEdges
    {
        public readonly int[] Start, To, Edge;
        public readonly float[] Length;
        public readonly double[] Distance;
        public readonly PriorityQueue<int, double> Open;

        public ReversedEdges(int nodes, List<NavEdge> edges)
        {
            Start = new int[nodes + 1];
            foreach (var e in edges)
            {
                Start[e.B + 1]++;
                if (e.TwoWay) Start[e.A + 1]++;
            }
            for (int i = 0; i < nodes; i++) Start[i + 1] += Start[i];
            int count = Start[nodes];
            To = new int[count];
            Edge = new int[count];
            Length = new float[count];
            var fill = new int[nodes];
            Array.Copy(Start, fill, nodes);
            for (int i = 0; i < edges.Count; i++)
            {
                var e = edges[i];
                Add(fill[e.B]++, e.A, i, e.Length);
                if (e.TwoWay) Add(fill[e.A]++, e.B, i, e.Length);
            }
            Distance = new double[nodes];
            Open = new PriorityQueue<int, double>(count + 1);
        }

        private void Add(int at, int to, int edge, float length)
        {
            To[at] = to;
            Edge[at] = edge;
            Length[at] = length;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // --- agents ---

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    void ISceneSystem.PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _agents.Count; i++) _agents[i].PlanStep(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Avoid(_agents);
        for (int i = 0; i < _agents.Count; i++) _agents[i].MoveStep(dt);
    }

    void ISceneSystem.Unload()
    {
        _agents.Clear();
        _trees.Clear();
    }
}
