using System.Collections;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_call_of_a_scene_runs_before_any_start_and_starts_run_before_the_first_frame()
    {
        var calls = new List<string>();
        string? seenByCreate = null;
        using var host = InlineScene.Host(s =>
        {
            var a = s.CreateObject("A");
            a.AddComponent<Probe>(p => { p.Id = "a"; p.Calls = calls; });
            var b = s.CreateObject("B", a);
            b.AddComponent<Probe>(p => { p.Id = "b"; p.Calls = calls; });
            s.CreateObject("C").AddComponent<Probe>(p =>
            {
                p.Id = "c";
                p.Calls = calls;
                // A creation call may look up a component that was created before it, never one that started.
                p.WhenCreated = _ => seenByCreate = string.Join(",", calls.Where(x => x.EndsWith(":start")));
            });
        });

        int lastCreate = calls.FindLastIndex(x => x.EndsWith(":create"));
        int firstStart = calls.FindIndex(x => x.EndsWith(":start"));
        int lastStart = calls.FindLastIndex(x => x.EndsWith(":start"));
        int firstPerFrame = calls.FindIndex(x => x.EndsWith(":frame") || x.EndsWith(":step") || x.EndsWith(":after"));
        Assert.Equal(3, calls.Count(x => x.EndsWith(":create")));
        Assert.Equal(3, calls.Count(x => x.EndsWith(":start")));
        Assert.True(lastCreate < firstStart, string.Join(" ", calls));
        Assert.True(lastStart < firstPerFrame, string.Join(" ", calls));
        Assert.Equal("", seenByCreate);
    }

    [Fact]
    public void A_component_added_at_run_time_gets_creation_enable_and_start_calls_before_its_frames()
    {
        var calls = new List<string>();
        using var host = InlineScene.Host(s => s.CreateObject("A"));
        var late = host.Find("A")!.AddComponent<Probe>(p => { p.Id = "late"; p.Calls = calls; });
        Assert.Equal(["late:create", "late:enable"], calls);

        host.RunFrames(2);
        Assert.Equal("late:start", calls[2]);
        Assert.Equal(2, late.Frames);
    }

    public static TheoryData<string> AddingPhases() => ["physics step", "frame call"];

    [Theory]
    [MemberData(nameof(AddingPhases))]
    public void A_component_added_during_a_frame_gets_no_per_frame_call_before_its_start(string phase)
    {
        var calls = new List<string>();
        Probe? added = null;
        using var host = InlineScene.Host(s =>
        {
            var adder = s.CreateObject("Adder").AddComponent<Probe>(p => { p.Id = "adder"; p.RecordPerFrameCalls = false; });
            void Add(Probe self)
            {
                if (added != null) return;
                added = self.SceneObject.AddComponent<Probe>(p => { p.Id = "new"; p.Calls = calls; });
            }
            if (phase == "physics step") adder.EachStep = Add;
            else adder.EachFrame = Add;
        }, runFirstFrame: false);

        host.RunFrames(3, 0.04f);

        Assert.NotNull(added);
        var perFrame = calls.Where(c => c is "new:frame" or "new:step" or "new:after").ToList();
        Assert.NotEmpty(perFrame);
        Assert.True(calls.IndexOf("new:start") < calls.IndexOf(perFrame[0]), string.Join(" ", calls));
    }

    [Fact]
    public void A_disabled_component_gets_no_start_and_no_per_frame_calls_until_enabled()
    {
        var calls = new List<string>();
        using var host = InlineScene.Host(s =>
            s.CreateObject("A").AddComponent<Probe>(p => { p.Calls = calls; p.Enabled = false; }));
        var probe = host.FindComponent<Probe>() ?? host.Scene.FindComponent<Probe>(includeInactive: true)!;
        host.RunFrames(5);
        Assert.Equal(["p:create"], calls);
        Assert.Equal(0, probe.Frames + probe.Steps + probe.Afters);

        probe.Enabled = true;
        host.RunFrames(1, 0.02f);
        Assert.Equal(["p:create", "p:enable", "p:start", "p:step", "p:frame", "p:after"], calls.Take(6));
    }

    [Fact]
    public void Enable_and_disable_calls_pair_up_through_every_kind_of_switch()
    {
        var calls = new List<string>();
        using var host = InlineScene.Host(s =>
        {
            var parent = s.CreateObject("Parent");
            s.CreateObject("Child", parent).AddComponent<Probe>(p => { p.Calls = calls; p.RecordPerFrameCalls = false; });
        });
        var parent = host.Find("Parent")!;
        var child = parent.FindChild("Child")!;
        var probe = child.GetComponent<Probe>()!;
        calls.Clear();

        child.SetActive(false);      // disable
        probe.Enabled = false;       // nothing: already not live
        child.SetActive(true);       // nothing: component disabled
        probe.Enabled = true;        // enable
        parent.SetActive(false);     // disable through the parent
        parent.SetActive(false);     // nothing
        parent.SetActive(true);      // enable
        probe.Enabled = false;       // disable
        probe.Enabled = true;        // enable
        host.Scene.Destroy(parent);
        host.RunFrames(1);           // disable, destroy

        Assert.Equal(["p:disable", "p:enable", "p:disable", "p:enable", "p:disable", "p:enable", "p:disable", "p:destroy"], calls);
    }

    [Fact]
    public void Switching_an_object_on_and_off_allocates_nothing_once_warm()
    {
        using var host = InlineScene.Host(s =>
        {
            var lamp = s.CreateObject("Lamp");
            lamp.AddComponent<Glow>();
            lamp.AddComponent<Glow>();
        });
        var lamp = host.Find("Lamp")!;
        void Flicker()
        {
            lamp.SetActive(false);
            host.RunFrame();
            lamp.SetActive(true);
            host.RunFrame();
        }
        for (int i = 0; i < 5; i++) Flicker();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Flicker();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Lit through the first frame and the second of each flicker.
        Assert.All(lamp.GetComponents<Glow>(), g => Assert.Equal(56, g.Frames));
    }

    private sealed class Glow : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class Ticker : Component
    {
        public int Ticks, Calls;
        public void Call() => Calls++;

        public IEnumerator Count()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Destroying_an_object_ends_its_routines_and_delayed_calls_and_it_exists_until_the_end_of_the_frame()
    {
        var calls = new List<string>();
        bool? existsLaterInTheFrame = null;
        using var host = InlineScene.Host(s =>
        {
            var target = s.CreateObject("Target");
            target.AddComponent<Ticker>();
            s.CreateObject("Child", target).AddComponent<Probe>(p => { p.Id = "child"; p.Calls = calls; p.RecordPerFrameCalls = false; });
        });
        var target = host.Find("Target")!;
        var child = target.FindChild("Child")!;
        var ticker = target.GetComponent<Ticker>()!;
        ticker.StartRoutine(ticker.Count());
        ticker.Invoke(nameof(Ticker.Call), 0.1f);
        ticker.InvokeRepeating(nameof(Ticker.Call), 0.2f, 0.1f);
        host.RunFrames(2);
        int ticks = ticker.Ticks;

        // Destroy from one component's frame call; a component that runs later in the frame still sees it.
        host.Scene.CreateObject("Killer").AddComponent<Probe>(p =>
        {
            p.RecordPerFrameCalls = false;
            p.EachFrame = _ => { if (target.Exists && !target.DestroyRequested) p.Destroy(target); };
        });
        host.Scene.CreateObject("Watcher").AddComponent<Probe>(p =>
        {
            p.RecordPerFrameCalls = false;
            p.EachFrame = _ => existsLaterInTheFrame ??= target.DestroyRequested ? target.Exists : null;
        });
        host.RunFrames(1);

        Assert.True(existsLaterInTheFrame);
        Assert.False(target.Exists);
        Assert.False(child.Exists);
        Assert.Null(host.Find("Target"));
        Assert.Equal(["child:create", "child:enable", "child:start", "child:disable", "child:destroy"], calls);
        int ticksAtDestroy = ticker.Ticks;
        Assert.InRange(ticksAtDestroy, ticks, ticks + 1);

        host.RunSeconds(1f);
        Assert.Equal(ticksAtDestroy, ticker.Ticks);
        Assert.Equal(0, ticker.Calls);
        Assert.Equal(0, host.Scene.DelayedCalls.Count);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        protected internal override void OnFrame()
        {
            Calls++;
            throw new InvalidOperationException("boom in frame");
        }
    }

    [Fact]
    public void An_exception_in_one_frame_call_is_logged_and_the_other_components_still_run()
    {
        using var host = InlineScene.Host(s =>
        {
            s.CreateObject("Bad").AddComponent<Thrower>();
            s.CreateObject("Good").AddComponent<Probe>(p => p.RecordPerFrameCalls = false);
        });
        host.RunFrames(3);

        Assert.Equal(4, host.FindComponent<Thrower>()!.Calls);
        Assert.Equal(4, host.FindComponent<Probe>()!.Frames);
        Assert.Contains(host.Engine.Log.Recent(), l => l.Contains("[Error]") && l.Contains("frame call of Thrower on Bad") && l.Contains("boom in frame"));
    }

    [Fact]
    public void A_frame_hook_that_throws_is_logged_and_the_later_hooks_still_run()
    {
        using var host = InlineScene.Host(_ => { });
        int later = 0;
        host.Engine.FrameStarting += () => throw new InvalidOperationException("boom in hook");
        host.Engine.FrameStarting += () => later++;
        host.RunFrames(2);

        Assert.Equal(2, later);
        Assert.Contains(host.Engine.Log.Recent(), l => l.Contains("frame start") && l.Contains("boom in hook"));
    }
}

