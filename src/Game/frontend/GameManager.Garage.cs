using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

// The garage's share of the menu controller. Minimal form: the fields the start-up and the panels use and
// the two operations they call; the garage work completes it (vehicle steps, camera moves, upgrades).
public partial class GameManager
{
    /// <summary>The vehicles' display objects, by vehicle number 0 to 4.</summary>
    public SceneObject?[] Vehicles = [];
    /// <summary>The vehicle shown; 0 when the scene starts.</summary>
    public int currentVehicle;
    public UIButton? NextVehicleBtn;
    public UIButton? PrevVehicleBtn;
    public SceneObject? VehiclePanelNextButton;
    /// <summary>Cost in coins of each vehicle; only entry 0 is used (taken from a fresh balance).</summary>
    public int[] VehiclesCoin = [];

    /// <summary>Opens the garage on the stored vehicle.</summary>
    public void VehiclePanel()
    {
        SetPanel(1);
        int stored = Engine.Settings.GetInt(StoredKeys.VehicleNumber);
        int last = Math.Max(0, Math.Max(Vehicles.Length, 5) - 1);
        if (stored < 0 || stored > last)
        {
            Log.Warning($"GameManager: stored vehicle {stored} is out of range; showing vehicle 0.");
            stored = 0;
        }
        currentVehicle = stored;
        SetVehicle(currentVehicle);
    }

    public void SetVehicle(int num)
    {
        Engine.Settings.SetInt(StoredKeys.VehicleNumber, num);
        if ((uint)num < (uint)Vehicles.Length) Vehicles[num]?.SetActive(true);
        currentVehicle = num;
        CheckSavedVehcile();
    }

    /// <summary>Refreshes the garage display.</summary>
    public void CheckSavedVehcile()
    {
        if (NextVehicleBtn != null) NextVehicleBtn.Interactable = currentVehicle != 4;
        if (PrevVehicleBtn != null) PrevVehicleBtn.Interactable = currentVehicle != 0;
        VehiclePanelNextButton?.SetActive(true);
    }
}
