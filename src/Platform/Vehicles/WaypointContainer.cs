using HillRoute.Platform.Core;

namespace HillRoute.Platform.Vehicles;

/// <summary>
/// An ordered list of waypoint transforms for traffic drivers. <see cref="Waypoints"/> is a reference: assigning
/// another list shares it, so whatever its owner adds later shows here too (the traffic manager hands over its
/// list of spawn points this way).
/// </summary>
public sealed class WaypointContainer : Component
{
    public List<Transform> Waypoints = new();

    /// <summary>Number of waypoints (0 when the list is missing).</summary>
    public int Count => Waypoints?.Count ?? 0;

    /// <summary>The waypoint at <paramref name="index"/>, or null when there is none.</summary>
    public Transform? GetWaypoint(int index)
    {
        var list = Waypoints;
        return list is not null && (uint)index < (uint)list.Count ? list[index] : null;
    }

    /// <summary>Makes the children of this object, in order, the waypoints (for scene data that lays them out as children).</summary>
    public void CollectChildren()
    {
        Waypoints ??= new List<Transform>();
        Waypoints.Clear();
        foreach (var child in Transform.Children) Waypoints.Add(child);
    }
}
