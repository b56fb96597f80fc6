/*
 * Checks when triggers report that a collider has come in or gone out, and to which objects. Tests
 * attach a ContactLog to the objects of interest, move or remove something between steps, then
 * compare the log's Events. Comparing the full list checks the order, catches repeats and shows
 * that no collision was reported as well. Notifications are delivered by physics steps, so a
 * change made between steps is seen only after another call to Steps.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The log hears only what is sent to its own object, so the choice of object decides which
    /// side of an overlap is tested.
    /// </summary>
    private static ContactLog Log(SceneObject o) => o.AddComponent<ContactLog>();

    [Fact]
    public void FallingSphereEntersAndLeavesAStaticTriggerOnceEach()
    {
        ContactLog zone = null!, ball = null!;
        using var p = PhysicsScene.Create(s =>
        {
            // The zone spans y -0.5 to 0.5 and the ball starts at 3, so the overlap begins and
            // ends during the fall.
            zone = Log(PhysicsScene.Box(s, "zone", new Vector3(0, 0, 0), new Vector3(4, 1, 4), trigger: true));
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(0, 3, 0), 0.25f);
            PhysicsScene.Body(b);
            ball = Log(b);
        });
        p.Steps(150); // falls well past the zone

        Assert.Equal(["enter:ball", "leave:ball"], zone.Events);
        // The ball has no trigger of its own, yet it is told about the zone: both sides of an
        // overlap hear of it.
        Assert.Equal(["enter:zone", "leave:zone"], ball.Events);
    }

    [Fact]
    public void KinematicBoxMovedThroughAStaticTriggerEntersAndLeavesOnce()
    {
        ContactLog zone = null!;
        SceneObject mover = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true));
            mover = PhysicsScene.Box(s, "mover", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
            PhysicsScene.Body(mover, kinematic: true);
        });
        for (int i = 0; i < 60; i++)
        {
            // The box moves from -3 to 3 in steps of 0.1 and overlaps the zone while its centre is
            // within 0.75 of the middle. That takes many steps, which must not repeat the enter.
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            p.Steps(1);
        }
        Assert.Equal(["enter:mover", "leave:mover"], zone.Events);
    }

    /// <summary>
    /// Neither object has a RigidBody here. Overlaps are still noticed when the transform of a bare
    /// collider is changed.
    /// </summary>
    [Fact]
    public void StaticColliderMovedByCodeIntoATriggerCounts()
    {
        ContactLog zone = null!;
        SceneObject post = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, Vector3.One, trigger: true));
            post = PhysicsScene.Box(s, "post", new Vector3(5, 0, 0), Vector3.One);
        });
        // The steps between the moves matter: without some while the post is inside, it would jump
        // from one side to the other and no overlap would be seen.
        p.Steps(3);
        post.Transform.Position = Vector3.Zero;
        p.Steps(3);
        post.Transform.Position = new Vector3(-5, 0, 0);
        p.Steps(3);
        Assert.Equal(["enter:post", "leave:post"], zone.Events);
    }

    /// <summary>
    /// The ways in which a collider can drop out of the simulation while it is inside a trigger.
    /// </summary>
    public enum Removal { DeactivateObject, DisableCollider, DisableRigidBody, DestroyObject }

    /// <summary>
    /// However the crate goes, the zone is owed exactly one leave, and a crate that comes back
    /// counts as a new arrival. The crate does not move, so the events can only come from the
    /// switching.
    /// </summary>
    [Theory]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DisableRigidBody)]
    [InlineData(Removal.DestroyObject)]
    public void LeavingTheSimulationInsideATriggerSendsLeaveOnceAndComingBackEntersAgain(Removal how)
    {
        ContactLog zone = null!;
        SceneObject crate = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true));
            crate = PhysicsScene.Box(s, "crate", Vector3.Zero, Vector3.One);
            PhysicsScene.Body(crate, gravity: false);
        });
        p.Steps(2);
        Assert.Equal(["enter:crate"], zone.Events);

        switch (how)
        {
            case Removal.DeactivateObject: crate.SetActive(false); break;
            case Removal.DisableCollider: crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DisableRigidBody: crate.GetComponent<RigidBody>()!.Enabled = false; break;
            case Removal.DestroyObject: p.Scene.Destroy(crate); break;
        }
        // Three steps rather than one, so that a leave sent a second time would be caught.
        p.Steps(3);
        Assert.Equal(["enter:crate", "leave:crate"], zone.Events);
        // This holds for a disabled RigidBody as well: its collider leaves the simulation with it
        // and does not stay behind as a static one.
        Assert.DoesNotContain(p.World.Colliders, c => c.SceneObject == crate && c.InSimulation);

        // A destroyed object cannot be brought back, so that case ends here.
        if (how == Removal.DestroyObject) return;
        switch (how)
        {
            case Removal.DeactivateObject: crate.SetActive(true); break;
            case Removal.DisableCollider: crate.GetComponent<BoxCollider>()!.Enabled = true; break;
            case Removal.DisableRigidBody: crate.GetComponent<RigidBody>()!.Enabled = true; break;
        }
        p.Steps(2);
        Assert.Equal(["enter:crate", "leave:crate", "enter:crate"], zone.Events);
    }

    [Fact]
    public void LeaveOwedWhilePausedArrivesWithTheFirstStepAfter()
    {
        ContactLog zone = null!;
        SceneObject crate = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true));
            crate = PhysicsScene.Box(s, "crate", Vector3.Zero, Vector3.One);
            PhysicsScene.Body(crate, gravity: false);
        });
        p.Steps(2);
        // With a time scale of 0 the frames run by Steps contain no physics step, so the leave
        // caused below has nothing to deliver it.
        p.Host.Engine.Time.TimeScale = 0f;
        crate.SetActive(false);
        p.Steps(10);
        // The leave is held back through ten paused frames, neither sent early nor lost.
        Assert.Equal(["enter:crate"], zone.Events);
        p.Host.Engine.Time.TimeScale = 1f;
        // A single step after the pause is enough to deliver it.
        p.Steps(1);
        Assert.Equal(["enter:crate", "leave:crate"], zone.Events);
    }

    /// <summary>
    /// This time the trigger goes away and not the visitor. The log is on the crate, which must
    /// still be told that the overlap is over.
    /// </summary>
    [Fact]
    public void DeactivatedTriggerOwesLeaveToTheBodyInside()
    {
        SceneObject zoneObj = null!;
        ContactLog crate = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zoneObj = PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
            var c = PhysicsScene.Box(s, "crate", Vector3.Zero, Vector3.One);
            PhysicsScene.Body(c, gravity: false);
            crate = Log(c);
        });
        p.Steps(2);
        zoneObj.SetActive(false);
        p.Steps(2);
        Assert.Equal(["enter:zone", "leave:zone"], crate.Events);
    }

    [Fact]
    public void TwoTriggersReportEachOtherOnceToBothSides()
    {
        // The rule: triggers overlap each other like any collider; each side hears of the other once.
        ContactLog still = null!, moving = null!;
        SceneObject mover = null!;
        using var p = PhysicsScene.Create(s =>
        {
            still = Log(PhysicsScene.Box(s, "still", Vector3.Zero, Vector3.One, trigger: true));
            mover = PhysicsScene.Sphere(s, "moving", new Vector3(-3, 0, 0), 0.5f, trigger: true);
            PhysicsScene.Body(mover, kinematic: true);
            // The trigger collider and its body are on the same object, so this log could be
            // reached by either route. It must still hear of an overlap only once.
            moving = mover.GetComponent<RigidBody>()!.SceneObject.AddComponent<ContactLog>();
        });
        for (int i = 0; i < 60; i++)
        {
            // The sphere overlaps the box while its centre is within 1 metre of it, and passes
            // right through on the way from -3 to 3.
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            p.Steps(1);
        }
        Assert.Equal(["enter:moving", "leave:moving"], still.Events);
        Assert.Equal(["enter:still", "leave:still"], moving.Events);
    }

    [Fact]
    public void TriggerOnABodyIgnoresThatBodysOwnColliders()
    {
        ContactLog car = null!;
        using var p = PhysicsScene.Create(s =>
        {
            var root = PhysicsScene.Box(s, "car", Vector3.Zero, new Vector3(2, 1, 4));
            PhysicsScene.Body(root, gravity: false);
            var sensor = s.CreateObject("sensor", root);
            // The sensor fully encloses the car's own box, so the two overlap from the start and
            // would report at once if the shared body were not taken into account.
            sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3, 2, 5); b.IsTrigger = true; });
            // The log is on the root, the object that carries the body and so also hears what the
            // body's child triggers report.
            car = Log(root);
        });
        p.Steps(5);
        Assert.Empty(car.Events);
    }

    [Fact]
    public void TriggerOnAChildObjectReportsToTheChildAndToTheBodysObject()
    {
        ContactLog root = null!, sensor = null!;
        using var p = PhysicsScene.Create(s =>
        {
            var r = PhysicsScene.Box(s, "car", new Vector3(-4, 0, 0), Vector3.One);
            PhysicsScene.Body(r, kinematic: true);
            root = Log(r);
            var sens = s.CreateObject("sensor", r);
            sens.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
            sensor = Log(sens);
            PhysicsScene.Box(s, "wall", Vector3.Zero, Vector3.One);
        });
        // At x -1 the sensor of radius 1 reaches x 0, well inside the wall, whose face is at -0.5.
        p.Scene.Find("car")!.Transform.Position = new Vector3(-1f, 0, 0);
        p.Steps(2);
        Assert.Equal(["enter:wall"], sensor.Events);
        // Checked more loosely than the sensor because the car's own box now meets the wall's
        // face, which could add events of its own to the root's log.
        Assert.Contains("enter:wall", root.Events);
    }

    [Fact]
    public void LayersSetNotToCollideDoNotReportOverlaps()
    {
        ContactLog zone = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true, layer: TestLayers.Trigger));
            var b = PhysicsScene.Sphere(s, "ghost", new Vector3(0, 2, 0), 0.25f, layer: TestLayers.Walker);
            PhysicsScene.Body(b);
            // The ball falls through the zone beside the ghost and differs in its layer. It shows
            // that the zone does report, so the ghost's absence comes from the layer setting.
            var c = PhysicsScene.Sphere(s, "ball", new Vector3(1, 2, 0), 0.25f, layer: TestLayers.Vehicle);
            PhysicsScene.Body(c);
            // Set while the scene is being built, so that it is in force before the first step.
            s.Physics.SetLayersCollide(TestLayers.Trigger, TestLayers.Walker, false);
        });
        p.Steps(100);
        Assert.Equal(["enter:ball", "leave:ball"], zone.Events);
    }

    [Fact]
    public void HandlerThatDisablesTheEnteringColliderGetsItsLeaveInTheSamePass()
    {
        ContactLog zone = null!;
        using var p = PhysicsScene.Create(s =>
        {
            zone = Log(PhysicsScene.Box(s, "zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
            var b = PhysicsScene.Sphere(s, "ball", new Vector3(0, 0, 0), 0.25f);
            PhysicsScene.Body(b, gravity: false);
            // ContactLog records the enter before it calls this handler, so the leave it brings
            // about comes second in the list.
            zone.WhenEntered = other => other.SceneObject.SetActive(false);
        });
        // One step has to deliver both events: the leave does not wait for the next step although
        // its cause arises while enters are being sent.
        p.Steps(1);
        Assert.Equal(["enter:ball", "leave:ball"], zone.Events);
        p.Steps(3);
        // Later steps must not report the same leave again.
        Assert.Equal(2, zone.Events.Count);
    }
}
