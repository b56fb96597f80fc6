using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Traffic;

/// <summary>
/// Turns contacts into mission events and recycles traffic: with <see cref="triggerName"/> "pass" (a passenger)
/// the player's contact object ("Collider") entering the trigger volume while the driving display shows raises
/// "passenger"; a collision with anything not named "Collider" raises "health"; a traffic car (tag "ai") leaving
/// the trigger volume goes back to the traffic manager's reposition point.
/// </summary>
public class PlayerAiTrigger : Component, ITriggerEnterReceiver, ITriggerLeaveReceiver, ICollisionReceiver
{
    public const string PassengerTrigger = "pass";
    public const string PlayerContactName = "Collider";

    public string? triggerName;

    public void OnTriggerEnter(Collider other)
    {
        if (triggerName != PassengerTrigger || other.Name != PlayerContactName || !DrivingDisplayShown()) return;
        Engine.GetService<ITrafficMission>()?.MissionTriggerEvent(TrafficEvents.Passenger);
    }

    public void OnCollision(Collision collision)
    {
        if (collision.Name == PlayerContactName) return;
        Engine.GetService<ITrafficMission>()?.MissionTriggerEvent(TrafficEvents.Health);
    }

    public void OnTriggerLeave(Collider other)
    {
        if (!other.CompareTag(AiManager.CarTag) || AiManager.instance is not { } manager) return;
        // The car is the object of the collider's body; moving the collider's own object would pull its shape
        // off the car.
        var car = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        manager.ResPosition(ref car);
    }

    private bool DrivingDisplayShown() => MenuPorts.PanelShown(Engine, 0);
}
