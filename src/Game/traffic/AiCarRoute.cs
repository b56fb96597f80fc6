using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Traffic;

/// <summary>
/// Keeps a traffic car's navigation destination a few waypoints ahead on its lane, so the driver's path
/// direction runs along the road for as long as the car drives. The lane is the active one of
/// <see cref="Lanes"/> whose waypoint nearest the car runs the way the car faces; it is chosen again after
/// the car jumps (a start or a reposition), when its lane changes (a lane with a missing point is not driven), and at the
/// end of an open lane, where the car carries on along the lane it meets. Each lane is a waypoint container whose list runs in the travel
/// direction; a lane whose last point lies near its first is a loop. Nothing allocates per step.
/// </summary>
public class AiCarRoute : Component
{
    /// <summary>A car that moves farther than this in one step was put somewhere else.</summary>
    public const float JumpDistance = 10f;

    /// <summary>The lanes the car may drive, each in its travel direction (scene data).</summary>
    public List<WaypointContainer> Lanes = new();
    public const int DefaultLookAhead = 3, DefaultTargetStep = 3;

    /// <summary>How many waypoints ahead of the car the destination lies.</summary>
    public int LookAhead = DefaultLookAhead;
    /// <summary>Destinations are lane waypoints whose index is a multiple of this.</summary>
    public int TargetStep = DefaultTargetStep;
    /// <summary>A waypoint this near counts as reached.</summary>
    public float PassRadius = 6f;
    /// <summary>A waypoint behind the car counts as passed only within this distance.</summary>
    public float BehindRange = 25f;

    /// <summary>The lane being driven, or none.</summary>
    public WaypointContainer? Lane { get; private set; }
    /// <summary>The lane waypoint the car heads past next.</summary>
    public int Index { get; private set; }

    private AiCarDriver? _driver;
    private Vector3 _last;
    private bool _placed, _loop;
    private int _target = -1, _count;

    protected override void OnCloned()
    {
        _driver = null;
        _placed = false;
        Lane = null;
        _target = -1;
    }

    protected override void OnPhysicsStep()
    {
        _driver ??= GetComponent<AiCarDriver>();
        var agent = _driver?.navigator;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        var position = Transform.Position;
        if (!_placed || Vector3.DistanceSquared(position, _last) > JumpDistance * JumpDistance ||
            Lane is null || !Lane.IsActiveAndEnabled || Lane.Count != _count)
        {
            ChooseLane(position);
            _placed = true;
        }
        _last = position;
        if (Lane is null) return;

        var points = Lane.Waypoints;
        int count = points.Count;
        if (points[Index] is null)
        {
            Lane = null; // the lane lost a point: another is chosen next step
            return;
        }
        // Past a waypoint once near it or once it lies behind the car along the lane.
        for (int guard = 0; guard < count; guard++)
        {
            var at = points[Index].Position;
            int next = Index + 1;
            if (next >= count)
            {
                if (!_loop) break;
                next = 0;
            }
            if (points[next] is null) break;
            var along = points[next].Position - at;
            var to = Flat(at - position);
            float d2 = to.LengthSquared();
            // Behind counts only near the car: across a bend the lane's far points may run the other way.
            bool passed = d2 < PassRadius * PassRadius ||
                (d2 < BehindRange * BehindRange && Vector3.Dot(to, Flat(along)) < 0f);
            if (!passed) break;
            Index = next;
        }
        // At the end of an open lane the car carries on along the lane it meets there, heading its way.
        if (!_loop && Index == count - 1 && Ended(points, position))
        {
            var ended = Lane;
            ChooseLane(position, ended);
            if (Lane is null) return;
            points = Lane.Waypoints;
            count = points.Count;
        }
        // Only every TargetStep-th waypoint is a destination, so the route searches stay few and cached.
        int step = Math.Max(1, TargetStep);
        int target = (Index + LookAhead + step - 1) / step * step;
        target = _loop ? target % count : Math.Min(target, count - 1);
        if (target != _target && points[target] is not null)
        {
            _target = target;
            agent.SetDestination(points[target].Position);
        }
    }

