using System.Numerics;
using HillRoute.Game.World;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>
/// Shortest drives over the roads switched on for a track: every road sample is a node, joined to the next
/// in the road's travel direction (both ways on <see cref="TwoWay"/> roads), and road ends to the road
/// they meet. A route is a list of points down the middle of the lane driven.
/// </summary>
internal sealed class RoutePlanner
{
    /// <summary>Roads driven both ways; the others are driven in their travel direction only.</summary>
    public static readonly HashSet<string> TwoWay = [];

    private readonly PlayWorld _world;
    private readonly List<RoadPath> _roads = new();
    private readonly int[] _first;
    private readonly List<(int To, float Cost)>[] _edges;
    private readonly int _count;

    private readonly HashSet<string> _twoWay;

    /// <summary>The roads a run from <paramref name="start"/> drives both ways: its own road when it faces against it.</summary>
    public static IEnumerable<string> TwoWayFrom(RoadPlace start) => start.Back ? [start.Road] : [];

    /// <param name="twoWay">Roads this planner drives both ways besides <see cref="TwoWay"/> (the road of a
    /// start that faces against its direction).</param>
    public RoutePlanner(PlayWorld world, int track, IEnumerable<string>? twoWay = null)
    {
        _world = world;
        _twoWay = new HashSet<string>(TwoWay.Concat(twoWay ?? []));
        for (int i = 0; i < world.Roads.Count; i++)
            if (LevelData.LayoutOn(world.Layouts[i], track)) _roads.Add(world.Roads[i]);
        _first = new int[_roads.Count];
        for (int r = 0; r < _roads.Count; r++) { _first[r] = _count; _count += _roads[r].Count; }
        _edges = new List<(int, float)>[_count];
        for (int i = 0; i < _count; i++) _edges[i] = new();
        for (int r = 0; r < _roads.Count; r++)
        {
            var road = _roads[r];
            int segments = road.Closed ? road.Count : road.Count - 1;
            for (int i = 0; i < segments; i++)
            {
                int a = _first[r] + i, b = _first[r] + road.Index(i + 1);
                float cost = Vector3.Distance(road.Centre[i], road.Sample(i + 1));
                _edges[a].Add((b, cost));
                if (_twoWay.Contains(road.Name)) _edges[b].Add((a, cost));
            }
            if (road.Closed) continue;
            foreach (int end in new[] { 0, road.Count - 1 })
                for (int o = 0; o < _roads.Count; o++)
                {
                    if (o == r) continue;
                    int near = NearestSample(o, road.Centre[end], out float d);
                    if (d > 4f) continue;
                    _edges[_first[r] + end].Add((_first[o] + near, d));
                    _edges[_first[o] + near].Add((_first[r] + end, d));
                }
        }
    }

    /// <summary>The route from a vehicle at <paramref name="position"/> heading along <paramref name="forward"/>
    /// to <paramref name="target"/>, with its length; null when no road leads there.</summary>
    public List<Vector3>? Route(Vector3 position, Vector3 forward, Vector3 target, out float length)
    {
        length = 0f;
        int from = StartNode(position, forward, out int behind);
        int to = NearestNode(target);
        if (from < 0 || to < 0) return null;
        var dist = new float[_count];
        var prev = new int[_count];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        dist[from] = 0f;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            if (n == to) break;
            foreach (var (m, c) in _edges[n])
                // No turning round where the vehicle stands: the first step goes the way it faces.
                if (!(n == from && m == behind) && d + c < dist[m]) { dist[m] = d + c; prev[m] = n; queue.Enqueue(m, d + c); }
        }
        if (dist[to] == float.MaxValue) return null;
        length = dist[to];
        var nodes = new List<int>();
        for (int n = to; n >= 0; n = prev[n]) nodes.Add(n);
        nodes.Reverse();
        var points = new List<Vector3>(nodes.Count + 1);
        for (int k = 0; k < nodes.Count; k++)
        {
            var (road, i) = Split(nodes[k]);
            // The lane of the way this stretch is driven: right of the road's direction going with it.
            int next = k + 1 < nodes.Count ? nodes[k + 1] : -1;
            int before = k > 0 ? nodes[k - 1] : -1;
            bool backwards = (next >= 0 && Split(next) is var (nr, ni) && nr == road && ni == _roads[road].Index(i - 1))
                || (next < 0 && before >= 0 && Split(before) is var (br, bi) && br == road && bi == _roads[road].Index(i + 1));
            points.Add(_world.Surface(_roads[road], i, backwards ? -RoadPath.LaneOffset : RoadPath.LaneOffset));
        }
        points.Add(target);
        return points;
    }

    private (int Road, int Sample) Split(int node)
    {
        int r = _roads.Count - 1;
        while (_first[r] > node) r--;
        return (r, node - _first[r]);
    }

    private int NearestSample(int road, Vector3 p, out float distance)
    {
        distance = float.MaxValue;
        int best = -1;
        var centre = _roads[road].Centre;
        for (int i = 0; i < centre.Length; i++)
        {
            float d = Vector2.Distance(new Vector2(centre[i].X, centre[i].Z), new Vector2(p.X, p.Z));
            if (d < distance) { distance = d; best = i; }
        }
        return best;
    }

    private int NearestNode(Vector3 p)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r < _roads.Count; r++)
        {
            int i = NearestSample(r, p, out float d);
            if (d < bestD) { bestD = d; best = _first[r] + i; }
        }
        return best;
    }

    /// <summary>The nearest sample a little ahead whose road may be driven the way the vehicle faces.</summary>
    private int StartNode(Vector3 p, Vector3 forward, out int behind)
    {
        behind = -1;
        int best = -1;
        float bestD = float.MaxValue;
        var ahead = p + forward * 4f;
        for (int r = 0; r < _roads.Count; r++)
        {
            var road = _roads[r];
            for (int i = 0; i < road.Count; i++)
            {
                var c = road.Centre[i];
                float d = Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(ahead.X, ahead.Z));
                if (d >= bestD || d > 15f) continue;
                var dir = road.Sample(i + 1) - road.Sample(i - 1);
                bool along = dir.X * forward.X + dir.Z * forward.Z > 0f;
                if (!along && !_twoWay.Contains(road.Name)) continue;
                bestD = d;
                best = _first[r] + i;
                behind = _first[r] + road.Index(along ? i - 1 : i + 1);
            }
        }
        return best >= 0 ? best : NearestNode(p);
    }
}
