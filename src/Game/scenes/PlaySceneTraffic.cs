using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene's traffic as scene data: car templates of the traffic designs, the traffic manager that
/// pools and recycles them (node mode, starting itself on levels with traffic), path nodes along every lane
/// (a thrown car goes to the node the player passed last, on either lane), every lane as a one-way road of the
/// navigation graph, the player's vehicle as the traffic's foremost navigation obstacle, and the player's
/// trigger on that vehicle.
/// </summary>
public static class PlaySceneTraffic
{
    public const string ManagerName = "AiManager";
    /// <summary>The player's trigger volume that traffic cars touch.</summary>
    public const string ContactName = "Traffic Contact";
    /// <summary>The player's vehicle as a navigation obstacle: its radius.</summary>
    public const float PlayerAgentRadius = 2f;
    /// <summary>Lane width of the traffic's navigation roads.</summary>
    public const float LaneWidth = 4f;
    /// <summary>Path nodes stand on every this many waypoints of the first lane.</summary>
    public const int NodeSpacing = 7;

    /// <summary>
    /// Builds the traffic of a play scene. <paramref name="lanes"/> run each in its travel direction;
    /// <paramref name="spawnPoints"/> face their lane's direction; <paramref name="levels"/> is the number of
    /// levels (every level's path runs forwards). The path is <paramref name="pathNodes"/> with their holder
    /// <paramref name="nodePath"/> and the drivers' container <paramref name="driverLane"/> where the scene lays
    /// them, else nodes along every lane and the first lane; every <see cref="NodeSpacing"/>th node gets a volume
    /// that records it as the player passes.
    /// </summary>
    public static AiManager Build(Scene scene, WheeledVehicle player, IReadOnlyList<WaypointContainer> lanes,
        IReadOnlyList<Transform> spawnPoints, int levels, int pool = 5,
        IReadOnlyList<SceneObject>? pathNodes = null, SceneObject? nodePath = null, WaypointContainer? driverLane = null)
    {
        var root = scene.CreateObject("Traffic");
        var graph = NavigationGraph.Of(scene);
        foreach (var lane in lanes) AiCarRoute.AddLaneRoad(graph, lane, LaneWidth);

        // The traffic table's designs; the last is never picked for the pool.
        var table = TrafficTable.Default;
        var templates = new SceneObject[table.Designs.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = Template(scene, root, lanes, table.Car(i), table.CruiseSpeed);

        var nodes = new List<NodePoint>();
        if (pathNodes is { Count: > 0 })
        {
            // The given nodes make a closed chain, each linked to the next and back.
            foreach (var o in pathNodes) nodes.Add(o.AddComponent<NodePoint>());
            for (int i = 0; i < nodes.Count; i++)
            {
                nodes[i].nextPoint = nodes[(i + 1) % nodes.Count];
                nodes[i].prevPoint = nodes[(i + nodes.Count - 1) % nodes.Count];
            }
            // A thrown car takes its node's pose: each node faces along its chain.
            foreach (var node in nodes)
                if (node.nextPoint is { } next && Flat(next.Transform.Position - node.Transform.Position) is var d && d.LengthSquared() > 1e-4f)
                    node.Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
            for (int i = 0; i < nodes.Count; i += NodeSpacing) PassVolume(nodes[i].SceneObject);
        }
        else
        {
            var nodeHolder = scene.CreateObject("Path Nodes", root);
            for (int k = 0; k < lanes.Count; k++) nodes.AddRange(PathNodes(scene, nodeHolder, lanes[k], k * NodeSpacing / 2));
        }
        var holder = (nodePath ?? scene.CreateObject("NodePath", root)).AddComponent<NodePoint>();

        var manager = scene.CreateObject(ManagerName, root).AddComponent<AiManager>(m =>
        {
            m.PoolObjPrefeb = templates;
            m.PartPoolLimit = pool;
            m.PlayerPos = player.Transform;
            m.PartPostion.AddRange(spawnPoints);
            m.waypointsContainer = driverLane ?? (lanes.Count > 0 ? lanes[0] : null);
            m.NodePostion.AddRange(nodes);
            m.NodePath = holder;
            for (int k = 0; k < levels; k++) m.PathDirection.Add(1);
            m.IsTestActive = true;
        });

        // The player's vehicle is an obstacle to the traffic's navigation (the most important agent), so cars
        // steer round it where their rays alone would meet it square on.
        var obstacle = player.SceneObject.CreateChild(AiCarDriver.NavigatorName);
        obstacle.AddComponent<NavAgent>(a =>
        {
            a.Radius = PlayerAgentRadius;
            a.Height = 4f;
            a.AvoidancePriority = 0;
        });

        // The player's trigger on the vehicle: collisions raise "health"; a volume a little larger than its body
        // holds a car it touches for a second (the car's own reaction to a "Player" contact) and recycles the
        // car as it leaves. One volume on the player costs the physics less than one on every car; a volume
        // round the player that cars leave would sweep over the ground's triangles at a cost the traffic is not
        // worth.
        player.SceneObject.AddComponent<PlayerAiTrigger>();
        if (player.SceneObject.FindChild(PlayerAiTrigger.PlayerContactName)?.GetComponent<BoxCollider>() is { } body)
        {
            var contact = player.SceneObject.CreateChild(ContactName);
            contact.Layer = GameLayers.Traffic;
            contact.Tag = GameTags.Player;
            contact.AddComponent<BoxCollider>(b =>
            {
                b.IsTrigger = true;
                b.Size = body.Size + new Vector3(0.8f, 0.2f, 0.8f);
                b.Center = body.Center;
            });
        }
        return manager;
    }

    /// <summary>An inactive template: a traffic car with its route keeper, driver, contact volume and map icon.</summary>
    private static SceneObject Template(Scene scene, SceneObject parent, IReadOnlyList<WaypointContainer> lanes,
        VehicleDesign design, float cruiseSpeed)
    {
        var car = VehicleBuilder.BuildTraffic(scene, design, new Vector3(0f, -200f, 0f), Quaternion.Identity, parent);
        car.SceneObject.SetActive(false);
        var o = car.SceneObject;
        // The mission's triggers take a contact object named "Collider" for the player's vehicle.
        if (o.FindChild(PlayerAiTrigger.PlayerContactName) is { } body) body.Name = "Car Collider";
        o.AddComponent<AiCarRoute>(r => r.Lanes.AddRange(lanes));
        o.AddComponent<AiCarDriver>(d =>
        {
            d.obstacleLayers = Layers.Mask(GameLayers.Vehicle, GameLayers.Traffic, GameLayers.Prop);
            d.limitSpeed = true;
            d.maximumSpeed = cruiseSpeed;
        });
        o.AddComponent<MinimapIcon>(i =>
        {
            i.Color = design.Color;
            i.Size = 10f;
            i.Order = 5;
        });
        return o;
    }

    /// <summary>A path node on every <see cref="NodeSpacing"/>th waypoint of the lane from <paramref name="first"/>, facing
    /// along it, linked both ways in the lane's order (a loop closes), each with a volume across the road that
    /// records it as the player passes.</summary>
    private static List<NodePoint> PathNodes(Scene scene, SceneObject holder, WaypointContainer? lane, int first)
    {
        var nodes = new List<NodePoint>();
        if (lane is null || lane.Count < 2) return nodes;
        var points = lane.Waypoints;
        bool loop = AiCarRoute.IsLoop(points);
        for (int i = first % points.Count; i < points.Count; i += NodeSpacing)
        {
            var at = points[i].Position;
            var next = i + 1 < points.Count ? points[i + 1].Position : loop ? points[0].Position : at + (at - points[i - 1].Position);
            var o = scene.CreateObject(lane.Name + " Node " + nodes.Count, holder);
            o.Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.3f, MathUtil.LookRotation(Flat(next - at), Vector3.UnitY));
            PassVolume(o);
            nodes.Add(o.AddComponent<NodePoint>());
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].nextPoint = i + 1 < nodes.Count ? nodes[i + 1] : loop ? nodes[0] : null;
            nodes[i].prevPoint = i > 0 ? nodes[i - 1] : loop ? nodes[^1] : null;
        }
        return nodes;
    }

    /// <summary>A volume across the road on a child of the node (untagged, so it does not pass for the node)
    /// that records the node as the player passes.</summary>
    private static void PassVolume(SceneObject node)
    {
        var o = node.CreateChild("Pass Volume");
        o.Layer = GameLayers.Trigger;
        o.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(12f, 4f, 2f);
            b.Center = new Vector3(-2.2f, 1.5f, 0f);
        });
        o.AddComponent<NodePointTrigger>();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