public class SceneSystemTests
{
    private sealed class Spawner(Scene scene) : ISceneSystem
    {
        public FrameStage Stage => FrameStage.Physics;
        public int Steps, Animations, Ends;
        public void PhysicsStep(float dt) { Steps++; scene.GetSystem(static _ => new Late(1)); }
        public void Animate(float dt) { Animations++; scene.GetSystem(static _ => new Late(2)); }
        public void EndFrame() { Ends++; scene.GetSystem(static _ => new Late(3)); }
    }

    // Created while the systems run; its stage puts it before the spawner, so it is inserted ahead of it.
    private sealed class Late(int n) : ISceneSystem
    {
        public FrameStage Stage => FrameStage.Interface;
        public int N = n;
    }

    [Fact]
    public void A_system_created_while_the_systems_run_joins_without_breaking_the_frame()
    {
        Spawner? spawner = null;
        using var host = InlineScene.Host(s => spawner = s.GetSystem(x => new Spawner(x)));
        host.RunFrames(10);
        // Each call ran once a pass although a system was inserted before the spawner during one.
        Assert.Equal(host.Engine.Time.FrameCount, spawner!.Ends);
        Assert.Equal(spawner.Ends, spawner.Animations);
        Assert.True(spawner.Steps > 5);
        Assert.InRange(host.Scene.GetSystem(static _ => new Late(9)).N, 1, 3);
    }
}
