using HillRoute.Platform.Core;

namespace HillRoute.Platform.Interface;

/// <summary>
/// Operations bound to an interface event (a button's click), called in the order they were added.
/// A listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; <paramref name="log"/> receives the failures.</summary>
    public void Invoke(EngineLog? log = null)
    {
        // Index loop over a count taken first: listeners added during the call wait for the next one.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception e)
            {
                if (log is null) throw;
                log.Exception(e, "interface event listener");
            }
        }
    }

    /// <summary>A separate copy with the same listeners (a cloned button must not share its template's list).</summary>
    public UIEvent Copy()
    {
        var c = new UIEvent();
        c._listeners.AddRange(_listeners);
        return c;
    }
}

/// <summary>Operations bound to an interface event with a value (a slider's value change).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, EngineLog? log = null)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception e)
            {
                if (log is null) throw;
                log.Exception(e, "interface event listener");
            }
        }
    }

    public UIEvent<T> Copy()
    {
        var c = new UIEvent<T>();
        c._listeners.AddRange(_listeners);
        return c;
    }
}
