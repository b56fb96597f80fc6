namespace HillRoute.Platform.Core;

/// <summary>Components that receive one kind of per-frame call, in the order they went live.
/// Safe against adds and removes during iteration: adds wait for the next pass, removes leave a hole.</summary>
internal sealed class CallList
{
    private readonly List<Component?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        int i = _items.IndexOf(c);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    public void Run(Action<Component> call, EngineLog log, string what)
    {
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _items[i];
            // A component that went live mid-frame waits for its start call, which comes first in the next frame.
            if (c is null || !c.Live || !c.Started) continue;
            try { call(c); }
            catch (Exception e) { log.Exception(e, $"{what} of {c}"); }
        }
        if (_holes > 0)
        {
            _items.RemoveAll(static x => x is null);
            _holes = 0;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
