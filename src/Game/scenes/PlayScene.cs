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
/// The play scene's builder ("Play", number 1). It builds, in order, passing each part's references on to
/// the next: the view (sky, fog, sun, camera), the world and its road network (roads by layout, lanes,
/// spawn points, navigation, fall and checkpoint volumes, terrain, town and scenery), the mission (level
/// markers, templates, controller), the player's vehicle at the level's start, traffic, walkers, and the
/// menus. What the run plays comes from the stored mode and level through <see cref="LevelPlan"/>.
/// </summary>
public sealed class PlayScene : SceneDefinition
{
    public const string PlayerName = "Bus";
    /// <summary>Engine option that lets the bus drive itself round the ring (the host's drive demo).</summary>
    public const string DriveDemoOption = "driveDemo";
    public const int TrafficCount = 4;

    public override string Name => "Play";

    public override IEnumerable<float> Build(Scene scene)
    {
        var data = LevelData.Default;
        var plan = LevelPlan.FromSettings(scene.Engine.Settings, data);
        var camera = BuildView(scene);
        yield return 0.1f;

        var world = new PlayWorld(data);
        yield return 0.25f;
        // Near things first: the renderer draws in creation order, so the roads hide the ground behind them
        // before it is shaded.
        var network = PlayRoadNetwork.Build(scene, world, plan.Track);
        var templates = MissionTemplates.Build(scene, world);
        PlayScenery.Build(scene, world);
        yield return 0.45f;
        world.BuildTerrain(scene);
        yield return 0.6f;

        var mission = BuildMission(scene, plan, network, templates);
        var bus = BuildPlayer(scene, world, camera, network, plan);
        yield return 0.7f;
        if (plan.HasTraffic) BuildTraffic(scene, world, network);
        PlayScenery.BuildWalkers(scene, world);
        scene.CreateObject("Minimap").AddComponent<Minimap>(m =>
        {
            m.Target = bus.Transform;
            m.ViewSize = 170f;
            // Ground, road and buildings; vehicles and mission points show as icons.
            m.CullingMask = Layers.Mask(GameLayers.Terrain, GameLayers.Road, GameLayers.Prop);
        });
        yield return 0.8f;

        var menus = PlaySceneMenus.Build(scene);
        mission.PauseLevelText = menus.PauseLevelText;
        menus.Manager.SceneObject.AddComponent<Frontend.QualityManual>(q => q.MyCam = camera);
        yield return 1f;
    }

    /// <summary>The mission controller and, until its set-up lands, the stand-in that places the points.</summary>
    private static MissionManager BuildMission(Scene scene, LevelPlan plan, PlayRoadNetwork network, MissionTemplates templates)
    {
        var o = scene.CreateObject("MissionManager");
        var mission = o.AddComponent<MissionManager>(m => m.LvlNumver = plan.Level);
        o.AddComponent<MissionStandIn>(s =>
        {
            s.Plan = plan;
            s.Track1 = network.Track1;
            s.Track2 = network.Track2;
            s.Templates = templates;
        });
        return mission;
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
        // The far clip is the quality level's; QualityManual sets it from the stored level at start.
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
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

    /// <summary>The player's bus at the level's start.</summary>
    private static PlayerVehicleController BuildPlayer(Scene scene, PlayWorld world, Camera camera, PlayRoadNetwork network, LevelPlan plan)
    {
        var (at, rotation) = world.Place(plan.Start);
        at += Vector3.UnitY * 0.15f;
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
                d.Lane = network.Lanes[world.Loop.Name].With;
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
        return bus;
    }

    private static readonly Color[] s_trafficColours =
    [
        new(0.2f, 0.55f, 0.3f), new(0.75f, 0.15f, 0.13f), new(0.2f, 0.35f, 0.75f), new(0.9f, 0.9f, 0.88f),
    ];

    /// <summary>Traffic round the ring: half with the travel direction, half against it, spread out.</summary>
    private static void BuildTraffic(Scene scene, PlayWorld hill, PlayRoadNetwork network)
    {
        var (withTravel, against) = network.Lanes[hill.Loop.Name];
        int n = hill.Centre.Length;
        for (int k = 0; k < TrafficCount; k++)
        {
            bool forward = k % 2 == 0;
            // Well clear of the bus's start, each pair on opposite sides of the loop.
            int sample = hill.Wrap(hill.StartSample + n / 8 + k * n / TrafficCount);
            var at = hill.RoadPoint(sample, forward ? PlayWorld.LaneOffset : -PlayWorld.LaneOffset) + Vector3.UnitY * 0.15f;
            float heading = hill.Heading(sample) + (forward ? 0f : 180f);
            var design = VehicleDesign.TrafficCar();
            design.Name = "Traffic Car " + (k + 1);
            design.Color = s_trafficColours[k % s_trafficColours.Length];
            var car = VehicleBuilder.BuildTraffic(scene, design, at, MathUtil.FromEuler(0f, heading, 0f));
            car.SceneObject.AddComponent<DrivingPlaygroundDriver>(d => d.Lane = forward ? withTravel : against);
            car.SceneObject.AddComponent<DrivingPlaygroundRespawn>();
            car.SceneObject.AddComponent<MinimapIcon>(i =>
            {
                i.Color = design.Color;
                i.Size = 10f;
                i.Order = 5;
            });
        }
    }
}

/// <summary>The names callers used for the play scene before it had its own builder.</summary>
public static class DrivingPlayground
{
    public const string PlayerName = PlayScene.PlayerName;
    public const string DriveDemoOption = PlayScene.DriveDemoOption;
    public const int TrafficCount = PlayScene.TrafficCount;
}
