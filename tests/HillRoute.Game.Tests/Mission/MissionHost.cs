/*
 * Runs the play scene without a display, so that tests can drive a mission from the stored
 * settings to its end. The constructor seeds the settings, registers the scenes and loads the play
 * scene, and that load calls Build, which places ground, vehicles, templates and level markers
 * before it wires the menus. A test then moves the vehicle with Reach, advances frames through
 * Host and reads the outcome from Panel, Health and Interface. The controllers are found through
 * static instances, so after a reload the properties return the new scene's objects.
 */
using HillRoute.Game.Content;
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.Tests.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Mission;

/// <summary>
/// A headless run of a small mission scene: flat ground, five player vehicles in a row, twenty levels whose
/// markers lie in a line well away from the vehicles, templates for stop and checkpoint points, the real
/// play-scene menus wired to the mission controller. Videos last 0.1 s.
/// </summary>
internal sealed class MissionHost : IDisposable
{
    /// <summary>
    /// Sizes the marker and per-level lists, so the last valid level index is 19.
    /// </summary>
    public const int Levels = 20;
    public const int TimedEntries = 13;

    /// <summary>
    /// The stored callback runs once, before the scene loads, so the scene starts with its
    /// settings. The build and setup callbacks run inside the scene's builder, and so again
    /// whenever the play scene is loaded anew.
    /// </summary>
    public MissionHost(Action<StoredSettings>? stored = null, Action<MissionManager>? setup = null, string ads = "primary",
        Action<Scene>? build = null, string? settingsPath = null)
    {
        var options = new EngineOptions { SettingsPath = settingsPath };
        options.Values["ads"] = ads;
        Host = new HeadlessHost(options);
        AdServices.Of(Engine).VideoSeconds = 0.1f;
        Engine.Settings.SetInt("myconcent", 1);
        stored?.Invoke(Engine.Settings);
        Engine.Scenes.Register(GameScenes.Home, new InlineScene(_ => { }, "Home"));
        // The caller's objects are created before the standard ones, so build cannot look up the
        // vehicle or mission managers made by Build.
        Engine.Scenes.Register(GameScenes.Play, new InlineScene(scene => { build?.Invoke(scene); Build(scene, setup); }, "Play"));
        Host.LoadScene(GameScenes.Play);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public StoredSettings Settings => Engine.Settings;
    /// <summary>
    /// Read afresh from the static instance. A test that must detect a reload keeps the old
    /// controller in a local and compares the two.
    /// </summary>
    public MissionManager Mission => MissionManager.instance ?? throw new InvalidOperationException("no mission controller");
    public VehicleManager Vehicles => VehicleManager.instance ?? throw new InvalidOperationException("no vehicle manager");
    public GameManager Menu => GameManager.instance ?? throw new InvalidOperationException("no menu controller");
    public PlaySceneMenus Menus { get; private set; } = null!;
    public PlaySceneInterface Interface => Menus.Interface;
    public float TimeScale => Engine.Time.TimeScale;

    /// <summary>Marker positions: level i's start at z = 40 i, its stop point 300 to the side, checkpoints beyond.</summary>
    public static Vector3 StartAt(int i) => new(-200f, 0.6f, 40f * i);
    public static Vector3 StopAt(int i) => new(300f, 3f, 40f * i);
    /// <summary>
    /// Example: CheckAt(1, 2) is (360, 3, 80) and CheckAt(4, 2) is (540, 3, 80), in line with
    /// StopAt(2) at (300, 3, 80).
    /// </summary>
    public static Vector3 CheckAt(int list, int i) => new(300f + 60f * list, 3f, 40f * i);

    /// <summary>
    /// Index of the first active panel, or -1 when none is shown; empty slots are skipped. The
    /// tests read 0 while driving, 1 for pause, 2 for failed and 3 for complete.
    /// </summary>
    public int Panel
    {
        get
        {
            var panels = Menu.GamePanel;
            for (int i = 0; i < panels.Length; i++) if (panels[i] is { ActiveSelf: true }) return i;
            return -1;
        }
    }

    public float Health => Interface.FireSlider.Value;

    public bool Logged(string fragment) => Engine.Log.Contains(fragment);

    /// <summary>Drives into a mission point: the current vehicle is put on it and the physics reports the overlap.</summary>
    public void Reach(MissionInfo point)
    {
        var vehicle = Vehicles.vehicles[Vehicles.vehicleNum];
        // Just the position is set; rotation and speed stay as they were. The frames run next also
        // advance the mission's clock.
        vehicle.Transform.Position = point.Transform.Position + new Vector3(0f, 0.2f, 0f);
        Host.RunFrames(3);
    }

    private void Build(Scene scene, Action<MissionManager>? setup)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Road;
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It covers x from
        // -1000 to 1000 and z from -600 to 1400, which takes in the markers up to z = 760.
        ground.Transform.Position = new Vector3(0f, -0.5f, 400f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000f, 1f, 2000f));

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var follow = cameraObject.AddComponent<FollowCamera>();

