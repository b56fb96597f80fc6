/*
 * Checks two kinds of walker in small headless scenes. A loop walker goes round a list of marker
 * points, advancing its index on arrival and starting again after the last. A path walker goes
 * from trigger box to trigger box by their links, and the box where it stops decides its pose and
 * the number its animator plays. The last test covers a hand bone aimed at a target. Scenes are
 * built inside the host's callback, and the tests then step frames of 0.02 seconds and read the
 * components' public state.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Traffic;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Tests.Traffic;

public class WalkerTests
{
    /// <summary>
    /// Builds one marker per point, named P0, P1 and so on in walking order. The walker itself
    /// starts at the scene origin, so the distance to the first point is that point's own length.
    /// </summary>
    private static WayPoints LoopWalker(Scene scene, params Vector3[] points)
    {
        var walker = scene.CreateObject("Walker").AddComponent<WayPoints>();
        walker.wayPointList = points.Select((p, i) => TrafficFixture.Point(scene, "P" + i, p)).ToArray<Transform?>();
        return walker;
    }

    /// <summary>
    /// Both rows come from a walking speed of 4 units a second: 10 / 4 = 2.5 seconds, and with
    /// height 3 the way is sqrt(100 + 9) = 10.44 units, or 2.61 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(3f, 2.61f)] // a point higher up is still met exactly (10.44 units away)
    public void ALoopWalkerReachesAPointTenUnitsAwayAfterTwoAndAHalfSecondsAndClosesItsLoop(float height, float seconds)
    {
        WayPoints walker = null!;
        using var host = TrafficFixture.Host(s => walker = LoopWalker(s, new Vector3(0f, height, 10f), new Vector3(5f, 0f, 10f), Vector3.Zero));
        int frames = 0;
        Assert.True(host.RunUntil(() => { frames++; return walker.currentWayPoint == 1; }, 400));
        // The window allows one frame less and two frames more than the computed time, because
        // arrival is seen in whole frames.
        Assert.InRange(frames * 0.02f, seconds - 0.02f, seconds + 0.04f);
        // Equality is exact, so the walker must land on the point instead of stopping within some
        // distance of it.
        Assert.Equal(new Vector3(0f, height, 10f), walker.Transform.Position);
        Assert.Same(walker.wayPointList[1], walker.targetWayPoint);
        // On to the last point, then back to the first.
        Assert.True(host.RunUntil(() => walker.currentWayPoint == 0, 600));
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.Same(walker.wayPointList[0], walker.targetWayPoint);
        Assert.True(host.RunUntil(() => walker.currentWayPoint == 1, 600));
    }

    [Fact]
    public void ALoopWalkerTurnsTowardsItsPointAtItsSpeedInRadiansAndStandsWhilePaused()
    {
        WayPoints walker = null!;
        // The walker starts facing +Z and its point lies along +X, so it has a quarter turn to
        // make. The 100 frames are 2 seconds, less than the 2.5 the 10 units take, so it is still
        // under way when time is stopped and its standing still is due to the pause.
        using var host = TrafficFixture.Host(s => walker = LoopWalker(s, new Vector3(10f, 0f, 0f), Vector3.Zero));
        Assert.True(host.RunUntil(() => MathUtil.Angle(walker.Transform.Forward, Vector3.UnitX) < 0.5f, 100));
        host.Engine.Time.TimeScale = 0f;
        var at = walker.Transform.Position;
        host.RunFrames(30);
        Assert.Equal(at, walker.Transform.Position);
    }

    [Fact]
    public void ALoopWalkerWithoutPointsLogsOnceAndStands()
    {
        WayPoints walker = null!;
        using var host = TrafficFixture.Host(s =>
        {
            walker = s.CreateObject("Walker", new Vector3(1f, 0f, 2f)).AddComponent<WayPoints>();
            // A second walker whose list holds a single null entry. It gives the message about
            // waypoint 0, while the first walker, with no list set, gives the one about having no
            // waypoints.
            LoopWalker(s, Vector3.UnitX).wayPointList[0] = null;
        });
        host.RunFrames(20);
        Assert.Equal(new Vector3(1f, 0f, 2f), walker.Transform.Position);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("has no waypoints"));
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("has no waypoint 0"));
    }

    /// <summary>A path walker with a trigger sphere and an animator, walking to the first of the waypoints
    /// (trigger boxes along +Z every 10 units, each leading to the next).</summary>
    private static (HeadlessHost host, SObjController walker, TriggerNext[] points) Path(int count, Action<TriggerNext[]>? setup = null, bool follow = true)
    {
        SObjController walker = null!;
        var points = new TriggerNext[count];
        var host = TrafficFixture.Host(s =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = s.CreateObject("Waypoint " + i);
                // Each waypoint is turned 30 degrees further than the one before, so a walker that
                // takes over the rotation of the second can be told from one still facing along
                // the path.
                o.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f * (i + 1)), MathUtil.FromEuler(0f, 30f * i, 0f));
                o.Layer = GameLayers.Trigger;
                o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 2f, 1f); c.IsTrigger = true; });
                points[i] = o.AddComponent<TriggerNext>(t => t.ClipTrigg = 10 + i);
            }
            // The last waypoint gets no next one, which is what ends the path. The setup callback
            // runs after this, so a test can still change the links.
            for (int i = 0; i + 1 < count; i++) points[i].Next = points[i + 1].SceneObject;
            setup?.Invoke(points);
            var figure = s.CreateObject("Passenger");
            figure.Layer = GameLayers.Walker;
            figure.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
            var animator = figure.AddComponent<Animator>();
            walker = figure.AddComponent<SObjController>(w =>
            {
                w.animator = animator;
                w.ClipNum = 3;
                w.target = points[0].Transform;
                w.FollowOn = follow;
                w.speed = 5f;
            });
        });
        return (host, walker, points);
    }

    /// <summary>
    /// Sitting wins over waiting when both flags are set. With neither, the walker plays the last
    /// waypoint's own number, 10 + 1 = 11 for the second of two.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4)]   // sits down
    [InlineData(false, true, 5)]   // waits
    [InlineData(true, true, 4)]
    [InlineData(false, false, 11)] // neither: the waypoint's own number
    public void APathWalkerWalksItsWaypointsAndEndsSeatedWaitingOrWithTheWaypointsNumber(bool sit, bool wait, int clip)
    {
        var (host, walker, points) = Path(2, p => { p[1].Sit = sit; p[1].Wait = wait; });
        using var _ = host;
        var anime = walker.animator!;
        host.RunFrame();
        Assert.Equal(SObjController.WalkClip, anime.GetInteger(HumanClips.AnimeNum));
        // Speed 5 times the frame's 0.02 seconds gives a step of 0.1.
        Assert.Equal(0.1f, walker.step, 4);
        // Past the first waypoint: its number, then walking on to the next.
        Assert.True(host.RunUntil(() => walker.target == points[1].Transform, 200));
        // The number of the passed waypoint is stored, but while the walker follows the path the
        // animator goes on playing the walk clip.
        Assert.Equal(10, walker.ClipNum);
        Assert.True(walker.FollowOn);
        host.RunFrame();
        Assert.Equal(SObjController.WalkClip, anime.GetInteger(HumanClips.AnimeNum));

        Assert.True(host.RunUntil(() => !walker.FollowOn, 200));
        Assert.Equal(clip, walker.ClipNum);
        Assert.Equal(clip, anime.GetInteger(HumanClips.AnimeNum));
        Assert.Equal(points[1].Transform.Position, walker.Transform.Position);
        Assert.Equal(points[1].Transform.Rotation, walker.Transform.Rotation);
        host.RunFrames(20);
        Assert.Equal(clip, anime.GetInteger(HumanClips.AnimeNum));
        Assert.Equal(points[1].Transform.Position, walker.Transform.Position);
    }

    [Fact]
    public void ThePathWalkerPlaysItsOwnNumberAtStartAndAColliderWithoutAWaypointOnlyRewritesIt()
    {
        var (host, walker, _) = Path(1, follow: false);
        using var __ = host;
        Assert.Equal(3, walker.animator!.GetInteger(HumanClips.AnimeNum));
        // The box starts 5 units away so that contact begins when it is moved onto the walker. The
        // animator's number is set to 0 in between, so reading 3 afterwards proves that the
        // contact wrote it again.
        var box = host.Scene.CreateObject("Box", walker.Transform.Position + Vector3.UnitX * 5f);
        box.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        walker.animator.SetInteger(HumanClips.AnimeNum, 0);
        box.Transform.Position = walker.Transform.Position;
        host.RunFrames(2);
        Assert.Equal(3, walker.animator.GetInteger(HumanClips.AnimeNum));
        Assert.False(walker.FollowOn);
    }

    [Fact]
    public void APathThatLeadsRoundInACircleIsLoggedOnceAndTheWalkerStops()
    {
        var (host, walker, points) = Path(3, p => p[2].Next = p[0].SceneObject);
        using var _ = host;
        // The three waypoints lie 10, 20 and 30 units away, and 200 frames at 0.1 a frame cover at
        // most 20 units. The walker therefore has to find the circle by looking along the links at
        // the first waypoint, not by walking round, which is why it ends near that point with
        // number 10.
        Assert.True(host.RunUntil(() => !walker.FollowOn, 200));
        var at = walker.Transform.Position;
        host.RunFrames(50);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(10, walker.ClipNum);
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("leads round in a circle"));
        Assert.True(Vector3.Distance(at, points[0].Transform.Position) < 1.5f);
    }

    [Fact]
    public void TheHandIsAimedAtItsTargetAfterTheAnimationAndTurnedFurtherByTheOffset()
    {
        IKTarget ik = null!;
        Transform target = null!;
        using var host = TrafficFixture.Host(s =>
        {
            var figure = s.CreateObject("Figure");
            figure.AddComponent<HumanoidFigure>();
            figure.AddComponent<Animator>();
            target = TrafficFixture.Point(s, "Target", new Vector3(3f, 1.5f, 2f));
            ik = figure.AddComponent<IKTarget>(k => k.Target = target);
            figure.AddComponent<AnimatorIkCall>();
        });
        host.RunFrames(3);
        Assert.NotNull(ik.bone);
        Assert.Same(ik.anim!.GetBoneTransform(HumanBone.LeftHand), ik.bone);
        var toTarget = Vector3.Normalize(target.Position - ik.bone!.Position);
        Assert.True(MathUtil.Angle(ik.bone.Forward, toTarget) < 0.5f);

        ik.Offset = new Vector3(0f, 90f, 0f);
        host.RunFrames(2);
        var look = MathUtil.LookRotation(target.Position - ik.bone.Position, Vector3.UnitY);
        // The product applies the offset first and the look rotation second, so the 90 degrees
        // turn the hand about its own up axis after aiming. The expected forward is thus square to
        // the line to the target.
        var expected = Vector3.Transform(Vector3.UnitZ, look * MathUtil.FromEuler(0f, 90f, 0f));
        Assert.True(MathUtil.Angle(ik.bone.Forward, expected) < 0.5f);
        Assert.Same(ik.anim, ik.GetComponent<AnimatorIkCall>()!.animator);
    }
}
