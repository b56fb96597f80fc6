using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Benchmarks;

/// <summary>
/// The play scene's roads (the layout of the levels with traffic) and ground with the player's car standing at the start (a small car: the bus's long body
/// over the ground's triangles costs the physics more than all the traffic) and the traffic of the
/// play scene — the manager, its pool of <see cref="Cars"/> traffic cars with their drivers and route
/// keepers, each casting its six obstacle rays every step — spread over both lanes of its roads.
/// </summary>
public sealed class TrafficScene(int cars) : SceneDefinition
{
    /// <summary>The layout of the levels with traffic.</summary>
    public const int TrafficTrack = 1;

    public int Cars { get; } = cars;
    public override string Name => "traffic";

    public AiManager Manager { get; private set; } = null!;
    public PlayerVehicleController Player { get; private set; } = null!;
    /// <summary>The world the roads were laid out in (for measuring how far a car is from them).</summary>
    internal PlayWorld World { get; private set; } = null!;

    public override IEnumerable<float> Build(Scene scene)
    {
        var world = new PlayWorld();
        World = world;
        var network = PlayRoadNetwork.Build(scene, world, TrafficTrack);
        world.BuildTerrain(scene);
        var lanes = new List<WaypointContainer>();
        for (int i = 0; i < world.Roads.Count; i++)
            if (LevelData.LayoutOn(world.Layouts[i], TrafficTrack))
            {
                var (with, against) = network.Lanes[world.Roads[i].Name];
                lanes.Add(with);
                lanes.Add(against);
            }

        int start = world.StartSample;
        var at = world.RoadPoint(start, PlayWorld.LaneOffset) + Vector3.UnitY * 0.15f;
        Player = VehicleBuilder.BuildPlayer(scene, VehicleDesign.Car(), at, MathUtil.FromEuler(0f, world.Heading(start), 0f));
        Player.ControlMode = VehicleControlMode.Touch;
        Player.UseKeyboard = false;

        scene.CreateObject("MissionManager").AddComponent<MissionManager>(m => m.MissionTrack.Add(1));

        // Spawn points on both lanes, farthest from the bus first, so the manager keeps the nearest of them.
        var spawns = new List<Transform>();
        foreach (var lane in lanes)
            for (int i = 1; i < lane.Count; i += 3)
            {
                var p = lane.Waypoints[i];
                var next = lane.Waypoints[(i + 1) % lane.Count].Position;
                var o = scene.CreateObject("Spawn Point");
                var d = next - p.Position;
                o.Transform.SetPositionAndRotation(p.Position + Vector3.UnitY * 0.3f, MathUtil.LookRotation(new Vector3(d.X, 0f, d.Z), Vector3.UnitY));
                spawns.Add(o.Transform);
            }
        spawns.Sort((a, b) => Vector3.Distance(b.Position, at).CompareTo(Vector3.Distance(a.Position, at)));
        Manager = PlaySceneTraffic.Build(scene, Player, lanes, spawns, levels: 1, pool: Cars,
            network.PathNodes, network.NodePath, network.TrafficLane);
        yield return 1f;
    }
}
