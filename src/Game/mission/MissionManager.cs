using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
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

/// <summary>
/// The play scene's mission controller: reads mode and level from the stored settings, switches the road
/// layout, creates the mission points, places the vehicle, fills the health bar and runs the clocks and the
/// speed read-out. Events and triggers are in MissionManager.Events.cs, the outcome in MissionManager.Outcome.cs.
/// Tables, templates and interface references come from the scene data.
/// </summary>
public partial class MissionManager : Component
{
    /// <summary>The mission controller of the current scene (none in the home scene).</summary>
    public static MissionManager? instance { get => EngineSlot<MissionManager>.Value; set => EngineSlot<MissionManager>.Value = value; }

    // --- modes and flags
    public bool IsFreeMode;
    public bool IsTimeMode;
    public bool IsGameInitialize;
    public bool UseLevelSystem = true;
    public bool MissionComplete;
    /// <summary>Scene data (off unless the scene sets it): move the vehicle to the level's start marker at set-up.</summary>
    public bool UseStartPos;
    public bool MissionLastReached;
    /// <summary>Scene data (off unless the scene sets it): the mission time counts down and can run out.</summary>
    public bool IsTimeInUse;
    public bool StopTimer;
    public bool UseThrowable = true;
    public bool IsTimeActive = true;
    public bool IsReload;
    public bool RaceButtonOn = true;
    public bool IndecatorOn;
    public bool IsTurnLeft;

    // --- level tables, by level number
    /// <summary>Road layout per level: 0 keeps <see cref="Track2"/>, any other value <see cref="Track1"/>; 1 has traffic.</summary>
    public List<int> MissionTrack = new();
    /// <summary>Start marker per level; its length is the number of levels.</summary>
    public List<Transform> StartPos = new();
    public List<Transform> MissionPos = new();
    public List<Transform> MissionPos01 = new();
    public List<Transform> MissionPos02 = new();
    public List<Transform> MissionPos03 = new();
    public List<Transform> MissionPos04 = new();
    public float[] MissionTimeList = [];
    public float[] MissionTimeChList = [];
    public int[] MissionCoinList = [];
    public int[] MissionTCoinList = [];

    // --- templates
    public SceneObject? missionInfo;
    public SceneObject? CheckPointMissionInfo;
    public SceneObject? BusStop;

    // --- progress
    public List<MissionInfo> missionList = new();
    public int LvlNumver;
    public int MissionNum;
    public int MissionCount;
    public float MissionTime;
    public float GameTimer;
    public float FreeModeTime = 300f;
    public float ContinueTime = 60f;
    public int FreeModeCoin = 300;
    public float HealthBonus;
    public SceneObject? miTemp;

    // --- vehicle and respawn
    public Transform? PlayerIns;
    public RigidBody? PlayerRB;
    public Transform? PlayerCheckPoint;

    // --- health
    public UISlider? FireSlider;
    public float FireHealthMax = 100f;
    public float ChFireHealthMax = 400f;

    // --- driving display
    public UIText? TimeText;
    public UIText? SpeedText;
    public UIText? MissionText;
    public SceneObject? LeftLight;
    public SceneObject? RightLight;
    public UIImage? LeftLightUI;
    public UIImage? RightLightUI;
    public UIImage? GearDriveUI;
    public UIImage? GearBackUI;
    public UIImage? RaceUI;
    public UIImage? BrackUI;
    public SceneObject? TurnOn;
    public TweenAnimation? EngineBtn;

    // --- panel texts
    public UIText? CompleteHeadText;
    public UIText? CompleteLevelText;
    public UIText? CompleteCoinText;
    public UIText? CompleteTimeText;
    public UIText? CompleteBonusText;
    public UIText? CompleteHealthBonusText;
    public UIText? CompleteTotalText;
    /// <summary>Keys of the complete panel's headings (timed, level mode) in the texts.</summary>
    public string CompleteChHeadString = "complete.run_title";
    public string CompleteHeadString = "complete.level_title";
    public string CompleteLevelString = "";
    public string CompleteCoinString = "";
    public string CompleteTimeString = "";
    public UIText? FailedTitleText;
    public UIText? FailedText2;
    public UIText? FailedText3;
    public UIText? FailedLevelText;
    public UIText? FailedTimerText;
    /// <summary>The pause panel's level text, written by the menu controller.</summary>
    public UIText? PauseLevelText;

