using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

/// <summary>Where a <see cref="FollowCamera"/> sits. The numbers are stored by games: append only.</summary>
public enum FollowView
{
    /// <summary><see cref="FollowCamera.Distance"/> behind, <see cref="FollowCamera.Height"/> above.</summary>
    Chase,
    /// <summary>Nearer and lower than the chase view (<see cref="FollowCamera.CloseScale"/>).</summary>
    CloseChase,
    /// <summary>At <see cref="FollowCamera.SeatOffset"/> in the target's frame, looking along it.</summary>
    DriverSeat,
    /// <summary>Farther back and well above, looking down steeply.</summary>
    High,
}

/// <summary>
/// Keeps its object (the camera) <see cref="Distance"/> behind and <see cref="Height"/> above the
/// <see cref="Target"/>, turning with the target's heading (not its roll or pitch) and looking down by
/// <see cref="Angle"/> degrees. Heading and height are damped; the distance is not, so a fast vehicle does not
/// pull away from the camera. Ground and walls between the target and the camera pull the camera in, and it
/// never sinks below the ground under it.
/// </summary>
public sealed class FollowCamera : Component
{
    private Transform? _target;
    private RigidBody? _targetBody;
    private bool _snap = true;
    private float _yaw, _height;
    private float _reach = float.PositiveInfinity; // how far out from the pivot the camera may go now

    /// <summary>Distance behind the target, scene units.</summary>
    public float Distance = 5.5f;
    /// <summary>Height above the target's origin, scene units.</summary>
    public float Height = 1.75f;
    /// <summary>Downward pitch of the view, degrees.</summary>
    public float Angle = 20f;
    /// <summary>How fast the heading follows the target, per second.</summary>
    public float RotationDamping = 3.5f;
    /// <summary>How fast the height follows the target, per second.</summary>
    public float HeightDamping = 5f;
    /// <summary>Layers that block the view and carry the camera (by default what a ray cast sees).</summary>
    public int ObstacleMask = Layers.DefaultRaycast;
    /// <summary>Space kept between the camera and what blocks it; also the radius of a sphere swept from the
    /// target to the camera, so a wall just beside the line of sight pulls the camera in too.</summary>
    public float ClipMargin = 0.3f;
    /// <summary>How fast the camera moves back out once nothing blocks it, units a second (pulling in is at once).</summary>
    public float ReturnSpeed = 5f;
    /// <summary>Least height of the camera above the ground under it.</summary>
    public float GroundClearance = 0.5f;

    /// <summary>The view; a change is taken up at once, without a swing.</summary>
    public FollowView View
    {
        get => _view;
        set
        {
            if (_view == value) return;
            _view = value;
            _snap = true;
        }
    }
    /// <summary>Looks back: the camera turns round the target (in the driver's seat it faces backwards).</summary>
    public bool LookBack
    {
        get => _lookBack;
        set
        {
            if (_lookBack == value) return;
            _lookBack = value;
            _snap = true;
        }
    }
    /// <summary>Distance and height of the close chase view as a fraction of the chase view's.</summary>
    public float CloseScale = 0.6f;
    /// <summary>The high view: distance and height multiples of the chase view's, and its downward pitch.</summary>
    public float HighDistanceScale = 1.5f;
    public float HighHeightScale = 3f;
    public float HighAngle = 35f;
    /// <summary>The driver's eye in the target's own frame (x right, y up, z forward).</summary>
    public Vector3 SeatOffset = new(-0.35f, 1.3f, 0.4f);
    /// <summary>Downward pitch of the driver's-seat view, degrees.</summary>
    public float SeatAngle = 4f;

    private FollowView _view;
    private bool _lookBack;