        var vm = scene.CreateObject("VehicleManager").AddComponent<VehicleManager>();
        vm.BikeCam = follow;
        var mapObject = scene.CreateObject("Minimap");
        vm.MinMap = mapObject.AddComponent<Minimap>();
        var sounds = new List<SceneObject?>();
        // The three vehicle lists are filled in step, because index i must mean the same vehicle
        // in each of them.
        for (int i = 0; i < 5; i++)
        {
            var design = VehicleDesign.Car();
            design.Name = "Vehicle " + i;
            var car = VehicleBuilder.BuildPlayer(scene, design, new Vector3(-20f * i, 0.6f, -60f), Quaternion.Identity);
            vm.vehicles.Add(car.SceneObject);
            vm.VehicleRef.Add(car);
            sounds.Add(car.SceneObject.CreateChild("Engine Sound"));
        }
        vm.VehicleSounds = sounds.ToArray();

        var mm = scene.CreateObject("MissionManager").AddComponent<MissionManager>();
        mm.UseStartPos = true;
        mm.IsTimeInUse = true;
        mm.missionInfo = Template(scene, "StopTemplate");
        mm.CheckPointMissionInfo = Template(scene, "CheckPointTemplate");
        var busStop = scene.CreateObject("BusStopTemplate");
        busStop.SetActive(false);
        mm.BusStop = busStop;
        mm.Track1 = scene.CreateObject("Track1");
        mm.Track2 = scene.CreateObject("Track2");
        mm.PlayerCheckPoint = scene.CreateObject("PlayerCheckPoint").Transform;
        for (int i = 0; i < Levels; i++)
        {
            mm.MissionTrack.Add(i % 3);
            mm.StartPos.Add(Marker(scene, "Start " + i, StartAt(i)));
            mm.MissionPos.Add(Marker(scene, "Stop " + i, StopAt(i)));
            mm.MissionPos01.Add(Marker(scene, "CheckA " + i, CheckAt(1, i)));
            mm.MissionPos02.Add(Marker(scene, "CheckB " + i, CheckAt(2, i)));
            mm.MissionPos03.Add(Marker(scene, "CheckC " + i, CheckAt(3, i)));
            mm.MissionPos04.Add(Marker(scene, "CheckD " + i, CheckAt(4, i)));
        }
        // Level i gets 100 + i and timed entry i gets 200 + i, so a value read back shows both its
        // table and its index.
        mm.MissionTimeList = Enumerable.Range(0, Levels).Select(i => 100f + i).ToArray();
        mm.MissionTimeChList = Enumerable.Range(0, TimedEntries).Select(i => 200f + i).ToArray();
        mm.MissionCoinList = Enumerable.Range(0, Levels).Select(_ => 100).ToArray();
        mm.MissionTCoinList = Enumerable.Range(0, Levels).Select(_ => 250).ToArray();
        // Runs after the defaults are in place, so a test can replace any of them, and before the
        // menus are wired to the manager.
        setup?.Invoke(mm);

        Menus = PlaySceneMenus.Build(scene);
        Menus.Wire(mm, vm, mapObject);
    }

    private static Transform Marker(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    private static SceneObject Template(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.Layer = GameLayers.Trigger;
        // For a point at height 3 the box reaches from 1 to 5, so the spot used by Reach, at 3.2,
        // lies inside it.
        o.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6f, 4f, 6f); b.IsTrigger = true; });
        var sign = o.CreateChild("MapSign", new Vector3(0f, 4f, 0f));
        var info = o.AddComponent<MissionInfo>();
        info.MapSign = sign;
        info.MapIcon = o.AddComponent<MinimapIcon>();
        o.AddComponent<PlayerEventTrigger>();
        // Switched off last, so that the template itself does not act as a point in the scene.
        o.SetActive(false);
        return o;
    }

    public void Dispose() => Host.Dispose();
}
