/*
 * Checks route finding on the NavigationGraph and the steering of NavAgent along the routes it
 * finds. Each test gets its own headless host with an almost empty scene, adds nodes, edges or
 * roads to that scene's graph, and then places agents. Frames last 0.02 s and are stepped by hand,
 * so distances and speeds can be calculated exactly. The last test compares the graph's answers
 * with distances it works out independently.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Navigation;

namespace HillRoute.Platform.Tests.Navigation;

public sealed class NavigationTests : IDisposable
{
    private sealed class EmptyScene : SceneDefinition
    {
        public override string Name => "Nav";
        /// <summary>
        /// Creates no objects, so nodes and agents come from the tests alone and node ids start at
        /// 0.
        /// </summary>
        public override IEnumerable<float> Build(Scene scene) { yield return 1f; }
    }

    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The scene has to be registered under 0 before it is loaded, and loaded before Graph or Agent
    /// is used, since both reach into the host's current scene.
    /// </summary>
    public NavigationTests()
    {
        _host.FrameDuration = 0.02f;
        _host.Engine.Scenes.Register(0, new EmptyScene());
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    private NavigationGraph Graph => NavigationGraph.Of(_host.Scene);

    /// <summary>
    /// Setup is handed to AddComponent, so speed, radius and the like are given along with the
    /// component. Without UpdatePosition the agent only steers; tests that want it to walk switch
    /// that on.
    /// </summary>
    private NavAgent Agent(Vector3 at, Action<NavAgent>? setup = null)
    {
        var o = _host.Scene.CreateObject("Agent", at);
        return o.AddComponent<NavAgent>(a => setup?.Invoke(a));
    }

    /// <summary>
    /// Points on the ground plane; the graph tests work in x and z with y at 0.
    /// </summary>
    private static Vector3 V(float x, float z) => new(x, 0f, z);

    /// <summary>From S to D either round corner C1 or round corner C2.</summary>
    private void TwoWaysRound(float c1X, bool c1WayOneWayBackwards)
    {
        var g = Graph;
        int s = g.AddNode(V(0, 0));
        int c1 = g.AddNode(V(c1X, 20));
        int d = g.AddNode(V(20, 20));
        int c2 = g.AddNode(V(20, -5));
        // The edge is entered with its ends swapped and in one direction only, so it leads from C1
        // to S. An agent at S then has no way to C1 except through D.
        if (c1WayOneWayBackwards) g.AddEdge(c1, s, 6f, twoWay: false);
        else g.AddEdge(s, c1);
        g.AddEdge(c1, d);
        g.AddEdge(s, c2);
        g.AddEdge(c2, d);
    }

    [Theory]
    // Round C1 is 40 long, round C2 about 45.6: head for C1.
    [InlineData(0f, false, 0f, 20f)]
    // C1 pushed out to make its way about 52.4 long: head for C2.
    [InlineData(-10f, false, 20f, -5f)]
    // The way round C1 is one-way against us: C2 it is.
    [InlineData(0f, true, 20f, -5f)]
    public void Desired_velocity_at_the_start_points_at_the_first_corner_of_the_shortest_route(
        float c1X, bool oneWay, float firstX, float firstZ)
    {
        TwoWaysRound(c1X, oneWay);
        var agent = Agent(V(0, 0), a => a.Speed = 2f);
        Assert.True(agent.SetDestination(V(20, 20)));

        var toFirst = Vector3.Normalize(V(firstX, firstZ));
        // The route is ready as soon as SetDestination returns, before any frame has run.
        Assert.Equal(V(firstX, firstZ), agent.NextCorner);
        Assert.Equal(2f, agent.DesiredVelocity.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(agent.DesiredVelocity), toFirst) > 0.999f);

        // The same holds once the graph steps the agent.
        _host.RunFrames(1);
        // Measured from the agent's present position, so the check holds whether or not the frame
        // moved it.
        var toFirstNow = Vector3.Normalize(V(firstX, firstZ) - agent.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Normalize(agent.DesiredVelocity), toFirstNow) > 0.999f);
    }

    [Fact]
    public void Reaching_the_destination_stops_the_agent_on_it()
    {
        TwoWaysRound(0f, false);
        var agent = Agent(V(0, 1), a => { a.UpdatePosition = true; a.Speed = 4f; a.Acceleration = 20f; });
        // Off the graph: the route ends at the nearest point of the graph.
        agent.Destination = new Vector3(6f, 0f, 23f);

        Assert.True(_host.RunUntil(() => agent.HasArrived, 1000));
        // Another 0.6 s after arrival shows that the agent stays put and does not oscillate around
        // the goal.
        _host.RunFrames(30);

        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(V(6, 20), agent.Transform.Position) < 0.06f, $"{agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance < 0.06f);
        // Arriving does not discard the route; HasPath and HasArrived are true together.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Is_stopped_holds_the_agent_and_clearing_it_goes_on()
    {
        TwoWaysRound(0f, false);
        var agent = Agent(V(0, 1), a => a.UpdatePosition = true);
        agent.Destination = V(20, 20);
        // Stopping comes after the destination, so the agent already has a route to hold back.
        // Resuming below sets no new destination and must carry on with that one.
        agent.IsStopped = true;
        _host.RunFrames(20);
        // Compared exactly, without a tolerance, since a stopped agent must not drift at all.
        Assert.Equal(V(0, 1), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);

        agent.IsStopped = false;
        Assert.True(_host.RunUntil(() => agent.HasArrived, 1000));
    }

    [Theory]
    [InlineData(10, 60)] // the second agent is less important: it gives way
    [InlineData(60, 10)] // the first is: it gives way
    [InlineData(99, 99)] // equals: each gives half the way
    public void Head_on_the_less_important_agent_gives_way(int priorityA, int priorityB)
    {
        var g = Graph;
        // One straight road along x = 0, so the distance an agent moves aside is simply the size
        // of its x.
        g.AddRoad(new[] { V(0, -30), V(0, 40) }, 8f, twoWay: true);
        var a = Agent(V(0, 0), x => { x.UpdatePosition = true; x.AvoidancePriority = priorityA; x.Speed = 2f; x.Radius = 0.5f; });
        var b = Agent(V(0, 12), x => { x.UpdatePosition = true; x.AvoidancePriority = priorityB; x.Speed = 2f; x.Radius = 0.5f; });
        a.Destination = V(0, 30);
        b.Destination = V(0, -20);

        float maxSideA = 0f, maxSideB = 0f, closest = float.MaxValue;
        // Ends when A is 3 units beyond B, or after 600 frames (12 s) if they block each other. At
        // 2 units/s each they close at 4, so the 12 units between them plus 3 take about 15 / 4 =
        // 3.75 s, or 188 frames, without detours.
        for (int i = 0; i < 600 && a.Transform.Position.Z < b.Transform.Position.Z + 3f; i++)
        {
            _host.RunFrame();
            maxSideA = MathF.Max(maxSideA, MathF.Abs(a.Transform.Position.X));
            maxSideB = MathF.Max(maxSideB, MathF.Abs(b.Transform.Position.X));
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        // Tells a real pass from a loop that ran out of frames.
        Assert.True(a.Transform.Position.Z > b.Transform.Position.Z, "they passed each other");
        if (priorityA == priorityB)
        {
            Assert.True(maxSideA > 0.3f && maxSideB > 0.3f, $"both moved aside ({maxSideA}, {maxSideB})");
        }
        else
        {
            // A larger number means less important: with 10 and 60, B is the yielder and A keeps
            // its line.
            float yielder = priorityA > priorityB ? maxSideA : maxSideB;
            float keeper = priorityA > priorityB ? maxSideB : maxSideA;
            Assert.True(keeper < 0.05f, $"the important one kept its line ({keeper})");
            Assert.True(yielder > 0.6f, $"the other moved aside ({yielder})");
        }
        // The two radii add up to 1, so this allows 0.1 of overlap during the pass.
        Assert.True(closest >= 0.9f, $"they never overlapped ({closest})");
    }

    [Fact]
    public void A_carried_guide_follows_its_carrier_and_finds_a_new_route_when_carried_off_it()
    {
        var g = Graph;
        // An L-shaped road and a separate parallel road joined at the far end.
        g.AddRoad(new[] { V(0, 0), V(0, 50), V(50, 50) }, 8f, twoWay: true);
        g.AddRoad(new[] { V(100, 0), V(100, 50), V(50, 50) }, 8f, twoWay: true);
        var car = _host.Scene.CreateObject("Car", V(0, 5));
        var nav = _host.Scene.CreateObject("Navigator", car);
        // The car stands at z = 5, which puts the guide at (0, 0.5, 6.5), half a unit above the
        // graph.
        nav.Transform.LocalPosition = new Vector3(0f, 0.5f, 1.5f);
        // Set up as a car's driver does: only its size, speed and priority.
        var agent = nav.AddComponent<NavAgent>(x => { x.Radius = 1f; x.Speed = 1f; x.Height = 1f; x.AvoidancePriority = 99; });
        agent.Destination = V(50, 50);
        Assert.Equal(V(0, 50), agent.NextCorner);

        // The carrier moves; the guide stays where it is put and measures the carrier's speed.
        for (int i = 0; i < 10; i++)
        {
            // A step of 0.2 per 0.02 s frame is 10 units/s, the velocity expected below, while the
            // desired velocity keeps the agent's own speed of 1. Ten steps bring the guide from z
            // = 6.5 to 8.5.
            car.Transform.Position += V(0, 0.2f);
            _host.RunFrame();
        }
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 8.5f), nav.Transform.Position) < 1e-4f);
        Assert.Equal(10f, agent.Velocity.Z, 2);
        Assert.Equal(1f, agent.DesiredVelocity.Length(), 3);

        // Moved to the other road: the old route is left behind and a new one starts there.
        car.Transform.Position = V(100, 10);
        _host.RunFrame();
        // The destination was not set again. From (100, 11.5) the new route follows the second
        // road, whose first corner is (100, 50).
        Assert.Equal(V(100, 50), agent.NextCorner);
        Assert.True(agent.DesiredVelocity.Z > 0.99f);
        Assert.Equal(Vector3.Zero, agent.Transform.Position - nav.Transform.Position);
    }

    [Fact]
    public void A_given_path_is_followed_as_given_off_the_graph_and_bad_corners_are_refused()
    {
        // A road the given path does not follow: a searched route would turn onto it.
        Graph.AddRoad(new[] { V(0, 0), V(50, 0) }, 8f, twoWay: true);
        var agent = Agent(V(0, 0), a => a.Speed = 2f);
        Assert.True(agent.SetPath(new[] { V(0, 10), V(0, 20), V(10, 20) }));
        Assert.Equal(V(0, 10), agent.NextCorner);
        // The last corner of a given path becomes the destination.
        Assert.Equal(V(10, 20), agent.Destination);
        Assert.True(agent.DesiredVelocity.Z > 1.99f);

        // Carried well off it, or the graph changed: no new search, it heads back to its next corner.
        agent.Transform.Position = V(30, 5);
        // Changes the graph so that the agent has a reason to search again, which it must not do
        // for a given path.
        Graph.AddNode(V(100, 100));
        _host.RunFrame();
        Assert.Equal(V(0, 10), agent.NextCorner);
        // From (30, 5) to (0, 10) the direction is (-30, 5) / 30.4, and at speed 2 that gives
        // about -1.97 in x.
        Assert.True(agent.DesiredVelocity.X < -1.9f);

        Assert.False(agent.SetPath(Array.Empty<Vector3>()));
        // One bad corner refuses the whole path, although the first is valid, and the earlier path
        // and destination stay in force.
        Assert.False(agent.SetPath(new[] { V(0, 30), new Vector3(float.NaN, 0f, 0f) }));
        Assert.Equal(V(10, 20), agent.Destination);

        // A destination set afterwards searches the graph again.
        agent.Destination = V(50, 0);
        Assert.Equal(V(50, 0), agent.Corners[^1]);
    }

    [Fact]
    public void Roads_meeting_in_the_middle_of_another_join_it()
    {
        var g = Graph;
        g.AddRoad(new[] { V(0, 0), V(20, 0) }, 6f, twoWay: true);
        // Ends 1 unit off the first road's centre line, inside its half width.
        var side = g.AddRoad(new[] { V(10, 20), V(10, 1) }, 6f, twoWay: true);
        Assert.Equal(2, side.Length);
        // The end at (10, 1) lies within the first road's half width of 3, so it is moved onto the
        // centre line, and the returned id is that of the joining node.
        Assert.Equal(V(10, 0), g.GetNodePosition(side[1]));

        var corners = new List<Vector3>();
        Assert.True(g.FindPath(V(10, 20), V(20, 0), corners, out float length));
        // The start is not among the corners. The length is 20 down the side road plus 10 along
        // the first, so the route really turns at the joint.
        Assert.Equal(new[] { V(10, 0), V(20, 0) }, corners);
        Assert.Equal(30f, length, 3);
    }

    [Fact]
    public void A_one_way_road_is_not_driven_backwards_and_bad_data_is_ignored()
    {
        var g = Graph;
        var ids = g.AddRoad(new[] { V(0, 0), new Vector3(float.NaN, 0, 0), V(0, 10), V(0, 20) }, 4f, twoWay: false);
        // The point that is not a number is dropped and its neighbours are joined, giving nodes 0,
        // 1 and 2.
        Assert.Equal(3, ids.Length);
        // An edge to an unknown node, an edge from a node to itself and a node at infinity each
        // return -1.
        Assert.Equal(-1, g.AddEdge(0, 99));
        Assert.Equal(-1, g.AddEdge(1, 1));
        Assert.Equal(-1, g.AddNode(new Vector3(float.PositiveInfinity, 0, 0)));

        var corners = new List<Vector3>();
        Assert.True(g.FindPath(V(0, 1), V(0, 19), corners, out _));
        Assert.False(g.FindPath(V(0, 19), V(0, 1), corners, out _));
        // A failed search empties the list, which still held the corners of the successful one.
        Assert.Empty(corners);

        var agent = Agent(V(0, 19));
        Assert.False(agent.SetDestination(V(0, 1)));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        // Neither call may move the agent or throw: a destination or warp target that is not
        // finite is ignored.
        agent.SetDestination(new Vector3(float.NaN, 0, 0));
        agent.Warp(new Vector3(0, float.NegativeInfinity, 0));
        Assert.Equal(V(0, 19), agent.Transform.Position);
        agent.AvoidancePriority = 500;
        // Values above the range are cut to 99 rather than refused.
        Assert.Equal(99, agent.AvoidancePriority);
        agent.Speed = float.NaN;
        // The agent was created without setup, so this is a usable speed it was never explicitly
        // given.
        Assert.Equal(3.5f, agent.Speed);
        // Stepping afterwards shows that none of the rejected values upsets the frame update.
        _host.RunFrames(2);
    }
    /// <summary>A 6×6 grid of nodes 10 apart, every other row one-way eastwards, with some diagonals: routes
    /// with detours, one-way streets and ties.</summary>
    private NavigationGraph Grid(List<(int A, int B, float Length, bool TwoWay)> edges)
    {
        // Needs a graph without nodes, because Join relies on ids being z * 6 + x from 0 upwards.
        var g = Graph;
        for (int z = 0; z < 6; z++)
            for (int x = 0; x < 6; x++) g.AddNode(V(x * 10, z * 10 + (x % 3) * 2));
        // Records each edge beside the graph, so the test can calculate distances without asking
        // the graph for them. The order of recording also gives the indices the test uses.
        void Join(int a, int b, bool twoWay)
        {
            g.AddEdge(a, b, 4f, twoWay);
            edges.Add((a, b, Vector3.Distance(g.GetNodePosition(a), g.GetNodePosition(b)), twoWay));
        }
        for (int z = 0; z < 6; z++)
            for (int x = 0; x < 6; x++)
            {
                // Node 8 (x = 2, z = 1), for instance, gets a one-way edge to 9 because its row is
                // odd, and a one-way edge to 14 because column 2 runs only towards larger z. It
                // gets no diagonal, since 2 + 1 is not a multiple of 4.
                int n = z * 6 + x;
                if (x < 5) Join(n, n + 1, twoWay: z % 2 == 0);
                if (z < 5) Join(n, n + 6, twoWay: x != 2);
                if (x < 5 && z < 5 && (x + z) % 4 == 0) Join(n, n + 7, twoWay: false);
            }
        return g;
    }

    [Fact]
    public void Routes_are_the_shortest_and_prepared_routes_allocate_nothing()
    {
        var edges = new List<(int A, int B, float Length, bool TwoWay)>();
        var g = Grid(edges);
        // Shortest node-to-node distances by relaxing every edge until nothing changes.
        int n = g.NodeCount;
        var d = new float[n, n];
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++) d[a, b] = a == b ? 0f : float.PositiveInfinity;
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var (a, b, length, twoWay) in edges)
                for (int s = 0; s < n; s++)
                {
                    // The margin of 1e-4 keeps rounding differences between equally long routes
                    // from counting as changes and prolonging the loop.
                    if (d[s, a] + length < d[s, b] - 1e-4f) { d[s, b] = d[s, a] + length; changed = true; }
                    if (twoWay && d[s, b] + length < d[s, a] - 1e-4f) { d[s, a] = d[s, b] + length; changed = true; }
                }
        }
        Vector3 Middle(int e) => (g.GetNodePosition(edges[e].A) + g.GetNodePosition(edges[e].B)) * 0.5f;
        // From the middle of one edge to the middle of another: leave by its end (either, when two-way), enter
        // the other by its start (either, when two-way).
        float Expected(int from, int to)
        {
            var (fa, fb, fl, ftw) = edges[from];
            var (ta, tb, tl, ttw) = edges[to];
            // The same edge means the same middle point, hence a distance of 0. Otherwise half of
            // each end edge is added to the node-to-node distance, and an unreachable pair stays
            // infinite.
            float best = from == to ? 0f : float.PositiveInfinity;
            foreach (int exit in ftw ? new[] { fb, fa } : new[] { fb })
                foreach (int entry in ttw ? new[] { ta, tb } : new[] { ta })
                    best = MathF.Min(best, fl * 0.5f + d[exit, entry] + tl * 0.5f);
            return best;
        }

        int[] targets = [0, 17, 40, edges.Count - 1, edges.Count / 2];
        // Preparation may allocate, so it is done for each target before the measurement begins.
        foreach (int to in targets) g.PrepareRoute(Middle(to));
        // A shortest route visits each of the 36 nodes at most once, so 64 places suffice and the
        // lists never grow while allocations are counted.
        var corners = new List<Vector3>(64);
        var widths = new List<float>(64);
        var lengths = new float[edges.Count, targets.Length];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int from = 0; from < edges.Count; from++)
            for (int k = 0; k < targets.Length; k++)
                lengths[from, k] = g.FindPath(Middle(from), Middle(targets[k]), corners, out float length, widths)
                    ? length : float.PositiveInfinity;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        for (int from = 0; from < edges.Count; from++)
            for (int k = 0; k < targets.Length; k++)
            {
                float expected = Expected(from, targets[k]);
                if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(lengths[from, k]), $"{from} → {targets[k]}");
                else Assert.Equal(expected, lengths[from, k], 2);
            }
    }
}
