using System.Numerics;

using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.World;

/// <summary>
/// The play scene's road network as scene objects: the two layouts "Track1" and "Track2" (the roads that
/// only one of them has, switched on and off as a whole), the roads' meshes and colliders, both lanes of
/// every road as waypoint containers, the spawn points along them, the traffic path's nodes, the navigation graph, the "fall"
/// volumes under the cliff and the "checkpoint" volumes across the roads.
/// </summary>
internal sealed class PlayRoadNetwork
{
    public const string FallName = "fall";
    public const string CheckpointName = "checkpoint";
    /// <summary>The tag of the path nodes traffic cars react to.</summary>
    public const string PathNodeTag = "point";
    /// <summary>Checkpoint volumes stand about this far apart along each road.</summary>
    public const float CheckpointSpacing = 130f;
    /// <summary>Spawn points stand about this far apart along each lane.</summary>
    public const float SpawnSpacing = 70f;

    private PlayRoadNetwork(PlayWorld world) => World = world;

    public PlayWorld World { get; }
    /// <summary>The layout objects, by name ("Track1", "Track2").</summary>
    public SceneObject Track1 { get; private set; } = null!;
    public SceneObject Track2 { get; private set; } = null!;
    /// <summary>The waypoint container of every lane: "&lt;road&gt; With Travel" and "&lt;road&gt; Against Travel".</summary>
    public SceneObject Waypoints { get; private set; } = null!;
    public Dictionary<string, (WaypointContainer With, WaypointContainer Against)> Lanes { get; } = new();
    public List<Transform> SpawnPoints { get; } = new();
    /// <summary>The traffic path's nodes, tagged "point", in order down the ring's travel lane (a closed chain: the
    /// traffic's builder links them).</summary>
    public List<SceneObject> PathNodes { get; } = new();
    /// <summary>The object of the holder node the traffic manager records the nodes near the player in.</summary>
    public SceneObject NodePath { get; private set; } = null!;
    /// <summary>The waypoint container every traffic driver is handed: the ring's travel lane.</summary>
    public WaypointContainer TrafficLane => Lanes[World.Loop.Name].With;
    public List<MissionVolume> FallVolumes { get; } = new();
    public List<MissionVolume> CheckpointVolumes { get; } = new();

    /// <summary>A trigger volume of the world and the event name it raises.</summary>
    public readonly record struct MissionVolume(SceneObject Object, string Name);

    /// <summary>The parent object of a road of layout <paramref name="layout"/> (none for roads of both).</summary>
    public SceneObject? ParentOf(string layout) =>
        layout == LevelData.Track1 ? Track1 : layout == LevelData.Track2 ? Track2 : null;

    public static PlayRoadNetwork Build(Scene scene, PlayWorld world, int track)
    {
        var net = new PlayRoadNetwork(world);
        net.Track1 = scene.CreateObject(LevelData.Track1);
        net.Track2 = scene.CreateObject(LevelData.Track2);
        world.BuildRoads(scene, net.ParentOf);
        net.BuildNavigation(scene, track);
        net.BuildLanes(scene);
        net.BuildPathNodes(scene);
        net.BuildFallVolumes(scene);
        net.BuildCheckpoints(scene);
        return net;
    }

    /// <summary>Both lanes of every road, and spawn points along them. The layout-only roads' lanes go
    /// under their layout, so they switch with it.</summary>
    private void BuildLanes(Scene scene)
    {
        Waypoints = scene.CreateObject("Waypoints");
        var spawnParent = scene.CreateObject("Spawn Points");
        for (int i = 0; i < World.Roads.Count; i++)
        {
            var road = World.Roads[i];
            var parent = ParentOf(World.Layouts[i]) ?? Waypoints;
            var with = BuildLane(scene, World, road, road.Name + " With Travel", withTravel: true, parent);
            var against = BuildLane(scene, World, road, road.Name + " Against Travel", withTravel: false, parent);
            Lanes[road.Name] = (with, against);
            var spawnHolder = ParentOf(World.Layouts[i]) is { } layout ? layout : spawnParent;
            int count = Math.Max(1, (int)(road.Length / SpawnSpacing));
            for (int k = 0; k < count; k++)
            {
                bool forward = k % 2 == 0;
                float d = (k + 0.5f) * road.Length / count;
                var (p, r) = World.Place(new RoadPlace(road.Name, d, forward ? RoadPath.LaneOffset : -RoadPath.LaneOffset));
                if (!forward) r = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * r;
                var spawn = scene.CreateObject("Spawn Point", spawnHolder);
                spawn.Transform.SetPositionAndRotation(p + Vector3.UnitY * 0.3f, r);
                SpawnPoints.Add(spawn.Transform);
            }
        }
    }

