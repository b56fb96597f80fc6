using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Vehicles;

/// <summary>
/// Engine, steering and brake upgrades: levels 0–3 per vehicle in the stored settings, bought in the garage
/// with coins, shown as costs, percentages and bars, and turned into the driving values of the stored vehicle.
/// The vehicle is always the one in "vehiclenumber", read at each access.
/// </summary>
public class VehicleUpgrader : Component
{
    public static VehicleUpgrader? instance { get => EngineSlot<VehicleUpgrader>.Value; set => EngineSlot<VehicleUpgrader>.Value = value; }

    /// <summary>Maximum steering angle (degrees) of the stored vehicle, from the last <see cref="SetVehicleConfig"/>.</summary>
    public int DefaultSteer = 10;
    /// <summary>Engine power (kW) of the stored vehicle, from the last <see cref="SetVehicleConfig"/>.</summary>
    public int DefaultEngine = 4500;
    /// <summary>Brake torque of the stored vehicle, from the last <see cref="SetVehicleConfig"/>.</summary>
    public int DefaultBrake = 6500;

    /// <summary>caseMoney[L]: coins to raise an item from level L to L + 1.</summary>
    public int[] caseMoney = [];
    /// <summary>Base engine power, steering angle and brake torque of each vehicle at level 0.</summary>
    public EnigneClass[] VehicleConfig = [];
    /// <summary>Current levels of each vehicle, refreshed by <see cref="GetTextInfo"/>.</summary>
    public EnigneClass[] Vehicle = [];
    /// <summary>Percentages shown for each vehicle's items at level 0.</summary>
    public EnigneClass[] VehiclePercent = [];

    public int steer1, engine1, brake1;
    /// <summary>The vehicle number the last access used.</summary>
    public int TNum;

    public UIText? SteerMoneyText, EngineMoneyText, BrakeMoneyText;
    public UIText? SteerPercentText, EnginePercentText, BrakePercentText;
    public UIImage? SteerImage, EngineImage, BrakeImage;
    public UIButton? SteerPlus, EnginePlus, BrakePlus;

    /// <summary>Shown for a moment when a purchase is refused for want of coins.</summary>
    public SceneObject? NotEnoughCoins;
    /// <summary>Plays the refusal and purchase sounds (while the sound setting is on).</summary>
    public AudioSource? GarageSounds;
    public AudioClip? RefusedClip;
    public AudioClip? BoughtClip;

    /// <summary>Top level of an item, the one the labels show as finished.</summary>
    public const int TopLevel = 3;
    /// <summary>The key of the cost text of an upgrade at its top level ("DONE").</summary>
    public const string DoneKey = "garage.done";

    private static UpgradeSteps Steps => VehicleTable.Default.Upgrades;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // ------------------------------------------------------------------ levels of the stored vehicle

    public int engine
    {
        get => Settings.GetInt(StoredKeys.VehicleEngine(StoredVehicle()));
        set
        {
            string key = StoredKeys.VehicleEngine(StoredVehicle());
            Settings.SetInt(key, value);
            Log.Info(key + " Save " + value.ToString(CultureInfo.InvariantCulture));
        }
    }

    public int steer
    {
        get => Settings.GetInt(StoredKeys.VehicleSteer(StoredVehicle()));
        set => Settings.SetInt(StoredKeys.VehicleSteer(StoredVehicle()), value);
    }

    public int brake
    {
        get => Settings.GetInt(StoredKeys.VehicleBrake(StoredVehicle()));
        set => Settings.SetInt(StoredKeys.VehicleBrake(StoredVehicle()), value);
    }

    // ------------------------------------------------------------------ purchases

    public void EngineUp()
    {
        if (!Buy(engine, "engine")) return;
        engine = Level(engine) + 1;
        GetTextInfo();
    }

    public void SteerUp()
    {
        if (!Buy(steer, "steering")) return;
        steer = Level(steer) + 1;
        GetTextInfo();
    }

    public void BrakeUp()
    {
        if (!Buy(brake, "brakes")) return;
        brake = Level(brake) + 1;
        GetTextInfo();
    }

