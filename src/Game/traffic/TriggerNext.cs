using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Traffic;

/// <summary>A waypoint of a walker's path: where to head next, the animation to take, and how the path ends.</summary>
public class TriggerNext : Component
{
    public SceneObject? Next;
    public int ClipTrigg = 1;
    public bool Sit;
    public bool Wait;
}
