using System.Numerics;

using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.World;

/// <summary>
/// One road of the play scene: a centre line sampled about every <see cref="SampleSpacing"/> units along a
/// Catmull-Rom spline through control points, its arc length, the right-hand direction at each sample, the
/// lanes either side of the centre and the navigation edges along it. Places on the road are given in road
/// coordinates: a distance along the centre line and an offset across it (positive to the right of the
/// travel direction). The track mesh, the mission markers, the traffic lanes and the walkers' paths all
/// read the road through this type.
/// </summary>
public sealed class RoadPath
{
    /// <summary>Half the asphalt's width: two lanes of 4.5 units.</summary>
    public const float HalfWidth = 4.5f;
    /// <summary>Distance of a lane's middle from the centre line.</summary>
    public const float LaneOffset = 2.2f;
    /// <summary>Gravel beside the asphalt, part of the road surface.</summary>
    public const float Verge = 1.3f;
    /// <summary>How far the drawn surface lies above the centre line's height.</summary>
    public const float SurfaceLift = 0.1f;
    public const float SampleSpacing = 3f;

    public RoadPath(string name, IReadOnlyList<Vector3> samples, bool closed)
    {
        if (samples.Count < 2) throw new ArgumentException("a road needs at least two samples", nameof(samples));
        Name = name;
        Closed = closed;
        Centre = samples.ToArray();
        int n = Centre.Length;
        Right = new Vector3[n];
        Arc = new float[n];
        for (int i = 0; i < n; i++)
        {
            var d = Sample(i + 1) - Sample(i - 1);
            var flat = new Vector3(d.X, 0f, d.Z);
            flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            Right[i] = new Vector3(flat.Z, 0f, -flat.X);
            if (i > 0) Arc[i] = Arc[i - 1] + Flat(Centre[i] - Centre[i - 1]).Length();
        }
        Length = Arc[n - 1] + (closed ? Flat(Centre[0] - Centre[n - 1]).Length() : 0f);
    }

    public string Name { get; }
    /// <summary>A closed road joins its last sample to its first.</summary>
    public bool Closed { get; }
    /// <summary>Centre-line samples in travel order.</summary>
    public Vector3[] Centre { get; }
    /// <summary>Level unit vectors to the right of the travel direction at each sample.</summary>
    public Vector3[] Right { get; }
    /// <summary>Distance along the road (in the ground plane) at each sample.</summary>
    public float[] Arc { get; }
    public float Length { get; }
    public int Count => Centre.Length;

