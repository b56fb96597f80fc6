using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Mission;

/// <summary>
/// Slides a vehicle's door between two markers: each physics step the door moves towards the open or the
/// closed marker by at most <see cref="DoorSpeed"/> × the step, stopping on it. Its rotation is left alone.
/// </summary>
public class ManagerOnTruck : Component
{
    public static ManagerOnTruck? instance { get => EngineSlot<ManagerOnTruck>.Value; set => EngineSlot<ManagerOnTruck>.Value = value; }

    public SceneObject? Door;
    public SceneObject? DoorOpen;
    public SceneObject? DoorClose;
    /// <summary>World units per second.</summary>
    public float DoorSpeed = 1f;
    /// <summary>Open (true) or closed (false); the door follows over the next physics steps.</summary>
    public bool DoorOn;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Opens or closes the door; a toggle mid-way sends it back from where it stands.</summary>
    public void DoorActiveCall() => DoorOn = !DoorOn;

    protected override void OnPhysicsStep()
    {
        var marker = DoorOn ? DoorOpen : DoorClose;
        if (Door is null || marker is null) return;
        var door = Door.Transform;
        var from = door.Position;
        var target = marker.Transform.Position;
        float step = DoorSpeed * Time.DeltaTime;
        var offset = target - from;
        float distance = offset.Length();
        if (distance <= step || distance <= 1e-6f) door.Position = target;
        else if (step > 0f) door.Position = from + offset * (step / distance);
    }

    /// <summary>True when the door stands on the marker it is heading for.</summary>
    public bool DoorArrived
    {
        get
        {
            var marker = DoorOn ? DoorOpen : DoorClose;
            return Door is not null && marker is not null && Vector3.Distance(Door.Transform.Position, marker.Transform.Position) <= 1e-4f;
        }
    }
}
