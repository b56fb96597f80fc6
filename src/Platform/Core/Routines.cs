using System.Collections;

namespace HillRoute.Platform.Core;

/// <summary>Wait objects a routine yields. Keep instances in fields to yield without allocating.</summary>
public abstract class Wait
{
    /// <summary>Waits one frame (same as yielding null).</summary>
    public static readonly Wait Frame = new WaitFrame();

    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUnscaledSeconds UnscaledSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    private sealed class WaitFrame : Wait { }
}

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    /// <summary>
    /// Advance reads this when the routine yields and keeps the deadline on the Routine, so one
    /// instance can serve several routines and a change affects later yields only. Zero or less
    /// resumes on the next frame.
    /// </summary>
    public float Duration { get; set; } = seconds;
}

/// <summary>Waits a number of seconds of real time, also while the game is paused.</summary>
public sealed class WaitUnscaledSeconds(float seconds) : Wait
{
    public float Duration { get; set; } = seconds;
}

/// <summary>Waits until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; stop it through its owner.</summary>
public sealed class Routine
{
    internal Component Owner = null!;
    internal readonly Stack<IEnumerator> Stack = new();
    internal double WaitUntilTime;
    internal bool WaitUnscaled;
    /// <summary>Waiting game-time seconds (not a frame, a condition or real time).</summary>
    internal bool WaitSeconds;
    internal Func<bool>? WaitCondition;
    internal long ResumeFrame;
    public bool IsRunning { get; internal set; }
}

/// <summary>Runs every waiting routine of one scene, after the per-frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Scene _scene;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>
    /// Stopped or finished routines still count until the next Tick removes them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner, IsRunning = true };
        r.Stack.Push(body);
        // While the scene is still being built, an inactive owner does not block the start.
        if (!owner.SceneObject.ActiveInHierarchy && owner.Scene.IsRunning)
        {
            owner.Engine.Log.Warning($"Routine not started: {owner} is inactive.");
            r.IsRunning = false;
            return r;
        }
        // Like the engine routines it stands for, the first step runs at once.
        _routines.Add(r);
        // The body may end or throw in this first step, so the returned routine can already have
        // IsRunning false.
        Advance(r, _scene.Engine.Time);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    /// <summary>
    /// Scene calls this when an object goes inactive or is destroyed; disabling a single component
    /// does not lead here.
    /// </summary>
    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj) r.IsRunning = false;
    }

    internal void StopAllInScene()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        var time = _scene.Engine.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (time.FrameCount < r.ResumeFrame) continue;
            if (r.WaitCondition != null)
            {
                bool ok;
                try { ok = r.WaitCondition(); }
                catch (Exception e) { _scene.Engine.Log.Exception(e, $"routine condition of {r.Owner}"); r.IsRunning = false; continue; }
                if (!ok) continue;
                r.WaitCondition = null;
            }
            double now = r.WaitUnscaled ? time.UnscaledTimeSinceStart : _scene.CallClock;
            if (now + 1e-6 < r.WaitUntilTime) continue;
            Advance(r, time);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Resumes the routines waiting game-time seconds that are now due (step-timed scenes, after each step):
    /// the frame they were started in does not hold them back, so they resume on the step they are due.</summary>
    internal void TickTimed()
    {
        var time = _scene.Engine.Time;
        double now = _scene.CallClock;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !r.WaitSeconds || now + 1e-6 < r.WaitUntilTime) continue;
            Advance(r, time);
        }
    }

    private void Advance(Routine r, GameTime time)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _scene.Engine.Log.Exception(e, $"routine of {r.Owner}");
                r.IsRunning = false;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    SetFrameWait(r, time);
                    return;
                case WaitSeconds ws:
                    r.ResumeFrame = time.FrameCount + 1;
                    r.WaitUnscaled = false;
                    r.WaitSeconds = true;
                    r.WaitUntilTime = _scene.CallClock + Math.Max(0f, ws.Duration);
                    return;
                case WaitUnscaledSeconds wu:
                    r.ResumeFrame = time.FrameCount + 1;
                    r.WaitUnscaled = true;
                    r.WaitSeconds = false;
                    r.WaitUntilTime = time.UnscaledTimeSinceStart + Math.Max(0f, wu.Duration);
                    return;
                case WaitUntil until:
                    SetFrameWait(r, time);
                    r.WaitCondition = until.Condition;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    SetFrameWait(r, time);
                    return;
            }
        }
        r.IsRunning = false;
    }

    private static void SetFrameWait(Routine r, GameTime time)
    {
        r.ResumeFrame = time.FrameCount + 1;
        r.WaitUnscaled = false;
        r.WaitSeconds = false;
        r.WaitUntilTime = 0;
    }
}
