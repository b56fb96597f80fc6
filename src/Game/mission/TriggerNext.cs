using HillRoute.Platform.Core;

namespace HillRoute.Game.Mission;

/// <summary>A waypoint of a walker's path: where to head next, the animation to take, and how the path ends.</summary>
public class TriggerNext : Component
{
    public SceneObject? Next;
    public int ClipTrigg = 1;
    public bool Sit;
    public bool Wait;
}
