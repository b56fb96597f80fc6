using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// A small stand-in driver for the play scene's loop: follows the waypoints of <see cref="Lane"/> round and
/// round, steering at the next one, slowing for bends and for a vehicle ahead (one ray along the bonnet).
/// It drives a traffic car through its gas, brake and steering inputs, or the player's vehicle through its
/// on-screen button slots (the host's drive demo). Nothing allocates per step.
/// </summary>
public sealed class DrivingPlaygroundDriver : Component
{
    /// <summary>Engine option under which the play scene hands the player's vehicle to this driver, round the
    /// ring the level starts on (the host's drive demo).</summary>
    public const string DriveDemoOption = "driveDemo";

    public WaypointContainer? Lane;
    /// <summary>Speed on straight road, units a second.</summary>
    public float CruiseSpeed = 11f;
    /// <summary>Speed through the sharpest bends.</summary>
    public float BendSpeed = 6f;
    /// <summary>Length of the ray that looks for a vehicle ahead.</summary>
    public float LookAhead = 24f;
    /// <summary>Gap kept to a standing vehicle ahead.</summary>
    public float StopGap = 7f;
    /// <summary>A waypoint this close counts as reached.</summary>
    public float ReachDistance = 6f;
    public int ObstacleMask = Layers.Mask(GameLayers.Vehicle, GameLayers.Traffic, GameLayers.Walker);

    private WheeledVehicle? _vehicle;
    private TrafficCarController? _traffic;
    private PlayerVehicleController? _player;
    private int _target = -1;
    private Vector3 _lastPosition;
    private float _noseLength = 2.2f;

    /// <summary>The waypoint driven at (-1 before the first step).</summary>
    public int TargetIndex => _target;
    /// <summary>Whether the last step saw a vehicle ahead within the ray.</summary>
    public bool SeesVehicleAhead { get; private set; }

    protected override void OnStart()
    {
        _traffic = GetComponent<TrafficCarController>();
        _player = GetComponent<PlayerVehicleController>();
        _vehicle = (WheeledVehicle?)_traffic ?? _player;
        if (_vehicle is null) Log.Warning($"{SceneObject}: a playground driver needs a vehicle on its object.");
        var box = SceneObject.GetComponentInChildren<BoxCollider>(true);
        if (box != null) _noseLength = box.Size.Z * 0.5f + box.Center.Z;
        if (_traffic != null)
        {
            _traffic.StartCar();
            _traffic.AIControlled = true;
            _traffic.AutoReverse = false;
        }
        _lastPosition = Transform.Position;
    }

    protected override void OnDisabled()
    {
        if (_player != null) _player.ReleaseButtons();
    }

    protected override void OnPhysicsStep()
    {
        var vehicle = _vehicle;
        var lane = Lane;
        if (vehicle is null || lane is null || lane.Count < 3) return;
        var position = Transform.Position;
        int count = lane.Count;
        // Put back somewhere else (a respawn), or a lane that changed: pick it up where the car now is.
        if (_target < 0 || _target >= count || Vector3.DistanceSquared(position, _lastPosition) > 100f) _target = Nearest(lane, position);
        _lastPosition = position;
        if (!AllSet(lane, _target)) { Apply(0f, 1f, 0f); return; }

        var forward = Transform.Forward;
        for (int guard = 0; guard < count; guard++)
        {
            var to = lane.GetWaypoint(_target)!.Position - position;
            to.Y = 0f;
            float ahead = Vector3.Dot(to, forward);
            if (to.LengthSquared() > ReachDistance * ReachDistance && (ahead > 0f || to.LengthSquared() > 400f)) break;
            _target = (_target + 1) % count;
            if (!AllSet(lane, _target)) { Apply(0f, 1f, 0f); return; }
        }

        var target = lane.GetWaypoint(_target)!.Position;
        var local = Transform.InverseTransformDirection(target - position);
        float angle = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * MathUtil.Rad2Deg;
        if (local.Z < 0f) angle = local.X >= 0f ? 90f : -90f;
        float maxSteer = MathF.Max(1f, vehicle.MaxSteerAngle);
        float steer = Math.Clamp(angle / maxSteer, -1f, 1f);

        // Slower into bends: how far the lane turns over the next few waypoints.
        var p0 = lane.GetWaypoint(_target)!.Position;
        var p1 = lane.GetWaypoint((_target + 2) % count)!.Position;
        var p2 = lane.GetWaypoint((_target + 4) % count)!.Position;
        float bend = MathUtil.Angle(Level(p1 - p0), Level(p2 - p1));
        float speed = MathUtil.Lerp(CruiseSpeed, BendSpeed, bend / 40f);

        // One ray along the bonnet for a vehicle ahead.
        var body = vehicle.Body;
        var origin = position + Transform.Up * 1f + forward * (_noseLength + 0.2f);
        SeesVehicleAhead = Scene.Physics.Raycast(origin, forward, out var hit, LookAhead, ObstacleMask, false, body);
        if (SeesVehicleAhead) speed = MathF.Min(speed, MathF.Max(0f, (hit.Distance - StopGap) * 0.7f));

        float error = speed - vehicle.ForwardSpeed;
        float gas = error > 0f ? Math.Clamp(error * 0.35f, 0f, 1f) : 0f;
        float brake = error < -1f ? Math.Clamp(-error * 0.25f, 0f, 1f) : 0f;
        if (speed <= 0.01f && vehicle.ForwardSpeed < 1f) { gas = 0f; brake = 1f; }
        Apply(gas, brake, steer);
    }

    private void Apply(float gas, float brake, float steer)
    {
        if (_traffic != null)
        {
            _traffic.GasInput = gas;
            _traffic.BrakeInput = brake;
            _traffic.SteerInput = steer;
        }
        else if (_player != null)
        {
            // At a standstill the brake pedal would select reverse: hold still on no pedal instead.
            _player.TouchGas = gas;
            _player.TouchBrake = _player.ForwardSpeed > 0.5f ? brake : 0f;
            _player.TouchRight = MathF.Max(0f, steer);
            _player.TouchLeft = MathF.Max(0f, -steer);
        }
    }

    private static Vector3 Level(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The waypoints the driver looks at from <paramref name="from"/> all exist (at a lane with a
    /// missing point the car brakes rather than failing every step).</summary>
    private static bool AllSet(WaypointContainer lane, int from)
    {
        int count = lane.Count;
        for (int k = 0; k <= 4; k += 2)
            if (lane.GetWaypoint((from + k) % count) is null) return false;
        return true;
    }

    private static int Nearest(WaypointContainer lane, Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < lane.Count; i++)
        {
            if (lane.GetWaypoint(i) is not { } point) continue;
            float d = Vector3.DistanceSquared(point.Position, position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
