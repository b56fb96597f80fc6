/*
 * Checks the physics world's queries (single rays, rays that list their hits, sphere casts and
 * sphere overlaps) against scenes whose answers can be worked out by hand. A test places colliders
 * in the callback of PhysicsScene.Create, which runs one frame of zero length before handing the
 * scene back, and then queries World without stepping it. Expected distances run from the origin
 * to the nearest face, so moving or resizing a collider means working them out again. Disposing
 * the scene also fails the test if the engine logged an error.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The near face is the centre minus half the size: 10 - 4/2 = 8 along Z, and the top is at
    /// 0.5, so a ray from y 5 travels 4.5. In the last case the distance stays 8 metres, not 8/3,
    /// although the direction has length 3.
    /// </summary>
    [Theory]
    // origin, direction, expected distance, expected normal: a 2 x 1 x 4 box centred at (0, 0, 10)
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 8f, 0f, 0f, -1f)]
    [InlineData(0f, 5f, 10f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    [InlineData(-6f, 0f, 10f, 1f, 0f, 0f, 5f, -1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 3f, 8f, 0f, 0f, -1f)] // direction need not be unit length
    public void HitDistanceAndNormalOnAKnownBox(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.Box(s, "box", new Vector3(0, 0, 10), new Vector3(2, 1, 4)));
        Assert.True(p.World.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal("box", hit.SceneObject.Name);
        // The box was placed without a RigidBody, so the hit has none to report.
        Assert.Null(hit.RigidBody);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 0.01f, $"normal {hit.Normal}");
        // Normalised because the distance is in metres; with the direction (0, 0, 3) the point
        // would otherwise come out at z 24.
        var expectedPoint = new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance;
        Assert.True(Vector3.Distance(expectedPoint, hit.Point) < 0.01f, $"point {hit.Point}");
    }

    [Fact]
    public void RotatedScaledAndOffsetCollidersAreWhereTheirTransformsSay()
    {
        using var p = PhysicsScene.Create(s =>
        {
            var o = PhysicsScene.Box(s, "turned", new Vector3(0, 0, 20), new Vector3(4, 1, 1));
            o.Transform.EulerAngles = new Vector3(0, 90, 0); // long side now along Z
            var c = s.CreateObject("scaled", new Vector3(10, 0, 0));
            c.Transform.LocalScale = new Vector3(2, 2, 2);
            c.AddComponent<SphereCollider>(x => { x.Radius = 0.5f; x.Center = new Vector3(0, 1, 0); });
        });
        // Half the long side is 2, so the turned box starts at z 18; without the rotation the ray
        // would travel 19.5.
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var a));
        Assert.Equal(18f, a.Distance, 0.01f);
        // The parent scale of 2 applies to both the radius and the centre offset, which puts the
        // top of the sphere at y 3.
        Assert.True(p.World.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var b));
        Assert.Equal(7f, b.Distance, 0.01f); // centre at y 2, radius 1
    }

    [Fact]
    public void LayerMaskTriggersAndTheCastersOwnBodyCanBeSkipped()
    {
        RigidBody own = null!;
        using var p = PhysicsScene.Create(s =>
        {
            var car = PhysicsScene.Box(s, "car", Vector3.Zero, new Vector3(2, 1, 4), layer: TestLayers.Vehicle);
            own = PhysicsScene.Body(car, kinematic: true);
            PhysicsScene.Box(s, "zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true, layer: TestLayers.Trigger);
            PhysicsScene.Box(s, "traffic", new Vector3(0, 0, 10), Vector3.One, layer: TestLayers.Traffic);
            PhysicsScene.Box(s, "wall", new Vector3(0, 0, 20), Vector3.One, layer: TestLayers.Prop);
            PhysicsScene.Box(s, "skipped", new Vector3(0, 0, 15), Vector3.One, layer: Layers.IgnoreRaycast);
        });
        var w = p.World;
        // The origin lies inside the car's box, which spans z -2 to 2. A ray started within its
        // own vehicle still reports that vehicle unless the body is passed as ignore.
        var o = new Vector3(0, 0, -1);
        string Name(bool ok, RaycastHit h) => ok ? h.SceneObject.Name : "(none)";

        Assert.Equal("car", Name(w.Raycast(o, Vector3.UnitZ, out var h1), h1));
        // The zone at z 4.5 is nearer than the traffic at 9.5, but Raycast passes over triggers
        // unless includeTriggers is set.
        Assert.Equal("traffic", Name(w.Raycast(o, Vector3.UnitZ, out var h2, ignore: own), h2));
        Assert.Equal("zone", Name(w.Raycast(o, Vector3.UnitZ, out var h3, includeTriggers: true, ignore: own), h3));
        Assert.True(h3.IsTrigger);
        Assert.Equal("wall", Name(w.Raycast(o, Vector3.UnitZ, out var h4, layerMask: Layers.Mask(TestLayers.Prop)), h4));
        // Five metres from z -1 reach only z 4, short of the zone and the traffic, and the car's
        // layer is masked out.
        Assert.Equal("(none)", Name(w.Raycast(o, Vector3.UnitZ, out var h5, 5f, Layers.AllExcept(TestLayers.Vehicle)), h5));
        // Naming the IgnoreRaycast layer in the mask still finds the objects on it.
        Assert.Equal("skipped", Name(w.Raycast(o, Vector3.UnitZ, out var h6, layerMask: Layers.Mask(Layers.IgnoreRaycast)), h6));
        Assert.Same(own, h1.RigidBody);
    }

    [Fact]
    public void RaycastAllListsEveryColliderOnceNearestFirst()
    {
        // Boxes are created out of order so that the result can only be in order if it was sorted
        // by distance. The face of "beyond" is at 39.5, past the 30 metre limit, and the ground
        // lies parallel to the ray, half a metre below it.
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.Box(s, "far", new Vector3(0, 0, 20), Vector3.One);
            PhysicsScene.Box(s, "zone", new Vector3(0, 0, 5), new Vector3(4, 4, 1), trigger: true);
            PhysicsScene.Box(s, "near", new Vector3(0, 0, 10), Vector3.One);
            PhysicsScene.Box(s, "beyond", new Vector3(0, 0, 40), Vector3.One);
            PhysicsScene.MeshGround(s, "ground", 30f, 6, y: -0.5f);
        });
        var hits = new List<RaycastHit>();
        int n = p.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 30f, hits);
        Assert.Equal(3, n);
        Assert.Equal(["zone", "near", "far"], hits.Select(h => h.SceneObject.Name));
        Assert.Equal([4.5f, 9.5f, 19.5f], hits.Select(h => MathF.Round(h.Distance, 2)));

        // RaycastAll lists triggers by default, unlike Raycast, so leaving them out drops the zone
        // and the count goes from 3 to 2.
        Assert.Equal(2, p.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 30f, hits, includeTriggers: false));
        // A ray along a mesh meets one triangle collider once.
        Assert.Equal(1, p.World.RaycastAll(new Vector3(1, 5, 1), -Vector3.UnitY, 10f, hits));
    }

    /// <summary>
    /// The ground has cells of 2 metres with vertices at even coordinates, so these points fall
    /// inside a triangle and on its borders. A ray must not slip between neighbours there or return
    /// a tilted normal.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.7f)] // inside a cell
    [InlineData(1f, 1f)]     // on the diagonal two triangles share
    [InlineData(2f, 0.5f)]   // on a cell edge
    [InlineData(2f, 2f)]     // on a grid vertex
    [InlineData(-10f, 3f)]   // on the outer edge
    public void RayDownOnAMeshGroundHitsWithAnUpwardNormalEvenOnEdges(float x, float z)
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.MeshGround(s, "ground", 10f, 10, y: 1f));
        Assert.True(p.World.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit));
        Assert.Equal(4f, hit.Distance, 0.001f);
        Assert.True(hit.Normal.Y > 0.999f, $"normal {hit.Normal}");
        Assert.IsType<MeshCollider>(hit.Collider);
        // One-sided: from below the ground the ray passes.
        Assert.False(p.World.Raycast(new Vector3(x, -5, z), Vector3.UnitY, out _));
    }

    [Fact]
    public void SphereCastStopsAtTheFirstContact()
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.Box(s, "wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1)));
        // The distance is how far the sphere's centre travels: the wall's face at 9.5 less the
        // radius of 0.5 gives 9. The hit point is on the face itself, not at the centre.
        Assert.True(p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(9f, hit.Distance, 0.02f);
        Assert.Equal(9.5f, hit.Point.Z, 0.02f);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");
        // After 8 metres the front of the sphere is at 8.5, still a metre short of the wall.
        Assert.False(p.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8f));
    }

    [Fact]
    public void OverlapSphereFindsTheCollidersItTouches()
    {
        using var p = PhysicsScene.Create(s =>
        {
            // The near face is at x 0.7, inside the sphere of radius 1, though the box's centre is
            // outside it; the face of "apart" is at 2.5.
            PhysicsScene.Box(s, "touching", new Vector3(1.2f, 0, 0), Vector3.One);
            PhysicsScene.Box(s, "apart", new Vector3(3f, 0, 0), Vector3.One);
            PhysicsScene.Box(s, "zone", Vector3.Zero, Vector3.One, trigger: true);
        });
        var found = new List<Collider>();
        Assert.Equal(1, p.World.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal("touching", found[0].Name);
        Assert.Equal(2, p.World.OverlapSphere(Vector3.Zero, 1f, found, includeTriggers: true));
    }

    /// <summary>
    /// Unusable input gives an ordinary miss, false or a count of 0, rather than an exception or a
    /// hit on the box straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]            // no direction
    [InlineData(float.NaN, 0f, 1f, 10f)]     // bad direction
    [InlineData(0f, 0f, 1f, -1f)]            // negative length
    [InlineData(0f, 0f, 1f, float.NaN)]      // bad length
    public void BadRaysHitNothing(float dx, float dy, float dz, float length)
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.Box(s, "box", new Vector3(0, 0, 5), Vector3.One));
        Assert.False(p.World.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _, length));
        Assert.Equal(0, p.World.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz), length, new List<RaycastHit>()));
    }

    [Fact]
    public void RecordedRaysKeepTheLatestInOrder()
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.Box(s, "box", new Vector3(0, 0, 5), Vector3.One));
        // Recording is off until asked for, so this ray leaves no entry.
        p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        Assert.Empty(p.World.RecentRays);
        p.World.RecordRays = true;
        for (int i = 0; i < 200; i++) p.World.Raycast(new Vector3(i, 0, 0), Vector3.UnitZ, out _, 10f);
        var rays = p.World.RecentRays;
        // Only 128 rays are kept and the oldest drop out first: of the origins 0 to 199, the first
        // one left is 200 - 128 = 72.
        Assert.Equal(128, rays.Count);
        Assert.Equal(72f, rays[0].Origin.X);
        Assert.Equal(199f, rays[^1].Origin.X);
        // The list fetched earlier is read again on purpose: it is a live view, so its last entry
        // is now this ray. A ray that hits is recorded with the distance to the hit, 4.5, as its
        // length.
        p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
        Assert.True(rays[^1].Hit);
        Assert.Equal(4.5f, rays[^1].Length, 0.01f);
    }
}
