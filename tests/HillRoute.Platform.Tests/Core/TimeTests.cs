/*
 * Checks how game time drives physics steps, frames, routines and delayed calls. A Clockwork
 * component counts each kind of callback and notes the duration it saw, while the tests run frames
 * of chosen length on a headless host. Start skips the first frame, so the counters are still zero
 * when a test begins. The cases cover a stopped clock, differing frame rates, and long frames that
 * owe more steps than the cap lets through.
 */
using System.Collections;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class TimeTests
{
    private sealed class Clockwork : Component
    {
        public int Steps, Frames, Waited, FrameWaits, Delayed;
        /// <summary>
        /// Starting at -1 keeps "not called yet" apart from a real duration of zero, which the
        /// stopped clock produces.
        /// </summary>
        public float LastDelta = -1f, StepDelta = -1f;
        public Action<Clockwork>? EachStep;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // The same property is read in OnFrame, but here it must give the fixed 0.02 s step
            // whatever the frame's length.
            StepDelta = Time.DeltaTime;
            EachStep?.Invoke(this);
        }

        protected internal override void OnFrame()
        {
            Frames++;
            LastDelta = Time.DeltaTime;
        }

        public void Ring() => Delayed++;

        public IEnumerator WaitGameTime()
        {
            yield return Wait.Seconds(0.5f);
            Waited++;
        }

        public IEnumerator CountFrames()
        {
            while (true)
            {
                FrameWaits++;
                yield return null;
            }
        }
    }

    private static (HeadlessHost, Clockwork) Start()
    {
        var host = InlineScene.Host(s => s.CreateObject("Clock").AddComponent<Clockwork>(), runFirstFrame: false);
        return (host, host.Scene.FindComponent<Clockwork>()!);
    }

    [Fact]
    public void At_time_scale_zero_steps_waits_and_delayed_calls_stop_while_frames_go_on_with_zero_duration()
    {
        var (host, c) = Start();
        using var _ = host;
        host.RunFrame();
        host.Engine.Time.TimeScale = 0f;
        c.StartRoutine(c.WaitGameTime());
        c.StartRoutine(c.CountFrames());
        c.Invoke(nameof(Clockwork.Ring), 0.25f);
        // The counters are read after one normal frame and after the routines start, so later
        // differences come from the stopped clock alone.
        int steps = c.Steps, frames = c.Frames, frameWaits = c.FrameWaits;
        double time = host.Engine.Time.TimeSinceStart;

        // Two seconds at 1/60 s per frame are 120 frames, the number added to both frame counters
        // below.
        host.RunSeconds(2f);

        Assert.Equal(steps, c.Steps);
        Assert.Equal(frames + 120, c.Frames);
        Assert.Equal(frameWaits + 120, c.FrameWaits);
        Assert.Equal(0f, c.LastDelta);
        Assert.Equal(0, c.Waited);
        Assert.Equal(0, c.Delayed);
        Assert.Equal(time, host.Engine.Time.TimeSinceStart);
        Assert.Equal(1f / 60f, host.Engine.Time.UnscaledDeltaTime);

        host.Engine.Time.TimeScale = 1f;
        // 0.6 s of game time passes both the 0.5 s wait and the 0.25 s delay, which shows they
        // were paused and not lost.
        host.RunSeconds(0.6f);
        Assert.Equal(1, c.Waited);
        Assert.Equal(1, c.Delayed);
        Assert.True(c.Steps > steps);
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(50, 0.02f)]
    [InlineData(100, 0.01f)]
    [InlineData(30, 1f / 30f)]
    [InlineData(144, 1f / 144f)]
    public void One_second_of_frames_gives_fifty_physics_steps_of_the_fixed_duration(int frames, float dt)
    {
        var (host, c) = Start();
        using var _ = host;
        host.RunFrames(frames, dt);
        // One second holds 1 / 0.02 = 50 steps. At 30 frames a second some frames need two steps,
        // at 144 many need none, and rounding in the summed frame times must not cost the last
        // step.
        Assert.Equal(50, c.Steps);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(0.02f, c.StepDelta);
        Assert.Equal(dt, c.LastDelta);
        Assert.Equal(0, host.Engine.Time.DroppedSteps);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        var (host, c) = Start();
        using var _ = host;
        // A one-second frame owes 50 steps. Those above the cap are counted in DroppedSteps, so
        // steps run and steps dropped add up to 50.
        host.RunFrame(1f);
        Assert.Equal(host.Engine.Time.MaxStepsPerFrame, c.Steps);
        Assert.Equal(50 - host.Engine.Time.MaxStepsPerFrame, host.Engine.Time.DroppedSteps);

        // The backlog is gone, not carried into later frames.
        host.RunFrame(0.02f);
        // A 0.02 s frame is worth exactly one step, so a leftover backlog would show up as a
        // higher count.
        Assert.Equal(host.Engine.Time.MaxStepsPerFrame + 1, c.Steps);
    }

    [Fact]
    public void After_dropped_steps_the_physics_clock_keeps_up_with_game_time()
    {
        var (host, c) = Start();
        using var _ = host;
        double? scheduledAt = null;
        double? rangAt = null;
        host.RunFrame(2f);
        // The hook is set after the two-second frame, so it first runs in a step that follows the
        // dropped ones.
        c.EachStep = self =>
        {
            // Later steps leave at once, so a single call is scheduled and its start time stays
            // fixed.
            if (scheduledAt != null) return;
            scheduledAt = self.Engine.Time.TimeSinceStart;
            self.Invoke(nameof(Clockwork.Ring), 0.5f);
        };
        host.RunUntil(() =>
        {
            if (c.Delayed > 0) rangAt ??= host.Engine.Time.TimeSinceStart;
            return c.Delayed > 0;
        }, 200);

        Assert.NotNull(scheduledAt);
        // The margin is one 0.02 s step plus a little rounding. A physics clock that had advanced
        // just by the steps it ran would lag well behind 2 s and fail here.
        Assert.InRange(scheduledAt!.Value, 2f - 0.021, 2f + 0.021);
        Assert.NotNull(rangAt);
        Assert.InRange(rangAt!.Value - scheduledAt.Value, 0.5 - 0.021, 0.5 + 0.021);
    }
}
