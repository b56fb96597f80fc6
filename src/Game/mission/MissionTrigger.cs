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

/// <summary>A trigger volume of the world that raises its event when the player's vehicle enters.</summary>
public class MissionTrigger : Component, ITriggerEnterReceiver
{
    public const string PlayerColliderName = "Collider";
    public const string TrafficTag = "ai";

    /// <summary>The event raised: "fall", "checkpoint", "health" or "passenger".</summary>
    public string name = MissionManager.FallEvent;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == PlayerColliderName)
        {
            MissionManager.instance?.MissionTriggerEvent(name);
            return;
        }
        if (IsTraffic(other) && name != MissionManager.CheckpointEvent) Log.Debug("checkpoint Not");
    }

    private static bool IsTraffic(Collider other) =>
        other.SceneObject.CompareTag(TrafficTag) || other.AttachedRigidBody?.SceneObject.CompareTag(TrafficTag) == true;
}
