using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Vehicles;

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
    /// <summary>Space kept between the camera and what blocks it.</summary>
    public float ClipMargin = 0.3f;
    /// <summary>Least height of the camera above the ground under it.</summary>
    public float GroundClearance = 0.5f;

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

        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        // Pointing straight up or down (a fall) leaves the heading as it is.
        float targetYaw = flat.LengthSquared() > 0.01f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg : _yaw;
        float targetHeight = targetPos.Y + Height;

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
        var desired = new Vector3(targetPos.X, _height, targetPos.Z) + back * MathF.Max(0f, Distance);
        desired = Unclip(targetPos, desired);

        Transform.SetPositionAndRotation(desired, MathUtil.FromEuler(Angle, _yaw, 0f));
    }

    private Vector3 Unclip(Vector3 targetPos, Vector3 desired)
    {
        var physics = Scene.Physics;

        // Walls and slopes between the target and the camera pull it in.
        var pivot = targetPos + Vector3.UnitY * MathF.Min(MathF.Max(0f, Height), 1f);
        var offset = desired - pivot;
        float length = offset.Length();
        if (length > 1e-3f)
        {
            var dir = offset / length;
            if (physics.Raycast(pivot, dir, out var hit, length + ClipMargin, ObstacleMask, false, _targetBody))
                desired = pivot + dir * MathF.Max(0.2f, hit.Distance - ClipMargin);
        }

        // Never below the ground under the camera.
        float above = MathF.Max(0f, Height) + 2f;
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
