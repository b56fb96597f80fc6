/*
 * Runs component methods by name once the scene's call clock reaches their due time. Scheduling
 * resolves the name to a cached delegate and appends an entry; a tick runs the due entries, then
 * compacts the list. Cancelling only sets a flag, so it can happen while a tick is walking the
 * list. Flagged entries leave the list at the end of a tick and go to a pool for reuse.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace HillRoute.Platform.Core;

/// <summary>Delayed calls of a component's parameterless operation by name, counted in game time.</summary>
public sealed class DelayedCallScheduler
{
    private sealed class Call
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component>? Invoke;
        public double DueTime;
        public float Interval;
        /// <summary>
        /// Set by a cancel and also when a one-shot call comes due; either way the entry is dropped
        /// at the end of the tick.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all scenes; a failed lookup is cached as null too, so reflection runs about once
    /// per type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_resolved = new();
    private readonly List<Call> _calls = new();
    // Finished calls are reused: scheduling while driving (a hint, a mission point) allocates nothing.
    private readonly Stack<Call> _spare = new();
    private readonly Scene _scene;

    internal DelayedCallScheduler(Scene scene) => _scene = scene;

    /// <summary>
    /// Includes cancelled entries until the next tick removes them.
    /// </summary>
    public int Count => _calls.Count;

    internal void Schedule(Component target, string name, float delay, float interval)
    {
        var invoke = Resolve(target.GetType(), name);
        if (invoke is null)
        {
            _scene.Engine.Log.Error($"Delayed call: {target.GetType().Name} has no parameterless operation named '{name}' (on {target.SceneObject.Name}).");
            return;
        }
        var call = _spare.Count > 0 ? _spare.Pop() : new Call();
        call.Target = target;
        call.Name = name;
        call.Invoke = invoke;
        // A negative delay counts as zero, and even then the call waits for a tick.
        call.DueTime = _scene.CallClock + Math.Max(0f, delay);
        call.Interval = interval;
        call.Cancelled = false;
        _calls.Add(call);
    }

    internal void Cancel(Component target, string? name)
    {
        foreach (var c in _calls)
            if (c.Target == target && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsScheduled(Component target, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Target == target && c.Name == name) return true;
        return false;
    }

    internal void CancelAllOf(SceneObject obj)
    {
        foreach (var c in _calls)
            if (c.Target.SceneObject == obj) c.Cancelled = true;
    }

    internal void Tick()
    {
        double now = _scene.CallClock;
        // The count is taken up front, so calls scheduled by a running call wait for the next
        // tick.
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || now + 1e-6 < c.DueTime) continue;
            // State changes before the call runs, so a one-shot can reschedule itself and a
            // throwing one is still removed. Repeats step from the old due time and run at most
            // once per tick: due 1.0, interval 0.5, tick at 2.2 runs once and leaves 1.5, already
            // due for the next tick.
            if (c.Interval > 0) c.DueTime += c.Interval;
            else c.Cancelled = true;
            // Like the engine's delayed calls, they also reach disabled components, but not destroyed ones.
            if (c.Target.Destroyed) { c.Cancelled = true; continue; }
            try { c.Invoke!(c.Target); }
            catch (Exception e) { _scene.Engine.Log.Exception(e, $"delayed call {c.Name} of {c.Target}"); }
        }
        // Moves the surviving entries forward in place, keeping their order.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) Release(c);
            else _calls[kept++] = c;
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    internal void Clear()
    {
        foreach (var c in _calls) Release(c);
        _calls.Clear();
    }

    /// <summary>
    /// Clears the references so that a pooled entry does not keep its component alive.
    /// </summary>
    private void Release(Call c)
    {
        c.Target = null!;
        c.Invoke = null;
        _spare.Push(c);
    }

    private static Action<Component>? Resolve(Type type, string name) =>
        s_resolved.GetOrAdd((type, name), static key =>
        {
            // Walks from the most derived type upwards one level at a time, because a lookup on a
            // derived type does not return private methods of its bases.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
                if (m != null) return Bind(m);
            }
            return null;
        });

    /// <summary>A call of <paramref name="m"/> on the component, through a delegate when it returns nothing (no
    /// reflection at call time), else through reflection with the inner exception rethrown.</summary>
    private static Action<Component> Bind(MethodInfo m)
    {
        if (m.ReturnType == typeof(void))
            return (Action<Component>)s_bindOpen.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;
        return c =>
        {
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        };
    }

    private static readonly MethodInfo s_bindOpen = typeof(DelayedCallScheduler).GetMethod(nameof(BindOpen), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> BindOpen<T>(MethodInfo m) where T : class
    {
        // An open delegate takes the instance as its first argument, so one delegate serves every
        // component of the type.
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }
}
