using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

/// <summary>A controller's class-wide <c>instance</c> slot, kept per engine: engines side by side on one thread or
/// running on several each see their own controller, and one engine sees what a plain static field would hold.</summary>
public class EngineSlotTests
{
    /// <summary>A controller as the game writes one: claims the slot when created, gives it up when destroyed.</summary>
    private sealed class Controller : Component
    {
        public static Controller? instance { get => EngineSlot<Controller>.Value; set => EngineSlot<Controller>.Value = value; }

        /// <summary>What the slot held in each of this controller's frames.</summary>
        public readonly List<Controller?> Seen = new();

        protected internal override void OnCreate() => instance = this;
        protected internal override void OnFrame() => Seen.Add(instance);

        protected internal override void OnDestroyed()
        {
            if (instance == this) instance = null;
        }
    }

    private static (HeadlessHost Host, Controller Controller) Start()
    {
        Controller? made = null;
        var host = InlineScene.Host(s => made = s.CreateObject("Controller").AddComponent<Controller>());
        return (host, made!);
    }

    [Fact]
    public void Two_engines_on_one_thread_each_see_their_own_controller_and_the_last_one_run_is_read_outside_frames()
    {
        var (a, first) = Start();
        var (b, second) = Start();
        Assert.Same(second, Controller.instance);
        a.RunFrames(3);
        Assert.Same(first, Controller.instance);
        b.RunFrames(2);
        Assert.Same(second, Controller.instance);
        Assert.All(first.Seen, seen => Assert.Same(first, seen));
        Assert.All(second.Seen, seen => Assert.Same(second, seen));

        // The engine made last goes; the one current when it was made is current again.
        b.Dispose();
        Assert.Same(first, Controller.instance);
        a.LoadScene(0);
        Assert.NotSame(first, Controller.instance);
        Assert.NotNull(Controller.instance);
        a.Dispose();
        Assert.Null(Controller.instance);
    }

    [Fact]
    public async Task Engines_running_on_several_threads_at_once_never_see_each_others_controller()
    {
        const int threads = 4, frames = 200;
        using var together = new Barrier(threads);
        var runs = Enumerable.Range(0, threads).Select(_ => Task.Factory.StartNew(() =>
        {
            var (host, controller) = Start();
            using (host)
            {
                together.SignalAndWait(TimeSpan.FromSeconds(30));
                for (int i = 0; i < frames; i++)
                {
                    host.RunFrame();
                    if (i % 20 == 0) together.SignalAndWait(TimeSpan.FromSeconds(30));
                }
                return (controller, Controller.instance);
            }
        }, TaskCreationOptions.LongRunning)).ToArray();
        foreach (var (controller, after) in await Task.WhenAll(runs))
        {
            Assert.Equal(frames + 1, controller.Seen.Count);
            Assert.All(controller.Seen, seen => Assert.Same(controller, seen));
            Assert.Same(controller, after);
        }
    }

    [Fact]
    public async Task With_no_engine_the_slot_reads_nothing_and_refuses_a_value_from_nowhere()
    {
        using var host = InlineScene.Host(_ => { });
        Task outside;
        // A flow that does not inherit the test's engine.
        using (ExecutionContext.SuppressFlow())
            outside = Task.Run(() =>
            {
                Assert.Null(Engine.Current);
                Assert.Null(EngineSlot<string>.Value);
                EngineSlot<string>.Value = null;
                Assert.Throws<InvalidOperationException>(() => EngineSlot<string>.Value = "loose");
            });
        await outside;
        Assert.Same(host.Engine, Engine.Current);
    }

    [Fact]
    public void Each_engine_numbers_its_objects_from_one_whatever_other_engines_made()
    {
        int[] Numbers()
        {
            using var host = InlineScene.Host(s =>
            {
                for (int i = 0; i < 5; i++) s.CreateObject("o" + i);
            });
            return host.Scene.RootObjects.Where(o => o.Name.StartsWith('o')).Select(o => o.InstanceId).ToArray();
        }

        var first = Numbers();
        using var between = InlineScene.Host(s => s.CreateObject("elsewhere"));
        Assert.Equal(first, Numbers());
        Assert.Equal(first.Length, first.Distinct().Count());
    }
}
