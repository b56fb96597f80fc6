/*
 * Runs tweens in a headless host, steps its clock and compares transforms, progress and event
 * counts with values worked out by hand. Most tests take a one-second linear move from MoveTween,
 * call a play method, advance the host and compare against Vector3.Lerp. Each tween test loads a
 * host of its own, so time scale and scene objects do not carry over between cases. The easing
 * tests need no host and call Easing.Evaluate directly.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Tweens;
using TweenLookup = HillRoute.Platform.Tweens.Tweens;

namespace HillRoute.Platform.Tests.Tweens;

/// <summary>A scene built by a delegate, loaded in a headless host.</summary>
internal sealed class TweenScene : SceneDefinition
{
    private readonly Action<Scene> _build;
    private TweenScene(Action<Scene> build) => _build = build;
    public override string Name => "tweens";

    /// <summary>
    /// An iterator body runs only when enumerated, so the delegate is not called until the host
    /// walks this sequence. All of its objects exist before the single yield.
    /// </summary>
    public override IEnumerable<float> Build(Scene scene)
    {
        _build(scene);
        yield return 1f;
    }

    /// <summary>
    /// Register and LoadScene must use the same index, and registration has to come first. With no
    /// delegate the scene is empty, and the caller adds objects to host.Scene afterwards.
    /// </summary>
    public static HeadlessHost Load(Action<Scene>? build = null)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, new TweenScene(build ?? (_ => { })));
        host.LoadScene(0);
        return host;
    }
}

/// <summary>An interface element stand-in.</summary>
internal sealed class ElementStub : Component, ITweenable
{
    public Vector2 TweenPosition { get; set; }
    /// <summary>
    /// Scale and alpha start at one, so a tween that writes its zero start value leaves a visible
    /// change.
    /// </summary>
    public Vector2 TweenScale { get; set; } = Vector2.One;
    public float TweenAlpha { get; set; } = 1f;
}

public class TweenTests
{
    private static readonly Vector3 A = new(0, 0, 0), B = new(100, 50, 0);

    /// <summary>
    /// The tween is configured but not started; nothing moves until the test calls a play method.
    /// </summary>
    private static (HeadlessHost host, Tween tween) MoveTween(float duration = 1f, float delay = 0f, Ease ease = Ease.Linear)
    {
        var host = TweenScene.Load();
        var obj = host.Scene.CreateObject("panel");
        var tween = obj.AddComponent<Tween>(t => t.Setup(TweenKind.Move, A, B, duration, ease, delay));
        return (host, tween);
    }

    /// <summary>
    /// Expected progress is seconds times the clock rate, because the move lasts one second. On
    /// game time at scale 0.5, one second gives 0.5, which is position (50, 25, 0). On the other
    /// clock the scale is ignored and the same second reaches 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1.0f, 1f)]   // normal play
    [InlineData(0f, false, 1.0f, 1f)]   // paused game: menus still animate
    [InlineData(0f, false, 0.5f, 0.5f)]
    [InlineData(0f, true, 1.0f, 0f)]    // game-time tween stands still while paused
    [InlineData(0.5f, true, 1.0f, 0.5f)]
    [InlineData(0.5f, false, 1.0f, 1f)]
    public void Restart_plays_from_the_beginning_on_the_chosen_clock(float timeScale, bool gameTime, float seconds, float expected)
    {
        var (host, tween) = MoveTween();
        tween.UseGameTime = gameTime;
        tween.Transform.LocalPosition = new Vector3(-7, -7, -7); // restart must not start from here
        host.Engine.Time.TimeScale = timeScale;

        tween.Restart();
        // No frame has run yet, so Restart itself must write the start value.
        Assert.Equal(A, tween.Transform.LocalPosition);
        host.RunSeconds(seconds);

        Assert.Equal(expected, tween.Progress, 3);
        AssertNear(Vector3.Lerp(A, B, expected), tween.Transform.LocalPosition);
        Assert.Equal(expected < 1f, tween.IsPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Backwards_from_midway_returns_to_the_start_in_the_time_it_took(float timeScale)
    {
        var (host, tween) = MoveTween(duration: 2f);
        int completes = 0, rewinds = 0;
        tween.OnComplete += _ => completes++;
        tween.OnRewind += _ => rewinds++;
        host.Engine.Time.TimeScale = timeScale;

        tween.Restart();
        host.RunSeconds(1.5f);
        // The forward run of 1.5 s out of 2 s leaves progress at 0.75. One second backwards brings
        // it to 0.25, position (25, 12.5, 0), with 0.5 s still to go.
        tween.PlayBackwards();
        Assert.True(tween.IsPlayingBackwards);
        host.RunSeconds(1.0f);
        AssertNear(Vector3.Lerp(A, B, 0.5f / 2f), tween.Transform.LocalPosition);
        // This is longer than the 0.5 s left, so the tween must stop exactly at A instead of
        // running past it.
        host.RunSeconds(0.6f);

        Assert.Equal(A, tween.Transform.LocalPosition);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, tween.Progress);
        // Reaching the start raises only the rewind event, and raises it once.
        Assert.Equal((0, 1), (completes, rewinds));
    }

    [Fact]
    public void Restart_after_backwards_and_backwards_at_the_start()
    {
        var (host, tween) = MoveTween();
        // Away from A on purpose: otherwise the snap to the start could not be told from doing
        // nothing.
        tween.Transform.LocalPosition = B;
        tween.PlayBackwards(); // never played: snaps to the start and stays
        Assert.Equal(A, tween.Transform.LocalPosition);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        host.RunSeconds(0.5f);
        tween.PlayBackwards();
        tween.Restart(); // the later call wins, in the same frame
        // A whole second is needed to reach B from progress 0, so ending there shows that Restart
        // reset both progress and direction. Had the backwards call won, the object would be at A.
        host.RunSeconds(1f);
        Assert.Equal(B, tween.Transform.LocalPosition);
    }

    [Fact]
    public void Delay_is_waited_by_a_restart_but_not_by_backwards_play()
    {
        var (host, tween) = MoveTween(duration: 1f, delay: 0.5f);
        tween.Restart();
        host.RunSeconds(0.4f);
        Assert.True(tween.IsDelaying);
        Assert.Equal(A, tween.Transform.LocalPosition);
        // One second has now passed since the restart: 0.5 s of delay and 0.5 s of movement, hence
        // progress 0.5.
        host.RunSeconds(0.6f);
        Assert.Equal(0.5f, tween.Progress, 3);
        tween.PlayBackwards();
        // Only the 0.5 s of movement is undone. If the delay were also waited for, the object
        // would not be back at A yet.
        host.RunSeconds(0.5f);
        Assert.Equal(A, tween.Transform.LocalPosition);
        Assert.False(tween.IsPlaying);

        tween.Restart();
        // The delay applies again on each restart: 0.5 s of waiting plus 1 s of movement.
        host.RunSeconds(1.5f);
        Assert.Equal(B, tween.Transform.LocalPosition);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once_and_a_handler_may_restart()
    {
        var (host, tween) = MoveTween();
        int completes = 0;
        // The counter goes up before the test, so completions 1 and 2 restart the tween and
        // completion 3 lets it rest. Complete raises the event before it returns, which is why the
        // count is already 1 below.
        tween.OnComplete += t => { if (++completes < 3) t.Restart(); };
        tween.Restart();
        tween.Complete();
        Assert.Equal(1, completes);
        Assert.True(tween.IsPlaying); // restarted by its handler
        Assert.Equal(A, tween.Transform.LocalPosition);
        // Slightly more than the duration, so frame rounding cannot leave the tween just short of
        // its end.
        host.RunSeconds(1.05f);
        Assert.Equal(2, completes);
        host.RunSeconds(1.05f);
        Assert.Equal(3, completes);
        Assert.False(tween.IsPlaying);
        Assert.Equal(B, tween.Transform.LocalPosition);
        tween.Complete(); // already at the end
        Assert.Equal(3, completes);
    }

    /// <summary>
    /// With yoyo every second loop runs back, so an even count ends at A and an odd count at B.
    /// Without it each loop runs from A to B and the count does not change the end point.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0f)]   // there and back
    [InlineData(3, true, 1f)]
    [InlineData(2, false, 1f)]
    public void Loops_end_where_the_last_loop_ends(int loops, bool yoyo, float expected)
    {
        var (host, tween) = MoveTween();
        tween.Loops = loops;
        tween.Yoyo = yoyo;
        tween.Restart();
        host.RunSeconds(loops + 0.1f);
        Assert.False(tween.IsPlaying);
        AssertNear(Vector3.Lerp(A, B, expected), tween.Transform.LocalPosition);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        var (host, tween) = MoveTween();
        tween.Loops = -1;
        tween.Restart();
        host.RunSeconds(10.25f);
        Assert.True(tween.IsPlaying);
        // Progress is measured within the current loop: 10.25 s is ten whole loops and a quarter.
        Assert.Equal(0.25f, tween.Progress, 2);
    }

    [Fact]
    public void Interface_elements_are_moved_scaled_and_faded_through_their_hook()
    {
        var host = TweenScene.Load();
        var obj = host.Scene.CreateObject("button");
        var element = obj.AddComponent<ElementStub>();
        var move = obj.AddComponent<Tween>(t => t.Setup(TweenKind.Move, new Vector3(0, -300, 5), new Vector3(20, 0, 5), 0.5f));
        // OutBack goes past one on the way but ends on one, so the final scale can be compared
        // exactly.
        var scale = obj.AddComponent<Tween>(t => t.Setup(TweenKind.Scale, Vector3.Zero, Vector3.One, 0.5f, Ease.OutBack));
        var fade = obj.AddComponent<Tween>(t => t.SetupFade(0f, 1f, 0.5f));
        var plain = host.Scene.CreateObject("plain");
        var plainFade = plain.AddComponent<Tween>(t => t.SetupFade(0f, 1f, 0.5f));

        // Restart applies every start value at once, before a frame runs. The Z of 5 in the move
        // is dropped, since the element's position has two components.
        TweenGroup.Of(move, scale, fade, plainFade).Restart();
        Assert.Equal((new Vector2(0, -300), Vector2.Zero, 0f), (element.TweenPosition, element.TweenScale, element.TweenAlpha));
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        host.RunSeconds(0.5f);

        Assert.Equal((new Vector2(20, 0), Vector2.One, 1f), (element.TweenPosition, element.TweenScale, element.TweenAlpha));
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition); // the transform is left alone
        // This object has no ITweenable, so its fade has no target. The message must appear once,
        // not once per frame.
        Assert.Single(host.Engine.Log.Recent(), l => l.Contains("nothing to fade on plain"));
    }

    [Fact]
    public void Groups_by_id_include_inactive_objects_and_only_that_id()
    {
        var host = TweenScene.Load();
        // The object is deactivated before its tween is added, so the inactive case never has an
        // active moment.
        Tween Make(string name, string id, bool active)
        {
            var o = host.Scene.CreateObject(name);
            o.SetActive(active);
            return o.AddComponent<Tween>(t => { t.Setup(TweenKind.Move, A, B, 1f); t.Id = id; });
        }
        var a = Make("a", "HomePanel", true);
        var b = Make("b", "HomePanel", false);
        var c = Make("c", "Garage", true);

        var group = TweenLookup.Group(host.Scene, "HomePanel");
        // The group lists its tweens in creation order, and the comparison depends on that order.
        Assert.Equal(new TweenAnimation[] { a, b }, group);
        group.Restart();
        host.RunSeconds(1f);
        Assert.Equal((B, B, Vector3.Zero), (a.Transform.LocalPosition, b.Transform.LocalPosition, c.Transform.LocalPosition));

        // The return value is the number of tweens with this id, the inactive one included.
        Assert.Equal(2, TweenLookup.PlayBackwards(host.Scene, "HomePanel"));
        Assert.True(group.IsPlaying);
        host.RunSeconds(1f);
        Assert.Equal((A, A), (a.Transform.LocalPosition, b.Transform.LocalPosition));
        Assert.Empty(TweenLookup.Group(host.Scene, "nothing"));
    }

    [Fact]
    public void A_destroyed_tween_stops_and_a_clone_starts_idle()
    {
        var (host, tween) = MoveTween();
        tween.Restart();
        host.RunSeconds(0.5f);
        // Copied halfway through play: the clone must not inherit the running state, and its own
        // Restart then takes a full second from A.
        var copy = host.Scene.Instantiate(tween.SceneObject, Vector3.Zero, Quaternion.Identity).GetComponent<Tween>()!;
        Assert.False(copy.IsPlaying);
        copy.Restart();
        host.Scene.Destroy(tween.SceneObject);
        host.RunSeconds(1f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(B, copy.Transform.LocalPosition);
        // The player must have let go of both tweens, the destroyed one and the finished copy.
        Assert.Equal(0, host.Scene.FindSystem<TweenPlayer>()!.Count);
        Assert.DoesNotContain(host.Engine.Log.Recent(), l => l.Contains("Exception"));
    }

    /// <summary>
    /// The tolerance is a distance in units. The path from A to B is about 111.8 long, so 0.05
    /// allows an error of roughly 0.0004 in progress.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

public class EasingTests
{
    /// <summary>
    /// Read from the enum, so a newly added curve is covered without editing a list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -3f));
        Assert.Equal(1f, Easing.Evaluate(ease, 7f));
        // NaN fails every comparison, so a clamp written as two range checks would let it through;
        // it has to come out as 0.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // Continuous near both ends (no jump just inside the range).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        // Picked by the enum name: a curve named InOut must pass through one half at the middle.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
    }

    /// <summary>
    /// Worked at t = 0.5: InQuad is 0.5 squared, OutQuad is 1 minus that, and InCubic is 0.5 cubed.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Callers must not assume a result between 0 and 1: these curves leave that range while the
    /// input is still inside it.
    /// </summary>
    [Fact]
    public void Back_and_elastic_overshoot()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