    // --- sound
    /// <summary>The mission's audio source, switched by the sound setting.</summary>
    public AudioSource? AudioSounds;
    public AudioClip? Shout;
    public AudioClip? CheckPoint;
    /// <summary>Clip played when the vehicle takes damage in a collision.</summary>
    public AudioClip? Crash;
    /// <summary>The crash sound's volume for a touch at a standstill, and the speed from which it plays at full volume.</summary>
    public float CrashQuietVolume = 0.25f;
    public float CrashLoudSpeed = 55f;

    // --- road layouts
    public SceneObject? Track1;
    public SceneObject? Track2;

    private const string SpeedSuffix = " MPH";
    // Speed texts by whole value: the ones driving reaches are built at the start, any others on first use,
    // so the physics step allocates nothing while driving.
    private readonly string?[] _speedTexts = new string?[1000];
    private const int PreparedSpeeds = 200;
    private int _shownSpeed = int.MinValue;
    private readonly WaitSeconds _refreshWait = new(1f);

    private int _createdPoints;

    /// <summary>Raised when a point of <see cref="missionList"/> is reached, after it was counted.</summary>
    public event Action<MissionInfo>? PointReached;
    /// <summary>Raised when a level or timed run is completed, after the complete panel was filled and paid.</summary>
    public event Action? Completed;

    private StoredSettings Settings => Engine.Settings;
    protected override void OnCreate()
    {
        instance = this;
        OfferPorts();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        WithdrawPorts();
    }

    // ------------------------------------------------------------------ start-up

    protected override void OnStart()
    {
        IsGameInitialize = false;
        for (int v = 0; v < PreparedSpeeds; v++) _speedTexts[v] ??= v.ToString(CultureInfo.InvariantCulture) + SpeedSuffix;
        VehicleManager.instance?.GameStart();
        LvlNumver = ValidLevel(Settings.GetInt(StoredKeys.LevelNumber));
        MissionComplete = false;
        missionStart();
        // Whatever the previous scene left (a level picked from a paused panel), the mission runs.
        Time.TimeScale = 1f;
        IsGameInitialize = true;
        EngineActive();
    }

    /// <summary>Reads the mode, switches the layout, creates the mission points and sets health and time.</summary>
    public void missionStart()
    {
        IsTimeMode = Settings.GetInt(StoredKeys.TimeMode) == 1;
        IsFreeMode = Settings.GetInt(StoredKeys.FreeMode) == 1;
        if (IsFreeMode) IsTimeMode = false;

        if (At(MissionTrack, LvlNumver) == 0) Track1?.SetActive(false);
        else Track2?.SetActive(false);

        if (UseLevelSystem)
        {
            if (IsTimeMode)
            {
                SetHealth(ChFireHealthMax);
                MissionTimeMode(ValidTimedStart(Settings.GetInt(StoredKeys.TimeModeStart)));
            }
            else
            {
                SetHealth(FireHealthMax);
                int l = LvlNumver;
                MissionInit(l, At(MissionPos, l));
                MissionInit2(l, At(MissionPos01, l));
                MissionInit2(l, At(MissionPos02, l));
                if (l >= 5) MissionInit2(l, At(MissionPos03, l));
                if (l >= 15) MissionInit2(l, At(MissionPos04, l));
            }
        }

        MissionCount = missionList.Count;
        MissionNumberCounter();
        if (PlayerCheckPoint != null && PlayerIns != null)
            PlayerCheckPoint.SetPositionAndRotation(PlayerIns.Position, PlayerIns.Rotation);
    }

    /// <summary>Five stop points in a row from the timed run's start index.</summary>
    public void MissionTimeMode(int start)
    {
        for (int n = start; n < start + 5; n++) MissionInit(n, At(MissionPos, n));
    }

