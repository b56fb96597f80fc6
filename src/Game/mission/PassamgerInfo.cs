using HillRoute.Platform.Core;

namespace HillRoute.Game.Mission;

/// <summary>Passenger places and walkers a scene may carry; no behaviour of its own.</summary>
public class PassamgerInfo : Component
{
    public List<Transform> PassangerPosition = new();
    public List<SceneObject> Passanger = new();
}
