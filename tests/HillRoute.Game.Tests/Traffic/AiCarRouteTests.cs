using System.Numerics;
using HillRoute.Game.Traffic;
using HillRoute.Platform.Core;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Traffic;

public class AiCarRouteTests
{
    /// <summary>Two straight lanes 4 apart along Z, one each way, waypoints every 10 units; a held car at the origin.</summary>
    private static (Platform.Hosting.HeadlessHost host, AiCarDriver driver, AiCarRoute route, WaypointContainer north, WaypointContainer south) Scene()
    {
        AiCarDriver driver = null!;
        AiCarRoute route = null!;
        WaypointContainer north = null!, south = null!;
        var host = TrafficFixture.Host(s =>
        {
            TrafficFixture.FlatGround(s);
            north = Lane(s, "North", 2f, +1);
            south = Lane(s, "South", -2f, -1);
            var graph = NavigationGraph.Of(s);
            AiCarRoute.AddLaneRoad(graph, north, 4f);
            AiCarRoute.AddLaneRoad(graph, south, 4f);
            driver = TrafficFixture.Car(s, new Vector3(2f, 0f, 0f));
            route = driver.SceneObject.AddComponent<AiCarRoute>(r => r.Lanes.AddRange([north, south]));
        });
        host.RunSeconds(0.3f);
        driver.GetComponent<TrafficCarController>()!.StartCar();
        driver.AIStart();
        driver.carController!.CanControl = false;
        return (host, driver, route, north, south);
    }

    private static WaypointContainer Lane(Scene scene, string name, float x, int direction)
    {
        var lane = scene.CreateObject(name).AddComponent<WaypointContainer>();
        for (int i = 0; i <= 20; i++)
            lane.Waypoints.Add(TrafficFixture.Point(scene, name + i, new Vector3(x, 0f, direction * (10f * i - 100f))));
        return lane;
    }

    [Fact]
    public void TheCarTakesTheLaneItFacesAndHeadsAFewWaypointsAheadOnIt()
    {
        var (host, driver, route, north, south) = Scene();
        using var _ = host;
        host.RunFrame();
        Assert.Same(north, route.Lane);
        // Nearest waypoint 10 (z = 0), destination the first multiple of 3 at least 3 ahead.
        Assert.Equal(north.Waypoints[15].Position, driver.navigator!.Destination);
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
}
