using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Traffic;

/// <summary>
/// The scene's binding of a path node to the traffic manager: when the player's contact object ("Collider",
/// tagged "Player") enters the trigger volume on the node or on a child of it, the manager records this node as the one nearest the
/// player (<see cref="AiManager.UpdateNodePoint"/>), so thrown cars go back to the node the player passed last.
/// </summary>
public class NodePointTrigger : Component, ITriggerEnterReceiver
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Name != PlayerAiTrigger.PlayerContactName || !other.CompareTag(GameTags.Player)) return;
        if (AiManager.instance is not { } manager) return;
        // The volume may sit on a child of the node, so that it does not pass for the node itself.
        if (GetComponentInParent<NodePoint>()?.SceneObject is not { } node) return;
        manager.UpdateNodePoint(ref node);
    }
}
