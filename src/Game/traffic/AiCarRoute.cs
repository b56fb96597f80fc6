using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Traffic;

/// <summary>
/// Keeps a traffic car's navigation agent on its lane: the agent is handed the next few waypoints of the lane
/// as its route, so the driver's path direction runs along the road for as long as the car drives. The lane is
/// the active one of <see cref="Lanes"/> whose waypoint nearest the car runs the way the car faces; it is chosen
/// again after the car jumps (a start or a reposition) and when its lane changes (a lane with a missing point
/// is not driven). An open lane is followed by the lane it meets at its end (<see cref="NextLane"/>), and the
/// route runs on into that lane before the end is reached, so the car turns at the junction instead of running
/// on. Each lane is a waypoint container whose list runs in the travel direction; a lane whose last point lies
/// near its first is a loop. The route is the lanes' own points, never a search of the navigation graph, so a
/// car near another lane (the other side of the road, a road it crosses) still follows its own.
/// Nothing allocates per step.
/// </summary>
public class AiCarRoute : Component
{
    /// <summary>A car that moves farther than this in one step was put somewhere else.</summary>
    public const float JumpDistance = 10f;
    /// <summary>A lane that ends carries on along a lane with a waypoint this near its last one.</summary>
    public const float JoinReach = 15f;

    /// <summary>The lanes the car may drive, each in its travel direction (scene data).</summary>
    public List<WaypointContainer> Lanes = new();
    /// <summary>How many waypoints past the next one the route handed to the agent runs.</summary>
    public int LookAhead = 3;
    /// <summary>A waypoint this near counts as reached.</summary>
    public float PassRadius = 6f;
    /// <summary>A waypoint behind the car counts as passed only within this distance.</summary>
    public float BehindRange = 25f;
    /// <summary>A car this far from the way to its next waypoint (pushed off, or round an obstacle) picks its lane
    /// again, at most once a second.</summary>
    public float RejoinDistance = 10f;
    /// <summary>The width of the lane the agent is told it drives.</summary>
    public float Width = 4f;
    /// <summary>A vehicle (any other navigation agent) this far ahead in the car's way or nearer puts the car in a
    /// brake zone behind it; 0 turns following off.</summary>
    public float FollowDistance = 25f;
    /// <summary>Behind a moving vehicle this near (front to front) the car stops.</summary>
    public float StopDistance = 7.5f;
    /// <summary>Behind a standing vehicle the car stops this far back, with room to pull out round it.</summary>
    public float StandingStopDistance = 13f;
    /// <summary>Half the width of the car's way ahead, besides the other vehicle's radius.</summary>
    public float FollowHalfWidth = 1.4f;
    /// <summary>Seconds behind a standing vehicle before the car passes it on the other lane.</summary>
    public float PassAfter = 1f;
    /// <summary>How far left of its lane the car passes: one lane over.</summary>
    public float PassOffset = 4.4f;
    /// <summary>The other lane must be free of vehicles this far ahead before a pass.</summary>
    public float PassClearance = 45f;
    /// <summary>This near the end of an open lane the car gives way to vehicles heading into the junction there.</summary>
    public float YieldDistance = 16f;
    /// <summary>A vehicle this near the junction and heading into it has the way.</summary>
    public float JunctionReach = 22f;

    /// <summary>The lane being driven, or none.</summary>
    public WaypointContainer? Lane { get; private set; }
    /// <summary>The lane waypoint the car heads past next.</summary>
    public int Index { get; private set; }
    /// <summary>The lane the car takes at the end of an open lane (none on a loop or where no lane meets it).</summary>
    public WaypointContainer? NextLane { get; private set; }
    /// <summary>The waypoint of <see cref="NextLane"/> the car heads for after the end of its lane.</summary>
    public int NextIndex { get; private set; }

    private AiCarDriver? _driver;
    private Vector3 _last;
    private bool _placed, _loop, _nextLoop;
    private int _count, _routeIndex = -1;
    private WaypointContainer? _routeLane;
    private readonly List<Vector3> _route = new(8);
    private bool _following;
    private float _rejoinWait, _waited, _passTime, _offset;
    private NavAgent? _passing;
    private readonly List<Vector3> _lane = new(8);

