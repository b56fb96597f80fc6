using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Navigation;

/// <summary>
/// An agent on the scene's <see cref="NavigationGraph"/>. Given a <see cref="Destination"/> it finds a
/// route along the graph and, every physics step, works out <see cref="DesiredVelocity"/>: towards the
/// next corner at <see cref="Speed"/>, slowing to stop at the end, bent sideways to give way to other
/// agents of more importance (lower <see cref="AvoidancePriority"/>) or of equal importance (each gives
/// half). By default the agent only guides whatever carries it: a car's driver keeps it on a child of the
/// car, reads the desired velocity and steers, and the agent measures its velocity from how its transform
/// moved. With <see cref="UpdatePosition"/> set it moves its own transform instead.
/// The route is kept while the agent stays near it; one that strays (or is carried) farther than the
/// road's half width plus two radii from it, or a change of the graph, finds a new route.
/// A route handed over with <see cref="SetPath"/> is followed as given, off the graph: it is never searched
/// again, and an agent that strays from it heads back to its next corner.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 0.05f;
    private const float AvoidanceHorizon = 1.5f;
    private const float AvoidanceRangeRadii = 4f;

    private List<Vector3> _corners = new();
    private List<float> _widths = new();
    private List<float> _remainingAfter = new();
    private int _cornerIndex;
    private Vector3 _segmentStart;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _givenPath;
    private int _graphVersion;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private Vector3 _plannedVelocity;
    private NavigationGraph? _graph;
    private int _priority = 50;
    private float _radius = 0.5f, _speed = 3.5f, _height = 2f, _acceleration = 8f, _stoppingDistance;

    public float Radius { get => _radius; set => _radius = Sane(value, 0f, _radius); }
    /// <summary>Top speed, units per second; also the length of the desired velocity away from the end.</summary>
    public float Speed { get => _speed; set => _speed = Sane(value, 0f, _speed); }
    public float Height { get => _height; set => _height = Sane(value, 0f, _height); }
    /// <summary>How fast the agent's own velocity follows the desired one, and how hard it brakes at the end.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Sane(value, 0.001f, _acceleration); }
    /// <summary>The agent counts as arrived this far (along the route) from the end.</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sane(value, 0f, _stoppingDistance); }
    /// <summary>0 to 99; lower is more important. Values outside are clamped.</summary>
    public int AvoidancePriority { get => _priority; set => _priority = Math.Clamp(value, 0, 99); }
    /// <summary>Slow down before the end so the agent stops on it.</summary>
    public bool AutoBraking { get; set; } = true;
    /// <summary>Whether the agent moves its transform; off (the default), it only steers something else.</summary>
    public bool UpdatePosition { get; set; }
    /// <summary>With <see cref="UpdatePosition"/>, turn the transform to face the way it moves.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Holds the agent: no desired velocity, no movement; the route is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The velocity the agent wants this step, after avoidance.</summary>
    public Vector3 DesiredVelocity { get; private set; }
    /// <summary>The agent's actual velocity: its own movement, or that of its transform when carried.</summary>
    public Vector3 Velocity { get; private set; }
    public bool HasPath { get; private set; }
    /// <summary>True once within <see cref="StoppingDistance"/> of the end of the route.</summary>
    public bool HasArrived { get; private set; }
    /// <summary>Distance along the route to its end; infinity without a route.</summary>
    public float RemainingDistance { get; private set; } = float.PositiveInfinity;
    /// <summary>The corner the agent heads for, or its own position without a route.</summary>
    public Vector3 NextCorner => HasPath && _cornerIndex < _corners.Count ? _corners[_cornerIndex] : Transform.Position;
    /// <summary>The route's corners after its start, ending at the point of the graph nearest the destination.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public NavigationGraph Graph => _graph ??= NavigationGraph.Of(Scene);

    /// <summary>Where the agent is going, as set. Setting it finds a route from where the agent is now.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Sets the destination and finds a route at once; returns whether one exists.</summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!IsFinite(destination))
        {
            Log.Warning($"{this}: destination {destination} ignored.");
            return HasPath;
        }
        _destination = destination;
        _hasDestination = true;
        Repath(Transform.Position);
        PlanDesired(Transform.Position, allowRepath: false);
        DesiredVelocity = _plannedVelocity;
        return HasPath;
    }

    /// <summary>
    /// Follows <paramref name="corners"/> from where the agent is now, in order, instead of a searched route;
    /// the last corner is the destination. <paramref name="width"/> is the width of the way between them.
    /// Copies the corners (no allocation once the agent's lists have grown); returns false, keeping the old
    /// route, when there is no corner or one is not a finite point.
    /// </summary>
    public bool SetPath(IReadOnlyList<Vector3> corners, float width = 4f)
    {
        if (corners.Count == 0) return false;
        for (int i = 0; i < corners.Count; i++)
            if (!IsFinite(corners[i]))
            {
                Log.Warning($"{this}: path corner {corners[i]} ignored.");
                return false;
            }
        ClearPath();
        float w = float.IsFinite(width) && width > 0f ? width : 0f;
        for (int i = 0; i < corners.Count; i++)
        {
            _corners.Add(corners[i]);
            _widths.Add(w);
        }
        _destination = corners[^1];
        _hasDestination = false;
        _givenPath = true;
        HasPath = true;
        _segmentStart = Transform.Position;
        Measure();
        PlanDesired(Transform.Position, allowRepath: false);
        DesiredVelocity = _plannedVelocity;
        return true;
    }

    /// <summary>Drops the route and the destination.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _givenPath = false;
        ClearPath();
        DesiredVelocity = _plannedVelocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at a point at once, with no velocity, and finds a new route from there.</summary>
    public void Warp(Vector3 position)
    {
        if (!IsFinite(position))
        {
            Log.Warning($"{this}: warp to {position} ignored.");
            return;
        }
        Transform.Position = position;
        Velocity = Vector3.Zero;
        _lastPosition = position;
        _hasLastPosition = true;
        if (!_hasDestination) return;
        Repath(position);
        PlanDesired(position, allowRepath: false);
        DesiredVelocity = _plannedVelocity;
    }

    protected internal override void OnEnabled()
    {
        Graph.Register(this);
        _hasLastPosition = false;
    }

    protected internal override void OnDisabled() => _graph?.Unregister(this);

    protected internal override void OnCloned()
    {
        _corners = new List<Vector3>();
        _widths = new List<float>();
        _remainingAfter = new List<float>();
        _graph = null;
        _hasLastPosition = false;
        bool had = _hasDestination;
        ClearPath();
        _givenPath = false;
        _hasDestination = had; // the copy finds its own route on its first step
        _graphVersion = -1;
    }

    // --- stepping, driven by the graph once per physics step ---

    internal void PlanStep(float dt)
    {
        var pos = Transform.Position;
        if (!UpdatePosition)
        {
            // Carried by something else: measure how it moved; a jump (a teleport) reads as standing still.
            var v = _hasLastPosition ? (pos - _lastPosition) / dt : Vector3.Zero;
            Velocity = v.LengthSquared() < 1e6f ? v : Vector3.Zero;
        }
        _lastPosition = pos;
        _hasLastPosition = true;
        if (_hasDestination && _graphVersion != Graph.Version) Repath(pos);
        PlanDesired(pos, allowRepath: true);
    }

    internal void Avoid(List<NavAgent> agents)
    {
        var desired = _plannedVelocity;
        float speed = Horizontal(desired).Length();
        if (speed > 1e-4f)
        {
            var self = Transform.Position;
            var dir = Horizontal(desired) / speed;
            // A carried guide predicts with how its carrier really moves.
            var motion = !UpdatePosition && Velocity.LengthSquared() > 0.01f ? Horizontal(Velocity) : Horizontal(desired);
            var steer = Vector3.Zero;
            float slow = 0f;
            for (int i = 0; i < agents.Count; i++)
            {
                var other = agents[i];
                if (other == this || !other.IsActiveAndEnabled) continue;
                float weight = YieldWeight(other);
                if (weight <= 0f) continue;
                var otherPos = other.Transform.Position;
                if (MathF.Abs(otherPos.Y - self.Y) > (_height + other._height) * 0.5f) continue;
                var rel = Horizontal(otherPos - self);
                float combined = _radius + other._radius;
                float dist = rel.Length();
                if (dist < combined)
                {
                    // Already overlapping: step away from the other.
                    var apart = dist > 1e-4f ? -rel / dist : Right(dir);
                    steer += apart * weight;
                    slow = MathF.Max(slow, weight);
                    continue;
                }
                var vRel = motion - Horizontal(other.Velocity);
                float closingSpeed = vRel.Length();
                if (dist > AvoidanceRangeRadii * combined + closingSpeed * AvoidanceHorizon) continue;
                float closing = Vector3.Dot(rel, vRel);
                if (closing <= 0f) continue;
                float t = closing / vRel.LengthSquared();
                if (t > AvoidanceHorizon) continue;
                var closest = rel - vRel * t;
                float miss = closest.Length();
                float margin = combined * 1.25f;
                if (miss >= margin) continue;
                // Pass on the side the other is already clearing; head-on, keep right.
                var away = miss > 1e-3f ? -closest / miss : Right(dir);
                away -= dir * Vector3.Dot(away, dir);
                away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Right(dir);
                float strength = weight * (1f - t / AvoidanceHorizon) * (1f - 0.5f * miss / margin);
                steer += away * (2f * strength);
                slow = MathF.Max(slow, strength);
            }
            if (steer != Vector3.Zero)
            {
                var h = dir * (1f - 0.5f * Math.Clamp(slow, 0f, 1f)) + steer;
                if (h.LengthSquared() > 1f) h = Vector3.Normalize(h);
                desired = new Vector3(h.X * speed, desired.Y, h.Z * speed);
            }
        }
        DesiredVelocity = desired;
    }

    internal void MoveStep(float dt)
    {
        if (!UpdatePosition) return;
        var pos = Transform.Position;
        var target = DesiredVelocity;
        var delta = target - Velocity;
        float maxDelta = _acceleration * dt;
        Velocity = delta.LengthSquared() <= maxDelta * maxDelta ? target : Velocity + Vector3.Normalize(delta) * maxDelta;
        var step = Velocity * dt;
        if (HasPath && !HasArrived && _cornerIndex == _corners.Count - 1 &&
            RemainingDistance - _stoppingDistance <= step.Length())
        {
            // The last step lands on the end instead of overshooting it.
            var end = _corners[^1];
            var toEnd = end - pos;
            float along = RemainingDistance - _stoppingDistance;
            pos = toEnd.Length() > 1e-5f ? pos + Vector3.Normalize(toEnd) * MathF.Max(0f, along) : end;
            Velocity = Vector3.Zero;
            HasArrived = true;
            RemainingDistance = _stoppingDistance;
            DesiredVelocity = _plannedVelocity = Vector3.Zero;
        }
        else pos += step;
        Transform.Position = pos;
        _lastPosition = pos;
        if (UpdateRotation)
        {
            var h = Horizontal(Velocity);
            if (h.LengthSquared() > 0.01f) Transform.Rotation = MathUtil.LookRotation(h, Vector3.UnitY);
        }
    }

    // --- route ---

    private void Repath(Vector3 from)
    {
        ClearPath();
        _givenPath = false;
        _graphVersion = Graph.Version;
        if (!_hasDestination) return;
        if (!Graph.FindPath(from, _destination, _corners, out _, _widths)) return;
        HasPath = true;
        _segmentStart = from;
        Measure();
    }

    /// <summary>Route length after each corner, so the remaining distance is one subtraction per step.</summary>
    private void Measure()
    {
        _remainingAfter.Clear();
        for (int i = 0; i < _corners.Count; i++) _remainingAfter.Add(0f);
        for (int i = _corners.Count - 2; i >= 0; i--)
            _remainingAfter[i] = _remainingAfter[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
    }

    private void ClearPath()
    {
        _corners.Clear();
        _widths.Clear();
        _remainingAfter.Clear();
        _cornerIndex = 0;
        HasPath = false;
        HasArrived = false;
        RemainingDistance = float.PositiveInfinity;
    }

    private void PlanDesired(Vector3 pos, bool allowRepath)
    {
        _plannedVelocity = Vector3.Zero;
        if (!HasPath || _corners.Count == 0) return;

        float reach = MathF.Max(_radius * 0.5f, ArriveEpsilon);
        while (_cornerIndex < _corners.Count - 1)
        {
            var from = SegmentFrom(_cornerIndex);
            var to = _corners[_cornerIndex];
            if (Vector3.Distance(pos, to) <= reach || Along(pos, from, to) >= 1f)
            {
                _segmentStart = to;
                _cornerIndex++;
            }
            else break;
        }

        var corner = _corners[_cornerIndex];
        if (allowRepath && !_givenPath)
        {
            float off = DistanceToSegment(pos, SegmentFrom(_cornerIndex), corner);
            if (off > _widths[_cornerIndex] * 0.5f + 2f * _radius + ArriveEpsilon)
            {
                Repath(pos);
                PlanDesired(pos, allowRepath: false);
                return;
            }
        }

        var toCorner = corner - pos;
        float toCornerLength = toCorner.Length();
        RemainingDistance = toCornerLength + _remainingAfter[_cornerIndex];
        float left = RemainingDistance - _stoppingDistance;
        // Once arrived, a small push does not start it again; carried well away, it heads back.
        HasArrived = left <= (HasArrived ? MathF.Max(ArriveEpsilon, _radius) : ArriveEpsilon);
        if (HasArrived) return;
        if (IsStopped || toCornerLength < 1e-6f) return;
        float speed = _speed;
        if (AutoBraking) speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * left));
        _plannedVelocity = toCorner / toCornerLength * speed;
    }

    private Vector3 SegmentFrom(int index) => index == 0 ? _segmentStart : _corners[index - 1];

    private float YieldWeight(NavAgent other)
    {
        // A standing agent is an obstacle to everyone.
        if (other.Velocity.LengthSquared() < 0.01f && other._plannedVelocity.LengthSquared() < 0.01f) return 1f;
        if (other._priority < _priority) return 1f;
        if (other._priority == _priority) return 0.5f;
        return 0f;
    }

    private static float Along(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 > 1e-10f ? Vector3.Dot(p - a, ab) / len2 : 1f;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        float t = Math.Clamp(Along(p, a, b), 0f, 1f);
        return Vector3.Distance(p, a + (b - a) * t);
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static Vector3 Right(Vector3 dir) => new(dir.Z, 0f, -dir.X);

    private static float Sane(float value, float min, float fallback) =>
        float.IsFinite(value) ? MathF.Max(min, value) : fallback;
}
