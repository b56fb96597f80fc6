using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// The play scene's vehicle manager. Minimal form: the slot and the fields the menu controller reads to
/// switch the current vehicle's sound; the vehicle work completes it.
/// </summary>
public class VehicleManager : Component
{
    public static VehicleManager? instance;

    /// <summary>The engine-sound object of each vehicle, by vehicle number.</summary>
    public SceneObject?[] VehicleSounds = [];

    /// <summary>The current vehicle number.</summary>
    public int vehicleNum;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
