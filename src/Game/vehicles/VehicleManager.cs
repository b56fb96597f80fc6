using HillRoute.Game.State;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// The play scene's owner of the player's vehicles: activates the stored vehicle, points the follow camera,
/// the minimap and the mission controller at it, applies its driving configuration and the stored control
/// scheme, and answers which vehicle is in play and how fast it goes.
/// </summary>
public class VehicleManager : Component
{
    public static VehicleManager? instance { get => EngineSlot<VehicleManager>.Value; set => EngineSlot<VehicleManager>.Value = value; }

    public FollowCamera? BikeCam;
    public Minimap? MinMap;
    /// <summary>One vehicle object per vehicle number.</summary>
    public List<SceneObject> vehicles = new();
    /// <summary>The controller of each vehicle, ordered as <see cref="vehicles"/>.</summary>
    public List<PlayerVehicleController> VehicleRef = new();
    /// <summary>The engine-sound object of each vehicle, by vehicle number.</summary>
    public SceneObject?[] VehicleSounds = [];
    /// <summary>The current vehicle number.</summary>
    public int vehicleNum;
    public SceneObject? LeftArrow;
    public SceneObject? RightArrow;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // Whichever of the scene start and the mission's GameStart comes last writes the configuration, so it
    // always lands in the stored vehicle's controller.
    private bool _sceneStarted, _gameStarted;

    protected override void OnStart()
    {
        _sceneStarted = true;
        if (_gameStarted) SetVehicleConfig();
    }

    /// <summary>The object of the vehicle stored under "vehiclenumber" (read at each call).</summary>
    public SceneObject? Vehicle
    {
        get
        {
            int n = Engine.Settings.GetInt(StoredKeys.VehicleNumber);
            return (uint)n < (uint)vehicles.Count ? vehicles[n] : null;
        }
    }

    /// <summary>Selects the stored vehicle and the stored control scheme. A stored vehicle number that names
    /// no vehicle selects vehicle 0 (and is stored), so a mission always has a vehicle.</summary>
    public void GameStart()
    {
        int n = Engine.Settings.GetInt(StoredKeys.VehicleNumber);
        if ((uint)n >= (uint)vehicles.Count && vehicles.Count > 0)
        {
            Log.Warning($"VehicleManager: stored vehicle {n} is outside 0 to {vehicles.Count - 1}; vehicle 0 drives.");
            n = 0;
        }
        vehicleNum = n;
        SelectVehicle(n);
        SetControls(Engine.Settings.GetInt(StoredKeys.Controls));
        _gameStarted = true;
        if (_sceneStarted) SetVehicleConfig();
    }

    /// <summary>Makes vehicle <paramref name="vehicleIdx"/> the current one; an index outside the list does nothing.</summary>
    public void SelectVehicle(int vehicleIdx)
    {
        if ((uint)vehicleIdx >= (uint)vehicles.Count) return;
        Engine.Settings.SetInt(StoredKeys.VehicleNumber, vehicleNum);
        if (vehicleNum < vehicles.Count)
        {
            for (int i = 0; i < VehicleRef.Count; i++)
                if (i != vehicleIdx && VehicleRef[i] != null) VehicleRef[i].Enabled = false;
        }
        var vehicle = vehicles[vehicleIdx];
        vehicle.SetActive(true);
        if (BikeCam != null) BikeCam.Target = vehicle.Transform;
        if (vehicleIdx < VehicleRef.Count && VehicleRef[vehicleIdx] != null) VehicleRef[vehicleIdx].Enabled = true;
        if (Engine.GetService<IVehicleMission>() is { } mission)
        {
            mission.PlayerIns = vehicle.Transform;
            mission.PlayerRB = vehicle.GetComponent<RigidBody>();
        }
        MinMap?.SetTarget(vehicle);
        vehicleNum = vehicleIdx;
    }

    /// <summary>Records and applies control scheme <paramref name="num"/>: 2 on-screen buttons, 3 tilt; other values
    /// leave the controller and the arrows as they are.</summary>
    public void SetControls(int num)
    {
        Engine.Settings.SetInt(StoredKeys.Controls, num);
        var controller = Current;
        if (num == 3)
        {
            if (controller != null) controller.ControlMode = VehicleControlMode.Tilt;
            LeftArrow?.SetActive(false);
            RightArrow?.SetActive(false);
        }
        else if (num == 2)
        {
            if (controller != null) controller.ControlMode = VehicleControlMode.Touch;
            LeftArrow?.SetActive(true);
            RightArrow?.SetActive(true);
        }
        Engine.GetService<IGarageMenu>()?.GetControlUI(num);
    }

    /// <summary>Writes the stored vehicle's upgraded engine power, maximum steering angle and brake torque
    /// (from the scene's <see cref="VehicleUpgrader"/>) into the current controller. Without an upgrader in
    /// the scene the controller keeps the values its design gave it.</summary>
    public void SetVehicleConfig()
    {
        var controller = Current;
        var upgrader = VehicleUpgrader.instance;
        if (controller is null || upgrader is null)
        {
            Log.Debug("VehicleManager: no current vehicle or no upgrader; the driving values stay as built.");
            return;
        }
        upgrader.SetVehicleConfig();
        if (!upgrader.ConfigComputed) return;
        controller.EnginePower = upgrader.DefaultEngine;
        controller.MaxSteerAngle = upgrader.DefaultSteer;
        controller.BrakePower = upgrader.DefaultBrake;
    }

    /// <summary>The current vehicle's speed as its controller reports it.</summary>
    public float VehicleSpeed() => Current?.Speed ?? 0f;

    /// <summary>The current vehicle's controller, or none.</summary>
    public PlayerVehicleController? Current =>
        (uint)vehicleNum < (uint)VehicleRef.Count ? VehicleRef[vehicleNum] : null;
}
