/*
 * Checks that cloned objects, malformed shapes, mirrored meshes and repeated runs leave the
 * simulation in a usable and repeatable state. Scenes are built through PhysicsScene.Create, then
 * stepped and probed with rays to see which colliders really exist. Tests that feed in broken
 * meshes set AllowErrors before the scene is disposed, since Dispose otherwise fails on a logged
 * error, and then look for the message themselves. Mesh tests use grids on both sides of 256
 * triangles, where the way a mesh is prepared changes.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

public class RobustnessTests
{
    [Fact]
    public void ClonedBodySimulatesOnItsOwn()
    {
        SceneObject template = null!;
        using var p = PhysicsScene.Create(s =>
        {
            template = s.CreateObject("car", new Vector3(0, 10, 0));
            PhysicsScene.Body(template, gravity: false);
            var hull = s.CreateObject("hull", template);
            hull.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 4));
        });
        // The template is already being simulated when it is cloned, so the copy must get a body
        // of its own and not share the running one.
        p.Steps(2);
        var copy = p.Scene.Instantiate(template, new Vector3(20, 10, 0), Quaternion.Identity);
        copy.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 5);
        p.Steps(50);
        Assert.Equal(0f, template.Transform.Position.Z, 1e-4f);
        // One second at 5 m/s; the tolerance is a little more than the 0.1 metres covered in one
        // step.
        Assert.Equal(5f, copy.Transform.Position.Z, 0.15f);
        // The ray meets the copied hull where the copy has moved to. Its parent and its body must
        // be those of the copy, not of the template.
        Assert.True(p.World.Raycast(new Vector3(20, 20, 5), -Vector3.UnitY, out var hit));
        Assert.Same(copy, hit.SceneObject.Transform.Parent!.SceneObject);
        Assert.Same(copy.GetComponent<RigidBody>(), hit.RigidBody);
    }

    /// <summary>
    /// Both ways of moving a kinematic body have to give the same path and the same velocity.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyFollowsItsTransformOrMovePosition(bool useMove)
    {
        SceneObject lift = null!;
        RigidBody body = null!;
        using var p = PhysicsScene.Create(s =>
        {
            lift = PhysicsScene.Box(s, "lift", Vector3.Zero, new Vector3(2, 0.2f, 2));
            body = PhysicsScene.Body(lift, kinematic: true);
        });
        for (int i = 1; i <= 25; i++)
        {
            var target = new Vector3(0, 0.02f * i, 0);
            if (useMove) body.MovePosition(target);
            else lift.Transform.Position = target;
            p.Steps(1);
            // The target is reached within the same step, with no lag building up over the 25
            // moves.
            Assert.Equal(0.02f * i, lift.Transform.Position.Y, 1e-4f);
        }
        // The velocity comes from the movement: 0.02 metres in 0.02 s is 1 m/s. Bodies touching
        // the lift depend on it to be carried.
        Assert.Equal(1f, body.Velocity.Y, 0.01f); // swept, not teleported
    }

    [Fact]
    public void BadShapeDataIsLoggedOrClampedAndNeverCrashes()
    {
        using var p = PhysicsScene.Create(s =>
        {
            var bad = s.CreateObject("badmesh", new Vector3(0, 0, 0));
            // Three vertices allow indices 0 to 2, so the 7 makes the triangle unusable.
            bad.AddComponent<MeshCollider>(m => m.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 7]));
            var flat = s.CreateObject("flat", new Vector3(0, 0, 10));
            flat.AddComponent<BoxCollider>(b => b.Size = new Vector3(float.NaN, -1f, 0f));
            var nan = s.CreateObject("nan", new Vector3(0, 0, 20));
            nan.AddComponent<SphereCollider>(c => { c.Radius = float.NaN; c.Center = new Vector3(float.PositiveInfinity, 0, 0); });
            var odd = s.CreateObject("odd", new Vector3(0, 0, 30));
            // Neither the direction nor the height is usable: 0.1 is less than the diameter, which
            // leaves no straight part between the round ends.
            odd.AddComponent<CapsuleCollider>(c => { c.Direction = 7; c.Height = 0.1f; });
            var body = PhysicsScene.Sphere(s, "ball", new Vector3(0, 5, 0), 0.5f);
            body.AddComponent<RigidBody>(r => { r.Mass = -3f; r.Drag = float.NaN; });
        });
        // Setting this after the scene is built is early enough, as it is read only in Dispose.
        p.AllowErrors = true;
        p.Steps(60);
        Assert.Contains(p.Errors, e => e.Contains("triangle index 7"));
        var hits = new List<RaycastHit>();
        p.World.RaycastAll(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, 10f, hits);
        Assert.DoesNotContain(hits, h => h.SceneObject.Name == "badmesh");
        // A box with a NaN, a negative and a zero size still exists as something a ray can hit.
        Assert.True(p.World.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var flat));
        Assert.Equal("flat", flat.SceneObject.Name);
        Assert.True(p.World.Raycast(new Vector3(0, 0, 25), Vector3.UnitZ, out var capsule));
        Assert.Equal(4.5f, capsule.Distance, 0.01f); // a sphere of the capsule's radius
        var ball = p.Scene.Find("ball")!.GetComponent<RigidBody>()!;
        // The mass of -3 was replaced by 1 and the NaN drag by 0.
        Assert.Equal(1f, ball.Mass);
        Assert.Equal(0f, ball.Drag);
        // Bad values given at run time must not reach the position, because a NaN there would
        // persist through later steps.
        ball.Velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        p.Steps(2);
        Assert.True(float.IsFinite(ball.Transform.Position.X));
    }

    /// <summary>Small meshes are built for the physics world when it needs them, large ones (≥ 256 triangles) on a
    /// worker as soon as they are set; both must collide alike, mirrored or moved.</summary>
    [Theory]
    [InlineData(4, 1f)]
    [InlineData(16, 1f)]
    [InlineData(16, -1f)]
    public void MeshGroundsOfEverySizeAreHitFromAbove(int cells, float mirror)
    {
        // A grid has 2 x cells x cells triangles: 32 for 4 cells and 512 for 16. The ray follows
        // without a call to Steps, so a mesh prepared on a worker must be ready for this first
        // query.
        using var p = PhysicsScene.Create(s => PhysicsScene.MeshGround(s, "ground", 5f, cells, y: 1.5f).Transform.LocalScale = new Vector3(mirror, 1, 1));
        Assert.True(p.World.Raycast(new Vector3(0.3f, 3, 0.4f), -Vector3.UnitY, out var hit));
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal(1.5f, hit.Point.Y, 1e-4f);
    }

    [Fact]
    public void ALargeMeshWithABadIndexIsLoggedAndLeftOut()
    {
        using var p = PhysicsScene.Create(s =>
        {
            var ground = PhysicsScene.MeshGround(s, "ground", 5f, 16);
            var collider = ground.GetComponent<MeshCollider>()!;
            // Copied so that the array the collider already holds stays as it is and the change
            // arrives through SetMesh.
            var tris = (int[])collider.Triangles!.Clone();
            tris[^1] = 9999;
            collider.SetMesh(collider.Vertices!, tris);
        });
        p.AllowErrors = true;
        p.Steps(2);
        Assert.Contains(p.Errors, e => e.Contains("triangle index 9999"));
        // Only the last triangle, in a far corner, has a bad index. The ray passes over valid
        // triangles and still misses, so the mesh is left out as a whole.
        Assert.False(p.World.Raycast(new Vector3(0.3f, 3, 0.4f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding of the triangles. Since mesh faces are
    /// one-sided, a ray from above would pass through if that were not made up for.
    /// </summary>
    [Fact]
    public void MirroredMeshKeepsItsFrontFacesUp()
    {
        using var p = PhysicsScene.Create(s => PhysicsScene.MeshGround(s, "ground", 5f, 4).Transform.LocalScale = new Vector3(-1, 1, 1));
        Assert.True(p.World.Raycast(new Vector3(0.3f, 3, 0.4f), -Vector3.UnitY, out var hit));
        Assert.True(hit.Normal.Y > 0.99f);
    }

    /// <summary>
    /// The two grids have 200 and 1152 triangles, so the second one also shows that worker timing
    /// does not affect the outcome.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(24)] // a ground large enough to be made ready on a worker
    public void SameSceneGivesTheSameResultEveryRun(int cells)
    {
        string Run()
        {
            var names = new List<string>();
            using var p = PhysicsScene.Create(s =>
            {
                PhysicsScene.MeshGround(s, "ground", 10f, cells);
                for (int i = 0; i < 8; i++)
                {
                    // The crates are tilted, close together and of different mass, so they tumble
                    // over one another and a small difference between runs would grow.
                    var b = PhysicsScene.Box(s, $"crate{i}", new Vector3(i * 0.3f - 1, 1 + i * 1.1f, i * 0.2f), Vector3.One);
                    b.Transform.EulerAngles = new Vector3(i * 13, i * 7, 0);
                    PhysicsScene.Body(b, mass: 1 + i);
                }
            });
            p.Steps(150);
            // The R format writes floats so that they read back exactly, which makes this an exact
            // comparison. The order of the bodies in the world is compared as well.
            return string.Join(";", p.World.Bodies.Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R},{b.Transform.Position.Z:R}"));
        }
        Assert.Equal(Run(), Run());
    }
}