    /// <summary>Sets up a stop point at <paramref name="pos"/> (in free mode: moves the vehicle to the start of <paramref name="num"/>).</summary>
    public void MissionInit(int num, Transform? pos)
    {
        MissionComplete = false;
        MissionTime = TimeLimit(num);
        if (IsFreeMode)
        {
            if (UseThrowable) StartRoutine(TimerCheck());
            MoveVehicleTo(At(StartPos, num));
            return;
        }
        if (pos != null)
        {
            CreatePoint(missionInfo, pos);
            if (BusStop != null)
            {
                var stop = Instantiate(BusStop, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
                stop.Transform.SetParent(pos);
                stop.Transform.LocalPosition = new System.Numerics.Vector3(6f, 0f, 0f);
                stop.Transform.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
            }
        }
        if (UseThrowable) StartRoutine(TimerCheck());
        if (!IsGameInitialize && UseStartPos) MoveVehicleTo(At(StartPos, num));
    }

    /// <summary>Sets up a checkpoint point at <paramref name="pos"/> (in free mode: moves the vehicle to the start of <paramref name="num"/>).</summary>
    public void MissionInit2(int num, Transform? pos)
    {
        MissionComplete = false;
        MissionTime = TimeLimit(num);
        if (!IsFreeMode)
        {
            if (pos != null) CreatePoint(CheckPointMissionInfo, pos);
            if (UseThrowable) StartRoutine(TimerCheck());
            if (!IsGameInitialize && UseStartPos) MoveVehicleTo(At(StartPos, num));
        }
        else
        {
            if (UseThrowable) StartRoutine(TimerCheck());
            MoveVehicleTo(At(StartPos, num));
        }
    }

    private void CreatePoint(SceneObject? template, Transform pos)
    {
        if (template is null) return;
        var clone = Instantiate(template, pos.Position, pos.Rotation);
        var info = clone.GetComponent<MissionInfo>();
        if (info is null)
        {
            Log.Warning($"MissionManager: the template {template.Name} carries no MissionInfo.");
            return;
        }
        info.mid = clone.InstanceId;
        info.PointIndex = _createdPoints++;
        missionList.Add(info);
        info.MapIcon?.Show();
    }

    /// <summary>Time limit of set-up index <paramref name="n"/>: timed, free or level table.</summary>
    private float TimeLimit(int n)
    {
        if (IsTimeMode) return At(MissionTimeChList, n);
        if (IsFreeMode) return FreeModeTime;
        return At(MissionTimeList, n);
    }

    private void SetHealth(float max)
    {
        if (FireSlider is null) return;
        FireSlider.MaxValue = max;
        FireSlider.Value = max;
    }

    private void MoveVehicleTo(Transform? marker)
    {
        var vehicle = VehicleManager.instance?.Vehicle;
        if (marker is null || vehicle is null) return;
        vehicle.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
        if (vehicle.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
        }
    }

    // ------------------------------------------------------------------ stored values out of range

    /// <summary>A stored level beyond the tables (or negative) runs the nearest level there is, and is
    /// stored so the outcome, the next level and the lists agree with what runs.</summary>
    private int ValidLevel(int stored)
    {
        int count = StartPos.Count;
        if (count == 0 || (uint)stored < (uint)count) return stored;
        int level = Math.Clamp(stored, 0, count - 1);
        Log.Warning($"MissionManager: stored level {stored} is outside 0 to {count - 1}; level {level} runs.");
        Settings.SetInt(StoredKeys.LevelNumber, level);
        return level;
    }

    /// <summary>A stored timed start whose five stops run past the timed tables runs the last full run.</summary>
    private int ValidTimedStart(int stored)
    {
        int count = Math.Min(MissionPos.Count, MissionTimeChList.Length);
        if (UseStartPos && StartPos.Count > 0) count = Math.Min(count, StartPos.Count);
        if (count == 0) return stored;
        int last = Math.Max(0, count - 5);
        if (stored >= 0 && stored <= last) return stored;
        int start = Math.Clamp(stored, 0, last);
        Log.Warning($"MissionManager: stored timed start {stored} is outside 0 to {last}; run {start} starts.");
        Settings.SetInt(StoredKeys.TimeModeStart, start);
        return start;
    }

    private static T? At<T>(List<T> list, int i) where T : class => (uint)i < (uint)list.Count ? list[i] : null;
    private static int At(List<int> list, int i) => (uint)i < (uint)list.Count ? list[i] : 0;
    private static float At(float[] list, int i) => (uint)i < (uint)list.Length ? list[i] : 0f;
    private static int At(int[] list, int i) => (uint)i < (uint)list.Length ? list[i] : 0;

    // ------------------------------------------------------------------ updates

    protected override void OnFrame()
    {
        var menu = Menu;
        if (menu is null) return;
        if (menu.MinimapObj is { } map)
        {
            bool hud = menu.GamePanel.Length > PlayPanel.Driving && menu.GamePanel[PlayPanel.Driving] is { ActiveInHierarchy: true };
            if (map.ActiveSelf != hud) map.SetActive(hud);
        }
        menu.SoundOffInPause();
    }

    protected override void OnPhysicsStep()
    {
        if (StopTimer) return;
        float dt = Time.DeltaTime;
        GameTimer += dt;
        if (IsTimeInUse)
        {
            if (!MissionComplete) MissionTime -= dt;
            if (MissionTime <= 0f) GameOverCase();
        }
        ShowSpeed(VehicleManager.instance?.VehicleSpeed() ?? 0f);
    }

    /// <summary>Writes the speed read-out: the whole number nearest <paramref name="speed"/>, then " MPH".</summary>
    public void ShowSpeed(float speed)
    {
        if (SpeedText is null) return;
        var units = SpeedUnits.Of(Engine);
        if (units.Metric)
        {
            // The desktop option: the same speed in kilometres an hour.
            SpeedText.Text = units.Format(speed);
            _shownSpeed = int.MinValue;
            return;
        }
        int whole = float.IsFinite(speed) ? (int)MathF.Round(speed, MidpointRounding.AwayFromZero) : 0;
        if (whole == _shownSpeed && SpeedText.Text.Length > 0) return;
        _shownSpeed = whole;
        string text;
        if ((uint)whole < (uint)_speedTexts.Length)
            text = _speedTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture) + SpeedSuffix;
        else text = whole.ToString(CultureInfo.InvariantCulture) + SpeedSuffix;
        SpeedText.Text = text;
    }

