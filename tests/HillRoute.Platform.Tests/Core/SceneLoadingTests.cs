/*
 * Exercises background scene loading on a headless host, with scene builds written as iterators
 * whose yielded fractions feed the load's progress. Start registers a home scene and two four-step
 * scenes, loads home and then empties the shared call log, so a test sees just the calls its own
 * load causes. Each test requests a load, runs frames by hand and reads the operation between
 * them. Probe components write lifecycle calls into the log, which is how the order of teardown,
 * creation and start is checked.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class SceneLoadingTests
{
    private readonly List<string> _calls = new();

    /// <summary>A scene built in four steps, one object per step.</summary>
    private IEnumerable<float> BuildInSteps(Scene s, string prefix)
    {
        // The object is made before its fraction is yielded, so a reported 0.5 means objects 1 and
        // 2 already exist.
        for (int i = 1; i <= 4; i++)
        {
            s.CreateObject($"{prefix}{i}").AddComponent<Probe>(p => { p.Id = $"{prefix}{i}"; p.Calls = _calls; p.RecordPerFrameCalls = false; });
            yield return i / 4f;
        }
    }

    private HeadlessHost Start()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, new InlineScene("home", s =>
            s.CreateObject("Old").AddComponent<Probe>(p => { p.Id = "old"; p.Calls = _calls; p.RecordPerFrameCalls = false; })));
        host.Engine.Scenes.Register(1, new InlineScene("play", s => BuildInSteps(s, "play")));
        host.Engine.Scenes.Register(2, new InlineScene("garage", s => BuildInSteps(s, "garage")));
        host.LoadScene(0);
        // Loading home has already logged calls from "Old". Without this clear, the checks for an
        // empty log and for the first two entries would see them.
        _calls.Clear();
        return host;
    }

    [Fact]
    public void Progress_climbs_to_nine_tenths_and_holds_until_activation_is_allowed_then_the_scene_switches()
    {
        using var host = Start();
        var old = host.Find("Old")!;
        var op = host.Engine.Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;

        var progress = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            host.RunFrame();
            progress.Add(op.Progress);
        }

        // Progress is the yielded fraction times 0.9, one build step per frame here: 0.25 gives
        // 0.225, 0.5 gives 0.45, and the finished build gives 0.9.
        float[] expected = [0.225f, 0.45f, 0.675f, 0.9f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], progress[i], 1e-5f);
        // The fourth frame reaches 0.9 and the remaining eight must hold exactly that value, since
        // activation is still refused.
        Assert.All(progress.Skip(3), p => Assert.Equal(0.9f, p));
        Assert.False(op.IsDone);
        Assert.Equal("home", host.Engine.Scenes.ActiveSceneName);
        Assert.True(old.Exists);
        Assert.Empty(_calls); // the new scene's objects are not live while it loads

        op.AllowSceneActivation = true;
        host.RunFrame();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("play", host.Engine.Scenes.ActiveSceneName);
        Assert.False(old.Exists);
        Assert.Equal(["old:disable", "old:destroy"], _calls.Take(2));
        Assert.Equal(4, _calls.Count(c => c.EndsWith(":create")));
        Assert.Equal(4, _calls.Count(c => c.EndsWith(":start")));
        // The last create comes before the first start, so an object's start code can count on its
        // siblings existing.
        Assert.True(_calls.FindLastIndex(c => c.EndsWith(":create")) < _calls.FindIndex(c => c.EndsWith(":start")));
        Assert.NotNull(host.Find("play4"));
    }

    [Fact]
    public void With_a_frame_budget_quick_build_steps_share_a_frame_and_a_slow_one_ends_it()
    {
        using var host = Start();
        host.Engine.Scenes.Register(3, new InlineScene("slow", s => SlowThird(s)));
        // A budget of 1000 ms is far more than the four quick steps need, so time does not end the
        // frame's building early.
        host.Engine.Scenes.BuildBudgetMilliseconds = 1000;
        var op = host.Engine.Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        host.RunFrame();
        Assert.Equal(0.9f, op.Progress); // all four steps and the end of the build in one frame
        op.AllowSceneActivation = true;
        host.RunFrame();
        Assert.Equal("play", host.Engine.Scenes.ActiveSceneName);

        // The 20 ms budget is shorter than the 40 ms sleep, so the step that sleeps overruns it.
        // Progress then stands at 0.75 × 0.9 = 0.675.
        host.Engine.Scenes.BuildBudgetMilliseconds = 20;
        op = host.Engine.Scenes.LoadAsync(3);
        host.RunFrame();
        Assert.Equal(0.675f, op.Progress, 1e-5f); // the slow third step used up the frame
        Assert.True(host.RunUntil(() => op.IsDone, 5));
    }

    private static IEnumerable<float> SlowThird(Scene s)
    {
        yield return 0.25f;
        yield return 0.5f;
        // Iterator code runs up to the next yield, so this sleep counts towards the step that
        // yields 0.75.
        Thread.Sleep(40);
        yield return 0.75f;
        yield return 1f;
    }

    [Theory]
    [InlineData(0)] // the second request in the same frame
    [InlineData(2)] // after part of the first scene was built
    public void A_second_request_replaces_the_target(int framesBetween)
    {
        using var host = Start();
        var first = host.Engine.Scenes.LoadAsync(1);
        // With 0 no frame runs and nothing of "play" is built; with 2 some of its objects exist
        // when the target changes.
        host.RunFrames(framesBetween);
        var second = host.Engine.Scenes.LoadAsync(2);

        Assert.True(host.RunUntil(() => second.IsDone, 20));
        // Both requests share one operation, so a caller holding the first one sees it finish with
        // the second target.
        Assert.Same(first, second);
        Assert.Equal("garage", host.Engine.Scenes.ActiveSceneName);
        // Objects built for the abandoned scene must leave no trace in the log, not even a destroy
        // call.
        Assert.DoesNotContain(_calls, c => c.StartsWith("play"));
        Assert.Equal(4, _calls.Count(c => c.StartsWith("garage") && c.EndsWith(":start")));
        Assert.Null(host.Engine.Scenes.PendingLoad);
    }
}
