using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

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
/// pull away from the camera. The camera never ends up inside the world or the followed vehicle: ground and walls
/// between the vehicle and the camera pull it in (at once; it eases back out), and where pulling in would put
/// it inside the vehicle (backed against a wall) it rises over the vehicle instead, still looking at it; it never
/// sinks below the ground under it. With a trailer coupled the chase views rise and pull back so the road ahead
/// shows over the load; looking back looks from the rear of the vehicle (or its trailer).
/// </summary>
public sealed class FollowCamera : Component
{
    private Transform? _target;
    private RigidBody? _targetBody;
    private bool _snap = true, _bound;
    private float _yaw, _height;
    private float _reach = float.PositiveInfinity; // how far out from the pivot the camera may go now
    private float _rise;                           // degrees the camera is lifted over the vehicle now
    private readonly CameraHull _hull = new();
    private Camera? _lens;
    private bool _lensLooked;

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
    /// <summary>Layers that are ground (terrain, roads): only the line itself and the clearance rule heed them, so a
    /// camera over a slope is not pulled in by the slope beside its line. With none, what the swept sphere meets below
    /// the line on a face that does not look down counts as ground.</summary>
    public int GroundMask;
    /// <summary>Least space kept between the camera and what blocks it; also the radius of a sphere swept from the
    /// target to the camera, so a wall just beside the line of sight pulls the camera in too. A camera component on
    /// the same object widens it to the reach of its near plane's corners.</summary>
    public float ClipMargin = 0.3f;
    /// <summary>How fast the camera moves back out once nothing blocks it, units a second (pulling in is at once).</summary>
    public float ReturnSpeed = 5f;
    /// <summary>How fast the camera sinks back down once it need not rise over the vehicle, degrees a second.</summary>
    public float RiseReturnSpeed = 60f;
    /// <summary>Share of its distance a risen camera looks for: it rises on over a wall to keep this much, where it can.</summary>
    public float RiseReach = 0.6f;
    /// <summary>Steepest the camera rises over the vehicle, degrees above the horizontal.</summary>
    public float MaxRise = 88f;
    /// <summary>Least height of a chase view above the top of the followed vehicle.</summary>
    public float RoofClearance = 0.8f;
    /// <summary>Least height of the camera above the ground under it.</summary>
    public float GroundClearance = 0.5f;
    /// <summary>With a trailer: the least share of the vehicle's own gap behind it kept behind the trailer's rear.</summary>
    public float TrailerGapShare = 0.5f;
    /// <summary>With a trailer: the most the chase height may grow, as a multiple of its own.</summary>
    public float TrailerMaxRise = 2f;
    /// <summary>Looking back: how far behind and above the vehicle's rear top edge the camera sits, and its downward pitch.</summary>
    public float LookBackGap = 0.6f;
    public float LookBackRise = 0.3f;
    public float LookBackAngle = 8f;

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
            _bound = false;
            _snap = true;
        }
    }

    /// <summary>Jumps to the resting place behind the target on the next update (after a teleport); also looks
    /// again for trailers coupled to it.</summary>
    public void Snap()
    {
        _snap = true;
        _bound = false;
    }

    protected internal override void OnAfterAnimation() => UpdateCamera(Time.DeltaTime);

    /// <summary>Places the camera for a frame of <paramref name="dt"/> seconds.</summary>
    public void UpdateCamera(float dt)
    {
        var target = _target;
        if (target is null || !target.SceneObject.Exists) return;
        var targetPos = target.Position;
        if (!IsFinite(targetPos)) return;
        if (!_bound)
        {
            _hull.Bind(Scene, target, _targetBody);
            _bound = true;
        }
        _hull.Refresh();

        if (_lookBack)
        {
            PlaceLookingBack(target, dt);
            return;
        }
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
        // The road ahead shows over the roof in every chase view (a close view of a tall vehicle would look at its back).
        if (_hull.HasOwn) height = MathF.Max(height, _hull.OwnMax.Y + RoofClearance);
        if (_hull.HasOwn && _hull.HasAttachments) FitRig(ref distance, ref height);

        float targetYaw = Heading(target, _yaw);
        float targetHeight = targetPos.Y + height;
        bool snapped = _snap;
        Follow(targetYaw, targetHeight, dt);

        float yawRad = _yaw * MathUtil.Deg2Rad;
        var back = new Vector3(-MathF.Sin(yawRad), 0f, -MathF.Cos(yawRad));
        var desired = new Vector3(targetPos.X, _height, targetPos.Z) + back * distance;
        // The view's centre line crosses the vertical through the target here; wherever the camera has to go,
        // it keeps looking at this point, so an unblocked camera looks down by exactly the angle.
        var focus = new Vector3(targetPos.X, _height - distance * MathF.Tan(angle * MathUtil.Deg2Rad), targetPos.Z);
        var pivot = _hull.HasOwn ? target.TransformPoint(Pivot(_hull.OwnMin, _hull.OwnMax))
            : targetPos + Vector3.UnitY * MathF.Min(MathF.Max(0f, height), 1f);
        if (!Clear(pivot, desired, snapped ? -1f : dt, out var at))
        {
            PlaceInSeat(target);
            return;
        }

        var to = focus - at;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        float pitch = flat > 1e-3f ? MathF.Atan2(-to.Y, flat) * MathUtil.Rad2Deg : 89f;
        Transform.SetPositionAndRotation(at, MathUtil.FromEuler(Math.Clamp(pitch, -89f, 89f), _yaw, 0f));
    }

    /// <summary>Where the lines to the camera start: in the middle of the vehicle's box, seven tenths up from its
    /// floor (the wheels' bottom, or the origin when the box hangs lower).</summary>
    private static Vector3 Pivot(Vector3 min, Vector3 max)
    {
        float floor = MathF.Max(min.Y, 0f);
        return new Vector3((min.X + max.X) * 0.5f, floor + (max.Y - floor) * 0.7f, (min.Z + max.Z) * 0.5f);
    }

    /// <summary>The target's heading in degrees; pointing straight up or down (a fall) keeps <paramref name="keep"/>.</summary>
    private static float Heading(Transform target, float keep)
    {
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        return flat.LengthSquared() > 0.01f ? MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg : keep;
    }

    /// <summary>Damps the heading and height towards the target's (or takes them at once after a snap).</summary>
    private void Follow(float targetYaw, float targetHeight, float dt)
    {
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
    }

    /// <summary>With a trailer coupled: pulls back so the camera stays behind the trailer, and rises so the sight
    /// line over the vehicle and its load still meets the road as far ahead as over the vehicle alone.</summary>
    private void FitRig(ref float distance, ref float height)
    {
        Vector3 own0 = _hull.OwnMin, own1 = _hull.OwnMax, rig0 = _hull.RigMin, rig1 = _hull.RigMax;
        float ownGap = distance + own0.Z;
        float d = MathF.Max(distance, -rig0.Z + MathF.Max(ownGap * TrailerGapShare, 1f));
        float ground = MathF.Min(0f, own0.Y), top = own1.Y - ground, front = own1.Z;
        float h = height;
        if (height - ground > top + 0.1f)
        {
            // Where the design view's line over the vehicle's front top edge meets the ground.
            float roadAhead = MathF.Min(front + top * (distance + front) / (height - ground - top), front + 60f);
            h = MathF.Max(h, ground + top * (roadAhead + d) / MathF.Max(0.5f, roadAhead - front));
            float load = rig1.Y - ground;
            // The load's top front edge: conservatively the rig's top at the front of whatever sits behind the cab.
            float loadFront = MathF.Min(rig1.Z, own0.Z + (own1.Z - own0.Z) * 0.5f);
            if (load > top) h = MathF.Max(h, ground + load * (roadAhead + d) / MathF.Max(0.5f, roadAhead - loadFront));
            h = MathF.Min(h, height * MathF.Max(1f, TrailerMaxRise));
        }
        distance = d;
        height = h;
    }

    /// <summary>Looking back: just behind and above the rear top edge of the vehicle (or its trailer), facing back.</summary>
    private void PlaceLookingBack(Transform target, float dt)
    {
        float yaw = MathUtil.WrapSigned(Heading(target, MathUtil.WrapSigned(_yaw + 180f)) + 180f);
        bool snapped = _snap;
        Follow(yaw, target.Position.Y, dt);
        Vector3 pivot, desired, over = default;
        bool hasOver = false;
        if (_hull.Rearmost(out var frame, out var min, out var max))
        {
            // Over the rear top edge: where the eye goes when something stands right behind the rear.
            over = frame.TransformPoint(new Vector3((min.X + max.X) * 0.5f, max.Y + LookBackRise + Margin(), min.Z + MathF.Min(0.6f, (max.Z - min.Z) * 0.25f)));
            hasOver = true;
            float midX = (min.X + max.X) * 0.5f, y = min.Y + (max.Y - min.Y) * 0.8f;
            float inset = MathF.Min(0.6f, (max.Z - min.Z) * 0.25f);
            pivot = frame.TransformPoint(new Vector3(midX, y, min.Z + inset));
            var rear = frame.TransformPoint(new Vector3(midX, y, min.Z));
            desired = rear + Vector3.UnitY * LookBackRise;
            var yawRad = _yaw * MathUtil.Deg2Rad;
            desired += new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad)) * LookBackGap;
        }
        else
        {
            pivot = target.Position + Vector3.UnitY * MathF.Min(MathF.Max(0f, Height), 1f);
            var yawRad = _yaw * MathUtil.Deg2Rad;
            desired = pivot + Vector3.UnitY * LookBackRise + new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad)) * LookBackGap;
        }
        if (!Clear(pivot, desired, snapped ? -1f : dt, out var at))
        {
            if (!hasOver || Scene.Physics.OverlapSphere(over, Margin(), _inside, ObstacleMask) > 0)
            {
                PlaceInSeat(target);
                return;
            }
            at = over;
        }
        Transform.SetPositionAndRotation(at, MathUtil.FromEuler(LookBackAngle, _yaw, 0f));
    }

    private void PlaceInSeat(Transform target)
    {
        var eye = target.TransformPoint(SeatOffset);
        if (!IsFinite(eye)) return;
        var turn = MathUtil.FromEuler(SeatAngle, 0f, 0f);
        Transform.SetPositionAndRotation(eye, Quaternion.Normalize(target.Rotation * turn));
    }

    /// <summary>The camera's place on the way from <paramref name="pivot"/> (inside the vehicle) to
    /// <paramref name="desired"/>: pulled in front of what blocks the way, lifted over the vehicle where pulling in
    /// would end inside it, never below the ground. <paramref name="dt"/> below 0 takes the place at once (a snap),
    /// else the camera eases back out and down. False when no place round the vehicle is free.</summary>
    private bool Clear(Vector3 pivot, Vector3 desired, float dt, out Vector3 at)
    {
        at = desired;
        float margin = Margin();
        var offset = desired - pivot;
        float length = offset.Length();
        if (length > 1e-3f)
        {
            var dir0 = offset / length;
            var flat = new Vector3(dir0.X, 0f, dir0.Z);
            float flatLength = flat.Length();
            float elevation = MathF.Atan2(dir0.Y, MathF.Max(flatLength, 1e-6f)) * MathUtil.Rad2Deg;
            if (flatLength > 1e-4f) flat /= flatLength;
            float maxRise = MathF.Max(0f, MathF.Max(MaxRise, elevation) - elevation);

            // The least rise whose line is free far enough to leave the vehicle behind; once it has to rise at all
            // (backed against a wall), rather one that also keeps most of the distance, over the wall, if any does.
            float rise = -1f, free = 0f, least = 0f;
            const float Step = 8f;
            for (float r = 0f; ; r = MathF.Min(r + Step, maxRise))
            {
                var dir = Direction(flat, dir0, elevation + r, flatLength);
                float f = Free(pivot, dir, length, margin);
                float exit = _hull.ExitDistance(pivot, dir, margin);
                if (f >= exit)
                {
                    bool far = r == 0f || f >= length * RiseReach;
                    if (rise < 0f || far)
                    {
                        rise = r;
                        free = f;
                        least = exit;
                    }
                    if (far) break;
                }
                if (r >= maxRise) break;
            }
            if (rise < 0f)
            {
                _rise = 0f;
                _reach = float.PositiveInfinity;
                return false;
            }

            // Up at once, back down gently while the lower lines stay free.
            if (dt >= 0f && rise < _rise)
            {
                float eased = MathF.Max(rise, _rise - MathF.Max(0f, RiseReturnSpeed) * dt);
                var dir = Direction(flat, dir0, elevation + eased, flatLength);
                float f = eased > rise ? Free(pivot, dir, length, margin) : free;
                float exit = _hull.ExitDistance(pivot, dir, margin);
                if (f >= exit)
                {
                    rise = eased;
                    free = f;
                    least = exit;
                }
            }
            _rise = rise;
            var along = Direction(flat, dir0, elevation + rise, flatLength);
            if (dt < 0f || free <= _reach) _reach = free;
            else if (dt > 0f) _reach = _reach + MathF.Max(0f, ReturnSpeed) * dt >= MathF.Min(free, length) ? free : _reach + ReturnSpeed * dt;
            // Easing out never starts inside the vehicle.
            _reach = MathF.Max(_reach, least);
            at = pivot + along * MathF.Max(MathF.Min(_reach, length), least);
        }

        // Kept clear of the ground just under the camera (the line to it is free, so it is not under the ground):
        // looked for from a little above the camera only, so an eave or a roof over the line is not taken for the
        // ground and the camera is not lifted through it.
        var physics = Scene.Physics;
        float lift = GroundClearance + 0.1f;
        var top = at + Vector3.UnitY * lift;
        // A hit right at the start is something just over the camera, not the ground.
        if (physics.Raycast(top, -Vector3.UnitY, out var ground, lift + GroundClearance, ObstacleMask, false, _targetBody)
            && ground.Distance > 1e-3f)
        {
            float minY = ground.Point.Y + GroundClearance;
            if (at.Y < minY) at.Y = minY;
        }
        // The lines can miss what the eye itself stands in (a post right behind a rear face the pivot is pressed
        // against): then no place round the vehicle is free.
        if (physics.OverlapSphere(at, margin * 0.5f, _inside, ObstacleMask) > 0)
        {
            _reach = float.PositiveInfinity;
            return false;
        }
        return true;
    }

    private readonly List<Collider> _inside = new(4);

    /// <summary>The unit direction <paramref name="degrees"/> above the horizontal, along <paramref name="flat"/>
    /// (straight along <paramref name="fallback"/> when the way out is vertical).</summary>
    private static Vector3 Direction(Vector3 flat, Vector3 fallback, float degrees, float flatLength)
    {
        if (flatLength <= 1e-4f) return fallback;
        float e = MathF.Min(degrees, 90f) * MathUtil.Deg2Rad;
        return Vector3.Normalize(flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e));
    }

    /// <summary>How far the camera may go from <paramref name="pivot"/> along <paramref name="dir"/> (up to
    /// <paramref name="length"/> or beyond when nothing is met), keeping <paramref name="margin"/> from what it meets.</summary>
    private float Free(Vector3 pivot, Vector3 dir, float length, float margin)
    {
        var physics = Scene.Physics;
        float free = float.PositiveInfinity;
        if (physics.Raycast(pivot, dir, out var hit, length + margin, ObstacleMask, false, _targetBody))
            free = MathF.Max(0f, hit.Distance - margin);
        // The swept sphere catches walls beside the line and eaves over it. Ground under the line is left to the
        // clearance rule: the layers of GroundMask are not swept at all; without one, what the sphere meets below the
        // line on a face that does not look down is taken for ground and the sweep goes on past it (up to ten times).
        int sideMask = GroundMask != 0 ? ObstacleMask & ~GroundMask : ObstacleMask;
        float from = 0f;
        for (int pass = 0; pass < 10 && from < length && from < free; pass++)
        {
            var start = pivot + dir * from;
            if (!physics.SphereCast(start, margin, dir, out var side, length - from, sideMask, false, _targetBody)) break;
            var across = side.Point - (start + dir * Vector3.Dot(side.Point - start, dir));
            bool ground = GroundMask == 0 && across.Y < 0f && across.Y * across.Y >= across.X * across.X + across.Z * across.Z
                && side.Normal.Y > -0.1f;
            if (!ground)
            {
                free = MathF.Min(free, MathF.Max(0f, from + side.Distance));
                break;
            }
            from += side.Distance + margin;
        }
        return free;
    }

    /// <summary>Space kept round the camera: <see cref="ClipMargin"/>, or the reach of the near plane's corners of a
    /// camera component on the same object, whichever is more.</summary>
    private float Margin()
    {
        if (!_lensLooked)
        {
            _lens = GetComponent<Camera>();
            _lensLooked = true;
        }
        float margin = MathF.Max(0.05f, ClipMargin);
        if (_lens is { } lens)
        {
            float t = MathF.Tan(lens.FieldOfView * MathUtil.Deg2Rad * 0.5f);
            float w = t * lens.Aspect;
            margin = MathF.Max(margin, lens.NearClip * MathF.Sqrt(1f + t * t + w * w) + 0.05f);
        }
        return margin;
    }

    /// <summary>Whether <paramref name="point"/> is within <paramref name="margin"/> of the followed vehicle or a
    /// trailer coupled to it, as the camera measured them this frame.</summary>
    public bool IsInsideFollowed(Vector3 point, float margin) => _hull.Contains(point, margin);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
