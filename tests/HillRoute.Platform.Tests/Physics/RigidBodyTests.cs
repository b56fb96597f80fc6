/*
 * Checks how bodies move under gravity, forces, contacts and direct changes to their transforms. A
 * test builds its objects in the PhysicsScene.Create callback, keeps references to them in locals,
 * then alternates between changing the body and calling Steps. One step lasts 0.02 s, so 50 steps
 * make a second, and the expected positions and speeds rest on that. The last test drives the
 * world directly instead, because it measures memory and not motion.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void FallingBodyMatchesFreeFall()
    {
        SceneObject ball = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(0, 100, 0), 0.5f);
            body = PhysicsScene.Body(ball);
        });
        // This step is taken on its own so that the 50 that follow cover exactly one second of
        // fall.
        p.Steps(1); // gravity acts on a new body from its second step
        Assert.Equal(100f, ball.Transform.Position.Y);
        p.Steps(50); // one second
        float g = 9.81f;
        // Falling for one second covers 0.5 x 9.81 = 4.905 metres, so the ball should be near
        // 95.1. The tolerance leaves room for the error of integrating in steps.
        Assert.Equal(100f - 0.5f * g, ball.Transform.Position.Y, 0.1f);
        Assert.Equal(-g, body.Velocity.Y, 0.05f);
        Assert.Equal(0f, ball.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void SettingVelocityMovesTheBody()
    {
        SceneObject box = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            box = PhysicsScene.Box(s, "box", Vector3.Zero, Vector3.One);
            body = PhysicsScene.Body(box, gravity: false);
        });
        body.Velocity = new Vector3(3, 0, -1);
        // Over one second the displacement equals the velocity, which is why the same vector
        // serves as the expected position.
        p.Steps(50);
        Assert.True(Vector3.Distance(new Vector3(3, 0, -1), box.Transform.Position) < 0.02f, $"at {box.Transform.Position}");
        // At the body's own centre spin adds nothing, so the point velocity has to match the
        // linear one.
        Assert.True(Vector3.Distance(new Vector3(3, 0, -1), body.GetPointVelocity(box.Transform.Position)) < 1e-3f);
    }

    [Theory]
    // mode, expected speed after one second of a 2 kg body given (4, 0, 0) every step
    [InlineData(ForceMode.Force, 2f)]           // a = F / m
    [InlineData(ForceMode.Acceleration, 4f)]    // a given
    [InlineData(ForceMode.Impulse, 100f)]       // 50 steps x 4 / 2
    [InlineData(ForceMode.VelocityChange, 200f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s => body = PhysicsScene.Body(PhysicsScene.Sphere(s, "ball", Vector3.Zero, 0.5f), mass: 2f, gravity: false));
        for (int i = 0; i < 50; i++)
        {
            // A force lasts for one step and has to be given again before the next. If it carried
            // over, the speeds would grow far beyond the table.
            body.AddForce(new Vector3(4, 0, 0), mode);
            p.Steps(1);
        }
        Assert.Equal(expected, body.Velocity.X, expected * 0.01f);
    }

    [Fact]
    public void ForceOffCentreSpinsTheBodyAndFrozenRotationStopsThat()
    {
        RigidBody free = null!, frozen = null!;
        using var p = PhysicsScene.Create(s =>
        {
            free = PhysicsScene.Body(PhysicsScene.Box(s, "free", new Vector3(-5, 0, 0), Vector3.One), gravity: false);
            frozen = PhysicsScene.Body(PhysicsScene.Box(s, "frozen", new Vector3(5, 0, 0), Vector3.One), gravity: false);
            frozen.FreezeRotation = true;
        });
        p.Steps(1);
        for (int i = 0; i < 10; i++)
        {
            // A push of 1 N along Z, half a metre off centre, gives a torque of 0.5 N m about Y.
            // The offset is in world space, so it does not turn with the body.
            free.AddForceAtPosition(Vector3.UnitZ, free.Transform.Position + Vector3.UnitX * 0.5f);
            frozen.AddForceAtPosition(Vector3.UnitZ, frozen.Transform.Position + Vector3.UnitX * 0.5f);
            // The frozen body also gets a direct twist, so its rotation must be blocked for
            // torques as well as for off-centre forces.
            frozen.AddTorque(Vector3.UnitY, ForceMode.Impulse);
            p.Steps(1);
        }
        Assert.True(MathF.Abs(free.AngularVelocity.Y) > 0.1f);
        Assert.Equal(0f, frozen.AngularVelocity.Length(), 1e-5f);
        // Freezing rotation takes nothing from the push: both bodies gain the same speed along Z.
        Assert.Equal(free.Velocity.Z, frozen.Velocity.Z, 1e-3f);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransformPushesADynamicOne()
    {
        SceneObject pusher = null!, crate = null!;
        using var p = PhysicsScene.Create(s =>
        {
            pusher = PhysicsScene.Box(s, "pusher", new Vector3(-2, 0, 0), new Vector3(1, 2, 2));
            PhysicsScene.Body(pusher, kinematic: true);
            crate = PhysicsScene.Box(s, "crate", Vector3.Zero, Vector3.One);
            PhysicsScene.Body(crate, gravity: false);
        });
        for (int i = 0; i < 100; i++)
        {
            // The pusher travels 100 x 0.04 = 4 metres, from -2 to 2. Its front face reaches the
            // crate after about 25 steps, when the pusher is at x -1.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s
            p.Steps(1);
        }
        // The pusher kept to its path; the crate went ahead of it.
        Assert.Equal(2f, pusher.Transform.Position.X, 0.01f);
        // The pusher's face ends at 2.5 and the crate is half a metre deep from its centre, so a
        // pushed crate sits at 3 or beyond. The limit of 2.9 allows for slight overlap in the
        // contact.
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void MovingADynamicBodysTransformTeleportsItAndKeepsItsVelocity()
    {
        SceneObject box = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            box = PhysicsScene.Box(s, "box", Vector3.Zero, Vector3.One);
            body = PhysicsScene.Body(box, gravity: false);
        });
        body.Velocity = new Vector3(1, 0, 0);
        // Ten steps before the move let the simulation own the pose, so the new transform has to
        // override a position the body already holds.
        p.Steps(10);
        box.Transform.Position = new Vector3(50, 5, 0);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Steps(10);
        // The body goes on from the new place at 1 m/s for 0.2 s. A lost velocity would leave it
        // at 50, and an ignored move near 0.4.
        Assert.Equal(50.2f, box.Transform.Position.X, 0.01f);
        Assert.Equal(5f, box.Transform.Position.Y, 1e-3f);
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void ChildCollidersJoinTheParentBodyAndSetTheCentreOfMass()
    {
        SceneObject root = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            root = s.CreateObject("truck", new Vector3(0, 10, 0));
            // The body is added to the root before its colliders exist; those on the root and on
            // its children still have to join it.
            body = root.AddComponent<RigidBody>(b => b.UseGravity = false);
            root.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
            var tail = s.CreateObject("tail", root);
            tail.Transform.LocalPosition = new Vector3(0, 0, -4);
            tail.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 2, 2));
            var sensor = s.CreateObject("sensor", root);
            sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(20, 20, 20); b.IsTrigger = true; });
        });
        p.Steps(1);
        // The trigger counts as one of the body's colliders even though it has no part in the
        // mass.
        Assert.Equal(3, body.Colliders.Count);
        // Two equal boxes: the centre lies half-way; the trigger adds no mass.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), body.CenterOfMass) < 1e-3f, $"com {body.CenterOfMass}");
        // The ray comes down over the tail, four metres behind the root. The hit names the child
        // that owns the collider, while its RigidBody is the one on the root.
        Assert.True(p.World.Raycast(new Vector3(0, 20, -4), -Vector3.UnitY, out var hit));
        Assert.Equal("tail", hit.SceneObject.Name);
        Assert.Same(body, hit.RigidBody);

        // Moving the centre of mass leaves the object where it is; a push there does not turn it.
        body.CenterOfMass = new Vector3(0, 0, -4);
        p.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(0, 10, 0), root.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(root.Transform.Position + new Vector3(0, 0, -4), body.WorldCenterOfMass) < 1e-4f);
        // An impulse through the centre of mass has no lever arm, so it may only lift the body.
        // Had the centre stayed at z -2, the same push would have made it tip.
        body.AddForceAtPosition(new Vector3(0, 100, 0), body.WorldCenterOfMass, ForceMode.Impulse);
        p.Steps(5);
        Assert.Equal(0f, body.AngularVelocity.Length(), 1e-4f);
        Assert.True(body.Velocity.Y > 1f);
    }

    [Fact]
    public void ResizingAColliderRebuildsItsShape()
    {
        BoxCollider box = null!;
        using var p = PhysicsScene.Create(s => box = PhysicsScene.Box(s, "box", new Vector3(0, 0, 10), Vector3.One).GetComponent<BoxCollider>()!);
        // No step is run between the changes and the rays, so a query has to see a new size or
        // centre by itself. The near face moves from 10 - 0.5 to 10 - 2.5, then one metre closer
        // with the centre offset.
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var before));
        box.Size = new Vector3(1, 1, 5);
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var after));
        box.Center = new Vector3(0, 0, -1);
        Assert.True(p.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        Assert.Equal([9.5f, 7.5f, 6.5f], new[] { before.Distance, after.Distance, moved.Distance }.Select(d => MathF.Round(d, 3)));
    }

    /// <summary>
    /// The ground's vertices lie 2 metres apart at even coordinates, so the ball lands in turn on a
    /// face, a diagonal and a corner, where it could catch or fall through.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 0.7f, 3f)] // inside a triangle
    [InlineData(1f, 1f, 3f)]     // on the edge two triangles share
    [InlineData(2f, 2f, 6f)]     // on a grid vertex, from higher up
    public void SphereRestsOnAMeshGround(float x, float z, float height)
    {
        SceneObject ball = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.MeshGround(s, "ground", 20f, 20);
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(x, height, z), 0.5f);
            body = PhysicsScene.Body(ball);
        });
        // Three seconds are enough for the highest drop, 5.5 metres in about 1.1 s, to land and
        // settle.
        p.Steps(150);
        // At rest the centre is one radius above the surface; the range lets the ball sink up to 2
        // cm.
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void BodyCanSleepAndWakeUp()
    {
        RigidBody body = null!, awake = null!;
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            body = PhysicsScene.Body(PhysicsScene.Box(s, "crate", new Vector3(-3, 0.5f, 0), Vector3.One));
            awake = PhysicsScene.Body(PhysicsScene.Box(s, "player", new Vector3(3, 0.5f, 0), Vector3.One));
            // The second crate is in the same resting state, so only this setting explains why it
            // stays awake.
            awake.CanSleep = false;
        });
        p.Steps(150);
        Assert.True(body.Sleeping);
        Assert.False(awake.Sleeping);
        // The force has to wake the sleeping body by itself: 500 N on 1 kg for one step is worth
        // 10 m/s, well above the limit even with friction.
        body.AddForce(new Vector3(0, 0, 500));
        p.Steps(2);
        Assert.False(body.Sleeping);
        Assert.True(body.Velocity.Z > 0.5f);
    }

    [Fact]
    public void SwitchingToKinematicFreezesTheBodyAndBackReleasesIt()
    {
        SceneObject ball = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            ball = PhysicsScene.Sphere(s, "ball", new Vector3(0, 50, 0), 0.5f);
            body = PhysicsScene.Body(ball);
        });
        p.Steps(10);
        body.IsKinematic = true;
        float y = ball.Transform.Position.Y;
        p.Steps(20);
        // The body was already falling when it was switched, so an unchanged height shows that
        // neither gravity nor its old velocity moves it.
        Assert.Equal(y, ball.Transform.Position.Y, 1e-4f);
        ball.Transform.Position = new Vector3(0, 80, 0); // respawn while frozen
        body.IsKinematic = false;
        // Cleared so that the second fall starts from rest. The roughly 1.8 m/s gained in the
        // first ten steps would drop the ball 3.5 cm in one step, outside the range checked below.
        body.Velocity = Vector3.Zero;
        p.Steps(1);
        Assert.InRange(ball.Transform.Position.Y, 79.99f, 80f);
        p.Steps(50);
        Assert.Equal(80f - 4.905f, ball.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void StepsAllocateNothing()
    {
        var bodies = new List<RigidBody>();
        using var p = PhysicsScene.Create(s =>
        {
            PhysicsScene.MeshGround(s, "ground", 20f, 20);
            // The log builds a new string for each notification, so one arriving during the
            // measured steps would show up as an allocation.
            PhysicsScene.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(10, 2, 10), trigger: true).AddComponent<ContactLog>();
            for (int i = 0; i < 6; i++)
            {
                var b = PhysicsScene.Box(s, $"crate{i}", new Vector3(i * 2 - 5, 2 + i, 0), Vector3.One);
                bodies.Add(PhysicsScene.Body(b));
            }
        });
        var world = p.World;
        // Subscribed once, before measuring, so that forces added from a step callback are covered
        // too.
        world.PreSubStep += _ => bodies[0].AddForce(Vector3.UnitX);
        // Given its capacity in advance and reused, so that the test's own list does not add to
        // the count.
        var hit = new List<RaycastHit>(16);
        void Step()
        {
            bodies[1].AddForceAtPosition(Vector3.UnitZ, bodies[1].Transform.Position + Vector3.UnitX);
            world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f, ignore: bodies[2]);
            world.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20f, hit);
            // The world is stepped directly, which keeps the host's frame work out of the
            // measurement.
            world.PhysicsStep(0.02f);
        }
        for (int i = 0; i < 200; i++) Step(); // landings, contacts and overlaps settle; buffers grow
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Step();
        // The counter covers the current thread only, so memory allocated on worker threads would
        // not appear here.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
