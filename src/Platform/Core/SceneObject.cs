/*
 * Holds one node of the scene tree: its components, its own on/off switch and a cached flag saying
 * whether it is really active. The cached flag depends on the parents, on a pending destroy and on
 * the scene being loaded, so it stays false while a scene is being built. Switching, reparenting
 * and scene activation all lead to RefreshActive, which walks down the subtree and tells the Scene
 * about each object whose flag flipped. The Scene then makes the components' creation, enable and
 * disable calls.
 */
using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>A named object of a scene: a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        InstanceId = scene.Engine.NextObjectId();
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public Scene Scene { get; }
    public Engine Engine => Scene.Engine;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once destroyed (after the end of the frame that asked for it).</summary>
    public bool Exists { get; internal set; } = true;
    /// <summary>
    /// Set on the whole subtree as soon as destruction is requested, while Exists stays true until
    /// the Scene works through its queue at the end of the frame.
    /// </summary>
    public bool DestroyRequested { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        // Under an inactive parent a new value is only remembered; it takes effect once the parent
        // becomes active.
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("Component already attached.");
        component.Attach(this);
        _components.Add(component);
        // Must come after attaching and listing: on an active object of a loaded scene this can
        // run the creation and enable calls before returning, and those may look up the component.
        Scene.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets it up before it is created, e.g. <c>AddComponent&lt;Light&gt;(l =&gt; l.Range = 4)</c>.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        // Runs before the component is listed, so GetComponent on this object can't find it yet.
        setup(c);
        _components.Add(c);
        Scene.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        // Appends without clearing the list; the subtree and scene-wide searches rely on this to
        // gather from many objects into one list.
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // In a scene still being built no object is active yet, so the activity filter applies
        // only once the scene is running.
        if (!includeInactive && !_activeInHierarchy && Scene.IsRunning) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene.IsRunning) return;
        GetComponents(into);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, then climbs; inactive objects count too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>A descendant by name or path "a/b".</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Depth-first search of the whole subtree for the first object with this name.</summary>
    public SceneObject? FindInChildren(string name)
    {
        if (Name == name) return this;
        foreach (var c in Transform.Children)
        {
            var f = c.SceneObject.FindInChildren(name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var o = Scene.CreateObject(name, this);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public override string ToString() => $"{Name} ({InstanceId})";

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged()
    {
        // Keeps the Scene's root list matching the parent link before activity is worked out
        // again.
        if (Transform.Parent is null) Scene.AddRoot(this);
        else Scene.RemoveRoot(this);
        RefreshActive();
    }

    /// <summary>
    /// Stores the switch only; the active flag stays stale until RefreshActive runs.
    /// </summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    /// <summary>Recomputes active-in-hierarchy for this subtree and sends enable/disable calls.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        // With a parent switched off, a child whose own switch is on gets true && false, so it
        // goes inactive but comes back with the parent.
        bool now = _activeSelf && parentActive && !DestroyRequested && Scene.IsLoaded;
        if (now != _activeInHierarchy)
        {
            // Stored before the Scene is told, because the Scene reads this flag when deciding
            // whether to enable a component.
            _activeInHierarchy = now;
            Scene.OnObjectActivityChanged(this, now);
        }
        for (int i = 0; i < Transform.Children.Count; i++)
            Transform.Children[i].SceneObject.RefreshActive();
    }

    internal void ForceInactiveForDestroy()
    {
        // Ignores the object's own switch. The Scene runs this over the whole subtree first, so
        // disable calls come before any destroy call.
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            Scene.OnObjectActivityChanged(this, false);
        }
        foreach (var c in Transform.Children) c.SceneObject.ForceInactiveForDestroy();
    }
}
