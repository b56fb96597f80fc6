/*
 * Checks which contacts the physics world reports, and what each report contains. Every test
 * builds a small scene through PhysicsScene.Create, advances it with Steps, and then examines
 * positions or the ContactLog components attached to the objects. A log keeps a text such as
 * "hit:wall" in Events and the details in Hits, and since whole lists are compared, a repeated
 * report fails the test. One step is 0.02 s, so 60 steps cover 1.2 s.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void TwoBodiesMeetingReportEachOtherOnceWithNameTagSpeedAndNormal()
    {
        ContactLog left = null!, right = null!;
        RigidBody leftBody = null!, rightBody = null!;
        using var p = PhysicsScene.Create(s =>
        {
            var a = PhysicsScene.Sphere(s, "left", new Vector3(-2, 0, 0), 0.5f);
            a.Tag = "Player";
            leftBody = PhysicsScene.Body(a, gravity: false);
            leftBody.Velocity = new Vector3(3, 0, 0);
            left = a.AddComponent<ContactLog>();
            var b = PhysicsScene.Box(s, "right", new Vector3(2, 0, 0), Vector3.One);
            b.Tag = "ai";
            rightBody = PhysicsScene.Body(b, gravity: false);
            rightBody.Velocity = new Vector3(-2, 0, 0);
            right = b.AddComponent<ContactLog>();
        });
        // The surfaces start 3 m apart and close at 5 m/s, so they meet after 0.6 s, about 30
        // steps. The remaining steps would expose a second report.
        p.Steps(100);

        Assert.Equal(["hit:right"], left.Events);
        Assert.Equal(["hit:left"], right.Events);
        var l = left.Hits[0];
        var r = right.Hits[0];
        Assert.Equal("ai", l.Tag);
        Assert.Equal("Player", r.Tag);
        // The body in a hit is the other side's, not the receiver's own.
        Assert.Same(rightBody, l.Body);
        Assert.Same(leftBody, r.Body);
        Assert.InRange(l.Speed, 4.5f, 5.5f); // closing at 3 + 2 m/s
        Assert.InRange(r.Speed, 4.5f, 5.5f);
        // Each side's normal points from the other side towards it.
        Assert.True(l.Normal.X < -0.9f, $"left normal {l.Normal}");
        Assert.True(r.Normal.X > 0.9f, $"right normal {r.Normal}");
        // The left sphere's front travels from -1.5 at 3 m/s for 0.6 s, so they touch near x =
        // 0.3.
        Assert.InRange(l.Point.X, -1f, 1f);
    }

    [Fact]
    public void ChildColliderOfABodyReportsAsItselfToTheOtherSideAndToBothOwnObjects()
    {
        ContactLog wall = null!, car = null!, contact = null!;
        using var p = PhysicsScene.Create(s =>
        {
            wall = PhysicsScene.Box(s, "wall", new Vector3(0, 0, 6), new Vector3(10, 4, 1)).AddComponent<ContactLog>();
            var root = s.CreateObject("bus", Vector3.Zero);
            root.Tag = "Player";
            // The body sits on the root and the shape on a child, so the two objects can be told
            // apart in the reports.
            PhysicsScene.Body(root, mass: 1000f, gravity: false).Velocity = new Vector3(0, 0, 8);
            car = root.AddComponent<ContactLog>();
            var c = s.CreateObject("Collider", root);
            c.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 4));
            contact = c.AddComponent<ContactLog>();
        });
        // The box reaches 2 m ahead of the root and the wall's face is at z = 5.5, so 3.5 m at 8
        // m/s takes about 22 steps.
        p.Steps(60);
        Assert.Equal(["hit:Collider"], wall.Events);
        Assert.Equal(["hit:wall"], car.Events);
        Assert.Equal(["hit:wall"], contact.Events);
        // The name is that of the child with the collider, but the body is still the one on the
        // root.
        Assert.Same(p.Scene.Find("bus")!.GetComponent<RigidBody>(), wall.Hits[0].Body);
        Assert.InRange(wall.Hits[0].Speed, 7.5f, 8.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // many triangles touch at once
    public void BodyLandingOnStaticGroundReportsOnceWhileItRestsThere(bool mesh)
    {
        ContactLog ground = null!, ball = null!;
        using var p = PhysicsScene.Create(s =>
        {
            var g = mesh
                ? PhysicsScene.MeshGround(s, "ground", 5f, 20)
                : PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            ground = g.AddComponent<ContactLog>();
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(0, 1.8f, 0), 0.5f);
            PhysicsScene.Body(b);
            ball = b.AddComponent<ContactLog>();
        });
        // The fall takes about 0.5 s, so the ball rests for most of the 4 s, and lasting contact
        // must not be reported again.
        p.Steps(200);

        Assert.Equal(["hit:ground"], ball.Events);
        Assert.Equal(["hit:ball"], ground.Events);
        // Dropped 1.3 m: about sqrt(2 g h) = 5 m/s at impact.
        Assert.InRange(ball.Hits[0].Speed, 4.3f, 5.6f);
        // The ground has a collider but no rigid body, so there is none to report.
        Assert.Null(ball.Hits[0].Body);
        Assert.True(ball.Hits[0].Normal.Y > 0.9f);
        Assert.True(ground.Hits[0].Normal.Y < -0.9f);
        // The ground's top is at y = 0, so a resting ball has its centre one radius above it.
        Assert.InRange(p.Scene.Find("ball")!.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void LayersSetNotToCollidePassThroughEachOther()
    {
        SceneObject ball = null!;
        ContactLog log = null!;
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Road);
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(0, 1, 0), 0.5f, layer: TestLayers.Walker);
            PhysicsScene.Body(ball);
            log = ball.AddComponent<ContactLog>();
            // Set for Road and Walker, but queried below as Walker and Road: the order of the pair
            // does not matter.
            s.Physics.SetLayersCollide(TestLayers.Road, TestLayers.Walker, false);
        });
        p.Steps(60);
        Assert.Empty(log.Events);
        // A ball held by the ground would rest at 0.5, while 1.2 s of free fall takes it to about
        // -6.
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.False(p.World.LayersCollide(TestLayers.Walker, TestLayers.Road));
        Assert.True(p.World.LayersCollide(TestLayers.Walker, TestLayers.Vehicle));
    }

    [Theory]
    [InlineData(0.08f)]
    [InlineData(0.01f)]
    public void FastBodyPassingCloseToAWallReportsNothing(float gap)
    {
        ContactLog ball = null!;
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.Box(s, "wall", new Vector3(0, 0, 0), new Vector3(20, 4, 1));
            // The wall's face is at z = -0.5 and the ball's nearest point at -0.5 - gap, so the
            // two run parallel and never touch, even at 0.6 m a step.
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(-12, 0, -1f - gap), 0.5f);
            PhysicsScene.Body(b, gravity: false).Velocity = new Vector3(30, 0, 0);
            ball = b.AddComponent<ContactLog>();
        });
        p.Steps(60);
        Assert.Empty(ball.Events);
        // Unhindered it covers 36 m and ends near x = 24. Passing 12 shows that it went by the
        // whole wall, which ends at x = 10.
        Assert.True(p.Scene.Find("ball")!.Transform.Position.X > 12f);
    }

    [Fact]
    public void FastBodyDoesNotPassThroughAThinWall()
    {
        ContactLog ball = null!;
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.Box(s, "wall", new Vector3(0, 0, 0), new Vector3(10, 10, 0.1f));
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(0, 0, -5), 0.2f);
            // The ball and the wall together are only 0.5 m deep, less than half the distance
            // covered in a step.
            PhysicsScene.Body(b, gravity: false).Velocity = new Vector3(0, 0, 60); // 1.2 m a step
            ball = b.AddComponent<ContactLog>();
        });
        p.Steps(30);
        Assert.Equal(["hit:wall"], ball.Events);
        // The reported speed is that of the approach, not what is left after the impact.
        Assert.InRange(ball.Hits[0].Speed, 55f, 65f);
        // The ball must still be on the side it came from, as 30 free steps would have carried it
        // 36 m.
        Assert.True(p.Scene.Find("ball")!.Transform.Position.Z < 0f);
    }

    [Fact]
    public void TriggersMakeNoContact()
    {
        SceneObject ball = null!;
        using var p = PhysicsScene.Create(s =>
        {
            // Same size and place as the solid ground in the other tests, so the trigger flag
            // alone decides whether the ball is held up.
            PhysicsScene.Box(s, "zone", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(0, 1, 0), 0.5f);
            PhysicsScene.Body(ball);
        });
        p.Steps(60);
        Assert.True(ball.Transform.Position.Y < -2f);
    }
}
