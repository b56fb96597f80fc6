using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

// The garage: the current vehicle, the step buttons and the refresh that moves the menu camera and shows
// the vehicle's upgrades.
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

    /// <summary>The last vehicle number: the garage's vehicles, or the vehicle table's where the scene shows none.</summary>
    private int LastVehicle => Math.Max(Vehicles.Length, VehicleTable.VehicleCount) - 1;

    /// <summary>Opens the garage on the stored vehicle; its first opening sets every upgrade level to 0.</summary>
    public void VehiclePanel()
    {
        SetPanel(HomePanel.Garage);
        int stored = Engine.Settings.GetInt(StoredKeys.VehicleNumber);
        int last = LastVehicle;
        if (stored < 0 || stored > last)
        {
            Log.Warning($"GameManager: stored vehicle {stored} is out of range; showing vehicle 0.");
            stored = 0;
        }
        currentVehicle = stored;
        SetVehicle(currentVehicle);

        if (SceneName != GameScene.Home) return;
        VehicleUpgrader.instance?.GetTextInfo();
        if (!Engine.Settings.HasKey(StoredKeys.VehicleInit))
        {
            Engine.Settings.SetInt(StoredKeys.VehicleInit, 1);
            VehicleUpgrader.instance?.LoadValue();
        }
    }

    /// <summary>Makes <paramref name="num"/> the current vehicle and shows it.</summary>
    public void SetVehicle(int num)
    {
        Engine.Settings.SetInt(StoredKeys.VehicleNumber, num);
        if ((uint)num < (uint)Vehicles.Length) Vehicles[num]?.SetActive(true);
        currentVehicle = num;
        CheckSavedVehcile();
    }

    public void NextVehicle()
    {
        if (currentVehicle + 1 >= Vehicles.Length) return;
        currentVehicle++;
        Engine.Settings.SetInt(StoredKeys.VehicleNumber, currentVehicle);
        CheckSavedVehcile();
        VehicleUpgrader.instance?.GetTextInfo();
    }

    public void PrevVehicle()
    {
        if (currentVehicle - 1 < 0) return;
        currentVehicle--;
        Engine.Settings.SetInt(StoredKeys.VehicleNumber, currentVehicle);
        CheckSavedVehcile();
        VehicleUpgrader.instance?.GetTextInfo();
        CameraTransition.instance?.CameraRevAnimateToVehicle();
    }

    /// <summary>Hides every vehicle display object.</summary>
    public void OffVehicle()
    {
        foreach (var vehicle in Vehicles) vehicle?.SetActive(false);
    }

    /// <summary>Refreshes the garage: step buttons, the camera ride to the current vehicle, the upgrades, and
    /// shows the cost texts, the plus buttons and the button that leads on.</summary>
    public void CheckSavedVehcile()
    {
        if (NextVehicleBtn != null) NextVehicleBtn.Interactable = currentVehicle != LastVehicle;
        if (PrevVehicleBtn != null) PrevVehicleBtn.Interactable = currentVehicle != 0;
        CameraTransition.instance?.CameraAnimateToVehicle();

        var upgrader = VehicleUpgrader.instance;
        if (upgrader != null)
        {
            upgrader.GetTextInfo();
            SetTextEnabled(upgrader.SteerMoneyText);
            SetTextEnabled(upgrader.EngineMoneyText);
            SetTextEnabled(upgrader.BrakeMoneyText);
            upgrader.SteerPlus?.SceneObject.SetActive(true);
            upgrader.EnginePlus?.SceneObject.SetActive(true);
            upgrader.BrakePlus?.SceneObject.SetActive(true);
        }
        VehiclePanelNextButton?.SetActive(true);
    }

    private static void SetTextEnabled(UIText? text)
    {
        if (text != null) text.Enabled = true;
    }
}
