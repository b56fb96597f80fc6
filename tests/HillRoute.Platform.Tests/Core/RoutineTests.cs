/*
 * Checks on which frame a component's routines start, resume and stop. Runner's routines write a
 * label, mostly with the current frame number, into its Log, and each test compares that list
 * after running a known number of frames. Start builds a one-object scene and returns the host
 * with its runner; the test that calls it must dispose the host. Expected frames are counted from
 * the frame in which the routine was started.
 */
using System.Collections;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public new readonly List<string> Log = new();
        private long Frame => Engine.Time.FrameCount;

        public IEnumerator Seconds(float s)
        {
            Log.Add($"begin@{Frame}");
            yield return Wait.Seconds(s);
            Log.Add($"end@{Frame}");
        }

        public IEnumerator Frames()
        {
            Log.Add($"a@{Frame}");
            yield return null;
            Log.Add($"b@{Frame}");
            yield return Wait.Frame;
            Log.Add($"c@{Frame}");
        }

        public IEnumerator Outer()
        {
            Log.Add($"outer@{Frame}");
            yield return Inner();
            Log.Add($"outer-after@{Frame}");
        }

        private IEnumerator Inner()
        {
            Log.Add($"inner@{Frame}");
            yield return null;
            yield return null;
            Log.Add($"inner-end@{Frame}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }
    }

    private static (HeadlessHost host, Runner runner) Start()
    {
        var host = InlineScene.Host(s => s.CreateObject("R").AddComponent<Runner>());
        return (host, host.FindComponent<Runner>()!);
    }

    [Fact]
    public void A_game_time_wait_resumes_on_the_first_frame_at_or_after_its_end()
    {
        var (host, r) = Start();
        using var _ = host;
        long start = host.Engine.Time.FrameCount;
        r.StartRoutine(r.Seconds(0.5f));
        // After 29 frames the wait is one frame short. The next two frames cover the 30th, where
        // it ends, and one more, which must add nothing.
        host.RunFrames(29);
        Assert.Equal([$"begin@{start}"], r.Log);
        host.RunFrames(2);
        Assert.Equal([$"begin@{start}", $"end@{start + 30}"], r.Log);
    }

    [Fact]
    public void Yielding_null_or_a_frame_wait_resumes_in_the_next_frame_and_the_first_step_runs_at_once()
    {
        var (host, r) = Start();
        using var _ = host;
        long f = host.Engine.Time.FrameCount;
        r.StartRoutine(r.Frames());
        Assert.Equal([$"a@{f}"], r.Log);
        host.RunFrames(3);
        Assert.Equal([$"a@{f}", $"b@{f + 1}", $"c@{f + 2}"], r.Log);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (host, r) = Start();
        using var _ = host;
        long f = host.Engine.Time.FrameCount;
        var routine = r.StartRoutine(r.Outer());
        host.RunFrames(3);
        // The two null yields in Inner take two frames, while entering and leaving it cost none:
        // inner starts in the same frame as outer, and outer goes on in the frame where inner
        // ends.
        Assert.Equal([$"outer@{f}", $"inner@{f}", $"inner-end@{f + 2}", $"outer-after@{f + 2}"], r.Log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_for_good_and_a_stopped_routine_stays_stopped()
    {
        var (host, r) = Start();
        using var _ = host;
        var forever = r.StartRoutine(r.Forever());
        host.RunFrames(2);
        // One tick comes from StartRoutine itself and one from each of the two frames.
        Assert.Equal(3, r.Log.Count);

        r.SceneObject.SetActive(false);
        host.RunFrames(2);
        r.SceneObject.SetActive(true);
        host.RunFrames(2);
        // Still three: reactivating the object does not revive a routine that its deactivation
        // ended.
        Assert.Equal(3, r.Log.Count);
        Assert.False(forever.IsRunning);

        var again = r.StartRoutine(r.Forever());
        r.StopRoutine(again);
        host.RunFrames(2);
        // The fourth tick was written inside StartRoutine, before StopRoutine could act; the two
        // frames after it add none.
        Assert.Equal(4, r.Log.Count);
        Assert.Equal(0, host.Scene.Routines.Count);

        r.SceneObject.SetActive(false);
        // On an inactive object StartRoutine does not throw: it returns a routine that is not
        // running and logs the reason.
        Assert.False(r.StartRoutine(r.Forever()).IsRunning);
        Assert.True(host.Engine.Log.Contains("Routine not started"));
    }
}
