using HillRoute.Platform.Core;

namespace HillRoute.Game.Traffic;

/// <summary>
/// A loop walker: walks its figure round <see cref="wayPointList"/> for ever, without physics, turning towards
/// each point at <see cref="speed"/> radians a second and moving at <see cref="speed"/> units a second in game
/// time (so it stands while the game is paused). A walker without points, or with a missing one, logs once
/// and stands.
/// </summary>
public class WayPoints : Component
{
    public Transform?[] wayPointList = [];
    public int currentWayPoint;
    public Transform? targetWayPoint;
    /// <summary>Walking speed in units a second; also the turning rate in radians a second.</summary>
    public float speed = 4f;

    private bool _reported;

    protected override void OnFrame()
    {
        var list = wayPointList;
        if (list is null || list.Length == 0)
        {
            ReportOnce("has no waypoints");
            return;
        }
        if (targetWayPoint is null)
        {
            targetWayPoint = (uint)currentWayPoint < (uint)list.Length ? list[currentWayPoint] : list[0];
            if (targetWayPoint is null)
            {
                ReportOnce($"has no waypoint {currentWayPoint}");
                return;
            }
        }
        walk();
    }

    /// <summary>One movement step: turn towards the target, move towards it, and take the next point once there.</summary>
    public void walk()
    {
        var target = targetWayPoint;
        if (target is null) return;
        float t = Time.DeltaTime;
        var position = Transform.Position;
        var goal = target.Position;
        var forward = MathUtil.RotateTowards(Transform.Forward, goal - position, speed * t);
        if (forward != Transform.Forward) Transform.Forward = forward;
        position = MathUtil.MoveTowards(position, goal, speed * t);
        Transform.Position = position;
        if (position.X != goal.X || position.Z != goal.Z) return;
        var list = wayPointList;
        currentWayPoint++;
        if (currentWayPoint >= list.Length) currentWayPoint = 0;
        targetWayPoint = list[currentWayPoint];
        if (targetWayPoint is null) ReportOnce($"has no waypoint {currentWayPoint}");
    }

    private void ReportOnce(string what)
    {
        if (!_reported) Log.Error($"{this}: the walker {what}; it stands.");
        _reported = true;
    }
}