    /// <summary>The navigation graph along the centre lines of the roads switched on for <paramref name="track"/>,
    /// both ways; roads meeting at a junction connect.</summary>
    private void BuildNavigation(Scene scene, int track)
    {
        var graph = NavigationGraph.Of(scene);
        for (int i = 0; i < World.Roads.Count; i++)
            if (LevelData.LayoutOn(World.Layouts[i], track)) World.Roads[i].AddNavigationEdges(graph);
    }

    /// <summary>Waypoints down the middle of one lane of <paramref name="road"/>, about every 9 units: the
    /// right-hand lane in travel order, or the other lane against it.</summary>
    private static WaypointContainer BuildLane(Scene scene, PlayWorld world, RoadPath road, string name, bool withTravel, SceneObject parent)
    {
        var container = scene.CreateObject(name, parent).AddComponent<WaypointContainer>();
        foreach (var p in road.LanePoints(withTravel, RoadPath.SampleSpacing * 3f))
        {
            var point = scene.CreateObject("Waypoint", container.SceneObject);
            point.Transform.Position = world.Queries.OnGround(p);
        }
        container.CollectChildren();
        return container;
    }

    /// <summary>Path nodes every ~9 units down the ring's travel lane.</summary>
    private void BuildPathNodes(Scene scene)
    {
        var parent = scene.CreateObject("Path Nodes");
        foreach (var p in World.Loop.LanePoints(withTravel: true, RoadPath.SampleSpacing * 3f))
        {
            var o = scene.CreateObject("Node", parent);
            o.Tag = PathNodeTag;
            o.Transform.Position = World.Queries.OnGround(p);
            PathNodes.Add(o);
        }
        NodePath = scene.CreateObject("NodePath", parent);
    }

    /// <summary>Volumes under the cliff, from just past the edge out over the valley, below the height no
    /// road reaches.</summary>
    private void BuildFallVolumes(Scene scene)
    {
        var parent = scene.CreateObject("Fall Volumes");
        var loop = World.Loop;
        var (from, to) = World.Cliff;
        for (float d = from - 40f; d <= to + 40f; d += 20f)
        {
            var c = loop.CentreAt(d);
            var right = loop.RightAt(d);
            var at = new Vector3(c.X, 0f, c.Z) + right * (RoadPath.HalfWidth + RoadPath.Verge + 48f);
            at.Y = (PlayWorld.ValleyFloor - 2f + PlayWorld.FallHeight) * 0.5f;
            var o = scene.CreateObject(FallName, parent);
            o.Layer = GameLayers.Trigger;
            o.Transform.SetPositionAndRotation(at, MathUtil.FromEuler(0f, loop.HeadingAt(d), 0f));
            o.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Size = new Vector3(92f, PlayWorld.FallHeight - PlayWorld.ValleyFloor + 2f, 24f);
            });
            FallVolumes.Add(new MissionVolume(o, FallName));
        }
    }

    /// <summary>Respawn checkpoints: a volume across each road every <see cref="CheckpointSpacing"/> units.</summary>
    private void BuildCheckpoints(Scene scene)
    {
        var parent = scene.CreateObject("Checkpoints");
        for (int i = 0; i < World.Roads.Count; i++)
        {
            var road = World.Roads[i];
            var holder = ParentOf(World.Layouts[i]) ?? parent;
            int count = Math.Max(1, (int)(road.Length / CheckpointSpacing));
            for (int k = 0; k < count; k++)
            {
                float d = (k + 0.5f) * road.Length / count;
                var (p, r) = World.Place(new RoadPlace(road.Name, d, 0f));
                var o = scene.CreateObject(CheckpointName, holder);
                o.Layer = GameLayers.Trigger;
                o.Transform.SetPositionAndRotation(p + Vector3.UnitY * 2f, r);
                o.AddComponent<BoxCollider>(b =>
                {
                    b.IsTrigger = true;
                    b.Size = new Vector3((RoadPath.HalfWidth + RoadPath.Verge) * 2f, 4f, 2f);
                });
                CheckpointVolumes.Add(new MissionVolume(o, CheckpointName));
            }
        }
    }
}
