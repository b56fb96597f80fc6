
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Stand-in for the mission-point trigger until the mission controller's own arrives: when the player's
/// contact object ("Collider") enters the point's volume, the point switches off and tells
/// <see cref="MissionStandIn"/>.
/// </summary>
public sealed class MissionPointStandIn : Component
{
    public const string PlayerColliderName = "Collider";

    public MissionStandIn? Mission;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != PlayerColliderName || Mission == null) return;
        Mission.Reached(this);
        SceneObject.SetActive(false);
    }
}
