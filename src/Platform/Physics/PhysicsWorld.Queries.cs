/*
 * Answers ray casts, sphere sweeps and sphere overlaps from the physics library's dynamic tree and
 * turns its results into RaycastHit values or collider lists. Casts first go through BeginRay,
 * which checks and normalises the input. Each query then leaves its mask, trigger flag and ignored
 * body in shared fields, because the filter callbacks receive only a proxy or a result. Those
 * fields, and the _query list also used by trigger detection, allow one query at a time per world.
 * Casts that ran can be kept in a small ring buffer for debug drawing.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Physics;

// Ray casts, sphere casts and overlap tests. Queries see the poses of the last step (plus colliders
// added since); call SyncTransforms first to see transforms moved by code in between. A ray that starts
// inside a collider hits it at distance 0 with a zero normal. No query allocates.
public sealed partial class PhysicsWorld
{
    private const float FarDistance = 1e30f;

    /// <summary>
    /// Filter delegates are kept in fields so a cast passes an existing one instead of creating one
    /// per call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Input of Accept; a query must set all three before it touches the tree, or it filters with
    /// the previous query's values.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _queryIgnore;
    /// <summary>
    /// Set by RaycastAll for RayPostCollect, which rebuilds hit points from them; _rayResults is
    /// non-null only while that cast runs.
    /// </summary>
    private Vector3 _rayOrigin, _rayDirection;
    private float _rayMax;
    private List<RaycastHit>? _rayResults;
    private readonly DebugRayBuffer _recentRays = new(128);
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Keeps the last rays cast in <see cref="RecentRays"/> for a debug drawer (off by default).</summary>
    public bool RecordRays { get; set; }
    /// <summary>The most recent recorded rays, oldest first.</summary>
    public IReadOnlyList<DebugRay> RecentRays => _recentRays;

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>;
    /// triggers only with <paramref name="includeTriggers"/>; colliders of <paramref name="ignore"/> are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, out var dir, out float max)) return false;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnore = ignore;
        bool found = World.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out float lambda);
        _queryIgnore = null;
        if (found && proxy is IColliderShape cs)
        {
            // dir has unit length, so lambda is already the distance in world units.
            hit = MakeHit(cs.Collider, origin + dir * lambda, normal, lambda);
            Record(origin, dir, lambda, true, hit.Point);
            return true;
        }
        Record(origin, dir, max, false, default);
        return false;
    }

    /// <summary>Every collider along the ray within <paramref name="maxDistance"/>, nearest first, one hit per
    /// collider; the list is cleared first. Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = true)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, out var dir, out float max)) return 0;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnore = null;
        _rayOrigin = origin;
        _rayDirection = dir;
        _rayMax = max;
        _rayResults = results;
        // The outputs are discarded because RayPostCollect rejects every hit; the results arrive
        // through _rayResults instead.
        World.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPostAll, out _, out _, out _);
        _rayResults = null;
        // The tree reports hits in its own traversal order, so nearest first has to be made here,
        // before results[0] is recorded.
        if (results.Count > 1) results.Sort(s_byDistance);
        if (results.Count > 0) Record(origin, dir, results[0].Distance, true, results[0].Point);
        else Record(origin, dir, max, false, default);
        return results.Count;
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when swept along the direction.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycast, bool includeTriggers = false, RigidBody? ignore = null)
    {
        // Written as a negated comparison so NaN also lands here; a zero, negative, NaN or
        // infinite radius is cast as a thin ray.
        if (!(radius > 0f) || !float.IsFinite(radius))
            return Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers, ignore);
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, out var dir, out float max)) return false;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnore = ignore;
        JVector pos = origin, jd = dir;
        bool found = World.DynamicTree.SweepCastSphere(radius, in pos, in jd, max, _sweepPre, null,
            out var proxy, out _, out var pointB, out _, out float lambda);
        _queryIgnore = null;
        if (found && proxy is IColliderShape cs)
        {
            Vector3 at = pointB;
            // The normal runs from the contact point to the sphere's centre at impact. With radius
            // 0.5 going along +X from the origin to a wall at x = 5, lambda is 4.5, the point is
            // (5, 0, 0) and the normal (-1, 0, 0). Distance is therefore the centre's travel, not
            // the distance to the point. If centre and point coincide, the reversed direction is
            // used.
            var n = origin + dir * lambda - at;
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
            hit = MakeHit(cs.Collider, at, n, lambda);
            Record(origin, dir, lambda, true, at);
            return true;
        }
        Record(origin, dir, max, false, default);
        return false;
    }

    /// <summary>The colliders on <paramref name="layerMask"/> that overlap the sphere; the list is cleared first.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.All, bool includeTriggers = false)
    {
        results.Clear();
        // A radius of zero is allowed; NaN fails the comparison and yields an empty list.
        if (_disposed || !RigidBody.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        ApplyStructure();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _queryIgnore = null;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _query.Clear();
        World.DynamicTree.Query(_query, in box);
        // The box query only finds candidates; this sphere makes the exact test. The minimum
        // radius keeps a zero-radius query from testing a degenerate shape.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JQuaternion identity = JQuaternion.Identity;
        JVector at = center;
        foreach (var proxy in _query)
        {
            // A mesh collider has one shape per triangle, so a collider already listed is skipped,
            // which also saves its remaining narrow-phase tests.
            if (proxy is not IColliderShape cs || !Accept(cs.Collider) || results.Contains(cs.Collider)) continue;
            var shape = (RigidBodyShape)proxy;
            if (shape.RigidBody is not { } body) continue;
            JQuaternion o = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in o, in at, in p)) results.Add(cs.Collider);
        }
        _query.Clear();
        return results.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        dir = default;
        max = 0f;
        // Positive infinity passes this check and becomes FarDistance below.
        if (_disposed || float.IsNaN(maxDistance) || maxDistance <= 0f || !RigidBody.IsFinite(origin) || !RigidBody.IsFinite(direction)) return false;
        float len = direction.Length();
        // A direction this short cannot be normalised reliably, so the cast reports no hit.
        if (len < 1e-9f) return false;
        dir = direction / len;
        max = float.IsFinite(maxDistance) ? maxDistance : FarDistance;
        ApplyStructure();
        return true;
    }

    /// <summary>
    /// The null test on _queryIgnore matters: static colliders have a null Owner, so comparing
    /// alone would drop them all whenever nothing is ignored.
    /// </summary>
    private bool Accept(Collider c) =>
        c.Host != null &&
        Layers.Contains(_queryMask, c.SceneObject.Layer) &&
        (_queryTriggers || !c.IsTrigger) &&
        (_queryIgnore is null || c.Owner != _queryIgnore);

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Collider);

    private bool SweepPreFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accept(cs.Collider);

    /// <summary>
    /// Keeps the nearest hit per collider. If a mesh is hit at 7 and then at 4, its entry is
    /// replaced; a later hit at 9 changes nothing. A hit exactly at the maximum distance is left
    /// out.
    /// </summary>
    private bool RayPostCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape cs || !(result.Lambda < _rayMax) || _rayResults is not { } list) return false;
        var c = cs.Collider;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Collider != c) continue;
            if (result.Lambda < list[i].Distance) list[i] = MakeHit(c, _rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda);
            return false;
        }
        list.Add(MakeHit(c, _rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda));
        // Rejecting every hit keeps the search going past it.
        return false;
    }

    /// <summary>
    /// A zero normal, as from a ray starting inside a collider, stays zero; normalising it would
    /// give NaN.
    /// </summary>
    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance) => new()
    {
        Collider = c,
        SceneObject = c.SceneObject,
        RigidBody = c.Owner,
        Point = point,
        Normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.Zero,
        Distance = distance,
        IsTrigger = c.IsTrigger,
    };

    /// <summary>
    /// Length is capped so an unlimited miss does not hand a 1e30 long line to the drawer.
    /// </summary>
    private void Record(Vector3 origin, Vector3 dir, float length, bool hit, Vector3 point)
    {
        if (RecordRays) _recentRays.Add(new DebugRay(origin, dir, MathF.Min(length, 1e4f), hit, point));
    }
}

/// <summary>A fixed-size ring of the most recent rays, read oldest first.</summary>
internal sealed class DebugRayBuffer(int capacity) : IReadOnlyList<DebugRay>
{
    private readonly DebugRay[] _items = new DebugRay[capacity];
    /// <summary>
    /// _start is the slot of the oldest ray; it stays 0 until the buffer is full.
    /// </summary>
    private int _start, _count;

    public int Count => _count;

    /// <summary>
    /// Index 0 is the oldest. With capacity 4 and _start 1, index 3 reads slot (1 + 3) % 4 = 0, the
    /// newest. The unsigned comparison also rejects negative indexes.
    /// </summary>
    public DebugRay this[int index] =>
        (uint)index < (uint)_count ? _items[(_start + index) % _items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(DebugRay ray)
    {
        // Once full, the new ray overwrites the oldest and _start moves on: with capacity 4, the
        // fifth ray goes to slot 0 and _start becomes 1.
        if (_count < _items.Length) _items[(_start + _count++) % _items.Length] = ray;
        else
        {
            _items[_start] = ray;
            _start = (_start + 1) % _items.Length;
        }
    }

    /// <summary>
    /// Reads the live buffer, so adding to a full one while enumerating shifts the rays still to
    /// come.
    /// </summary>
    public IEnumerator<DebugRay> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
