/*
 * Checks PathTween, which moves an object along a smooth curve through a list of points. MakePath
 * builds a scene with one such component, and the tests either query the curve directly or let the
 * host run frames and compare the transform with the expected place. Playback is driven by host
 * frames, so nothing moves between Restart and the next RunFrame or RunSeconds.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Tests.Tweens;

public class PathTweenTests
{
    /// <summary>
    /// The straight distances between neighbours are about 11.2, 15.3 and 15.7, together 42.1. They
    /// differ on purpose of the speed test: equal time per segment would show up as uneven steps.
    /// </summary>
    private static readonly Vector3[] Points =
    {
        new(0, 2, 0), new(10, 2, 5), new(12, 4, 20), new(0, 3, 30),
    };

    /// <summary>
    /// Applies setup after the defaults, so a test can override any of them, and returns the host
    /// because the caller has to run the frames.
    /// </summary>
    private static (HeadlessHost host, PathTween path) MakePath(Action<PathTween>? setup = null)
    {
        var host = TweenScene.Load();
        var cam = host.Scene.CreateObject("cameraPoint");
        var path = cam.AddComponent<PathTween>(p =>
        {
            p.Points = Points;
            p.Duration = 2f;
            p.Ease = Ease.Linear;
            setup?.Invoke(p);
        });
        return (host, path);
    }

    [Fact]
    public void The_curve_passes_through_every_point_in_order()
    {
        var (_, path) = MakePath();
        // Starts below 0 so that the first fraction, which is exactly 0, passes the check for
        // rising values.
        float previous = -1f;
        for (int i = 0; i < Points.Length; i++)
        {
            float f = path.PointFraction(i);
            Assert.True(f > previous);
            previous = f;
            TweenTests.AssertNear(Points[i], path.Evaluate(f), 1e-3f);
        }
        Assert.Equal(0f, path.PointFraction(0));
        Assert.Equal(1f, path.PointFraction(Points.Length - 1));
        float chord = 0f;
        for (int i = 1; i < Points.Length; i++) chord += Vector3.Distance(Points[i - 1], Points[i]);
        // A curve through the points cannot be shorter than the straight lines between them, 42.1,
        // and may exceed them by a fifth, up to about 50.5.
        Assert.InRange(path.Length, chord, chord * 1.2f);
    }

    [Fact]
    public void Playing_moves_along_the_points_at_an_even_speed_and_back()
    {
        var (host, path) = MakePath();
        var tr = path.Transform;
        path.Restart();
        var closest = new float[Points.Length];
        Array.Fill(closest, float.MaxValue);
        var last = tr.Position;
        float minStep = float.MaxValue, maxStep = 0f;
        // The 120 frames cover the duration of 2 seconds. Stopping early would give a step of 0
        // and break the ratio below.
        for (int frame = 0; frame < 120; frame++)
        {
            host.RunFrame();
            for (int i = 0; i < Points.Length; i++) closest[i] = Math.Min(closest[i], Vector3.Distance(Points[i], tr.Position));
            float step = Vector3.Distance(last, tr.Position);
            minStep = Math.Min(minStep, step);
            maxStep = Math.Max(maxStep, step);
            last = tr.Position;
        }
        // A step is about 0.35 to 0.42 long, so the nearest frame should lie within roughly half
        // of that from a point, well under 0.5.
        Assert.All(closest, d => Assert.True(d < 0.5f, $"missed a point by {d}"));
        Assert.InRange(maxStep / minStep, 1f, 1.1f);
        TweenTests.AssertNear(Points[^1], tr.Position, 1e-3f);

        path.PlayBackwards();
        // Slightly longer than the duration, so the way back is surely finished.
        host.RunSeconds(2.1f);
        TweenTests.AssertNear(Points[0], tr.Position, 1e-3f);
    }

    [Fact]
    public void Orientation_follows_the_path_or_looks_at_the_target()
    {
        var (host, along) = MakePath(p => p.Orientation = PathOrientation.AlongPath);
        along.Restart();
        host.RunSeconds(1f);
        var dir = along.Direction(along.Progress);
        // A dot product of 0.999 between unit vectors allows an angle of about 2.6 degrees.
        Assert.True(Vector3.Dot(along.Transform.Forward, dir) > 0.999f);

        var target = host.Scene.CreateObject("car", new Vector3(5, 0, 15));
        var look = host.Scene.CreateObject("cam2").AddComponent<PathTween>(p =>
        {
            p.Points = Points;
            p.Orientation = PathOrientation.LookAtTarget;
            p.LookTarget = target.Transform;
        });
        look.Restart();
        host.RunSeconds(0.5f);
        // Computed from where the object is now, so the check holds at any point of the path.
        var toTarget = Vector3.Normalize(target.Transform.Position - look.Transform.Position);
        Assert.True(Vector3.Dot(look.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void Local_points_are_in_the_parent_space()
    {
        var (host, path) = MakePath(p => p.LocalSpace = true);
        var rig = host.Scene.CreateObject("rig", new Vector3(100, 0, 0));
        // False keeps the local position instead of the world position when the parent changes.
        path.Transform.SetParent(rig.Transform, false);
        // Jumps to the end without running frames: the last point (0, 3, 30) becomes (100, 3, 30)
        // in the world.
        path.Complete();
        TweenTests.AssertNear(Points[^1], path.Transform.LocalPosition, 1e-3f);
        TweenTests.AssertNear(Points[^1] + new Vector3(100, 0, 0), path.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Paths_of_fewer_than_two_points_do_not_fail(int count)
    {
        var (host, path) = MakePath(p => p.Points = Points[..count]);
        path.Transform.Position = new Vector3(1, 1, 1);
        path.Restart();
        host.RunSeconds(2.1f);
        // Without points the object stays where it was put; a single point becomes its position.
        // In both cases playback must also come to an end.
        Assert.Equal(count == 0 ? new Vector3(1, 1, 1) : Points[0], path.Transform.Position);
        Assert.False(path.IsPlaying);
    }
}
