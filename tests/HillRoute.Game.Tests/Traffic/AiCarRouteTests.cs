using System.Numerics;
using HillRoute.Game.Traffic;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

public class AiCarRouteTests
{
    /// <summary>Two straight lanes 4 apart along Z, one each way, waypoints every 10 units; a held car at the origin.
    /// With <paramref name="crossing"/> the north lane ends on a road across it, one lane east at z 102 and one west at z 97.</summary>
    private static (Platform.Hosting.HeadlessHost host, AiCarDriver driver, AiCarRoute route, WaypointContainer north, WaypointContainer south) Scene(
        bool crossing = false)
    {
        AiCarDriver driver = null!;
        AiCarRoute route = null!;
        WaypointContainer north = null!, south = null!;
        var host = TrafficFixture.Host(s =>
        {
            TrafficFixture.FlatGround(s);
            north = Lane(s, "North", 2f, +1);
            south = Lane(s, "South", -2f, -1);
            var lanes = new List<WaypointContainer> { north, south };
            if (crossing)
            {
                lanes.Add(Lane(s, "East", i => new Vector3(10f * i - 100f, 0f, 102f)));
                lanes.Add(Lane(s, "West", i => new Vector3(100f - 10f * i, 0f, 97f)));
            }
            var graph = NavigationGraph.Of(s);
            foreach (var lane in lanes) AiCarRoute.AddLaneRoad(graph, lane, 4f);
            driver = TrafficFixture.Car(s, new Vector3(2f, 0f, 0f));
            route = driver.SceneObject.AddComponent<AiCarRoute>(r => r.Lanes.AddRange(lanes));
        });
        host.RunSeconds(0.3f);
        driver.GetComponent<TrafficCarController>()!.StartCar();
        driver.AIStart();
        driver.carController!.CanControl = false;
        return (host, driver, route, north, south);
    }

    private static WaypointContainer Lane(Scene scene, string name, float x, int direction) =>
        Lane(scene, name, i => new Vector3(x, 0f, direction * (10f * i - 100f)));

    private static WaypointContainer Lane(Scene scene, string name, Func<int, Vector3> point)
    {
        var lane = scene.CreateObject(name).AddComponent<WaypointContainer>();
        for (int i = 0; i <= 20; i++) lane.Waypoints.Add(TrafficFixture.Point(scene, name + i, point(i)));
        return lane;
    }

    [Fact]
    public void TheCarTakesTheLaneItFacesAndHeadsAFewWaypointsAheadOnIt()
    {
        var (host, driver, route, north, south) = Scene();
        using var _ = host;
        host.RunFrame();
        Assert.Same(north, route.Lane);
        // Nearest waypoint 10 (z = 0), reached at once: the route runs over the next one and three more.
        Assert.Equal(11, route.Index);
        Assert.Equal(north.Waypoints[11].Position, driver.navigator!.NextCorner);
        Assert.Equal(north.Waypoints[14].Position, driver.navigator.Destination);
        Assert.True(driver.navigator.HasPath);
        Assert.True(driver.navigator.DesiredVelocity.Z > 0.5f);

        // Put facing the other way on the other lane: it takes that lane.
        driver.Transform.SetPositionAndRotation(new Vector3(-2f, 0.3f, 40f), MathUtil.FromEuler(0f, 180f, 0f));
        host.RunFrames(2);
        Assert.Same(south, route.Lane);
        Assert.True(driver.navigator.Destination.Z < 40f);

        // A lane that loses a point, or is switched off, is not driven.
        south.Waypoints[route.Index] = null!;
        host.RunFrames(2);
        Assert.Null(route.Lane);
        south.Waypoints.RemoveAll(p => p is null);
        host.RunFrames(2);
        Assert.Same(south, route.Lane);
        south.SceneObject.SetActive(false);
        host.RunFrames(2);
        Assert.Null(route.Lane);
    }

    [Fact]
    public void PassedWaypointsMoveTheDestinationOnAndAnOpenLaneEndsAtItsLastPoint()
    {
        var (host, driver, route, north, _) = Scene();
        using var __ = host;
        host.RunFrame();
        for (float z = 0f; z <= 100f; z += 5f)
        {
            driver.Transform.Position = new Vector3(2f, 0.3f, z);
            host.RunFrame();
        }
        Assert.Equal(20, route.Index);
        Assert.Equal(north.Waypoints[20].Position, driver.navigator!.Destination);
        Assert.False(AiCarRoute.IsLoop(north.Waypoints));
    }

    [Fact]
    public void TheRouteKeepsToTheCarsLaneBesideANearerOneAndTurnsOntoTheLaneItMeetsAtItsEnd()
    {
        var (host, driver, route, north, _) = Scene(crossing: true);
        using var __ = host;
        var east = route.Lanes[2];
        // Nearer the other way's lane than its own, facing north: it still follows its own lane.
        driver.Transform.Position = new Vector3(-0.6f, 0.3f, 33f);
        host.RunFrames(2);
        Assert.Same(north, route.Lane);
        Assert.Equal(2f, driver.navigator!.NextCorner.X);
        Assert.True(driver.navigator.DesiredVelocity.Z > 0.5f);
        // Its lane ends on the crossing road: the east lane carries on from there (its point behind the end skipped),
        // and the route runs on into it before the end.
        Assert.Same(east, route.NextLane);
        Assert.Equal(11, route.NextIndex);
        for (float z = 40f; z <= 92f; z += 4f)
        {
            driver.Transform.Position = new Vector3(2f, 0.3f, z);
            host.RunFrame();
        }
        Assert.Same(north, route.Lane);
        Assert.Equal(east.Waypoints[13].Position, driver.navigator.Destination);
        driver.Transform.Position = new Vector3(4f, 0.3f, 102f);
        host.RunFrame();
        Assert.Same(east, route.Lane);
        Assert.True(driver.navigator.DesiredVelocity.X > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCarStopsBehindAVehicleStandingInItsWayAndPassesItOnTheOtherLaneOnceThatIsClear(bool oncoming)
    {
        var (host, driver, route, _, _) = Scene();
        using var __ = host;
        // A standing vehicle seen only as a navigation agent (no collider for the rays), in the car's lane ahead,
        // and perhaps another standing on the other lane beside it.
        var standing = host.Scene.CreateObject("Standing", new Vector3(2f, 0f, 45f));
        standing.AddComponent<NavAgent>(a => a.Radius = 2f);
        var other = host.Scene.CreateObject("Other Lane", new Vector3(-2.2f, 0f, 60f));
        other.AddComponent<NavAgent>(a => a.Radius = 2f);
        other.SetActive(oncoming);
        driver.carController!.CanControl = true;
        float farthest = 0f;
        for (int frame = 0; frame < 500 && !route.IsPassing; frame++)
        {
            host.RunFrame();
            farthest = MathF.Max(farthest, driver.Transform.Position.Z);
        }
        Assert.True(route.IsFollowing);
        Assert.InRange(farthest, 20f, 45f - 5f);
        Assert.Equal(!oncoming, route.IsPassing);
        if (oncoming)
        {
            // Once the other lane clears, it goes.
            other.SetActive(false);
            host.RunFrames(50);
            Assert.True(route.IsPassing);
        }
        host.RunFrames(500);
        Assert.False(route.IsPassing);
        var at = driver.Transform.Position;
        Assert.True(at.Z > 70f, $"still at {at}");
        Assert.InRange(at.X, 1f, 3f);
    }
}
