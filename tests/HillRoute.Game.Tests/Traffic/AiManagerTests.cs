/*
 * Checks how the traffic manager fills its pool of cars, places them on spawn points or path
 * nodes, and looks at one pooled car a second to move or switch off those close to the player.
 * Each test gets a headless scene from Scene, whose build callback adds the points, nodes or
 * faulty templates before the manager is started. The test then calls Init, MissionInit or a
 * single step directly, moves cars by hand and runs the host just past whole seconds. Queue order
 * ties these together: it decides which car is looked at in which second, so the expected times
 * follow from a car's place in objectPooled.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

public class AiManagerTests
{
    /// <summary>A manager with the player's marker at the origin and <paramref name="templates"/> car templates
    /// (inactive, on kinematic bodies, so cars stay exactly where they are put); spawn-point mode by default.</summary>
    private static (HeadlessHost host, AiManager manager) Scene(int templates = 1, Action<Scene, AiManager>? build = null)
    {
        AiManager manager = null!;
        // The host runs this callback while building the scene, which is how the manager local
        // gets its value before it is returned.
        var host = TrafficFixture.Host(s =>
        {
            // Only the track list of the mission controller: levels 0 and 2 have traffic.
            s.CreateObject("MissionManager").AddComponent<MissionManager>().MissionTrack.AddRange([1, 0, 1]);
            manager = s.CreateObject("AiManager").AddComponent<AiManager>();
            manager.PlayerPos = TrafficFixture.Point(s, GameTags.Player, Vector3.Zero);
            manager.UseNodePoint = false;
            manager.waypointsContainer = s.CreateObject("Waypoints").AddComponent<WaypointContainer>();
            manager.PoolObjPrefeb = new SceneObject[templates];
            for (int i = 0; i < templates; i++) manager.PoolObjPrefeb[i] = Template(s, "T" + i);
            // Runs last, so a test can override what was set above, such as the player's position,
            // the template array or the spawn-point mode.
            build?.Invoke(s, manager);
        });
        return (host, manager);
    }

    /// <summary>
    /// Without a controller the template is a bare object, and without a driver it lacks
    /// AiCarDriver; the test of broken templates uses both forms.
    /// </summary>
    private static SceneObject Template(Scene scene, string name, bool controller = true, bool driver = true)
    {
        SceneObject o;
        if (controller)
        {
            var design = TrafficTable.Default.Car();
            design.Name = name;
            // Starts with another tag so that "ai" on a pooled car can only have been set by the
            // manager.
            design.Tag = "Untagged";
            // Far from the spawn points and the player: a car still at z -500 was never placed,
            // which the test without spawn points relies on.
            o = VehicleBuilder.BuildTraffic(scene, design, new Vector3(0f, 0f, -500f), Quaternion.Identity).SceneObject;
            o.GetComponent<RigidBody>()!.IsKinematic = true;
        }
        else
        {
            o = scene.CreateObject(name, new Vector3(0f, 0f, -500f));
        }
        if (driver) o.AddComponent<AiCarDriver>();
        // Templates are left inactive, so a pooled car found active was switched on by the
        // manager.
        o.SetActive(false);
        return o;
    }

    /// <summary>Spawn points along +X at these distances from the player, in list order.</summary>
    private static void SpawnPoints(Scene scene, AiManager manager, params float[] distances)
    {
        foreach (float d in distances) manager.PartPostion.Add(TrafficFixture.Point(scene, "S" + d, new Vector3(d, 0f, 0f)));
    }

    /// <summary>A chain of path nodes along +X every 10 units, linked both ways.</summary>
    private static List<NodePoint> Chain(Scene scene, AiManager manager, int count)
    {
        var nodes = new List<NodePoint>();
        // The nodes lie at z 5, beside the X axis, so node 2 is at (20, 0, 5).
        for (int i = 0; i < count; i++)
            nodes.Add(TrafficFixture.Point(scene, "N" + i, new Vector3(10f * i, 0f, 5f)).SceneObject.AddComponent<NodePoint>());
        for (int i = 0; i < count; i++)
        {
            // The ends link to null, so two steps forwards exist only up to the third node from
            // the end, and two steps back only from the third node on.
            nodes[i].nextPoint = i + 1 < count ? nodes[i + 1] : null;
            nodes[i].prevPoint = i > 0 ? nodes[i - 1] : null;
        }
        manager.NodePostion.AddRange(nodes);
        // NodePath is a separate holder outside the chain: the manager writes the nearest node to
        // its prevPoint and the node two steps ahead to its nextPoint.
        manager.NodePath = TrafficFixture.Point(scene, "NodePath", Vector3.Zero).SceneObject.AddComponent<NodePoint>();
        manager.UseNodePoint = true;
        return nodes;
    }

    /// <summary>
    /// Measured from the world origin, so it equals the distance to the player only while the
    /// player's marker stays there.
    /// </summary>
    private static float Distance(SceneObject car) => car.Transform.Position.Length();

    /// <summary>
    /// With a single template that one is used although it is also the last; with more, the last is
    /// left out, so three templates give cars from T0 and T1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "T0" })]
    [InlineData(2, new[] { "T0" })]          // the last template is never used
    [InlineData(3, new[] { "T0", "T1" })]
    public void ThePoolHoldsFiveCarsTaggedAiFromAllButTheLastTemplate(int templates, string[] allowed)
    {
        var (host, manager) = Scene(templates, (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10, 5));
        using var _ = host;
        manager.Init();
        Assert.Equal(5, manager.objectPooled.Count);
        // The controllers and drivers must be in the same order as the queue, since the tests
        // match cars to points and waypoints by position in these lists.
        Assert.Equal(manager.objectPooled, manager.AIControllers.Select(c => c.SceneObject));
        Assert.Equal(manager.objectPooled, manager.AIDrivers.Select(d => d.SceneObject));
        foreach (var car in manager.objectPooled)
        {
            Assert.Equal("ai", car.Tag);
            // The flag includes inactive children, so colliders on switched-off parts must carry
            // the tag too.
            Assert.All(car.GetComponentsInChildren<Collider>(true), c => Assert.Equal("ai", c.Tag));
            Assert.Contains(allowed, name => car.Name.StartsWith(name, StringComparison.Ordinal));
            Assert.True(car.ActiveInHierarchy);
            Assert.True(car.GetComponent<AiCarDriver>()!.IsDriving);
        }
        // Each driver starts at the waypoint with its own pool index, which is also the close
        // point its car was placed on.
        Assert.Equal(Enumerable.Range(0, 5), manager.AIDrivers.Select(d => d.currentWaypoint));
        Assert.All(manager.AIDrivers, d => Assert.Same(manager.waypointsContainer, d.waypointsContainer));
    }

    /// <summary>
    /// A point is kept only if it is nearer than those before it, so in 50, 30, 40, 10, 20 the 40
    /// and the 20 drop out. Seven falling distances give seven hits, and the earliest, 60, is
    /// dropped to leave six.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 60, 50, 40, 30, 20, 10, 5 }, new float[] { 50, 40, 30, 20, 10, 5 })]
    [InlineData(new float[] { 50, 30, 40, 10, 20 }, new float[] { 50, 30, 10 })]
    public void TheClosePointsAreEachNearerThanAllBeforeAtMostSixOfThem(float[] candidates, float[] expected)
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, candidates));
        using var _ = host;
        manager.GetClosestPoints(manager.PartPostion);
        Assert.Equal(expected, manager.closePoint.Select(t => t.Position.X));
    }

    /// <summary>
    /// Six close points for five cars: the last one, at 5, gets no car. The waypoint container must
    /// hold the very same list object, not a copy, so that later changes to the close points show
    /// in it.
    /// </summary>
    [Fact]
    public void CarsStartAtTheClosePointsInOrderAndTheContainerSharesTheList()
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10, 5));
        using var _ = host;
        manager.Init();
        Assert.Equal(new float[] { 50, 40, 30, 20, 10 }, manager.AIControllers.Select(c => c.Transform.Position.X));
        Assert.Same(manager.closePoint, manager.waypointsContainer!.Waypoints);
    }

    /// <summary>
    /// Direction 1 follows nextPoint, from node 2 to node 4; direction 2 follows prevPoint, from
    /// node 2 to node 0.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 0)]
    public void TheHolderRecordsTheNearestNodeAndTheNodeTwoStepsAheadInThePathDirection(int direction, int ahead)
    {
        List<NodePoint> nodes = null!;
        var (host, manager) = Scene(build: (s, m) =>
        {
            nodes = Chain(s, m, 6);
            // At x 21 the nearest node is node 2 at x 20, which has two neighbours on either side,
            // so both directions can be followed.
            m.PlayerPos!.Position = new Vector3(21f, 0f, -3f);
            // PathDir is the index into PathDirection, so entry 0, added next, is the direction
            // handed to the nodes.
            m.PathDir = 0;
            m.PathDirection.Add(direction);
            SpawnPoints(s, m, 30, 20);
        });
        using var _ = host;
        // One car is enough here, and it must be set before Init fills the pool.
        manager.PartPoolLimit = 1;
        manager.Init();
        Assert.All(nodes, n => Assert.Equal(direction, n.PathDirection));
        Assert.Same(nodes[2], manager.PlayerClosePoint);
        Assert.Same(nodes[2], manager.NodePath!.prevPoint);
        Assert.Same(nodes[ahead], manager.NodePath.nextPoint);
        // A car near the player goes back to the nearest node.
        var car = manager.objectPooled.Peek();
        // The car is about 20 units from the player, yet the direct call moves it: ResPosition
        // does not wait for the car to be close. Node 2 is about 8 units from the player, so the
        // spot counts as free.
        car.Transform.Position = new Vector3(1f, 0f, 0f);
        manager.ResPosition(ref car);
        Assert.Equal(nodes[2].Transform.Position, car.Transform.Position);

        // The same for a given node object; an object without a node changes nothing.
        var node3 = nodes[3].SceneObject;
        manager.UpdateNodePoint(ref node3);
        Assert.Same(nodes[3], manager.NodePath.prevPoint);
        Assert.Same(direction == 1 ? nodes[5] : nodes[1], manager.NodePath.nextPoint);
        var plain = manager.PlayerPos!.SceneObject;
        manager.UpdateNodePoint(ref plain);
        Assert.Same(nodes[3], manager.NodePath.prevPoint);
    }

    /// <summary>
    /// In each case two steps from node 2 end nowhere or back on node 2. The nearest node is still
    /// recorded, but the node ahead keeps its earlier value.
    /// </summary>
    [Theory]
    [InlineData("end")]       // the chain stops after the nearest node
    [InlineData("self")]      // the nearest node leads to itself
    [InlineData("pair")]      // two nodes leading to each other
    public void ABrokenChainIsLoggedOnceAndLeavesTheNodeAheadAsItWas(string fault)
    {
        List<NodePoint> nodes = null!;
        var (host, manager) = Scene(build: (s, m) =>
        {
            nodes = Chain(s, m, 4);
            m.PlayerPos!.Position = new Vector3(21f, 0f, 0f);
        });
        using var _ = host;
        // A known node in the holder beforehand makes an unwanted overwrite visible; node 0 is not
        // within two steps forwards of node 2.
        var before = manager.NodePath!.nextPoint = nodes[0];
        switch (fault)
        {
            case "end": nodes[3].nextPoint = null; nodes[2].nextPoint = null; break;
            case "self": nodes[2].nextPoint = nodes[2]; break;
            case "pair": nodes[2].nextPoint = nodes[3]; nodes[3].nextPoint = nodes[2]; break;
        }
        manager.SetNodeSequence();
        // The second call meets the same fault and must not log it again.
        manager.SetNodeSequence();
        Assert.Same(before, manager.NodePath.nextPoint);
        Assert.Same(nodes[2], manager.NodePath.prevPoint);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("no node two steps forwards"));
    }

    /// <summary>
    /// Checks fall at about 1, 2 and 3 seconds and take cars 0, 1 and 2 in turn. A checked car goes
    /// to the back of the queue whether it was moved or not, so after three checks the order is 3,
    /// 4, 0, 1, 2.
    /// </summary>
    [Fact]
    public void OnceASecondTheManagerLooksAtTheNextCarOfTheQueue()
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        manager.MissionInit();
        var cars = manager.objectPooled.ToArray();
        cars[0].Transform.Position = new Vector3(0f, 0f, -100f); // off the reposition point
        var near = cars[2];
        near.Transform.Position = new Vector3(0f, 0f, 4f);
        host.RunSeconds(1.05f);
        Assert.Equal(Distance(cars[0]), manager.playerDist, 3);
        // Now at 2.9 seconds, just before the third check: car 2 is near the player but has not
        // had its turn, so it must not have moved.
        host.RunSeconds(1.85f);
        Assert.Equal(Distance(cars[1]), manager.playerDist, 3);
        Assert.Equal(new Vector3(0f, 0f, 4f), near.Transform.Position);
        host.RunSeconds(0.2f);
        // playerDist keeps the distance measured before the throw, 4, and not the distance of the
        // car's new place.
        Assert.Equal(4f, manager.playerDist, 3);
        Assert.Equal(manager.closePoint[0].Position, near.Transform.Position);
        Assert.Equal(new[] { cars[3], cars[4], cars[0], cars[1], cars[2] }, manager.objectPooled);
    }

    /// <summary>
    /// The limit of 5 is inclusive: a car at exactly 5 is moved to the first close point, one at
    /// 5.01 stays. Both remain in the queue.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    public void ACarAtTheRepositionDistanceIsThrownAndOneJustBeyondIsKept(float distance, bool thrown)
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        manager.MissionInit();
        var car = manager.objectPooled.Peek();
        var at = new Vector3(0f, 0f, distance);
        car.Transform.Position = at;
        host.RunSeconds(1.05f);
        Assert.Equal(thrown ? manager.closePoint[0].Position : at, car.Transform.Position);
        Assert.Equal(5, manager.objectPooled.Count);
    }

    /// <summary>
    /// A close point counts as held when another car is 6.9 units from it and as free at 7.1. A car
    /// that finds it held stays where it is and keeps its place in the rotation.
    /// </summary>
    [Fact]
    public void NoCarIsThrownOntoAPointAnotherCarHoldsAndIsTriedAgainOnItsNextCheck()
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        manager.MissionInit();
        var cars = manager.objectPooled.ToArray();
        var point = manager.closePoint[0].Position;
        Assert.Equal(point, cars[0].Transform.Position);
        var near = cars[1];
        near.Transform.Position = new Vector3(0f, 0f, 3f);
        cars[0].Transform.Position = point + new Vector3(0f, 0f, 6.9f);
        // Two checks: car 0 is far from the player and is kept, then car 1 is near but finds the
        // point held.
        host.RunSeconds(2.05f);
        Assert.Equal(new Vector3(0f, 0f, 3f), near.Transform.Position);
        Assert.Equal(5, manager.objectPooled.Count);
        cars[0].Transform.Position = point + new Vector3(0f, 0f, 7.1f);
        // Car 1 went to the back of the queue, so its next turn is the seventh check, at about 7
        // seconds; the run ends at 7.05.
        host.RunSeconds(5f);
        Assert.Equal(point, near.Transform.Position);

        // Nor onto the player.
        var car = cars[2];
        manager.PlayerPos!.Position = point + new Vector3(3f, 0f, 0f);
        car.Transform.Position = new Vector3(0f, 0f, -50f);
        // Car 1 now stands on the point itself, so it is moved away to leave the player as the
        // only one holding it.
        near.Transform.Position = new Vector3(0f, 0f, 50f);
        manager.ResPosition(ref car);
        Assert.Equal(new Vector3(0f, 0f, -50f), car.Transform.Position);
    }

    /// <summary>
    /// With IsThrowActive off, a near car leaves the queue and is deactivated instead of being
    /// moved. Five cars need five checks, one a second.
    /// </summary>
    [Fact]
    public void WithThrowingOffEachCarThatComesNearIsSwitchedOffForGood()
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        manager.IsThrowActive = false;
        manager.MissionInit();
        var cars = manager.objectPooled.ToArray();
        foreach (var car in cars) car.Transform.Position = new Vector3(0f, 0f, 3f);
        host.RunSeconds(5.1f);
        Assert.Empty(manager.objectPooled);
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
        // The timer goes on over an empty queue, and these further checks must neither fail nor
        // bring a car back.
        host.RunSeconds(3f);
        Assert.True(manager.IsTimerRunning);
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
    }

    /// <summary>
    /// MissionComplete stops both ways of moving a car: the check each second and a direct call to
    /// ResPosition.
    /// </summary>
    [Fact]
    public void WhenTheMissionIsCompleteNoCarIsThrown()
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        manager.MissionInit();
        manager.MissionComplete = true;
        var car = manager.objectPooled.Peek();
        var at = new Vector3(0f, 0f, 2f);
        car.Transform.Position = at;
        host.RunSeconds(1.05f);
        Assert.Equal(at, car.Transform.Position);
        manager.ResPosition(ref car);
        Assert.Equal(at, car.Transform.Position);
    }

    /// <summary>
    /// The level indexes the mission controller's track list, here 1, 0, 1, so level 3 lies past
    /// its end and counts as no traffic. Without traffic the pool stays empty and the timer is not
    /// started.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, false)]  // a level without traffic
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]  // past the end of the track list (logged)
    [InlineData(0, false, false)] // traffic not allowed at all
    public void TrafficRunsOnlyOnLevelsWhoseTrackEntryIsOne(int level, bool allowed, bool traffic)
    {
        var (host, manager) = Scene(build: (s, m) => SpawnPoints(s, m, 60, 50, 40, 30, 20, 10));
        using var _ = host;
        // Stored before MissionInit, which takes the level from the settings and keeps it in
        // PathDir even when there is no traffic.
        host.Engine.Settings.SetInt("levelnumber", level);
        manager.UseThrowable = allowed;
        manager.MissionInit();
        Assert.Equal(level, manager.PathDir);
        Assert.Equal(traffic ? 5 : 0, manager.objectPooled.Count);
        Assert.Equal(traffic, manager.IsTimerRunning);
    }

    /// <summary>
    /// Either missing part is enough to reject the template, and the pool then stays empty instead
    /// of holding unusable cars.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATemplateWithoutControllerOrDriverIsLoggedOnceAndMakesNoCar(bool controller, bool driver)
    {
        var (host, manager) = Scene(build: (s, m) =>
        {
            m.PoolObjPrefeb = [Template(s, "Broken", controller, driver)];
            SpawnPoints(s, m, 60, 50, 40, 30, 20, 10);
        });
        using var _ = host;
        manager.MissionInit();
        // Running on past later checks shows that the message is not repeated.
        host.RunSeconds(2f);
        Assert.Empty(manager.objectPooled);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("lacks a traffic-car controller or a driver"));
    }

    /// <summary>
    /// The pool is still filled when there is nowhere to put the cars, so they stay at the
    /// template's position.
    /// </summary>
    [Fact]
    public void NoSpawnPointOrNoNodeIsLoggedOnceAndTheTrafficStaysIdle()
    {
        var (host, manager) = Scene();
        using var _ = host;
        manager.MissionInit();
        // Six seconds give each of the five cars at least one check, with the message still logged
        // once.
        host.RunSeconds(6f);
        Assert.All(manager.objectPooled, c => Assert.Equal(new Vector3(0f, 0f, -500f), c.Transform.Position));
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("no spawn point"));
        var car = manager.objectPooled.Peek();
        manager.ResPosition(ref car);
        Assert.Equal(new Vector3(0f, 0f, -500f), car.Transform.Position);

        // Switches the same manager to node mode with a holder but an empty node list, which has a
        // message of its own, also logged once over two updates.
        manager.UseNodePoint = true;
        manager.NodePath = manager.PlayerPos!.SceneObject.AddComponent<NodePoint>();
        manager.updatePoints();
        manager.updatePoints();
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("no path node"));
        manager.ResPosition(ref car);
        Assert.Equal(new Vector3(0f, 0f, -500f), car.Transform.Position);
    }
}