    /// <summary>A road through <paramref name="controls"/>: a Catmull-Rom spline sampled about every
    /// <see cref="SampleSpacing"/> units; <paramref name="controlSample"/> holds the sample of each control point.</summary>
    public static RoadPath Through(string name, IReadOnlyList<Vector3> controls, bool closed, out int[] controlSample)
    {
        int n = controls.Count;
        var points = new List<Vector3>(n * 16);
        controlSample = new int[n];
        int segments = closed ? n : n - 1;
        Vector3 C(int k) => closed ? controls[((k % n) + n) % n] : controls[Math.Clamp(k, 0, n - 1)];
        for (int k = 0; k < segments; k++)
        {
            controlSample[k] = points.Count;
            var p0 = k == 0 && !closed ? 2f * C(0) - C(1) : C(k - 1);
            var p1 = C(k);
            var p2 = C(k + 1);
            var p3 = k + 2 >= n && !closed ? 2f * C(n - 1) - C(n - 2) : C(k + 2);
            int steps = Math.Max(4, (int)MathF.Round(Flat(p2 - p1).Length() / SampleSpacing));
            for (int s = 0; s < steps; s++) points.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        if (!closed)
        {
            controlSample[n - 1] = points.Count;
            points.Add(controls[n - 1]);
        }
        return new RoadPath(name, points, closed);
    }

    /// <summary>A road through <paramref name="controls"/> (see the other overload).</summary>
    public static RoadPath Through(string name, IReadOnlyList<Vector3> controls, bool closed) => Through(name, controls, closed, out _);

    /// <summary>Sample <paramref name="i"/>, wrapped on a closed road and clamped on an open one.</summary>
    public Vector3 Sample(int i) => Centre[Index(i)];

    /// <summary>Index <paramref name="i"/> wrapped on a closed road, clamped on an open one.</summary>
    public int Index(int i) => Closed ? ((i % Count) + Count) % Count : Math.Clamp(i, 0, Count - 1);

    /// <summary>The sample at or just before <paramref name="distance"/> along the road and how far towards the next one.</summary>
    public int Locate(float distance, out float t)
    {
        distance = Closed ? Wrap(distance) : Math.Clamp(distance, 0f, Length);
        int lo = 0, hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Arc[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        float next = lo + 1 < Count ? Arc[lo + 1] : Length;
        t = next > Arc[lo] ? Math.Clamp((distance - Arc[lo]) / (next - Arc[lo]), 0f, 1f) : 0f;
        if (!Closed && lo == Count - 1) t = 0f;
        return lo;
    }

    /// <summary>A distance wrapped onto a closed road's length.</summary>
    public float Wrap(float distance) => ((distance % Length) + Length) % Length;

    /// <summary>The centre line at <paramref name="distance"/> along the road.</summary>
    public Vector3 CentreAt(float distance)
    {
        int i = Locate(distance, out float t);
        return Vector3.Lerp(Centre[i], Sample(i + 1), t);
    }

    /// <summary>The level direction to the right of travel at <paramref name="distance"/>.</summary>
    public Vector3 RightAt(float distance)
    {
        int i = Locate(distance, out float t);
        var r = Vector3.Lerp(Right[i], Right[Index(i + 1)], t);
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Right[i];
    }

    /// <summary>The level travel direction at <paramref name="distance"/>.</summary>
    public Vector3 ForwardAt(float distance)
    {
        var r = RightAt(distance);
        return new Vector3(-r.Z, 0f, r.X);
    }

    /// <summary>The heading of the travel direction at <paramref name="distance"/>, degrees about Y.</summary>
    public float HeadingAt(float distance)
    {
        var f = ForwardAt(distance);
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The road surface at a place in road coordinates: <paramref name="across"/> units right of the
    /// centre line, <paramref name="distance"/> units along it (the road lies level across its width).</summary>
    public Vector3 PointAt(float distance, float across) =>
        CentreAt(distance) + RightAt(distance) * across + Vector3.UnitY * SurfaceLift;

    /// <summary>The pose of a marker at a place in road coordinates, facing the travel direction.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float distance, float across) =>
        (PointAt(distance, across), MathUtil.FromEuler(0f, HeadingAt(distance), 0f));

    /// <summary>Distance in the ground plane from <paramref name="p"/> to the centre line, with the place
    /// nearest to it in road coordinates.</summary>
    public float Nearest(Vector3 p, out float distance, out float across)
    {
        float best = float.MaxValue;
        distance = across = 0f;
        int segments = Closed ? Count : Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Centre[i];
            var b = Sample(i + 1);
            float d = SegmentDistance(p.X, p.Z, a, b, out float t);
            if (d >= best) continue;
            best = d;
            float next = i + 1 < Count ? Arc[i + 1] : Length;
            distance = Arc[i] + (next - Arc[i]) * t;
            var r = Right[i];
            var onLine = Vector3.Lerp(a, b, t);
            across = (p.X - onLine.X) * r.X + (p.Z - onLine.Z) * r.Z;
        }
        return best;
    }

    /// <summary>Distance in the ground plane from (x, z) to the centre line and the road's height there.</summary>
    public float DistanceAndHeight(float x, float z, out float height)
    {
        float best = float.MaxValue;
        height = 0f;
        int segments = Closed ? Count : Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = Centre[i];
            var b = Sample(i + 1);
            float d = SegmentDistance(x, z, a, b, out float t);
            if (d < best) { best = d; height = a.Y + (b.Y - a.Y) * t; }
        }
        return best;
    }

    /// <summary>Points down the middle of one lane every <paramref name="spacing"/> units: the right-hand lane
    /// in travel order, or the left-hand one against it.</summary>
    public List<Vector3> LanePoints(bool withTravel, float spacing)
    {
        int count = Math.Max(2, (int)(Length / spacing) + (Closed ? 0 : 1));
        float step = Closed ? Length / count : Length / (count - 1);
        var points = new List<Vector3>(count);
        for (int k = 0; k < count; k++)
        {
            float d = withTravel ? k * step : Length - k * step;
            if (Closed && !withTravel) d = Wrap(Length - k * step);
            points.Add(PointAt(d, withTravel ? LaneOffset : -LaneOffset));
        }
        return points;
    }

    /// <summary>Adds the road's centre line to <paramref name="graph"/> as a two-way road, a node about every
    /// <paramref name="spacing"/> units (closed roads come back to their first node).</summary>
    public int[] AddNavigationEdges(NavigationGraph graph, float spacing = 6f)
    {
        int count = Math.Max(1, (int)MathF.Round(Length / spacing));
        var line = new List<Vector3>(count + 1);
        for (int k = 0; k < count; k++) line.Add(PointAt(k * Length / count, 0f));
        line.Add(Closed ? line[0] : PointAt(Length, 0f));
        return graph.AddRoad(line, HalfWidth * 2f, twoWay: true);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Distance in the ground plane from (x, z) to the segment a–b, and how far along it the nearest point lies.</summary>
    internal static float SegmentDistance(float x, float z, Vector3 a, Vector3 b, out float t)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z;
        float len2 = abx * abx + abz * abz;
        t = len2 > 1e-6f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
        float dx = a.X + abx * t - x, dz = a.Z + abz * t - z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
