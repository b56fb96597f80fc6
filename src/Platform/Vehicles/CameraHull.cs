using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// What the follow camera must stay out of besides the world: the drawn shape of the followed object and of the
/// trailers coupled to it, as one box per body in that body's own frame (from the bounds of its shown meshes, so
/// a load without a collider counts too). Collected when the target changes, measured again every frame.
/// </summary>
internal sealed class CameraHull
{
    private sealed class Part
    {
        public Transform Frame = null!;
        public readonly List<MeshRenderer> Renderers = new();
        public bool Valid;
        public Vector3 Min, Max;
    }

    private readonly List<Part> _parts = new();
    private int _used;
    private Transform? _target;

    /// <summary>The followed object's own box, in its frame; empty when it shows nothing.</summary>
    public bool HasOwn => _used > 0 && _parts[0].Valid;
    public Vector3 OwnMin => _parts[0].Min;
    public Vector3 OwnMax => _parts[0].Max;
    /// <summary>Whether a coupled trailer shows now.</summary>
    public bool HasAttachments { get; private set; }
    /// <summary>The box round every part, in the followed object's frame.</summary>
    public Vector3 RigMin { get; private set; }
    public Vector3 RigMax { get; private set; }

    /// <summary>Collects the renderers of <paramref name="target"/> and of every trailer coupled to its body.</summary>
    public void Bind(Scene scene, Transform? target, RigidBody? body)
    {
        _target = target;
        _used = 0;
        if (target is null) return;
        Add(target);
        if (body is null) return;
        foreach (var trailer in scene.FindComponents<TruckTrailer>(includeInactive: true))
            if (trailer.Tractor == body) Add(trailer.Transform);
    }

    private void Add(Transform frame)
    {
        if (_used == _parts.Count) _parts.Add(new Part());
        var part = _parts[_used++];
        part.Frame = frame;
        part.Renderers.Clear();
        frame.SceneObject.GetComponentsInChildren(part.Renderers, includeInactive: true);
        part.Valid = false;
    }

    /// <summary>Measures every part from the meshes shown now.</summary>
    public void Refresh()
    {
        HasAttachments = false;
        if (_target is null) return;
        var rigMin = new Vector3(float.PositiveInfinity);
        var rigMax = new Vector3(float.NegativeInfinity);
        var toTarget = _target.WorldToLocal;
        for (int i = 0; i < _used; i++)
        {
            var part = _parts[i];
            Measure(part);
            if (!part.Valid) continue;
            if (i == 0)
            {
                rigMin = part.Min;
                rigMax = part.Max;
                continue;
            }
            HasAttachments = true;
            var m = part.Frame.LocalToWorld * toTarget;
            Grow(part.Min, part.Max, m, ref rigMin, ref rigMax);
        }
        RigMin = rigMin;
        RigMax = rigMax;
    }

    private static void Measure(Part part)
    {
        part.Valid = false;
        if (!part.Frame.SceneObject.ActiveInHierarchy) return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var toFrame = part.Frame.WorldToLocal;
        foreach (var r in part.Renderers)
        {
            if (r.Mesh is not { VertexCount: > 0 } mesh || !r.Enabled || !r.Visible || !r.SceneObject.ActiveInHierarchy) continue;
            var b = mesh.Bounds;
            Grow(b.Min, b.Max, r.Transform.LocalToWorld * toFrame, ref min, ref max);
        }
        if (!(min.X <= max.X) || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return;
        part.Min = min;
        part.Max = max;
        part.Valid = true;
    }

    private static void Grow(Vector3 lo, Vector3 hi, Matrix4x4 m, ref Vector3 min, ref Vector3 max)
    {
        for (int c = 0; c < 8; c++)
        {
            var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>The part whose box reaches farthest back along the followed object's heading (a trailer's when
    /// one is coupled); false when nothing shows.</summary>
    public bool Rearmost(out Transform frame, out Vector3 min, out Vector3 max)
    {
        frame = null!;
        min = max = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _used; i++)
        {
            var part = _parts[i];
            if (!part.Valid) continue;
            var centre = (part.Min + part.Max) * 0.5f;
            var rear = part.Frame.TransformPoint(new Vector3(centre.X, centre.Y, part.Min.Z));
            float back = _target is null ? 0f : _target.InverseTransformPoint(rear).Z;
            if (back >= best) continue;
            best = back;
            frame = part.Frame;
            min = part.Min;
            max = part.Max;
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>How far along the ray from <paramref name="origin"/> it takes to be <paramref name="margin"/> out of
    /// every box it passes through.</summary>
    public float ExitDistance(Vector3 origin, Vector3 dir, float margin)
    {
        float exit = 0f;
        for (int i = 0; i < _used; i++)
        {
            var part = _parts[i];
            if (!part.Valid) continue;
            var o = part.Frame.InverseTransformPoint(origin);
            var d = part.Frame.InverseTransformDirection(dir);
            var grow = new Vector3(margin);
            if (SlabExit(o, d, part.Min - grow, part.Max + grow, out float t)) exit = MathF.Max(exit, t);
        }
        return exit;
    }

    /// <summary>Whether <paramref name="point"/> lies within <paramref name="margin"/> of any part's box.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        for (int i = 0; i < _used; i++)
        {
            var part = _parts[i];
            if (!part.Valid) continue;
            var p = part.Frame.InverseTransformPoint(point);
            if (p.X > part.Min.X - margin && p.X < part.Max.X + margin && p.Y > part.Min.Y - margin && p.Y < part.Max.Y + margin
                && p.Z > part.Min.Z - margin && p.Z < part.Max.Z + margin) return true;
        }
        return false;
    }

    /// <summary>Where a ray leaves a box it meets (0 when it never meets it ahead).</summary>
    private static bool SlabExit(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float exit)
    {
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        exit = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        if (far <= 0f) return false;
        exit = far;
        return true;
    }
}
