using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tweens;

/// <summary>How a <see cref="PathTween"/> turns its object.</summary>
public enum PathOrientation
{
    /// <summary>The rotation is left alone.</summary>
    None,
    /// <summary>Forward follows the direction of travel.</summary>
    AlongPath,
    /// <summary>Forward points at <see cref="PathTween.LookTarget"/>, or at <see cref="PathTween.LookPoint"/> without one.</summary>
    LookAtTarget,
    /// <summary>Forward points at a spot that moves through <see cref="PathTween.LookPoints"/> (world positions)
    /// in step with the path, so the view turns smoothly from one subject to the next.</summary>
    LookAlongPoints,
}

/// <summary>
/// A prepared path animation: moves its object along a smooth curve (Catmull-Rom) through
/// <see cref="Points"/>, at an even speed along the curve. The points are world positions, or positions
/// in the parent's space with <see cref="LocalSpace"/>.
/// </summary>
public sealed class PathTween : TweenAnimation
{
    private const int SamplesPerSegment = 24;

    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>(); // arc length at each sample, SamplesPerSegment per segment
    private bool _tableValid;

    public PathTween() => Ease = Ease.InOutSine;

    /// <summary>The points the path passes through, in order. Setting it rebuilds the length table.</summary>
    public Vector3[] Points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vector3>();
            _tableValid = false;
        }
    }

    public bool LocalSpace { get; set; }
    public PathOrientation Orientation { get; set; } = PathOrientation.None;
    public Transform? LookTarget { get; set; }
    public Vector3 LookPoint { get; set; }
    public Vector3 Up { get; set; } = Vector3.UnitY;
    /// <summary>The spots looked at with <see cref="PathOrientation.LookAlongPoints"/>, spread evenly over the
    /// animation and joined by straight lines.</summary>
    public Vector3[] LookPoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>The object moved; its own object when unset.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Length of the curve.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>The fraction of the path's length (0..1) at which it passes point <paramref name="index"/>.</summary>
    public float PointFraction(int index)
    {
        EnsureTable();
        if (_points.Length < 2) return 0f;
        index = Math.Clamp(index, 0, _points.Length - 1);
        float total = _lengths[^1];
        return total <= 0f ? index / (float)(_points.Length - 1) : _lengths[index * SamplesPerSegment] / total;
    }

    /// <summary>The position at fraction <paramref name="t"/> (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float t)
    {
        var (seg, u) = Locate(t);
        return seg < 0 ? (_points.Length == 1 ? _points[0] : Vector3.Zero) : CatmullRom(seg, u);
    }

    /// <summary>The unit direction of travel at fraction <paramref name="t"/>; zero on a path of one point.</summary>
    public Vector3 Direction(float t)
    {
        var (seg, u) = Locate(t);
        if (seg < 0) return Vector3.Zero;
        var d = CatmullRomDerivative(seg, u);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Normalize(_points[seg + 1] - _points[seg] + new Vector3(0, 0, 1e-9f));
    }

    protected override void Apply(float eased)
    {
        if (_points.Length == 0) return;
        var tr = (Target ?? SceneObject).Transform;
        var pos = Evaluate(eased);
        if (LocalSpace) tr.LocalPosition = pos;
        else tr.Position = pos;
        switch (Orientation)
        {
            case PathOrientation.AlongPath:
            {
                var dir = Direction(eased);
                if (LocalSpace && tr.Parent != null) dir = tr.Parent.TransformDirection(dir);
                if (dir.LengthSquared() > 1e-8f) tr.Rotation = MathUtil.LookRotation(dir, Up);
                break;
            }
            case PathOrientation.LookAtTarget:
            {
                var at = LookTarget?.Position ?? LookPoint;
                if ((at - tr.Position).LengthSquared() > 1e-8f) tr.LookAt(at, Up);
                break;
            }
            case PathOrientation.LookAlongPoints:
            {
                var at = LookAt(eased);
                if (at is { } spot && (spot - tr.Position).LengthSquared() > 1e-8f) tr.LookAt(spot, Up);
                break;
            }
        }
    }

    /// <summary>The spot looked at a fraction <paramref name="t"/> of the way along <see cref="LookPoints"/>.</summary>
    public Vector3? LookAt(float t)
    {
        var points = LookPoints;
        if (points is not { Length: > 0 }) return null;
        if (points.Length == 1 || !(t > 0f)) return points[0];
        if (t >= 1f) return points[^1];
        float s = t * (points.Length - 1);
        int i = Math.Min((int)s, points.Length - 2);
        return Vector3.Lerp(points[i], points[i + 1], s - i);
    }

    // --- curve ---

    private Vector3 P(int i)
    {
        int n = _points.Length;
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    private Vector3 CatmullRom(int seg, float u)
    {
        var p0 = P(seg - 1); var p1 = P(seg); var p2 = P(seg + 1); var p3 = P(seg + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private Vector3 CatmullRomDerivative(int seg, float u)
    {
        var p0 = P(seg - 1); var p1 = P(seg); var p2 = P(seg + 1); var p3 = P(seg + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
    }

    /// <summary>Segment and curve parameter at a fraction of the length; segment -1 when there is no segment.</summary>
    private (int seg, float u) Locate(float t)
    {
        EnsureTable();
        int segments = _points.Length - 1;
        if (segments < 1) return (-1, 0f);
        if (!(t > 0f)) return (0, 0f);
        if (t >= 1f) return (segments - 1, 1f);
        float total = _lengths[^1];
        if (total <= 0f)
        {
            float s = t * segments;
            int k = Math.Min((int)s, segments - 1);
            return (k, s - k);
        }
        float target = t * total;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float f = span > 0f ? (target - _lengths[lo]) / span : 0f;
        float sample = lo + f; // in samples along the whole path
        int seg = Math.Min((int)(sample / SamplesPerSegment), segments - 1);
        return (seg, Math.Clamp(sample / SamplesPerSegment - seg, 0f, 1f));
    }

    private void EnsureTable()
    {
        if (_tableValid) return;
        _tableValid = true;
        int segments = _points.Length - 1;
        if (segments < 1)
        {
            _lengths = Array.Empty<float>();
            return;
        }
        _lengths = new float[segments * SamplesPerSegment + 1];
        var prev = _points[0];
        float acc = 0f;
        for (int seg = 0, i = 1; seg < segments; seg++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++, i++)
            {
                var p = CatmullRom(seg, k / (float)SamplesPerSegment);
                acc += Vector3.Distance(prev, p);
                _lengths[i] = acc;
                prev = p;
            }
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _tableValid = false;
    }
}
