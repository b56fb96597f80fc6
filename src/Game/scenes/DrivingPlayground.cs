using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.Content;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene's world until the missions arrive: the hill with its loop of road, the player's bus
/// (keyboard and gamepad, engine sound, follow camera, minimap), traffic cars going round both ways,
/// walkers by the road and at the bus stops. A vehicle that goes over the cliff is put back at the start.
/// </summary>
public sealed class DrivingPlayground : SceneDefinition
{
    public const string PlayerName = "Bus";
    /// <summary>Engine option that lets the bus drive itself round the loop (the host's drive demo).</summary>
    public const string DriveDemoOption = "driveDemo";
    public const int TrafficCount = 5;

    public override string Name => "Play";

    public override IEnumerable<float> Build(Scene scene)
    {
        var camera = BuildView(scene);
        yield return 0.1f;

        var hill = new DrivingPlaygroundHill();
        yield return 0.25f;
        // Near things first: the renderer draws in creation order, so the road and the vehicles hide the
        // ground behind them before it is shaded.
        hill.BuildRoad(scene);
        hill.BuildNavigation(scene);
        var withTravel = hill.BuildLane(scene, "Lane With Travel", withTravel: true);
        var against = hill.BuildLane(scene, "Lane Against Travel", withTravel: false);
        var bus = BuildPlayer(scene, hill, camera, withTravel);
        BuildTraffic(scene, bus, withTravel, against);
        yield return 0.45f;
        DrivingPlaygroundScenery.Build(scene, hill);
        yield return 0.65f;
        hill.BuildTerrain(scene);
        yield return 0.85f;

        DrivingPlaygroundScenery.BuildWalkers(scene, hill);
        scene.CreateObject("Minimap").AddComponent<Minimap>(m =>
        {
            m.Target = bus.Transform;
            m.ViewSize = 170f;
            // Ground, road and buildings; vehicles show as icons.
            m.CullingMask = Layers.Mask(GameLayers.Terrain, GameLayers.Road, GameLayers.Prop);
        });
        yield return 1f;
    }

    /// <summary>Sun, sky and fog, and the main camera with the music and the listener.</summary>
    private static Camera BuildView(Scene scene)
    {
        var render = RenderSettings.Of(scene);
        render.SkyTopColor = new Color(0.27f, 0.49f, 0.82f);
        render.SkyHorizonColor = new Color(0.78f, 0.86f, 0.92f);
        render.SkyGroundColor = new Color(0.5f, 0.55f, 0.5f);
        render.FogColor = new Color(0.76f, 0.84f, 0.9f);
        render.FogDensity = 0.0045f;
        render.AmbientColor = new Color(0.52f, 0.56f, 0.66f);
        render.AmbientGroundColor = new Color(0.32f, 0.3f, 0.24f);

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -38f, 0f);
        sun.AddComponent<SunLight>(s =>
        {
            s.Color = new Color(1f, 0.95f, 0.84f);
            s.Intensity = 1.08f;
            s.ShadowStrength = 0.55f;
        });

        var cameraObject = scene.CreateObject("Main Camera");
        var quality = QualitySettings.For(scene.Engine);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = quality.Level == 0 ? 300f : 450f;
        });
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.MusicLoop;
            a.Loop = true;
            a.IsMusic = true;
            a.Volume = 1f;
        });
        return camera;
    }

    private static PlayerVehicleController BuildPlayer(Scene scene, DrivingPlaygroundHill hill, Camera camera, WaypointContainer lane)
    {
        int start = hill.StartSample;
        var at = hill.RoadPoint(start, DrivingPlaygroundHill.LaneOffset) + Vector3.UnitY * 0.15f;
        var rotation = MathUtil.FromEuler(0f, hill.Heading(start), 0f);
        var design = VehicleDesign.Bus();
        design.Name = PlayerName;
        var bus = VehicleBuilder.BuildPlayer(scene, design, at, rotation);
        bus.ControlMode = VehicleControlMode.Simple;
        bus.UseKeyboard = true;

        var soundObject = bus.SceneObject.CreateChild("Engine Sound");
        bus.EngineSound = soundObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.EngineLoop;
            a.Loop = true;
            a.PlayOnStart = true;
            a.Volume = 0.45f;
        });
        bus.SceneObject.AddComponent<DrivingPlaygroundRespawn>();
        bus.SceneObject.AddComponent<DrivingPlaygroundSound>();
        bus.SceneObject.AddComponent<MinimapIcon>(i =>
        {
            i.Shape = MinimapIconShape.Arrow;
            i.Color = Color.White;
            i.Size = 16f;
            i.Order = 10;
        });
        if (scene.Engine.Options.Values.ContainsKey(DriveDemoOption))
            bus.SceneObject.AddComponent<DrivingPlaygroundDriver>(d =>
            {
                d.Lane = lane;
                d.CruiseSpeed = 14f;
                d.BendSpeed = 8f;
            });

        camera.SceneObject.AddComponent<FollowCamera>(f =>
        {
            f.Target = bus.Transform;
            f.ObstacleMask = GameLayers.CameraObstacles;
            f.Distance = 13f;
            f.Height = 5f;
            f.Angle = 13f;
        });

        // Stand-ins for the controllers the menus reach: the sound switch silences the engine through the
        // vehicle manager, the pause panel shows the stored level through the mission controller.
        scene.CreateObject("VehicleManager").AddComponent<VehicleManager>(v =>
        {
            v.vehicles = [bus.SceneObject];
            v.VehicleRef = [bus];
            v.VehicleSounds = [soundObject];
            v.vehicleNum = 0;
        });
        scene.CreateObject("MissionManager").AddComponent<MissionManager>(m =>
        {
            m.LvlNumver = scene.Engine.Settings.GetInt(StoredKeys.LevelNumber);
            // Every level of this world has traffic.
            for (int k = 0; k <= Math.Clamp(m.LvlNumver, 0, 999); k++) m.MissionTrack.Add(1);
        });
        return bus;
    }

    /// <summary>The traffic (Game/traffic, scene data in <see cref="PlaySceneTraffic"/>) on both lanes of the loop:
    /// spawn points every twelfth waypoint of each lane, listed farthest from the bus first.</summary>
    private static void BuildTraffic(Scene scene, PlayerVehicleController bus, WaypointContainer withTravel, WaypointContainer against)
    {
        var spawns = new List<Transform>();
        var holder = scene.CreateObject("Spawn Points");
        foreach (var lane in new[] { withTravel, against })
            for (int i = 5; i < lane.Count; i += 12)
            {
                var d = lane.Waypoints[(i + 1) % lane.Count].Position - lane.Waypoints[i].Position;
                var o = scene.CreateObject("Spawn Point", holder);
                o.Transform.SetPositionAndRotation(lane.Waypoints[i].Position + Vector3.UnitY * 0.3f,
                    MathUtil.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY));
                spawns.Add(o.Transform);
            }
        var start = bus.Transform.Position;
        spawns.Sort((a, b) => Vector3.Distance(b.Position, start).CompareTo(Vector3.Distance(a.Position, start)));
        PlaySceneTraffic.Build(scene, bus, [withTravel, against], spawns, levels: 1, pool: TrafficCount);
    }
}
