namespace HillRoute.Platform.Physics;

// The physics world reports to the live components of a collider's object and of its rigid body's
// object that implement these.

/// <summary>Told when another collider starts to overlap a trigger it sits on (or the trigger its collider enters).</summary>
public interface ITriggerEnterReceiver
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told when such an overlap ends, also when one side is disabled, deactivated or destroyed.</summary>
public interface ITriggerLeaveReceiver
{
    void OnTriggerLeave(Collider other);
}

/// <summary>Told when its body starts a contact. The <see cref="Collision"/> is reused: read it during the call.</summary>
public interface ICollisionReceiver
{
    void OnCollision(Collision collision);
}
