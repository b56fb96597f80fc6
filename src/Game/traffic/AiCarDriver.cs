using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Traffic;

/// <summary>
/// The driver of a traffic car. Every physics step it works out gas, brake and steering from the direction of
/// its navigation agent (a child object named "Navigator"), six obstacle rays cast at front-wheel height and
/// the waypoint list it counts off, hands them to the car's <see cref="TrafficCarController"/>, and reverses
/// for a while when the car has been slow for too long. Inactive until <see cref="AIStart"/>.
/// Steering runs from -1 (left) to +1 (right), gas and brake from 0 to 1; speeds are the controller's.
/// </summary>
public class AiCarDriver : Component, ITriggerEnterReceiver
{
    public const string NavigatorName = "Navigator";

    public TrafficCarController? carController;
    public RigidBody? rigid;
    public WaypointContainer? waypointsContainer;
    public int currentWaypoint;
    /// <summary>Layers the obstacle rays see.</summary>
    public int obstacleLayers = Layers.All;
    public int wideRayLength = 20;
    public int tightRayLength = 20;
    public int sideRayLength = 3;
    /// <summary>Steering correction from the rays.</summary>
    public float newInputSteer;
    /// <summary>Whether a ray counted a hit in the last ray pass.</summary>
    public bool raycasting;
    /// <summary>Seconds of slow driving counted by the stuck detector.</summary>
    public float resetTime;
    public float steerInput, motorInput, brakeInput;
    public bool limitSpeed;
    public float maximumSpeed = 100f;
    public bool smoothedSteer = true;
    public float maximumSpeedInBrakeZone;
    public bool inBrakeZone;
    public int lap;
    public int totalWaypointPassed;
    public int nextWaypointPassRadius = 40;
    /// <summary>Set when the ray correction is strong; steering then follows the rays alone.</summary>
    public bool ignoreWaypointNow;
    public NavAgent? navigator;
    public SceneObject? navigatorObject;

    /// <summary>The rays in casting order: wide right, wide left, tight right, tight left, side right, side left.</summary>
    private static readonly float[] RayAngles = [25f, -25f, 7f, -7f, 90f, -90f];
    private static readonly float[] RayValueAtZero = [-0.5f, 0.5f, -1f, 1f, -1f, 1f];

    private bool _started, _reportedNoController;

    /// <summary>Whether <see cref="AIStart"/> found a controller and the driver works each step.</summary>
    public bool IsDriving => _started;

    protected override void OnCloned()
    {
        // A copy finds its own controller, body and navigator when it is started.
        carController = null;
        rigid = null;
        navigator = null;
        navigatorObject = null;
        _started = false;
        _reportedNoController = false;
    }

    /// <summary>Prepares the driver: takes over the controller, makes the navigator child and checks the waypoints.
    /// Safe to run again on a recycled car (the navigator is made once).</summary>
    public void AIStart()
    {
        carController = GetComponent<TrafficCarController>();
        if (carController is null)
        {
            if (!_reportedNoController) Log.Error($"{this}: no traffic-car controller on the car; the driver stays idle.");
            _reportedNoController = true;
            _started = false;
            return;
        }
        carController.AIControlled = true;
        carController.EngineMayStall = false;
        carController.AutoReverse = true;
        rigid = GetComponent<RigidBody>();

        if (navigatorObject is null || !navigatorObject.Exists)
        {
            navigatorObject = SceneObject.CreateChild(NavigatorName);
            navigatorObject.Transform.LocalPosition = Vector3.Zero;
            navigator = navigatorObject.AddComponent<NavAgent>(a =>
            {
                a.Radius = 1f;
                a.Speed = 1f;
                a.Height = 1f;
                a.AvoidancePriority = 99;
            });
        }
        _started = true;
        WaypointChanged();
    }

    /// <summary>Reports a missing waypoint container or one without waypoints to the log.</summary>
    public void WaypointChanged()
    {
        if (waypointsContainer is null)
        {
            Log.Error("Waypoints Container Couldn't Found!");
            return;
        }
        if (waypointsContainer.Count == 0) Log.Error("Waypoints Container Doesn't Have Any Waypoints!");
    }

    protected override void OnPhysicsStep()
    {
        if (!_started || carController is null) return;
        var wheel = carController.FrontLeftWheel;
        if (navigatorObject is not null && wheel is not null)
        {
            var local = wheel.LocalPosition;
            navigatorObject.Transform.LocalPosition = new Vector3(0f, local.Y, local.Z);
        }
        if (!carController.CanControl) return;
        Navigation();
        FixedRaycasts();
        ApplyTorques();
        Resetting();
    }

