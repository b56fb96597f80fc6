/*
 * Tests road geometry first on two small roads, a straight one and a ring, and then on the roads
 * of the game's world. The small roads check that distance along, offset across, lanes and
 * navigation edges agree with each other. The world tests check steepness, that PlayWorld shares
 * one prepared instance equal to a fresh one, and that the nodes and spawn points of a loaded play
 * scene lie on road colliders.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Scenes;
using HillRoute.Game.Traffic;
using HillRoute.Game.World;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Tests.World;

public sealed class RoadPathTests
{
    /// <summary>
    /// The second half rises 3 units over 30, so length along the slope, about 60.15, can be told
    /// from length on the ground, 60.
    /// </summary>
    private static readonly RoadPath s_straight = RoadPath.Through("Straight", [new(0, 0, 0), new(0, 0, 30), new(0, 3, 60)], closed: false);
    /// <summary>
    /// Twelve points on a circle of radius 40, without repeating the first, as closed joins the
    /// last back to it.
    /// </summary>
    private static readonly RoadPath s_ring = RoadPath.Through("Ring",
        Enumerable.Range(0, 12).Select(k => new Vector3(40f * MathF.Cos(k * MathF.Tau / 12f), 0f, 40f * MathF.Sin(k * MathF.Tau / 12f))).ToArray(), closed: true);

    [Fact]
    public void AStraightRoadMeasuresItsLengthInTheGroundPlane()
    {
        Assert.Equal(60f, s_straight.Length, 0.01f);
        Assert.Equal(new Vector3(0, 0, 1), s_straight.ForwardAt(10f));
        // Heading 0 points along positive Z, and right of that is positive X; steering and lane
        // offsets share this sense of direction.
        Assert.Equal(0f, s_straight.HeadingAt(10f), 0.01f);
        Assert.Equal(Vector3.UnitX, s_straight.RightAt(10f));
        // Past the ends an open road clamps; a ring wraps.
        Assert.Equal(s_straight.CentreAt(60f), s_straight.CentreAt(500f));
        Assert.Equal(s_ring.CentreAt(10f).X, s_ring.CentreAt(10f + s_ring.Length).X, 0.01f);
        // The full circle measures about 251.3, and straight sides between the twelve points about
        // 248.5, so the margin of 3 admits both.
        Assert.InRange(s_ring.Length, 2f * MathF.PI * 40f - 3f, 2f * MathF.PI * 40f + 3f);
    }

    /// <summary>
    /// PointAt and Nearest must undo each other. A place at 0 on the ring has to come back as 0,
    /// not as the ring's full length, although both are the same spot.
    /// </summary>
    [Theory]
    [InlineData(12f, 2.2f)]
    [InlineData(47.5f, -3f)]
    [InlineData(0f, 0f)]
    public void APlaceInRoadCoordinatesIsFoundAgainFromItsPoint(float at, float across)
    {
        foreach (var road in new[] { s_straight, s_ring })
        {
            var p = road.PointAt(at, across);
            // The return value is the unsigned distance from the centre line, while x keeps its
            // sign: positive to the right, negative to the left.
            Assert.InRange(road.Nearest(p, out float d, out float x), MathF.Abs(across) - 0.05f, MathF.Abs(across) + 0.05f);
            Assert.Equal(at, d, 0.3f);
            Assert.Equal(across, x, 0.1f);
        }
    }

    [Fact]
    public void LanesRunRightOfTheirDirectionAndTheRoadJoinsTheNavigationGraph()
    {
        var with = s_ring.LanePoints(withTravel: true, 9f);
        var against = s_ring.LanePoints(withTravel: false, 9f);
        // Both lanes keep right of their own travel, so the one running against the road's
        // direction has a negative offset when measured along the road.
        Assert.All(with, p => { s_ring.Nearest(p, out _, out float x); Assert.Equal(RoadPath.LaneOffset, x, 0.2f); });
        Assert.All(against, p => { s_ring.Nearest(p, out _, out float x); Assert.Equal(-RoadPath.LaneOffset, x, 0.2f); });

        using var host = new HeadlessHost();
        var scene = host.Engine.ActiveScene;
        var graph = NavigationGraph.Of(scene);
        var nodes = s_ring.AddNavigationEdges(graph);
        Assert.Equal(nodes[0], nodes[^1]);
        // A closed loop has as many edges as nodes; a loop left open would have one edge fewer.
        Assert.Equal(graph.NodeCount, graph.EdgeCount);
    }

    [Fact]
    public void EveryRoadOfTheWorldClimbsNoSteeperThanOneInSeven()
    {
        var world = new PlayWorld();
        foreach (var road in world.Roads)
            for (int i = 1; i < road.Count; i++)
            {
                // The run is at least 0.5, so two samples almost on top of each other cannot
                // divide by nearly zero: a rise of 0.05 over 0.1 counts as 10%, not 50%.
                float run = MathF.Max(0.5f, road.Arc[i] - road.Arc[i - 1]);
                float grade = MathF.Abs(road.Centre[i].Y - road.Centre[i - 1].Y) / run;
                Assert.True(grade < 1f / 7f, $"{road.Name} climbs {grade:P0} at {road.Arc[i]:0}");
            }
    }

    [Fact]
    public void TheWorldPreparedOnAWorkerIsTheOneEveryPlaySceneGetsAndHasTheGroundOfAFreshOne()
    {
        var data = LevelData.Default;
        PlayWorld.Prepare(data);
        var shared = PlayWorld.For(data);
        Assert.Same(shared, PlayWorld.For(data));
        // The constructor goes round the shared instance, which gives a separately built world to
        // compare with.
        var fresh = new PlayWorld(data);
        // Samples 26 by 37 points, 962 in all, and compares heights exactly, so building the world
        // must give the same result each time.
        for (float x = -345f; x < 250f; x += 23f)
            for (float z = -415f; z < 270f; z += 19f)
                Assert.Equal(fresh.SurfaceHeight(x, z), shared.SurfaceHeight(x, z));
        Assert.Equal(fresh.Roads.Select(r => r.Length), shared.Roads.Select(r => r.Length));
    }

    [Fact]
    public void ThePlaySceneLaysAClosedChainOfPathNodesAndSpawnPointsOnTheRoads()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(GameScenes.Play);
        // The name filter leaves out the NodePath object, which carries the same component and is
        // checked separately below.
        var nodes = host.Scene.FindComponents<NodePoint>().Where(n => n.SceneObject.Name == "Node").ToList();
        Assert.True(nodes.Count > 50);
        Assert.All(nodes, n =>
        {
            Assert.Equal(PlayRoadNetwork.PathNodeTag, n.SceneObject.Tag);
            // Each node needs a successor that points back to it, so the chain has no dead end and
            // no two nodes lead to the same next one.
            Assert.Same(n, n.nextPoint!.prevPoint);
            Assert.True(Vector3.Distance(n.Transform.Position, n.nextPoint.Transform.Position) < 12f);
        });
        Assert.NotNull(host.Find("NodePath")!.GetComponent<NodePoint>());
        var spawns = host.Scene.AllObjects.Where(o => o.Name == "Spawn Point" && o.ActiveInHierarchy).ToList();
        Assert.True(spawns.Count > 10);
        // The ray covers 3 units above to 3 below each place, so a node or spawn point floating
        // higher or buried deeper fails.
        foreach (var p in spawns.Select(s => s.Transform.Position).Concat(nodes.Select(n => n.Transform.Position)))
            Assert.True(host.Scene.Physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, out _, 6f, Layers.Mask(GameLayers.Road), false), $"no road under {p}");
    }
}
