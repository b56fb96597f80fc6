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
        public bool Cancelled;
    }

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_resolved = new();
    private readonly List<Call> _calls = new();
    private readonly Scene _scene;

    internal DelayedCallScheduler(Scene scene) => _scene = scene;

    public int Count => _calls.Count;

    internal void Schedule(Component target, string name, float delay, float interval)
    {
        var invoke = Resolve(target.GetType(), name);
        if (invoke is null)
        {
            _scene.Engine.Log.Error($"Delayed call: {target.GetType().Name} has no parameterless operation named '{name}' (on {target.SceneObject.Name}).");
            return;
        }
        _calls.Add(new Call
        {
            Target = target, Name = name, Invoke = invoke,
            DueTime = _scene.Engine.Time.TimeSinceStart + Math.Max(0f, delay),
            Interval = interval,
        });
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
        double now = _scene.Engine.Time.TimeSinceStart;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || now + 1e-6 < c.DueTime) continue;
            if (c.Interval > 0) c.DueTime += c.Interval;
            else c.Cancelled = true;
            // Like the engine's delayed calls, they also reach disabled components, but not destroyed ones.
            if (c.Target.Destroyed) { c.Cancelled = true; continue; }
            try { c.Invoke!(c.Target); }
            catch (Exception e) { _scene.Engine.Log.Exception(e, $"delayed call {c.Name} of {c.Target}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    internal void Clear() => _calls.Clear();

    private static Action<Component>? Resolve(Type type, string name) =>
        s_resolved.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
                if (m != null)
                    return c =>
                    {
                        try { m.Invoke(c, null); }
                        catch (TargetInvocationException e) when (e.InnerException != null)
                        {
                            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
                        }
                    };
            }
            return null;
        });
}