    /// <summary>Whether the car is at or past the last waypoint of the lane.</summary>
    private bool Ended(List<Transform> points, Vector3 position)
    {
        int n = points.Count;
        var to = Flat(points[n - 1].Position - position);
        return to.LengthSquared() < PassRadius * PassRadius ||
            Vector3.Dot(to, Flat(points[n - 1].Position - points[n - 2].Position)) < 0f;
    }

    /// <summary>Picks the active lane (other than <paramref name="except"/>) whose nearest waypoint runs the way the
    /// car faces, and that waypoint.</summary>
    private void ChooseLane(Vector3 position, WaypointContainer? except = null)
    {
        Lane = null;
        _target = -1;
        var forward = Flat(Transform.Forward);
        float best = float.PositiveInfinity;
        foreach (var lane in Lanes)
        {
            if (lane is null || lane == except || !lane.IsActiveAndEnabled || lane.Count < 2) continue;
            var points = lane.Waypoints;
            if (points.Contains(null!)) continue;
            bool loop = IsLoop(points);
            for (int i = 0; i < points.Count; i++)
            {
                float d = Flat(points[i].Position - position).LengthSquared();
                if (d >= best) continue;
                int next = i + 1 < points.Count ? i + 1 : loop ? 0 : -1;
                var along = next >= 0 ? points[next].Position - points[i].Position : points[i].Position - points[i - 1].Position;
                if (Vector3.Dot(Flat(along), forward) <= 0f) continue;
                best = d;
                Lane = lane;
                Index = i;
                _loop = loop;
                _count = points.Count;
            }
        }
    }

    /// <summary>Whether the last waypoint lies about one spacing from the first.</summary>
    public static bool IsLoop(List<Transform> points)
    {
        int n = points.Count;
        if (n < 3) return false;
        float spacing = Vector3.Distance(points[0].Position, points[1].Position);
        return Vector3.Distance(points[n - 1].Position, points[0].Position) <= 2f * spacing + 0.01f;
    }

    /// <summary>How many destinations a car may head for on these lanes (the graph's route cache needs as many).</summary>
    public static int Destinations(IEnumerable<WaypointContainer> lanes, int step = DefaultTargetStep)
    {
        int n = 0;
        foreach (var lane in lanes) n += (lane.Count + step - 1) / step;
        return n;
    }

    /// <summary>Searches the graph's routes to every destination a car with these settings may head for on
    /// <paramref name="lanes"/>, so that driving them allocates no route search later.</summary>
    public static void PrepareRoutes(NavigationGraph graph, IEnumerable<WaypointContainer> lanes,
        int lookAhead = DefaultLookAhead, int step = DefaultTargetStep)
    {
        step = Math.Max(1, step);
        foreach (var lane in lanes)
        {
            var points = lane.Waypoints;
            int count = points.Count;
            if (count < 2 || points.Contains(null!)) continue;
            bool loop = IsLoop(points);
            // The targets OnPhysicsStep picks: the index ahead rounded up to a step, wrapped or held at the end.
            for (int t = 0; t < count + lookAhead + step; t += step)
                graph.PrepareRoute(points[loop ? t % count : Math.Min(t, count - 1)].Position);
        }
    }

    /// <summary>The lane as a one-way road of the scene's navigation graph (closed when it is a loop), joined to
    /// nothing else: a route along it never leaves it for another road.</summary>
    public static void AddLaneRoad(NavigationGraph graph, WaypointContainer lane, float width)
    {
        var points = lane.Waypoints;
        if (points.Count < 2 || points.Contains(null!)) return;
        int first = graph.AddNode(points[0].Position), previous = first;
        for (int i = 1; i < points.Count; i++)
        {
            int node = graph.AddNode(points[i].Position);
            graph.AddEdge(previous, node, width, twoWay: false);
            previous = node;
        }
        if (IsLoop(points)) graph.AddEdge(previous, first, width, twoWay: false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
