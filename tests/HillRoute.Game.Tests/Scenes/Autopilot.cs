using System.Numerics;

using HillRoute.Game.Content;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>
/// A test-side driver for the player's vehicle. It presses the player's own on-screen driving buttons (gas,
/// brake, left, right), holding each while the button's level is below what it wants, to drive along the lane of a route to
/// each mission point in turn, in the order that makes the shortest drive: steering at a point some way ahead on the route,
/// slowing for the bends to come, braking to go round them.
/// </summary>
internal sealed class Autopilot : Component
{
    public RoutePlanner? Planner;
    /// <summary>The driving display's buttons.</summary>
    public MobileButtons? Buttons;
    /// <summary>The mission points still to reach; a point counts as reached once it is switched off.</summary>
    public List<SceneObject> Targets = new();
    public float CruiseSpeed = 17f;
    public float BendSpeed = 6.5f;
    /// <summary>Speed round a junction's corner.</summary>
    public float CornerSpeed = 3.5f;

    private PlayerVehicleController? _player;
    private List<Vector3>? _route;
    private SceneObject? _target;
    private List<SceneObject>? _order;
    private int _along;
    private float _stuck;
    private float _reversing;
    private Vector3 _lastPosition;

    public int Replans { get; private set; }
    /// <summary>How often it reset the vehicle after backing off did not free it.</summary>
    public int Resets { get; private set; }
    private float _sinceBackOff = float.PositiveInfinity;
    public float Driven { get; private set; }

#if TEST_HOST
    protected override void OnStart()
#else
    protected internal override void OnStart()
#endif
    {
        _player = GetComponent<PlayerVehicleController>();
        _lastPosition = Transform.Position;
    }

#if TEST_HOST
    protected override void OnPhysicsStep()
#else
    protected internal override void OnPhysicsStep()
#endif
    {
        if (_player == null || Planner == null) return;
        var position = Transform.Position;
        Driven += Vector3.Distance(position, _lastPosition);
        if (Vector3.DistanceSquared(position, _lastPosition) > 100f) _route = null; // put back: plan again
        _lastPosition = position;

        if (_target == null || !_target.ActiveInHierarchy || _route == null) Plan(position);
        if (_route == null) { Press(0f, 1f, 0f); return; }

        if (_reversing > 0f)
        {
            _reversing -= Time.DeltaTime;
            Press(0f, 1f, -Steer(position, _route, 6f));
            return;
        }

        // Where we are on the route: the nearest of the next few points.
        float best = float.MaxValue;
        int from = _along;
        for (int k = _along; k < Math.Min(_route.Count, _along + 12); k++)
        {
            float d = Flat(_route[k] - position).LengthSquared();
            if (d < best) { best = d; from = k; }
        }
        _along = from;
        if (best > 15f * 15f) { Plan(position); return; }

        float speed = _player.ForwardSpeed;
        float look = Math.Clamp(speed * 0.8f + 5f, 7f, 18f);
        float steer = Steer(position, _route, look);

        // The sharpest turn over the distance it takes to slow down.
        float reach = 12f + speed * speed / 8f;
        float turn = 0f, run = 0f;
        for (int k = _along; k + 2 < _route.Count && run < reach; k++)
        {
            var a = Flat(_route[k + 1] - _route[k]);
            var b = Flat(_route[k + 2] - _route[k + 1]);
            run += a.Length();
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            float bend = MathUtil.Angle(a, b) / MathF.Max(1f, b.Length()); // degrees a unit
            turn = MathF.Max(turn, bend);
        }
        float wanted = turn < 7f
            ? MathUtil.Lerp(CruiseSpeed, BendSpeed, turn / 7f)
            : MathUtil.Lerp(BendSpeed, CornerSpeed, Math.Clamp((turn - 7f) / 13f, 0f, 1f));
        if (_route.Count - _along < 4) wanted = MathF.Min(wanted, 12f);

        float error = wanted - speed;
        float gas = error > 0f ? Math.Clamp(error * 0.5f, 0f, 1f) : 0f;
        float brake = error < -1.5f ? Math.Clamp(-error * 0.3f, 0f, 1f) : 0f;

        // Stuck against something: back off a little, then go on; stuck again soon after, reset as a player would.
        _stuck = speed < 0.8f && gas > 0.5f ? _stuck + Time.DeltaTime : 0f;
        _sinceBackOff += Time.DeltaTime;
        if (_stuck > 3f)
        {
            _stuck = 0f;
            if (_sinceBackOff < 15f && Scene.FindComponent<VehicleRecovery>() is { } recovery)
            {
                Resets++;
                recovery.RequestReset();
                _sinceBackOff = float.PositiveInfinity;
                return;
            }
            _reversing = 2.5f;
            _sinceBackOff = 0f;
        }
        Press(gas, speed > 0.5f ? brake : 0f, steer);
    }

