using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Effects;
using HillRoute.Game.Mission;
using HillRoute.Game.Replays;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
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
    public const int TrafficCount = 5;

    public override string Name => "Play";

    public override IEnumerable<float> Build(Scene scene)
    {
        var recorder = PlaySceneReplays.Begin(scene);
        var data = LevelData.Default;
        var plan = LevelPlan.FromSettings(scene.Engine.Settings, data);
        var sky = data.Skies.For(plan, data.FreeAreas);
        var camera = BuildView(scene, sky);
        SetUpLayers(scene);
        yield return 0.1f;

        var world = PlayWorld.For(data);
        yield return 0.25f;
        // Near things first: the renderer draws in creation order, so the roads hide the ground behind them
        // before it is shaded.
        var network = PlayRoadNetwork.Build(scene, world, plan.Track);
        var templates = MissionTemplates.Build(scene, world);
        PlayScenery.Build(scene, world);
        EffectsKit.BuildTown(scene, world);
        yield return 0.45f;
        world.BuildTerrain(scene);
        yield return 0.6f;

        var mission = BuildMission(scene, world.Data, network, templates);
        // Ground, roads and solid scenery block the view; traffic, walkers and the player's own trailer do not
        // (the camera keeps out of the vehicle and what it tows by their drawn shape).
        var follow = camera.SceneObject.AddComponent<FollowCamera>(f =>
        {
            f.ObstacleMask = GameLayers.CameraObstacles;
            f.GroundMask = Layers.Mask(GameLayers.Terrain, GameLayers.Road);
        });
        var mapObject = scene.CreateObject("Minimap");
        var map = mapObject.AddComponent<Minimap>(m =>
        {
            m.ViewSize = 170f;
            // Ground, road and buildings; vehicles and mission points show as icons.
            m.CullingMask = Layers.Mask(GameLayers.Terrain, GameLayers.Road, GameLayers.Prop);
        });
        var vehicles = BuildVehicles(scene, world, network, plan, mission, follow, map);
        yield return 0.7f;
        var traffic = BuildTraffic(scene, world, network, plan, vehicles, sky.TrafficCars(TrafficCount));
        PlaySceneSky.AddLights(scene, sky, vehicles.vehicles, traffic.PoolObjPrefeb);
        PlaySceneWalkers.Build(scene, world);
        yield return 0.8f;

        var menus = PlaySceneMenus.Build(scene);
        menus.Wire(mission, vehicles, mapObject);
        PlaySceneRecovery.Build(scene, world, network, menus.DrivingDisplay, plan);
        PlaySceneReplays.Finish(scene, recorder, menus, vehicles, follow, camera);
        yield return 1f;
    }

    /// <summary>The mission controller with the level tables from the level file, the templates, both
    /// layouts and the respawn point; the world's fall and checkpoint volumes raise its events.</summary>
    private static MissionManager BuildMission(Scene scene, LevelData data, PlayRoadNetwork network, MissionTemplates templates)
    {
        foreach (var volume in network.FallVolumes.Concat(network.CheckpointVolumes))
            volume.Object.AddComponent<MissionTrigger>(t => t.name = volume.Name);
        var o = scene.CreateObject("MissionManager");
        return o.AddComponent<MissionManager>(m =>
        {
            m.UseStartPos = true;
            m.IsTimeInUse = true;
            m.MissionTrack = data.Levels.Select(l => l.Track).ToList();
            m.StartPos = templates.StartPos;
            m.MissionPos = templates.MissionPos;
            m.MissionPos01 = templates.MissionPos01;
            m.MissionPos02 = templates.MissionPos02;
            m.MissionPos03 = templates.MissionPos03;
            m.MissionPos04 = templates.MissionPos04;
            m.MissionTimeList = data.Levels.Select(l => l.Time).ToArray();
            m.MissionTimeChList = data.Levels.Select(l => l.TimedTime).ToArray();
            m.MissionCoinList = data.Levels.Select(l => l.Coins).ToArray();
            m.MissionTCoinList = data.Levels.Select(l => l.TimedCoins).ToArray();
            m.TimedRuns = data.TimedRuns;
            m.missionInfo = templates.StopPoint;
            m.CheckPointMissionInfo = templates.CheckpointPoint;
            m.BusStop = templates.BusStop;
            m.Track1 = network.Track1;
            m.Track2 = network.Track2;
            m.PlayerCheckPoint = scene.CreateObject("PlayerCheckPoint").Transform;
        });
    }

    /// <summary>The five player vehicles at the level's start, switched off: the vehicle manager switches on the
    /// stored one. Each has its camera settings and a minimap arrow.</summary>
    private static VehicleManager BuildVehicles(Scene scene, PlayWorld world, PlayRoadNetwork network, LevelPlan plan,
        MissionManager mission, FollowCamera follow, Minimap map)
    {
        var (at, rotation) = world.Place(plan.Start);
        at += Vector3.UnitY * 0.15f;
        var holder = scene.CreateObject("Vehicles");
        // The upgrades bought in the garage, written into the stored vehicle's controller by the manager.
        VehicleUpgrader.Create(scene);
        var vm = scene.CreateObject("VehicleManager").AddComponent<VehicleManager>();
        vm.BikeCam = follow;
        var sounds = new List<SceneObject?>();
        int stored = Math.Clamp(scene.Engine.Settings.GetInt(StoredKeys.VehicleNumber), 0, PlayerVehicleDesigns.Count - 1);
        for (int n = 0; n < PlayerVehicleDesigns.Count; n++)
        {
            var vehicle = TruckParts.Build(scene, n, at, rotation, parent: holder);
            var root = vehicle.Root;
            root.AddComponent<VehicleCameraConfig>(c =>
            {
                c.Distance = vehicle.Design.CameraDistance;
                c.Height = vehicle.Design.CameraHeight;
                c.Angle = vehicle.Design.CameraAngle;
                c.CloseScale = vehicle.Design.CameraCloseScale;
            });
            root.AddComponent<VehicleDamageLook>();
            root.AddComponent<NitroCue>();
            root.AddComponent<MinimapIcon>(i =>
            {
                i.Shape = MinimapIconShape.Arrow;
                i.Color = Color.White;
                i.Size = 16f;
                i.Order = 10;
            });
            vehicle.Controller.UseKeyboard = true;
            if (vehicle.Door is { } door) root.AddComponent<DoorCameraCut>(c => c.Door = door);
            if (n == stored && scene.Engine.Options.Values.ContainsKey(DrivingPlaygroundDriver.DriveDemoOption))
                root.AddComponent<DrivingPlaygroundDriver>(d =>
                {
                    // Round the ring road the level starts on (the hill's ring when it starts on an open road).
                    var startRoad = world.Road(plan.Start.Road);
                    d.Lane = network.Lanes[startRoad.Closed ? startRoad.Name : world.Loop.Name].With;
                    d.CruiseSpeed = 14f;
                    d.BendSpeed = 8f;
                });
            if (n == stored)
            {
                mission.LeftLight = vehicle.LeftLight;
                mission.RightLight = vehicle.RightLight;
            }
            vm.vehicles.Add(root);
            vm.VehicleRef.Add(vehicle.Controller);
            sounds.Add(vehicle.EngineSound);
            vehicle.TrailerObject?.SetActive(n == stored);
            root.SetActive(false);
        }
        vm.VehicleSounds = sounds.ToArray();
        vm.MinMap = map;
        return vm;
    }

    /// <summary>Trigger volumes see only vehicles: the world's volumes the player's and traffic, mission points
    /// the player's alone. Roofs meet nothing (only the camera's casts see them); vehicle bodies pass low scenery.</summary>
    private static void SetUpLayers(Scene scene)
    {
        int[] all = [Layers.Default, GameLayers.Vehicle, GameLayers.Traffic, GameLayers.Road, GameLayers.Terrain,
            GameLayers.Walker, GameLayers.Trigger, GameLayers.Prop, GameLayers.PlayerTrigger, GameLayers.Roof, GameLayers.LowProp];
        foreach (int layer in all)
        {
            scene.Physics.SetLayersCollide(GameLayers.Trigger, layer, layer is GameLayers.Vehicle or GameLayers.Traffic);
            scene.Physics.SetLayersCollide(GameLayers.PlayerTrigger, layer, layer == GameLayers.Vehicle);
            scene.Physics.SetLayersCollide(GameLayers.Roof, layer, false);
        }
        // Wheels roll over low scenery; the bodies above them never meet it.
        scene.Physics.SetLayersCollide(GameLayers.LowProp, GameLayers.Vehicle, false);
        scene.Physics.SetLayersCollide(GameLayers.LowProp, GameLayers.Traffic, false);
    }

    /// <summary>Sun, sky, fog and rain of the level's sky, and the main camera with the music and the listener.
    /// The far clip is the one the quality level in force gives (the home scene's QualityManual applied
    /// the stored level; a run started here keeps the engine's).</summary>
    private static Camera BuildView(Scene scene, Sky sky)
    {
        var camera = SceneryKit.BuildView(scene, PlaySceneSky.LookOf(sky), 60f, 0.3f, sky.ShadowStrength);
        PlaySceneSky.ApplyWeather(scene, sky);
        camera.FarClip = Frontend.QualityManual.FarDistance(QualitySettings.For(scene.Engine).Level);
        return camera;
    }

    /// <summary>Traffic (Game/traffic, scene data in <see cref="PlaySceneTraffic"/>) on both lanes of every road of
    /// the level's layout, from the spawn points on them, listed farthest from the start first; the traffic
    /// manager starts it on levels whose track entry is 1.</summary>
    private static AiManager BuildTraffic(Scene scene, PlayWorld world, PlayRoadNetwork network, LevelPlan plan, VehicleManager vehicles,
        int cars)
    {
        var lanes = new List<WaypointContainer>();
        for (int i = 0; i < world.Roads.Count; i++)
        {
            if (!LevelData.LayoutOn(world.Layouts[i], plan.Track)) continue;
            var (with, against) = network.Lanes[world.Roads[i].Name];
            lanes.Add(with);
            lanes.Add(against);
        }
        // The mission controller switches Track1 off on track 0 and Track2 off otherwise.
        var off = network.ParentOf(plan.Track == 0 ? LevelData.Track1 : LevelData.Track2);
        int stored = Math.Clamp(scene.Engine.Settings.GetInt(StoredKeys.VehicleNumber), 0, vehicles.VehicleRef.Count - 1);
        var player = vehicles.VehicleRef[stored];
        var start = player.Transform.Position;
        var spawns = network.SpawnPoints.Where(p => off is null || p.Parent?.SceneObject != off)
            .OrderByDescending(p => Vector3.Distance(p.Position, start)).ToList();
        var manager = PlaySceneTraffic.Build(scene, player, lanes, spawns, world.Data.Levels.Count, cars,
            network.PathNodes, network.NodePath, network.TrafficLane);
        // A car over the cliff is put back where it started.
        foreach (var template in manager.PoolObjPrefeb) template.AddComponent<DrivingPlaygroundRespawn>();
        return manager;
    }
}
