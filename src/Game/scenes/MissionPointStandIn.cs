using HillRoute.Platform;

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
