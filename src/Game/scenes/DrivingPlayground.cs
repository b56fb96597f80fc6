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
    public const int TrafficCount = 4;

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
        BuildTraffic(scene, hill, withTravel, against);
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
            m.LvlNumver = scene.Engine.Settings.GetInt(StoredKeys.LevelNumber));
        return bus;
    }

    private static readonly Color[] s_trafficColours =
    [
        new(0.2f, 0.55f, 0.3f), new(0.75f, 0.15f, 0.13f), new(0.2f, 0.35f, 0.75f), new(0.9f, 0.9f, 0.88f),
    ];

    /// <summary>Traffic round the loop: half with the travel direction, half against it, spread out.</summary>
    private static void BuildTraffic(Scene scene, DrivingPlaygroundHill hill, WaypointContainer withTravel, WaypointContainer against)
    {
        int n = hill.Centre.Length;
        for (int k = 0; k < TrafficCount; k++)
        {
            bool forward = k % 2 == 0;
            // Well clear of the bus's start, each pair on opposite sides of the loop.
            int sample = hill.Wrap(hill.StartSample + n / 8 + k * n / TrafficCount);
            var at = hill.RoadPoint(sample, forward ? DrivingPlaygroundHill.LaneOffset : -DrivingPlaygroundHill.LaneOffset) + Vector3.UnitY * 0.15f;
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
