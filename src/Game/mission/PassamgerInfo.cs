using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

/// <summary>Passenger places and walkers a scene may carry; no behaviour of its own.</summary>
public class PassamgerInfo : Component
{
    public List<Transform> PassangerPosition = new();
    public List<SceneObject> Passanger = new();
}