    /// <summary>Whether the car is braking behind another vehicle.</summary>
    public bool IsFollowing => _following;
    /// <summary>Whether the car is passing a standing vehicle on the other lane.</summary>
    public bool IsPassing => _passing is not null;

    protected override void OnCloned()
    {
        _driver = null;
        _following = false;
        _passing = null;
        _waited = _offset = 0f;
        _placed = false;
        Lane = NextLane = null;
        _routeLane = null;
        _routeIndex = -1;
    }

    protected override void OnPhysicsStep()
    {
        _driver ??= GetComponent<AiCarDriver>();
        var agent = _driver?.navigator;
        if (agent is null || !agent.IsActiveAndEnabled) return;
        var position = Transform.Position;
        if (!_placed || Vector3.DistanceSquared(position, _last) > JumpDistance * JumpDistance ||
            Lane is null || !Lane.IsActiveAndEnabled || Lane.Count != _count ||
            (NextLane is not null && !Usable(NextLane)))
        {
            ChooseLane(position);
            _placed = true;
        }
        _last = position;
        _rejoinWait -= Time.DeltaTime;
        if (Lane is not null && _rejoinWait <= 0f && Astray(position))
        {
            _rejoinWait = 1f;
            ChooseLane(position);
        }
        if (Lane is null) return;

        var points = Lane.Waypoints;
        if (points[Index] is null)
        {
            Lane = null; // the lane lost a point: another is chosen next step
            return;
        }
        // Past a waypoint once near it or once it lies behind the car along the lane.
        for (int guard = 0; guard < points.Count; guard++)
        {
            int count = points.Count;
            var at = points[Index].Position;
            int next = Index + 1;
            Vector3 along;
            if (next < count) along = points[next].Position - at;
            else if (_loop) along = points[next = 0].Position - at;
            else if (NextLane is not null) along = at - points[Index - 1].Position;
            else break;
            if (!Passed(at, along, position)) break;
            if (next < count) Index = next;
            else if (_loop) Index = 0;
            else
            {
                // The end of an open lane: on along the lane it meets.
                var lane = NextLane!;
                int index = NextIndex;
                SetLane(lane, index);
                points = Lane!.Waypoints;
            }
        }
        if (Lane != _routeLane || Index != _routeIndex) HandRoute(agent);
        Follow(agent);
    }