    // ------------------------------------------------------------------ small operations

    /// <summary>Lets the player drive: the current vehicle's controller takes input.</summary>
    public void EngineActive()
    {
        if (CurrentController() is { } controller) controller.ControlActive = true;
    }

    /// <summary>Plays the same mission again (once; later calls do nothing).</summary>
    public void Reload()
    {
        if (IsReload) return;
        Menu?.LoadScene(1);
        IsReload = true;
    }

    /// <summary>Refills the health bar and the time limit; points, counters and the vehicle stay.</summary>
    public void Reset()
    {
        MissionComplete = false;
        SetHealth(IsTimeMode ? ChFireHealthMax : FireHealthMax);
        if (IsTimeInUse) MissionTime = TimeLimit(LvlNumver);
    }

    public void StartTutorial(bool active) => Menu?.GamePause(active);

    /// <summary>Freezes or releases the vehicle body.</summary>
    public void VehicleActive()
    {
        if (PlayerRB != null) PlayerRB.IsKinematic = !PlayerRB.IsKinematic;
    }

    /// <summary>The drive/reverse button: flips the gear images and lets go of the driving buttons.</summary>
    public void GearDriveActive()
    {
        RaceButtonOn = !RaceButtonOn;
        GearDriveActive(RaceButtonOn);
        Menu?.resetInput();
    }

    public void GearDriveActive(bool active)
    {
        if (RaceUI != null) RaceUI.Enabled = active;
        if (GearDriveUI != null) GearDriveUI.Enabled = active;
        if (BrackUI != null) BrackUI.Enabled = !active;
        if (GearBackUI != null) GearBackUI.Enabled = !active;
    }

    private static PlayerVehicleController? CurrentController()
    {
        var vm = VehicleManager.instance;
        if (vm is null) return null;
        return (uint)vm.vehicleNum < (uint)vm.VehicleRef.Count ? vm.VehicleRef[vm.vehicleNum] : null;
    }

    private void Freeze()
    {
        if (PlayerRB is null) return;
        PlayerRB.IsKinematic = true;
        PlayerRB.Velocity = default;
    }
}