    private float Steer(Vector3 position, List<Vector3> route, float look)
    {
        var aim = route[^1];
        float run = Flat(route[_along] - position).Length();
        for (int k = _along; k + 1 < route.Count; k++)
        {
            float seg = Flat(route[k + 1] - route[k]).Length();
            if (run + seg >= look)
            {
                aim = Vector3.Lerp(route[k], route[k + 1], (look - run) / MathF.Max(seg, 1e-3f));
                break;
            }
            run += seg;
        }
        var local = Transform.InverseTransformDirection(aim - position);
        float angle = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * MathUtil.Rad2Deg;
        if (local.Z < 0f) angle = local.X >= 0f ? 90f : -90f;
        return Math.Clamp(angle / MathF.Max(1f, _player!.MaxSteerAngle) * 1.3f, -1f, 1f);
    }

    private void Plan(Vector3 position)
    {
        Replans++;
        _route = null;
        _target = null;
        _order ??= BestOrder(position);
        foreach (var t in _order)
        {
            if (!t.ActiveInHierarchy) continue;
            _route = Planner!.Route(position, Transform.Forward, t.Transform.Position, out _);
            if (_route == null) continue;
            _target = t;
            break;
        }
        _along = 0;
    }

    /// <summary>The order of the points that makes the shortest drive (every order tried; there are at most five).</summary>
    private List<SceneObject> BestOrder(Vector3 position)
    {
        var points = Targets.Where(t => t.ActiveInHierarchy).ToList();
        int n = points.Count;
        var fromStart = new float[n];
        var between = new float[n, n];
        for (int i = 0; i < n; i++)
        {
            fromStart[i] = Length(position, Transform.Forward, points[i]);
            for (int j = 0; j < n; j++)
                between[i, j] = i == j ? 0f : Length(points[i].Transform.Position, points[i].Transform.Forward, points[j]);
        }
        var best = Enumerable.Range(0, n).ToArray();
        float bestLength = float.MaxValue;
        foreach (var order in Orders(Enumerable.Range(0, n).ToList()))
        {
            float length = n > 0 ? fromStart[order[0]] : 0f;
            for (int k = 1; k < n; k++) length += between[order[k - 1], order[k]];
            if (length < bestLength) { bestLength = length; best = order; }
        }
        return best.Select(i => points[i]).ToList();
    }

    private float Length(Vector3 from, Vector3 forward, SceneObject to) =>
        Planner!.Route(from, forward, to.Transform.Position, out float length) == null ? 1e6f : length;

    private static IEnumerable<int[]> Orders(List<int> items)
    {
        if (items.Count <= 1) { yield return items.ToArray(); yield break; }
        for (int i = 0; i < items.Count; i++)
        {
            var rest = new List<int>(items);
            rest.RemoveAt(i);
            foreach (var tail in Orders(rest)) yield return [items[i], .. tail];
        }
    }

    private void Press(float gas, float brake, float steer)
    {
        Hold(Buttons?.AcclButton, gas);
        Hold(Buttons?.BrakeButton, brake);
        Hold(Buttons?.RightButton, MathF.Max(0f, steer));
        Hold(Buttons?.LeftButton, MathF.Max(0f, -steer));
    }

    /// <summary>Holds a button down while its level is below <paramref name="wanted"/> (none at all for nothing wanted).</summary>
    private static void Hold(SceneObject? button, float wanted)
    {
        if (button?.GetComponent<PressButton>() is not { } b) return;
        b.pressing = wanted > 0.05f && (b.input < wanted || wanted > 0.95f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
