/*
 * Checks how a waypoint container stores and hands out its list of transforms, whether the list is
 * assigned, filled directly or collected from child objects. The scenes are empty and no frames
 * are stepped by the tests, so the results come from the container's own members alone.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Platform.Tests.Vehicles;

public class WaypointContainerTests
{
    [Fact]
    public void AnAssignedListIsSharedSoLaterAdditionsShow()
    {
        using var host = VehicleFixture.Host(_ => { });
        var scene = host.Scene;
        var container = scene.CreateObject("Waypoints").AddComponent<WaypointContainer>();
        var points = new List<Transform> { scene.CreateObject("a").Transform };

        // The container keeps this list object rather than a copy, so whoever assigned it can go
        // on adding points; copying in the setter would leave Count at 1.
        container.Waypoints = points;
        points.Add(scene.CreateObject("b").Transform);

        Assert.Equal(2, container.Count);
        Assert.Same(points[1], container.GetWaypoint(1));
    }

    /// <summary>
    /// With two waypoints the valid indexes are 0 and 1, so -1 and 2 are the nearest values
    /// outside. They give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AnIndexOutsideTheListGivesNoWaypoint(int index)
    {
        using var host = VehicleFixture.Host(_ => { });
        var container = host.Scene.CreateObject("Waypoints").AddComponent<WaypointContainer>();
        container.Waypoints.Add(host.Scene.CreateObject("a").Transform);
        container.Waypoints.Add(host.Scene.CreateObject("b").Transform);
        Assert.Null(container.GetWaypoint(index));

        // A null list must behave like an empty one, for both Count and lookup.
        container.Waypoints = null!;
        Assert.Equal(0, container.Count);
        Assert.Null(container.GetWaypoint(0));
    }

    [Fact]
    public void ChildrenInOrderCanBecomeTheWaypoints()
    {
        using var host = VehicleFixture.Host(_ => { });
        var holder = host.Scene.CreateObject("Waypoints");
        var first = holder.CreateChild("1");
        var second = holder.CreateChild("2");
        var container = holder.AddComponent<WaypointContainer>();
        container.CollectChildren();
        // The comparison is ordered, because the order of the children becomes the order of the
        // route.
        Assert.Equal(new[] { first.Transform, second.Transform }, container.Waypoints);
    }
}
