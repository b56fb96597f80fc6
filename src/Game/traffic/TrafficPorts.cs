namespace HillRoute.Game.Traffic;

/// <summary>What the traffic and the walkers tell the mission controller, and the one list they read of it; the mission
/// controller offers itself as this engine service while it lives.</summary>
public interface ITrafficMission
{
    /// <summary>Raises a mission event by name (<see cref="TrafficEvents"/>).</summary>
    void MissionTriggerEvent(string name);
    /// <summary>A walker reached a waypoint where it sits or waits.</summary>
    void ActivityObject(TriggerNext point, SObjController? walker);
    /// <summary>Per level: 1 where the level has traffic.</summary>
    List<int> MissionTrack { get; }
}

/// <summary>The mission events the traffic raises.</summary>
public static class TrafficEvents
{
    /// <summary>The player drove into a passenger.</summary>
    public const string Passenger = "passenger";
    /// <summary>The player's vehicle hit something.</summary>
    public const string Health = "health";
}