    /// <summary>Steering from the navigation agent and the last ray pass, brake and gas from the speed, and the
    /// waypoint count.</summary>
    public void Navigation()
    {
        var car = carController!;
        float dist = float.PositiveInfinity;
        // A missing container or an index past its end (both logged at start) skips the counting only.
        var waypoint = waypointsContainer?.GetWaypoint(currentWaypoint);
        if (waypoint is not null)
        {
            var w = waypoint.Position;
            dist = Transform.InverseTransformPoint(new Vector3(w.X, Transform.Position.Y, w.Z)).Length();
        }

        float sideways = navigator is not null ? Transform.InverseTransformDirection(navigator.DesiredVelocity).X : 0f;
        float nav = Math.Clamp(1.5f * sideways, -1f, 1f);
        if (!float.IsFinite(nav)) nav = 0f;

        if (car.IsReversing) steerInput = Math.Clamp(-nav - newInputSteer, -1f, 1f);
        else if (ignoreWaypointNow) steerInput = Math.Clamp(newInputSteer, -1f, 1f);
        else steerInput = Math.Clamp(nav + newInputSteer, -1f, 1f);

        float s = car.Speed;
        float z = maximumSpeedInBrakeZone;
        if (inBrakeZone) brakeInput = Lerp(0f, 1f, (s - z) / z);
        else if (s >= 25f) brakeInput = Lerp(0f, 0.25f, MathF.Abs(steerInput));
        else brakeInput = 0f;

        if (inBrakeZone) motorInput = car.IsChangingGear ? 0f : Lerp(1f, 0f, s / z);
        else if (s >= 10f && !car.IsChangingGear)
            motorInput = Math.Clamp(1f - MathF.Abs(nav), 0.5f, 1f) - 0.5f * MathF.Abs(newInputSteer);
        else motorInput = car.IsChangingGear ? 0f : 1f;

        if (dist < nextWaypointPassRadius)
        {
            currentWaypoint++;
            totalWaypointPassed++;
            if (currentWaypoint >= waypointsContainer!.Count)
            {
                currentWaypoint = 0;
                lap++;
            }
        }
    }

    /// <summary>Casts the six obstacle rays and sums their steering correction into <see cref="newInputSteer"/>.</summary>
    public void FixedRaycasts()
    {
        var car = carController!;
        var origin = Transform.LocalPosition;
        origin.Y = car.FrontLeftWheel?.Position.Y ?? Transform.Position.Y;
        var forward = Transform.Forward;
        var up = Transform.Up;
        var physics = Scene.Physics;
        var root = Transform.Root;
        float sum = 0f;
        bool any = false;
        for (int i = 0; i < RayAngles.Length; i++)
        {
            float length = i < 2 ? wideRayLength : i < 4 ? tightRayLength : sideRayLength;
            if (!(length > 0f)) continue;
            var direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, RayAngles[i] * MathUtil.Deg2Rad));
            if (!physics.Raycast(origin, direction, out var hit, length, obstacleLayers, includeTriggers: false, ignore: rigid)) continue;
            if (hit.IsTrigger || hit.Transform.Root == root) continue;
            sum += Lerp(RayValueAtZero[i], 0f, hit.Distance / length);
            any = true;
        }
        raycasting = any;
        newInputSteer = any ? sum : 0f;
        ignoreWaypointNow = any && MathF.Abs(sum) > 0.5f;
    }

    /// <summary>Hands gas, steering and brake to the controller.</summary>
    public void ApplyTorques()
    {
        var car = carController!;
        float s = car.Speed;
        if (car.IsReversing) car.GasInput = 0f;
        else
        {
            float gas = motorInput;
            if (limitSpeed) gas *= Math.Clamp(Lerp(10f, 0f, s / maximumSpeed), 0f, 1f);
            car.GasInput = gas;
        }
        car.SteerInput = smoothedSteer ? Lerp(car.SteerInput, steerInput, 15f * Time.DeltaTime) : steerInput;
        car.BrakeInput = car.IsReversing ? motorInput : brakeInput;
    }

    /// <summary>The stuck detector: slow spells add up; after 4 s the car reverses, after 6 s (or at speed 25) it
    /// drives forward again with the count cleared.</summary>
    public void Resetting()
    {
        var car = carController!;
        float s = car.Speed;
        float forwardVelocity = rigid is not null ? Vector3.Dot(rigid.Velocity, Transform.Forward) : car.ForwardSpeed;
        if (s <= 15f && forwardVelocity < 1f) resetTime += Time.DeltaTime;
        if (resetTime >= 4f) car.IsReversing = true;
        if (resetTime >= 6f || s >= 25f)
        {
            car.IsReversing = false;
            resetTime = 0f;
        }
    }

    /// <summary>Makes the body dynamic again after the one-second freeze.</summary>
    public void FreezePosReset()
    {
        if (rigid is not null) rigid.IsKinematic = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Player))
        {
            if (rigid is null) return;
            rigid.IsKinematic = true;
            Invoke(nameof(FreezePosReset), 1f);
            return;
        }
        if (other.CompareTag(GameTags.Point) && other.GetComponent<NodePoint>() is { } node &&
            AiManager.instance is { } manager && manager.NodePath is { } holder && holder.nextPoint == node)
        {
            var nodeObject = node.SceneObject;
            manager.ResPosition(ref nodeObject);
        }
    }

    private static float Lerp(float a, float b, float t) => float.IsNaN(t) ? a : MathUtil.Lerp(a, b, t);
}