    /// <summary>Brakes behind the nearest vehicle in the car's way: a brake zone whose speed is the other's plus
    /// what the gap allows, down to a crawl at <see cref="StopDistance"/>. Behind a vehicle that stands for
    /// <see cref="PassAfter"/> seconds (not one queueing itself) the car passes it on the other lane once that lane
    /// is clear. A brake zone set by anything else is left alone.</summary>
    private void Follow(NavAgent self)
    {
        var driver = _driver!;
        var car = driver.carController;
        if (car is null || FollowDistance <= 0f) return;
        if (!_following && driver.inBrakeZone) return;
        var from = self.Transform.Position;
        var forward = Flat(Transform.Forward);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var agents = self.Graph.Agents;
        float nearest = float.PositiveInfinity, otherSpeed = 0f;
        NavAgent? blocker = null;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == self || other == _passing || !other.IsActiveAndEnabled) continue;
            var rel = Flat(other.Transform.Position - from);
            float ahead = Vector3.Dot(rel, forward);
            if (ahead <= 0f || ahead >= nearest || ahead > FollowDistance) continue;
            if (MathF.Abs(other.Transform.Position.Y - from.Y) > 3f) continue;
            if (MathF.Abs(Vector3.Dot(rel, right)) > FollowHalfWidth + other.Radius) continue;
            if (!Follows(self, other, forward)) continue;
            nearest = ahead;
            blocker = other;
            // Only the other's speed along the car's way counts: one crossing or coming the other way is an obstacle.
            otherSpeed = MathF.Max(0f, Vector3.Dot(Flat(other.Velocity), forward));
        }
        UpdatePass(self, from, forward, right, blocker, nearest);
        // Near the end of an open lane: give way to anyone heading into the junction, stopping short of it.
        if (!_loop && NextLane is not null && Lane is { } lane)
        {
            var end = lane.Waypoints[^1].Position;
            float toEnd = Flat(end - from).Length();
            if (toEnd < YieldDistance && toEnd < nearest && GiveWay(self, from, forward, end))
            {
                nearest = toEnd;
                otherSpeed = 0f;
                blocker = null;
            }
        }
        if (float.IsPositiveInfinity(nearest))
        {
            if (_following) driver.inBrakeZone = false;
            _following = false;
            return;
        }
        // In the controller's speed units (3 × units per second).
        bool standing = blocker is not null && Flat(blocker.Velocity).Length() < Standing;
        float room = nearest - (standing ? StandingStopDistance : StopDistance);
        float target = TrafficCarController.SpeedFactor * (otherSpeed + 0.6f * MathF.Max(0f, room));
        driver.maximumSpeedInBrakeZone = MathF.Max(room > 0f || otherSpeed > Standing ? Crawl : Hold, target);
        driver.inBrakeZone = true;
        _following = true;
    }

    /// <summary>Whether the car keeps behind <paramref name="other"/>: always behind a more important one (the player's
    /// vehicle); behind another car only when it goes the car's way, or crosses its way while moving. Cars facing or
    /// crossing each other at a standstill would each wait for the other for ever; there the rays and the agents'
    /// avoidance take over.</summary>
    private static bool Follows(NavAgent self, NavAgent other, Vector3 forward)
    {
        if (other.AvoidancePriority < self.AvoidancePriority) return true;
        var f = Flat(other.Transform.Forward);
        float lengthSquared = f.LengthSquared();
        if (lengthSquared < 1e-6f) return true;
        float along = Vector3.Dot(f, forward) / MathF.Sqrt(lengthSquared);
        if (along > 0.3f) return true;
        return along > -0.3f && Flat(other.Velocity).Length() > Standing;
    }

    /// <summary>Counts the wait behind a standing vehicle, starts passing it when the other lane is clear and ends
    /// the pass once it lies behind the car (or drives off, or the pass takes too long).</summary>
    private void UpdatePass(NavAgent self, Vector3 from, Vector3 forward, Vector3 right, NavAgent? blocker, float ahead)
    {
        float dt = Time.DeltaTime;
        if (_passing is { } passed)
        {
            _passTime += dt;
            float behind = Vector3.Dot(Flat(passed.Transform.Position - from), forward);
            if (!passed.IsActiveAndEnabled || behind < -PassMargin || _passTime > MaxPassTime ||
                Flat(passed.Velocity).Length() > 2f * Standing)
                EndPass();
            return;
        }
        bool standing = blocker is not null && Flat(blocker.Velocity).Length() < Standing;
        if (!standing)
        {
            _waited = 0f;
            return;
        }
        _waited += dt;
        if (_waited < PassAfter || !_loop && Lane is { } lane && Flat(lane.Waypoints[^1].Position - from).Length() < YieldDistance + 20f) return;
        // A car that queues itself is not passed: the queue moves on when its head does.
        if (blocker!.Transform.Parent?.SceneObject.GetComponent<AiCarRoute>() is { } queued && (queued._following || queued._passing is not null)) return;
        if (!OtherLaneClear(self, blocker, from, forward, right)) return;
        _passing = blocker;
        _passTime = 0f;
        _offset = PassOffset;
        _routeLane = null;
    }

    private void EndPass()
    {
        _passing = null;
        _waited = 0f;
        _offset = 0f;
        _routeLane = null;
    }

    /// <summary>Whether no vehicle is on the lane left of the car from just behind it to <see cref="PassClearance"/> ahead.</summary>
    private bool OtherLaneClear(NavAgent self, NavAgent blocker, Vector3 from, Vector3 forward, Vector3 right)
    {
        var agents = self.Graph.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == self || other == blocker || !other.IsActiveAndEnabled) continue;
            var rel = Flat(other.Transform.Position - from);
            float ahead = Vector3.Dot(rel, forward);
            float side = Vector3.Dot(rel, right);
            if (ahead > -PassMargin && ahead < PassClearance && side < -2f && side > -PassOffset - 2.5f) return false;
        }
        return true;
    }

    /// <summary>Whether another vehicle has the way at the junction at <paramref name="end"/>: one moving towards it
    /// within <see cref="JunctionReach"/>, not one behind the car going its way. One standing in the junction is
    /// waited for only when it stands in the car's way (following): a bus at a stop there holds up no side road.</summary>
    private bool GiveWay(NavAgent self, Vector3 from, Vector3 forward, Vector3 end)
    {
        var agents = self.Graph.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == self || !other.IsActiveAndEnabled) continue;
            var at = other.Transform.Position;
            var toJunction = Flat(end - at);
            float d = toJunction.Length();
            if (d > JunctionReach) continue;
            var v = Flat(other.Velocity);
            float speed = v.Length();
            bool behind = Vector3.Dot(Flat(at - from), forward) < 0f;
            if (behind && speed > 0.1f && Vector3.Dot(v, forward) > 0.7f * speed) continue;
            if (speed > MovingSpeed && Vector3.Dot(v, toJunction) > 0.5f * speed * d) return true;
        }
        return false;
    }

    /// <summary>A vehicle slower than this (units per second) stands.</summary>
    private const float Standing = 0.5f;
    /// <summary>A passed vehicle this far behind the car (front to front) is left behind.</summary>
    private const float PassMargin = 6f;
    /// <summary>A pass not done in this many seconds is given up.</summary>
    private const float MaxPassTime = 12f;

    /// <summary>A vehicle slower than this (units per second) is not coming into a junction.</summary>
    private const float MovingSpeed = 1.5f;

    /// <summary>The lowest brake-zone speed short of the stopping place: the car creeps up to it.</summary>
    private const float Crawl = 1f;
    /// <summary>The brake-zone speed at the stopping place: all but standing (the rules divide by it, so never 0).</summary>
    private const float Hold = 0.05f;

    /// <summary>Whether the car is farther than <see cref="RejoinDistance"/> from the lane between the waypoint before
    /// its next one and that one.</summary>
    private bool Astray(Vector3 position)
    {
        var points = Lane!.Waypoints;
        if (points[Index] is not { } to) return false;
        int previous = Index > 0 ? Index - 1 : _loop ? points.Count - 1 : -1;
        var b = to.Position;
        var a = previous >= 0 && points[previous] is { } p ? p.Position : b;
        var ab = Flat(b - a);
        var ap = Flat(position - a);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).LengthSquared() > RejoinDistance * RejoinDistance;
    }

    private bool Passed(Vector3 at, Vector3 along, Vector3 position)
    {
        var to = Flat(at - position);
        float d2 = to.LengthSquared();
        // Behind counts only near the car: across a bend the lane's far points may run the other way.
        return d2 < PassRadius * PassRadius || (d2 < BehindRange * BehindRange && Vector3.Dot(to, Flat(along)) < 0f);
    }

    /// <summary>Hands the agent the next waypoint and <see cref="LookAhead"/> more, on into the next lane.</summary>
    private void HandRoute(NavAgent agent)
    {
        _route.Clear();
        var lane = Lane!;
        int index = Index;
        bool loop = _loop;
        bool onNext = false;
        for (int k = 0; k <= Math.Max(0, LookAhead); k++)
        {
            var points = lane.Waypoints;
            _route.Add(points[index].Position);
            if (index + 1 < points.Count) index++;
            else if (loop) index = 0;
            else if (!onNext && NextLane is not null)
            {
                lane = NextLane;
                index = NextIndex;
                loop = _nextLoop;
                onNext = true;
            }
            else break;
        }
        if (_offset != 0f) ShiftLeft(_route, _offset);
        _routeLane = Lane;
        _routeIndex = Index;
        agent.SetPath(_route, Width);
    }

    /// <summary>Moves every point of the route <paramref name="by"/> units to the left of the way it runs.</summary>
    private void ShiftLeft(List<Vector3> route, float by)
    {
        _lane.Clear();
        _lane.AddRange(route);
        for (int k = 0; k < route.Count; k++)
        {
            var d = k + 1 < _lane.Count ? _lane[k + 1] - _lane[k] : k > 0 ? _lane[k] - _lane[k - 1] : Flat(Transform.Forward);
            d = Flat(d);
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            route[k] = _lane[k] - new Vector3(d.Z, 0f, -d.X) * by;
        }
    }

    /// <summary>Picks the active lane whose nearest waypoint runs the way the car faces, and that waypoint.</summary>
    private void ChooseLane(Vector3 position)
    {
        Lane = null;
        _routeLane = null;
        var forward = Flat(Transform.Forward);
        float best = float.PositiveInfinity;
        WaypointContainer? chosen = null;
        int chosenIndex = 0;
        foreach (var lane in Lanes)
        {
            if (!Usable(lane)) continue;
            var points = lane.Waypoints;
            bool loop = IsLoop(points);
            for (int i = 0; i < points.Count; i++)
            {
                float d = Flat(points[i].Position - position).LengthSquared();
                if (d >= best) continue;
                if (Vector3.Dot(Along(points, i, loop), forward) <= 0f) continue;
                best = d;
                chosen = lane;
                chosenIndex = i;
            }
        }
        if (chosen is not null) SetLane(chosen, chosenIndex);
    }

    private void SetLane(WaypointContainer lane, int index)
    {
        Lane = lane;
        Index = index;
        _loop = IsLoop(lane.Waypoints);
        _count = lane.Count;
        _routeLane = null;
        NextLane = null;
        NextIndex = 0;
        if (_loop) return;
        if (NextAt(lane, out var next, out int nextIndex))
        {
            NextLane = next;
            NextIndex = nextIndex;
            _nextLoop = IsLoop(next.Waypoints);
        }
    }

    /// <summary>The lane an open lane leads onto: the usable lane (not this one) with a waypoint nearest the lane's
    /// last one, within <see cref="JoinReach"/>, that runs on from there (not back the way the lane came), and that
    /// waypoint, or the one after it where it lies behind the end.</summary>
    public bool NextAt(WaypointContainer lane, out WaypointContainer next, out int index)
    {
        next = null!;
        index = 0;
        var points = lane.Waypoints;
        int n = points.Count;
        if (n < 2 || points[n - 1] is null || points[n - 2] is null) return false;
        var end = points[n - 1].Position;
        var heading = Vector3.Normalize(Flat(end - points[n - 2].Position) + new Vector3(0f, 0f, 1e-6f));
        float best = JoinReach * JoinReach;
        foreach (var other in Lanes)
        {
            if (other == lane || !Usable(other)) continue;
            var op = other.Waypoints;
            bool loop = IsLoop(op);
            for (int i = 0; i < op.Count; i++)
            {
                var to = Flat(op[i].Position - end);
                float d = to.LengthSquared();
                if (d >= best) continue;
                var along = Along(op, i, loop);
                if (along == Vector3.Zero) continue;
                along = Vector3.Normalize(along);
                // A turn of up to about 115°, never back along the way the car came.
                if (Vector3.Dot(along, heading) < -0.4f) continue;
                int at = i;
                if (Vector3.Dot(to, along) < 0f)
                {
                    // The nearest point lies behind the end: head for the one after it.
                    if (i + 1 < op.Count) at = i + 1;
                    else if (loop) at = 0;
                    else continue;
                }
                best = d;
                next = other;
                index = at;
            }
        }
        return next is not null;
    }

    private static bool Usable(WaypointContainer? lane) =>
        lane is not null && lane.IsActiveAndEnabled && lane.Count >= 2 && !lane.Waypoints.Contains(null!);

    /// <summary>The lane's direction at waypoint <paramref name="i"/>, level.</summary>
    private static Vector3 Along(List<Transform> points, int i, bool loop)
    {
        int next = i + 1 < points.Count ? i + 1 : loop ? 0 : -1;
        var d = next >= 0 ? points[next].Position - points[i].Position : points[i].Position - points[i - 1].Position;
        return Flat(d);
    }

    /// <summary>Whether the last waypoint lies about one spacing from the first.</summary>
    public static bool IsLoop(List<Transform> points)
    {
        int n = points.Count;
        if (n < 3) return false;
        float spacing = Vector3.Distance(points[0].Position, points[1].Position);
        return Vector3.Distance(points[n - 1].Position, points[0].Position) <= 2f * spacing + 0.01f;
    }

    /// <summary>The lane as a one-way road of the scene's navigation graph (closed when it is a loop), joined to
    /// nothing else.</summary>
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
