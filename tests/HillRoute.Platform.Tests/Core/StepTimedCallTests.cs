using System.Collections;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

/// <summary>In a step-timed scene, delayed calls and game-time waits fall on the same physics step whatever the
/// frames were; in a plain scene they fall on a frame.</summary>
public class StepTimedCallTests
{
    private sealed class Counter : Component
    {
        public int Steps;
        public readonly List<int> Marks = new();
        public void Mark() => Marks.Add(Steps);
        protected internal override void OnPhysicsStep() => Steps++;

        public IEnumerator EverySecond()
        {
            for (int k = 0; k < 3; k++)
            {
                yield return Wait.Seconds(1f);
                Marks.Add(Steps);
            }
        }
    }

    private static List<int> Run(float frame, bool stepTimed, bool routine)
    {
        using var host = InlineScene.Host(s =>
        {
            s.StepTimedCalls = stepTimed;
            s.CreateObject("Counter").AddComponent<Counter>();
        });
        host.FrameDuration = frame;
        var c = host.FindComponent<Counter>()!;
        // Scheduled from inside a step, as a mission event does.
        host.RunUntil(() => c.Steps >= 7);
        if (routine) c.StartRoutine(c.EverySecond());
        else
        {
            c.Invoke(nameof(Counter.Mark), 0.1f);
            c.Invoke(nameof(Counter.Mark), 1f);
        }
        int from = c.Steps;
        host.RunSeconds(4f);
        return c.Marks.Select(m => m - from).ToList();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Step_timed_calls_fall_on_the_same_step_at_any_frame_rate(bool routine)
    {
        var reference = Run(0.02f, stepTimed: true, routine);
        Assert.Equal(routine ? [50, 100, 150] : [5, 50], reference);
        float[] frames = [1f / 60f, 1f / 30f, 0.1f, 0.037f];
        foreach (float frame in frames)
            Assert.Equal(reference, Run(frame, stepTimed: true, routine));
        // Timed by frames, some of these rates move them.
        Assert.Contains(frames, f => !Run(f, stepTimed: false, routine).SequenceEqual(reference));
    }

    [Fact]
    public void Steps_dropped_by_a_long_frame_do_not_count_on_the_stepped_clock()
    {
        using var host = InlineScene.Host(s => s.StepTimedCalls = true);
        host.Engine.Time.MaxStepsPerFrame = 2;
        double before = host.Engine.Time.SteppedTime;
        host.RunFrame(0.2f);
        Assert.Equal(before + 2 * (double)0.02f, host.Engine.Time.SteppedTime, 12);
    }
}
