using System.Globalization;

namespace HillRoute.Game.State;

/// <summary>
/// Every key of the stored settings, with its type and the value read when it is absent.
/// The scenes share progress only through these keys; read them through engine.Settings when a
/// value is needed and write them as soon as it changes. Absent integers read 0, absent floats 0.0.
/// Keys built from a number use its plain decimal form: level 12 is "lvlcomplete12".
/// </summary>
public static class StoredKeys
{
    /// <summary>int, the coin balance. Absent: the first home-scene start writes 10500 less the first vehicle's cost.</summary>
    public const string Money = "money";

    /// <summary>int, index from 0 of the level the play scene runs. Absent: 0.</summary>
    public const string LevelNumber = "levelnumber";

    /// <summary>int, the mode last chosen: 0 career or timed, 1 free driving, 2 random level. Absent: 0.</summary>
    public const string FreeMode = "freemode";

    /// <summary>int, 1 when the level started last is a timed level, 0 for a career level. Absent: 0.</summary>
    public const string TimeMode = "timemode";

    /// <summary>int, the chosen timed-level number (first of its five missions); 0 after a career level. Absent: 0.</summary>
    public const string TimeModeStart = "timemodestart";

    /// <summary>int, highest level index recorded as finished in career mode. Absent: 0. Nothing depends on it.</summary>
    public const string LevelLock = "levellock";

    /// <summary>int, highest level index recorded as finished in random-level mode. Absent: 0. Nothing depends on it.</summary>
    public const string LevelTimeLock = "leveltimelock";

    /// <summary>int, the selected vehicle 0 to 4. Absent: 0.</summary>
    public const string VehicleNumber = "vehiclenumber";

    /// <summary>int, present (1) once every vehicle's upgrade levels were set to 0; only its presence counts.</summary>
    public const string VehicleInit = "vehicleinti";

    /// <summary>int, driving controls: 1 steering wheel, 2 arrow buttons, 3 tilt. Absent: the first start writes 2.</summary>
    public const string Controls = "controls";

    /// <summary>int, 1 music on, 0 off. Absent: the first start of either scene writes 1.</summary>
    public const string Music = "Music";

    /// <summary>float, 1.0 sound on; any other value reads as off. Absent: the first start of either scene writes 1.0.</summary>
    public const string Sound = "sound";

    /// <summary>int, the graphics quality level. Absent: taken as 2, and the first start writes 2.</summary>
    public const string Quality = "quality";

    /// <summary>int, the reward selector of the next rewarded video. Absent: 0.</summary>
    public const string RewardSelector = "btnindex";

    /// <summary>int, the consent answer: 0 not answered, 1 accepted, 2 refused. Absent: 0.</summary>
    public const string Consent = "myconcent";

    /// <summary>int, the coins the career levels have paid (both payments of each completion). Absent: 0.</summary>
    public const string CareerCoins = "careercoins";

    /// <summary>Default coin balance of a fresh installation, before the first vehicle is paid.</summary>
    public const int DefaultMoney = 10500;

    /// <summary>Default control scheme (arrow buttons).</summary>
    public const int DefaultControls = 2;

    /// <summary>Default quality level.</summary>
    public const int DefaultQuality = 2;

    // Level lists and the garage ask for these on every refresh; keep the common ones built once.
    private const int CachedCount = 64;
    private static readonly string[] s_levelComplete = Build("lvlcomplete", "");
    private static readonly string[] s_engine = Build("vehicle", "engine");
    private static readonly string[] s_brake = Build("vehicle", "brake");
    private static readonly string[] s_steer = Build("vehicle", "steer");

    /// <summary>int, 1 once level <paramref name="level"/> (index from 0) was completed in career mode. Absent: 0.</summary>
    public static string LevelComplete(int level) => Pick(s_levelComplete, "lvlcomplete", level, "");

    /// <summary>int, engine upgrade level 0 to 3 of vehicle <paramref name="vehicle"/>. Absent: 0.</summary>
    public static string VehicleEngine(int vehicle) => Pick(s_engine, "vehicle", vehicle, "engine");

    /// <summary>int, brake upgrade level 0 to 3 of vehicle <paramref name="vehicle"/>. Absent: 0.</summary>
    public static string VehicleBrake(int vehicle) => Pick(s_brake, "vehicle", vehicle, "brake");

    /// <summary>int, steering upgrade level 0 to 3 of vehicle <paramref name="vehicle"/>. Absent: 0.</summary>
    public static string VehicleSteer(int vehicle) => Pick(s_steer, "vehicle", vehicle, "steer");

    private static string[] Build(string prefix, string suffix)
    {
        var keys = new string[CachedCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = Compose(prefix, i, suffix);
        return keys;
    }

    private static string Pick(string[] cache, string prefix, int number, string suffix) =>
        (uint)number < (uint)cache.Length ? cache[number] : Compose(prefix, number, suffix);

    private static string Compose(string prefix, int number, string suffix) =>
        prefix + number.ToString(CultureInfo.InvariantCulture) + suffix;
}