    /// <summary>Pays for the next level of an item at <paramref name="stored"/>; false when it is at its top
    /// or the balance is short (nothing changes then).</summary>
    private bool Buy(int stored, string item)
    {
        int level = Level(stored);
        if (level >= caseMoney.Length - 1) return false;
        var gm = Engine.GetService<IGarageMenu>();
        if (gm is null)
        {
            Log.Warning("VehicleUpgrader: no menu controller holds the balance; nothing bought.");
            return false;
        }
        int cost = caseMoney[level];
        if (gm.coinval < cost)
        {
            Log.Info($"VehicleUpgrader: {item} level {level + 1} costs {cost}, the balance is {gm.coinval}.");
            Refused();
            return false;
        }
        gm.UpdateCoin(gm.coinval - cost);
        PlaySound(BoughtClip);
        return true;
    }

    private void Refused()
    {
        if (NotEnoughCoins is { } notice)
        {
            notice.SetActive(false);
            notice.SetActive(true);
        }
        PlaySound(RefusedClip);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is null || GarageSounds is null) return;
        if (!MenuPorts.SoundOn(Engine)) return;
        GarageSounds.PlayOneShot(clip);
    }

    // ------------------------------------------------------------------ garage display

    /// <summary>Refreshes the costs, the plus buttons of finished items, the percentages and the bars.</summary>
    public void GetTextInfo()
    {
        int n = StoredVehicle();
        TNum = n;
        if ((uint)n >= (uint)Vehicle.Length) return;
        var levels = Vehicle[n] ??= new EnigneClass();
        levels.Enigne = engine;
        levels.Brake = brake;
        levels.Steer = steer;

        ShowCost(levels.Steer, SteerMoneyText, SteerPlus);
        ShowCost(levels.Enigne, EngineMoneyText, EnginePlus);
        ShowCost(levels.Brake, BrakeMoneyText, BrakePlus);
        FillImage();
    }

    private void ShowCost(int stored, UIText? label, UIButton? plus)
    {
        int level = Level(stored);
        if (level >= TopLevel || level >= caseMoney.Length)
        {
            if (label != null) label.Text = Texts.Of(this)[DoneKey];
            plus?.SceneObject.SetActive(false);
        }
        else if (label != null) label.Text = caseMoney[level].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the percentages and bars of the vehicle <see cref="TNum"/> from its levels in <see cref="Vehicle"/>.</summary>
    public void FillImage()
    {
        if ((uint)TNum >= (uint)Vehicle.Length || Vehicle[TNum] is not { } levels) return;
        var percent = (uint)TNum < (uint)VehiclePercent.Length ? VehiclePercent[TNum] : null;
        steer1 = Percent(percent?.Steer ?? 0, levels.Steer);
        engine1 = Percent(percent?.Enigne ?? 0, levels.Enigne);
        brake1 = Percent(percent?.Brake ?? 0, levels.Brake);

        SetPercent(SteerPercentText, SteerImage, steer1, levels.Steer);
        SetPercent(EnginePercentText, EngineImage, engine1, levels.Enigne);
        SetPercent(BrakePercentText, BrakeImage, brake1, levels.Brake);
    }

    /// <summary>The percentage and its bar; an item at its top level fills its bar (nothing is left to buy).</summary>
    private static void SetPercent(UIText? text, UIImage? bar, int value, int level)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
        if (bar != null) bar.FillAmount = level == TopLevel ? 1f : value / 100f;
    }

    /// <summary>Whether the balance pays the next level of an item at <paramref name="stored"/> (true at its top:
    /// there is nothing to pay).</summary>
    public bool Affordable(int stored, int balance)
    {
        int level = Math.Max(0, stored);
        if (level >= TopLevel || level >= caseMoney.Length - 1) return true;
        return balance >= caseMoney[level];
    }

    // ------------------------------------------------------------------ values and reset

    /// <summary>The driving values of the stored vehicle at its levels, into <see cref="DefaultEngine"/>,
    /// <see cref="DefaultSteer"/> and <see cref="DefaultBrake"/>.</summary>
    public void SetVehicleConfig()
    {
        int n = StoredVehicle();
        TNum = n;
        ConfigComputed = false;
        if ((uint)n >= (uint)VehicleConfig.Length || VehicleConfig[n] is not { } config)
        {
            Log.Warning($"VehicleUpgrader: no base values for vehicle {n}; the driving values stay as they are.");
            return;
        }
        ConfigComputed = true;
        DefaultEngine = EngineValue(config.Enigne, engine);
        DefaultSteer = SteerValue(config.Steer, steer);
        DefaultBrake = BrakeValue(config.Brake, brake);
    }

    /// <summary>Whether the last <see cref="SetVehicleConfig"/> found base values for the stored vehicle.</summary>
    public bool ConfigComputed { get; private set; }

    /// <summary>Sets every level of every garage vehicle to 0 and gives "vehiclenumber" back to the garage's current vehicle.</summary>
    public void LoadValue()
    {
        var gm = Engine.GetService<IGarageMenu>();
        int count = gm?.VehicleCount ?? VehicleConfig.Length;
        for (int i = 0; i < count; i++)
        {
            Settings.SetInt(StoredKeys.VehicleNumber, i);
            engine = 0;
            brake = 0;
            steer = 0;
        }
        Settings.SetInt(StoredKeys.VehicleNumber, gm?.currentVehicle ?? 0);
    }

    // Level effects from the vehicle table's steps (+5 kW, +2 degrees, +50 brake torque and +10/+15/+18 shown
    // per level); a level outside 0–3 gives the base.
    public static int EngineValue(int baseValue, int level) => (uint)level <= TopLevel ? baseValue + Steps.EngineStep * level : baseValue;
    public static int SteerValue(int baseValue, int level) => (uint)level <= TopLevel ? baseValue + Steps.SteerStep * level : baseValue;
    public static int BrakeValue(int baseValue, int level) => (uint)level <= TopLevel ? baseValue + Steps.BrakeStep * level : baseValue;
    public static int Percent(int baseValue, int level) => (uint)level <= TopLevel ? baseValue + Steps.PercentSteps[level] : baseValue;

    /// <summary>Base values and percentages of the five player vehicles.</summary>
    public static EnigneClass[] BaseTable() =>
        PlayerVehicleDesigns.All.Select(d => new EnigneClass(d.BaseEngine, d.BaseSteer, d.BaseBrake)).ToArray();

    public static EnigneClass[] PercentTable() =>
        PlayerVehicleDesigns.All.Select(d => new EnigneClass(d.PercentEngine, d.PercentSteer, d.PercentBrake)).ToArray();

    /// <summary>An upgrader with the game's tables on its own object, for a scene that drives the vehicles.</summary>
    public static VehicleUpgrader Create(Scene scene) =>
        scene.CreateObject("VehicleUpgrader").AddComponent<VehicleUpgrader>(u =>
        {
            u.caseMoney = (int[])Costs.Clone();
            u.VehicleConfig = BaseTable();
            u.VehiclePercent = PercentTable();
            u.Vehicle = new EnigneClass[PlayerVehicleDesigns.Count];
            for (int i = 0; i < u.Vehicle.Length; i++) u.Vehicle[i] = new EnigneClass();
        });

    /// <summary>The cost table of the game (the vehicle table's): three levels paid, the fourth entry never charged.</summary>
    public static int[] Costs => (int[])VehicleTable.Default.Upgrades.Costs.Clone();

    // ------------------------------------------------------------------ helpers

    private StoredSettings Settings => Engine.Settings;

    /// <summary>"vehiclenumber"; a number with no vehicle is logged and taken as vehicle 0 (not written back).</summary>
    private int StoredVehicle()
    {
        int n = Settings.GetInt(StoredKeys.VehicleNumber);
        int count = Math.Max(Vehicle.Length, VehicleConfig.Length);
        if (count > 0 && (uint)n >= (uint)count)
        {
            Log.Warning($"VehicleUpgrader: stored vehicle {n} is out of range; using vehicle 0.");
            n = 0;
        }
        TNum = n;
        return n;
    }

    /// <summary>A stored level as the purchase sees it: below 0 counts as 0 (logged), above the top as the top.</summary>
    private int Level(int stored)
    {
        if (stored < 0)
        {
            Log.Warning($"VehicleUpgrader: stored upgrade level {stored} is below 0; taken as 0.");
            return 0;
        }
        return Math.Min(stored, TopLevel);
    }
}
