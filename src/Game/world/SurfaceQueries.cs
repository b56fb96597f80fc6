using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Game.World;

/// <summary>
/// What the vehicles, the recovery, the traffic, the mission markers and the scenery ask of the built world:
/// the ground's height, points and poses on a road's surface, the ring's samples and headings, and how far a
/// point lies from the roads. Read-only, so scenes share it.
/// </summary>
internal sealed class SurfaceQueries
{
    private const float RoadLift = RoadPath.SurfaceLift;

    private readonly HillTerrain _terrain;
    private readonly RoadPath _loop;
    private readonly IReadOnlyList<RoadPath> _roads;

    public SurfaceQueries(HillTerrain terrain, RoadPath loop, IReadOnlyList<RoadPath> roads)
    {
        _terrain = terrain;
        _loop = loop;
        _roads = roads;
    }

    /// <summary>The ground's height under a point.</summary>
    public float SurfaceHeight(float x, float z) => _terrain.SurfaceHeight(x, z);

    /// <summary>A point lifted onto the road's surface wherever the ground rises above it.</summary>
    public Vector3 OnGround(Vector3 p) => new(p.X, MathF.Max(p.Y, SurfaceHeight(p.X, p.Z) + RoadLift), p.Z);

    /// <summary>The named road.</summary>
    public RoadPath Road(string name) => _roads.First(r => r.Name == name);

    /// <summary>Index of sample <paramref name="i"/> wrapped onto the ring.</summary>
    public int Wrap(int i) => _loop.Index(i);

    /// <summary>A point of the ring's surface: <paramref name="across"/> units right of the centre at sample <paramref name="i"/>.</summary>
    public Vector3 RoadPoint(int i, float across) => Surface(_loop, i, across);

    /// <summary>A point of a road's surface, over the ground wherever the ground rises.</summary>
    public Vector3 Surface(RoadPath road, int i, float across)
    {
        i = road.Index(i);
        var p = road.Centre[i] + road.Right[i] * across;
        return new Vector3(p.X, MathF.Max(road.Centre[i].Y, SurfaceHeight(p.X, p.Z)) + RoadLift, p.Z);
    }

    /// <summary>A place in road coordinates as a point on the road's surface and a heading.</summary>
    public (Vector3 Position, Quaternion Rotation) Place(RoadPlace place)
    {
        var road = Road(place.Road);
        var (p, r) = road.PoseAt(place.At, place.Across);
        p = OnGround(p);
        if (place.Back) r = Quaternion.Normalize(r * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        return (p, r);
    }

    /// <summary>Heading of the ring's travel direction at sample <paramref name="i"/>, degrees about Y.</summary>
    public float Heading(int i)
    {
        var r = _loop.Right[Wrap(i)];
        return MathF.Atan2(-r.Z, r.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Distance from the ring's centre line in the ground plane, and the nearest sample.</summary>
    public float DistanceFromCentre(Vector3 p, out int nearest)
    {
        var centre = _loop.Centre;
        float best = float.MaxValue;
        nearest = 0;
        int n = centre.Length;
        for (int i = 0; i < n; i++)
        {
            float d = RoadPath.SegmentDistance(p.X, p.Z, centre[i], centre[(i + 1) % n], out _);
            if (d < best) { best = d; nearest = i; }
        }
        return best;
    }

    /// <summary>Distance in the ground plane from the nearest centre line of any road.</summary>
    public float DistanceFromRoads(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var road in _roads) best = MathF.Min(best, road.DistanceAndHeight(p.X, p.Z, out _));
        return best;
    }
}