    /// <summary>The followed transform; a new target is taken up at once, without a swing.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            _targetBody = value?.SceneObject.GetComponentInParent<RigidBody>();
            _snap = true;
        }
    }

    /// <summary>Jumps to the resting place behind the target on the next update (after a teleport).</summary>
    public void Snap() => _snap = true;

    protected internal override void OnAfterAnimation() => UpdateCamera(Time.DeltaTime);

    /// <summary>Places the camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void UpdateCamera(float dt)
    {
        var target = _target;
        if (target is null || !target.SceneObject.Exists) return;
        var targetPos = target.Position;
        if (!IsFinite(targetPos)) return;

        if (_view == FollowView.DriverSeat)
        {
            PlaceInSeat(target);
            _snap = false;
            return;
        }
        float distance = MathF.Max(0f, Distance), height = Height, angle = Angle;
        switch (_view)
        {
            case FollowView.CloseChase:
                distance *= CloseScale;
                height *= CloseScale;
                break;
            case FollowView.High:
                distance *= HighDistanceScale;
                height *= HighHeightScale;
                angle = HighAngle;
                break;
        }

        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        // Pointing straight up or down (a fall) leaves the heading as it is.
        float targetYaw = flat.LengthSquared() > 0.01f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg : _yaw;
        if (_lookBack && flat.LengthSquared() > 0.01f) targetYaw = MathUtil.WrapSigned(targetYaw + 180f);
        float targetHeight = targetPos.Y + height;

        bool snapped = _snap;
        if (_snap)
        {
            _yaw = targetYaw;
            _height = targetHeight;
            _snap = false;
        }
        else if (dt > 0f)
        {
            _yaw = MathUtil.WrapSigned(_yaw + MathUtil.WrapSigned(targetYaw - _yaw) * (1f - MathF.Exp(-RotationDamping * dt)));
            _height += (targetHeight - _height) * (1f - MathF.Exp(-HeightDamping * dt));
        }

        float yawRad = _yaw * MathUtil.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yawRad), 0f, -MathF.Cos(yawRad));
        var desired = new Vector3(targetPos.X, _height, targetPos.Z) + back * distance;
        desired = Unclip(targetPos, desired, height, snapped ? -1f : dt);

        Transform.SetPositionAndRotation(desired, MathUtil.FromEuler(angle, _yaw, 0f));
    }

    private void PlaceInSeat(Transform target)
    {
        var eye = target.TransformPoint(SeatOffset);
        if (!IsFinite(eye)) return;
        var turn = MathUtil.FromEuler(SeatAngle, _lookBack ? 180f : 0f, 0f);
        Transform.SetPositionAndRotation(eye, Quaternion.Normalize(target.Rotation * turn));
    }

    /// <summary>Pulls the camera in front of what blocks it; <paramref name="dt"/> below 0 takes the place
    /// at once (a snap), else the camera eases back out at <see cref="ReturnSpeed"/>.</summary>
    private Vector3 Unclip(Vector3 targetPos, Vector3 desired, float height, float dt)
    {
        var physics = Scene.Physics;

        // Walls and slopes between the target and the camera, or just beside that line, pull it in.
        var pivot = targetPos + Vector3.UnitY * MathF.Min(MathF.Max(0f, height), 1f);
        var offset = desired - pivot;
        float length = offset.Length();
        if (length > 1e-3f)
        {
            var dir = offset / length;
            float free = float.PositiveInfinity;
            if (physics.Raycast(pivot, dir, out var hit, length + ClipMargin, ObstacleMask, false, _targetBody))
                free = MathF.Max(0.2f, hit.Distance - ClipMargin);
            // The swept sphere catches walls beside the line; ground under it is left to the clearance below.
            if (physics.SphereCast(pivot, MathF.Max(0f, ClipMargin), dir, out var side, length, ObstacleMask, false, _targetBody))
            {
                var across = side.Point - (pivot + dir * Vector3.Dot(side.Point - pivot, dir));
                if (across.Y * across.Y < across.X * across.X + across.Z * across.Z)
                    free = MathF.Min(free, MathF.Max(0.2f, side.Distance));
            }
            if (dt < 0f || free <= _reach) _reach = free;
            else if (dt > 0f) _reach = _reach + MathF.Max(0f, ReturnSpeed) * dt >= MathF.Min(free, length) ? free : _reach + ReturnSpeed * dt;
            if (_reach < length) desired = pivot + dir * _reach;
        }

        // Never below the ground under the camera.
        float above = MathF.Max(0f, height) + 2f;
        if (physics.Raycast(desired + Vector3.UnitY * above, -Vector3.UnitY, out var ground, above + GroundClearance,
                ObstacleMask, false, _targetBody))
        {
            float minY = ground.Point.Y + GroundClearance;
            if (desired.Y < minY) desired.Y = minY;
        }
        return desired;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
