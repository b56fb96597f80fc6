/*
 * Loads the play scene in a headless host and checks it as a running whole: what gets built, how
 * the bus and the traffic move, and how panels, camera views and text size change it. PlayScene
 * stores a level number, loads the scene and runs two frames; the tests then reach the vehicles
 * and the game state through static instances, which is why a host has to be started first. Time
 * passes only when a test runs frames or seconds, so positions are read before and after such a
 * call and compared. The test of the road's slope needs no host and reads the world's geometry
 * alone.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Scenes;

public class PlaygroundSceneTests
{
    /// <summary>The first level of the level file that has traffic.</summary>
    private static readonly int s_trafficLevel = LevelData.Default.Levels.ToList().FindIndex(l => l.Track == 1);

    /// <summary>
    /// The level number is stored before the scene is loaded, since the load builds the level from
    /// the settings. Without an argument the level is the first one on track 1. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static HeadlessHost PlayScene(int? level = null)
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.Engine.Settings.SetInt(StoredKeys.LevelNumber, level ?? s_trafficLevel);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    /// <summary>The player's vehicle in play (the stored one).</summary>
    private static PlayerVehicleController Bus(HeadlessHost host) => VehicleManager.instance!.Current!;

    // ------------------------------------------------------------------ the play scene

    [Fact]
    public void ThePlaySceneBuildsADrivableBusWithCameraMapSoundTrafficAndWalkers()
    {
        using var host = PlayScene();
        var scene = host.Scene;
        Assert.Equal("Play", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(GameManager.instance);

        var bus = Bus(host);
        Assert.Equal("Player", bus.SceneObject.Tag);
        Assert.Equal(VehicleControlMode.Simple, bus.ControlMode);
        Assert.True(bus.UseKeyboard && bus.ControlActive);
        Assert.NotNull(bus.SceneObject.FindChild("Collider"));
        Assert.Same(GeneratedClips.EngineLoop, bus.EngineSound!.Clip);
        Assert.True(bus.EngineSound.IsPlaying);
        // Camera and minimap are compared by reference: both have to follow the bus's own
        // transform, not something else that stands at the same place.
        Assert.Same(bus.Transform, Camera.Main(scene)!.GetComponent<FollowCamera>()!.Target);
        Assert.Same(bus.Transform, MinimapSystem.Of(scene).Shown!.Target);
        Assert.Contains(MinimapSystem.Of(scene).Icons, i => i.SceneObject == bus.SceneObject && i.IsOnMap);

        var traffic = AiManager.instance!.AIControllers;
        Assert.Equal(Game.Scenes.PlayScene.TrafficCount, traffic.Count);
        // The count is checked before this, because a check over all items also passes on an empty
        // list.
        Assert.All(traffic, car =>
        {
            Assert.Equal("ai", car.SceneObject.Tag);
            Assert.True(car.CanControl && car.AIControlled);
            Assert.True(car.GetComponent<AiCarDriver>()!.IsDriving);
        });

        // Ground and road collide, each on its own layer.
        var meshes = scene.FindComponents<MeshCollider>();
        Assert.Contains(meshes, m => m.SceneObject.Layer == GameLayers.Road);
        Assert.Contains(meshes, m => m.SceneObject.Layer == GameLayers.Terrain);

        // The walkers walk their loops; the others sit and wait at the stops (two by the level's stop).
        var animators = scene.FindComponents<Animator>();
        Assert.All(animators, a => Assert.Contains(a.GetInteger(HumanClips.AnimeNum), new[] { 2, 4, 5 }));
        var walkers = scene.FindComponents<WayPoints>();
        Assert.Equal(2, walkers.Count);
        // ToArray reads the positions now. Left as a lazy query they would be read after the walk,
        // and every distance below would come out as zero.
        var starts = walkers.Select(w => w.Transform.Position).ToArray();
        host.RunSeconds(1.5f);
        for (int i = 0; i < walkers.Count; i++)
        {
            // 1.2 to 2.5 units in 1.5 seconds is a pace of about 0.8 to 1.7 units a second. The
            // distance is a straight line, so a bend in the loop makes it shorter than the way
            // walked.
            Assert.InRange(Vector3.Distance(starts[i], walkers[i].Transform.Position), 1.2f, 2.5f);
            Assert.Equal(HumanClip.Walk, walkers[i].GetComponent<Animator>()!.CurrentClip);
        }
    }

    [Fact]
    public void TheEngineIsSilentUnderThePausePanelAndFollowsTheSoundSwitch()
    {
        using var host = PlayScene();
        var sound = Bus(host).EngineSound!;
        host.ClickButton("PauseBtn");
        host.RunFrames(30);
        // Game time stands still at scale 0, yet frames go on running, which is what lets the
        // resume button be clicked afterwards.
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.False(sound.SceneObject.ActiveInHierarchy);

        host.ClickButton("ResumeBtn");
        host.RunFrames(30);
        Assert.True(sound.SceneObject.ActiveInHierarchy && sound.IsPlaying);

        // This call flips the switch. The sound was heard playing just above, so the flip here
        // turns it off.
        GameManager.instance!.SetSoundOnOff();
        host.RunFrames(2);
        Assert.False(sound.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheNavigationGraphIsTheRoadNetworkBothWays()
    {
        using var host = PlayScene();
        var graph = NavigationGraph.Of(host.Scene);
        Assert.True(graph.NodeCount > 50);
        // The roads both ways; the traffic's lanes add one-way roads of their own, joined to nothing.
        var roads = Enumerable.Range(0, graph.EdgeCount).Select(graph.GetEdge).Where(e => e.TwoWay).ToList();
        // Each edge gives both its ends, and a node where several roads meet is counted once.
        int roadNodes = roads.SelectMany(e => new[] { e.A, e.B }).Distinct().Count();
        // A tree with 50 nodes has 49 edges and a single ring has 50, so more edges than nodes
        // means at least two loops.
        Assert.True(roads.Count > roadNodes, "the roads meet in loops, not a tree"); // rings joined by roads

        // A point a little behind the start is reached backwards round the short way, not all round the loop.
        var hill = PlayWorld.For(LevelData.Default);
        var agent = host.Scene.CreateObject("Agent").AddComponent<NavAgent>();
        agent.Warp(hill.RoadPoint(hill.StartSample, 0f));
        Assert.True(agent.SetDestination(hill.RoadPoint(hill.StartSample - 10, 0f)));
        // The range fits only the short way back over ten samples; with the travel direction the
        // agent would have to go round almost the whole loop. No frame runs in between, so
        // SetDestination must have the path ready when it returns.
        Assert.InRange(agent.RemainingDistance, 20f, 45f);
    }

    [Fact]
    public void TheTownFountainIsSolidAndRoadsideStonesAreLowForTheWheelsToClimb()
    {
        using var host = PlayScene();
        var scenery = host.Scene.Find("Scenery")!;
        // Each row holds the object's name, the layer it must be solid on, and the lowest and
        // highest its top may lie above its own origin.
        var cases = new[] { ("Fountain", Layers.Default, 0.2f, 10f), ("Stone", GameLayers.LowProp, 0.05f, PlayScenery.LowStoneHeight) };
        foreach (var (name, layer, low, high) in cases)
        {
            var solid = scenery.FindInChildren(name);
            Assert.True(solid != null, $"no {name}");
            // The ray starts 4 units above the origin and is 4.1 long, so it ends 0.1 below it. A
            // top 0.2 up is met after 3.8 units.
            var at = solid!.Transform.Position;
            // Straight down onto it, looking at its layer only: ground and road do not count.
            Assert.True(host.Scene.Physics.Raycast(at + Vector3.UnitY * 4f, -Vector3.UnitY, out var hit, 4.1f, Layers.Mask(layer)),
                $"nothing solid at the {name}");
            // Something else on the same layer standing over the object would stop the ray first,
            // and is caught here by its name.
            Assert.Equal(name, hit.Collider.SceneObject.Name);
            Assert.InRange(hit.Point.Y - at.Y, low, high);
        }
        // Vehicle bodies pass the stones; the wheels' rays (every layer) stand on them.
        Assert.False(host.Scene.Physics.LayersCollide(GameLayers.LowProp, GameLayers.Vehicle));
        Assert.False(host.Scene.Physics.LayersCollide(GameLayers.LowProp, GameLayers.Traffic));
        var player = VehicleManager.instance!.Current!;
        Assert.NotEqual(0, player.WheelRayMask & (1 << GameLayers.LowProp));
    }

    [Fact]
    public void TheStartHintsBoxFollowsTheTextSizeAndDropsBelowTheCornersOnceWide()
    {
        using var host = PlayScene();
        var ui = HillRoute.Platform.Interface.InterfaceSystem.Of(host.Engine)!;
        var box = host.Scene.Find("StartHint")!.GetComponent<HillRoute.Platform.Interface.UIElement>()!;
        var (narrow, narrowY) = (box.Size, box.AnchoredPosition.Y);
        ui.TextScale = 1.5f;
        // The new text scale reaches the box's layout when a frame runs, so one is run after each
        // change and before the box is read.
        host.RunFrames(1);
        // The width has to grow exactly with the text, while the height only has to become larger.
        Assert.Equal(narrow.X * 1.5f, box.Size.X, 0.01f);
        Assert.True(box.Size.Y > narrow.Y);
        // A larger Y puts the box lower on the screen here, so this checks that it moved down.
        Assert.True(box.AnchoredPosition.Y > narrowY, "a wide box stays level with the minimap");
        ui.TextScale = 1f;
        host.RunFrames(1);
        // Compared without a tolerance: the size has to be worked out afresh from the scale, so
        // that going to 1.5 and back leaves no rounding error and no leftover shift.
        Assert.Equal(narrow, box.Size);
        Assert.Equal(narrowY, box.AnchoredPosition.Y);
    }

    [Fact]
    public void TheDriversSeatViewShowsALowPolyDashboardInsideTheCabAndTheChaseViewHidesIt()
    {
        using var host = PlayScene();
        var bus = Bus(host).Transform;
        CameraViewControl.Choose(host.Engine, (int)FollowView.DriverSeat);
        host.RunFrames(1);
        var cab = bus.Find(SeatDashboard.ObjectName)!.SceneObject;
        Assert.True(cab.ActiveInHierarchy);
        var dash = cab.FindChild("CabBody")!.GetComponent<MeshRenderer>()!;
        Assert.True(dash.Visible);
        // The lower limit of 24 triangles, as many as two plain boxes have, rules out an empty or
        // token mesh; the upper one keeps it low-poly.
        Assert.InRange(dash.Mesh!.TriangleCount, 24, 1200);

        // Inside the body's box, ahead of the driver's eye; the dashboard itself below the eye.
        var box = bus.Find("Collider")!.SceneObject.GetComponent<BoxCollider>()!;
        // The box's centre in the bus's own space: the collider object's place plus the offset of
        // the box within it. The mesh bounds are compared with it directly, which holds only while
        // the cab parts stand at the bus's origin without turn or scale.
        var centre = box.Transform.LocalPosition + box.Center;
        var eye = CameraViewControl.SeatFor(bus, Vector3.Zero);
        var bounds = dash.Mesh.Bounds;
        // Only X is taken from the differences, so this is the sideways check: both ends of the
        // mesh lie within half the box's width of its centre.
        Assert.True(Vector3.Abs(bounds.Min - centre).X <= box.Size.X / 2f && Vector3.Abs(bounds.Max - centre).X <= box.Size.X / 2f);
        // Forward is +Z, so the mesh has to begin ahead of the eye and end short of the box's
        // front face.
        Assert.True(bounds.Max.Z < centre.Z + box.Size.Z / 2f && bounds.Min.Z > eye.Z, "not between the eye and the front");
        Assert.True(bounds.Max.Y < centre.Y + box.Size.Y / 2f, "above the roof");
        var dials = cab.FindChild("Dials")!.Transform.LocalPosition;
        Assert.True(dials.Y < eye.Y && dials.Z > eye.Z, "the dials in the driver's eyes");

        CameraViewControl.Choose(host.Engine, (int)FollowView.Chase);
        host.RunFrames(1);
        Assert.False(cab.ActiveInHierarchy);
    }

    [Fact]
    public void HoldingUpForThreeSecondsDrivesTheBusForwardAlongTheRoad()
    {
        using var host = PlayScene(level: 0);
        var bus = Bus(host);
        host.RunSeconds(0.5f); // settle on the springs
        // Place and heading are read after the half second of settling; otherwise the drop onto
        // the springs would count as sinking in the height check below.
        var start = bus.Transform.Position;
        var forward = bus.Transform.Forward;
        host.KeyDown(Key.Up);
        host.RunSeconds(3f);

        var hill = PlayWorld.For(LevelData.Default);
        var at = bus.Transform.Position;
        // The dot product counts only the way made along the first heading, so sliding sideways
        // does not help. More than 8 units in 3 seconds is an average above 2.6 units a second.
        Assert.True(Vector3.Dot(at - start, forward) > 8f, $"only {Vector3.Dot(at - start, forward)} forward");
        Assert.True(at.Y >= start.Y - 0.05f, $"sank from {start.Y} to {at.Y}");
        // The ray runs from 2 units above the bus to 2 below and sees the road layer only, so
        // grass under the wheels does not pass.
        Assert.True(host.Scene.Physics.Raycast(at + Vector3.UnitY * 2f, -Vector3.UnitY, out var ground, 4f, Layers.Mask(GameLayers.Road), false), "not over a road");
        // Bounded on both sides: the bus may neither sink through the road nor hang above it.
        Assert.InRange(at.Y - ground.Point.Y, -0.3f, 0.6f);
        Assert.True(hill.DistanceFromRoads(at) < PlayWorld.HalfWidth, "left the road");
        // The Y of the up vector is the cosine of the tilt, so 0.95 allows a lean of about 18
        // degrees.
        Assert.True(bus.Transform.Up.Y > 0.95f);
        Assert.True(bus.IsGrounded);
        Assert.False(GameManager.instance!.GamePanel[2]!.ActiveSelf, "the mission failed");
    }

    [Fact]
    public void TheTrafficCarsDriveRoundTheLoopInTheirLanes()
    {
        using var host = PlayScene();
        var hill = PlayWorld.For(LevelData.Default);
        var cars = AiManager.instance!.AIControllers;
        var starts = cars.Select(c => c.Transform.Position).ToArray();
        host.RunSeconds(4f);
        for (int i = 0; i < cars.Count; i++)
        {
            var at = cars[i].Transform.Position;
            Assert.True(Vector3.Distance(starts[i], at) > 15f, $"{cars[i].SceneObject.Name} moved only {Vector3.Distance(starts[i], at)}");
            Assert.True(hill.DistanceFromRoads(at) < PlayWorld.HalfWidth, $"{cars[i].SceneObject.Name} is off the roads at {at}");
            // The lane is read after the drive, so a car that changed lanes is judged by the one
            // it is on now.
            var lane = cars[i].GetComponent<AiCarRoute>()!.Lane!.SceneObject.Name;
            // The checks below measure against the loop's centre line, so cars on lanes of other
            // roads are done here.
            if (!lane.StartsWith("Hill Loop", StringComparison.Ordinal)) continue;
            float off = hill.DistanceFromCentre(at, out int nearest);
            Assert.True(off < PlayWorld.HalfWidth, $"{cars[i].SceneObject.Name} is {off} off the centre line");
            // Cars with the travel direction keep to its right, the others to the other side.
            bool withTravel = lane == "Hill Loop With Travel";
            // The signed distance from the centre line: 2 means two units to the right of the
            // travel direction, -2 two units to the left. A car within half a unit of the line
            // fails on either lane.
            float side = Vector3.Dot(at - hill.Centre[nearest], hill.Right[nearest]);
            Assert.True(withTravel ? side > 0.5f : side < -0.5f, $"{cars[i].SceneObject.Name} on the wrong side ({side})");
        }
    }

    [Fact]
    public void ACarWhoseLaneLosesAPointLeavesItInsteadOfFailing()
    {
        using var host = PlayScene();
        var car = AiManager.instance!.AIControllers[0];
        var route = car.GetComponent<AiCarRoute>()!;
        host.RunSeconds(2f);
        // The car must be under way before its lane is damaged, or the test would only show a car
        // that never used it.
        Assert.True(car.ForwardSpeed > 3f);

        var lane = route.Lane!;
        for (int i = 0; i < lane.Waypoints.Count; i += 7) lane.Waypoints[i] = null!;
        // The point the car is heading for goes too, so it meets a gap at once and not up to six
        // points later.
        lane.Waypoints[route.Index] = null!;
        host.RunSeconds(3f);
        // The log is searched as well, so an exception that was caught and logged on the way still
        // fails the test.
        Assert.False(host.Engine.Log.Contains("Exception"));
        Assert.NotSame(lane, route.Lane);
    }

    [Theory]
    [InlineData("traffic")]
    public void AVehiclePutPastTheCliffEdgeFallsAndIsPutBackAtTheStart(string name)
    {
        using var host = PlayScene();
        var hill = PlayWorld.For(LevelData.Default);
        // Any name other than "traffic" is looked up as an object in the scene.
        var vehicle = name == "traffic" ? AiManager.instance!.AIControllers[0].SceneObject : host.Find(name)!;
        var respawn = vehicle.GetComponent<DrivingPlaygroundRespawn>()!;
        int edge = hill.CliffSample;
        // Twelve units beyond the right edge of the road at the cliff, and one unit above the
        // height of its centre.
        var past = hill.Centre[edge] + hill.Right[edge] * (PlayWorld.HalfWidth + 12f) + Vector3.UnitY * 1f;
        // The ground there has to lie below the fall height; otherwise the vehicle would come to
        // rest on it and never be put back.
        Assert.True(hill.SurfaceHeight(past.X, past.Z) < PlayWorld.FallHeight);

        vehicle.Transform.SetPositionAndRotation(past, MathUtil.FromEuler(0f, hill.Heading(edge), 0f));
        host.RunFrame();
        Assert.True(vehicle.Transform.Position.Y < past.Y + 0.5f);
        Assert.True(host.RunUntil(() => respawn.Respawns == 1, 300), "never put back");
        Assert.True(Vector3.Distance(respawn.StartPosition, vehicle.Transform.Position) < 0.5f);
        // Moving the body back is not enough: the speed gained in the fall has to be cleared too,
        // or it would go on moving from the start place.
        Assert.True(vehicle.GetComponent<RigidBody>()!.Velocity.Length() < 0.5f);

        host.RunSeconds(1f);
        // A further second shows that the place it is put back to does not set off another
        // respawn.
        Assert.Equal(1, respawn.Respawns);
        Assert.True(vehicle.Transform.Position.Y > PlayWorld.FallHeight + 3f);
    }

    [Fact]
    public void TheRoadClimbsGentlyToTheFlatTop()
    {
        var hill = PlayWorld.For(LevelData.Default);
        int n = hill.Centre.Length;
        float steepest = 0f, top = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var a = hill.RoadPoint(i, 0f);
            // On the last pass this asks for sample n, one past the end, and relies on the index
            // wrapping so that the closing stretch of the loop is measured too.
            var b = hill.RoadPoint(i + 1, 0f);
            float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
            // Rise over level distance: 0.09 is 9 units up in 100. The lower limit below makes
            // sure the road climbs at all.
            steepest = MathF.Max(steepest, MathF.Abs(b.Y - a.Y) / run);
            top = MathF.Max(top, a.Y);
        }
        Assert.InRange(steepest, 0.02f, 0.09f);
        Assert.InRange(top, PlayWorld.TopHeight - 0.5f, PlayWorld.TopHeight + 1f);
    }
}
