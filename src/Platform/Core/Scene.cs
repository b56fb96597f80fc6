using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>
/// One scene: its objects, the components' call lists, routines, delayed calls and scene systems.
/// A scene is built (possibly across several frames) while not loaded, then activated: every
/// component on an active object gets its creation call, then its enable call, and start calls run
/// before the first frame.
/// </summary>
public sealed class Scene
{
    private static readonly Action<Component> s_frame = static c => c.OnFrame();
    private static readonly Action<Component> s_step = static c => c.OnPhysicsStep();
    private static readonly Action<Component> s_after = static c => c.OnAfterAnimation();

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _all = new();
    private readonly CallList _frameList = new();
    private readonly CallList _stepList = new();
    private readonly CallList _afterList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly Dictionary<Type, ISceneSystem> _systems = new();
    private readonly List<ISceneSystem> _systemList = new();
    private List<Component>? _activationBatch;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
    }

    public Engine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>True from activation until unload: objects of a loaded scene are live.</summary>
    public bool IsLoaded { get; private set; }
    /// <summary>The engine frame in which the scene became live (-1 before).</summary>
    public long ActivatedFrame { get; private set; } = -1;
    public bool IsRunning => IsLoaded;
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public IReadOnlyList<SceneObject> AllObjects => _all;
    /// <summary>When set, game-time waits and delayed calls count <see cref="GameTime.SteppedTime"/> and the ones due
    /// also run right after each physics step, so they fall on the same step whatever the frames were; a scene whose
    /// runs are replayed needs this.</summary>
    public bool StepTimedCalls { get; set; }
    /// <summary>The clock of game-time waits and delayed calls.</summary>
    internal double CallClock => StepTimedCalls ? Engine.Time.SteppedTime : Engine.Time.TimeSinceStart;
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }

    // --- systems ---

    public T GetSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _systems[typeof(T)] = made;
        // Kept in stage order, creation order within a stage.
        int at = _systemList.Count;
        while (at > 0 && _systemList[at - 1].Stage > made.Stage) at--;
        _systemList.Insert(at, made);
        return made;
    }

    /// <summary>The scene's systems in the order they run (<see cref="FrameStage"/>).</summary>
    public IReadOnlyList<ISceneSystem> Systems => _systemList;

    public T? FindSystem<T>() where T : class, ISceneSystem =>
        _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // --- objects ---

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _all.Add(o);
        if (parent is null) _roots.Add(o);
        else o.Transform.SetParent(parent.Transform, false);
        o.RefreshActive();
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>The first active root-or-descendant object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _all)
            if (o.Name == name && o.ActiveInHierarchy && !o.DestroyRequested) return o;
        return null;
    }

    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in _all)
            if (o.Name == name && !o.DestroyRequested) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _all)
        {
            if (o.DestroyRequested || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _all)
            if (!o.DestroyRequested && (includeInactive || o.ActiveInHierarchy)) o.GetComponents(list);
        return list;
    }

    /// <summary>Clones a template (a scene object, often kept inactive) with all its components and
    /// children. The clone's root is active; references between the template's own objects and
    /// components are redirected to their copies.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneCloner.Clone(this, template, position, rotation, parent);

    /// <summary>Builds a fresh object from a factory and places it.</summary>
    public SceneObject Instantiate(Func<Scene, SceneObject> factory, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = factory(this);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.DestroyRequested || !obj.Exists) return;
        MarkDestroy(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroy(SceneObject o)
    {
        o.DestroyRequested = true;
        foreach (var c in o.Transform.Children) MarkDestroy(c.SceneObject);
    }

    // --- lifecycle plumbing ---

    internal void OnComponentAdded(Component c)
    {
        if (!IsLoaded || !c.SceneObject.ActiveInHierarchy) return;
        if (_activationBatch != null) { _activationBatch.Add(c); return; }
        CreateAndEnable(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLoaded || !c.Created || !c.SceneObject.ActiveInHierarchy || c.Destroyed) return;
        if (c.Enabled) GoLive(c);
        else GoDead(c);
    }

    internal void OnObjectActivityChanged(SceneObject o, bool active)
    {
        if (!IsLoaded) return;
        // By index: a foreach over the interface-typed list would box its enumerator, and objects switch on and off while driving.
        var components = o.Components;
        if (active)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (_activationBatch != null) _activationBatch.Add(c);
                else CreateAndEnable(c);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++) GoDead(components[i]);
            Routines.StopAllOf(o);
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.OnCreate(), "creation call");
        }
        if (c.Enabled && c.SceneObject.ActiveInHierarchy) GoLive(c);
    }

    private void GoLive(Component c)
    {
        if (c.Live) return;
        c.Live = true;
        var traits = ComponentTraits.Of(c.GetType());
        if (traits.Frame) _frameList.Add(c);
        if (traits.PhysicsStep) _stepList.Add(c);
        if (traits.AfterAnimation) _afterList.Add(c);
        Safe(c, static x => x.OnEnabled(), "enable call");
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    private void GoDead(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        var traits = ComponentTraits.Of(c.GetType());
        if (traits.Frame) _frameList.Remove(c);
        if (traits.PhysicsStep) _stepList.Remove(c);
        if (traits.AfterAnimation) _afterList.Remove(c);
        Safe(c, static x => x.OnDisabled(), "disable call");
    }

    private void Safe(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Engine.Log.Exception(e, $"{what} of {c}"); }
    }

    /// <summary>Makes the scene live: creation calls for every component on an active object, then enable calls.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        ActivatedFrame = Engine.Time.FrameCount;
        _activationBatch = new List<Component>();
        foreach (var root in _roots.ToArray()) root.RefreshActive();
        // Creation calls may activate more objects; those join the batch.
        for (int i = 0; i < _activationBatch.Count; i++)
        {
            var c = _activationBatch[i];
            if (!c.Created && !c.Destroyed)
            {
                c.Created = true;
                Safe(c, static x => x.OnCreate(), "creation call");
            }
        }
        var batch = _activationBatch;
        _activationBatch = null;
        foreach (var c in batch)
            if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.Destroyed) GoLive(c);
    }

    internal void RunStarts()
    {
        // Components that go live during a start call start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.Live) continue;
            c.Started = true;
            Safe(c, static x => x.OnStart(), "start call");
        }
        _pendingStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    internal void RunPhysicsStep(float dt)
    {
        _stepList.Run(s_step, Engine.Log, "physics-step call");
        // By index: a report handled in a step may create a system (the first tween played, say); it joins
        // the pass if its stage comes later.
        for (int i = 0; i < _systemList.Count; i++)
        {
            var s = _systemList[i];
            try { s.PhysicsStep(dt); }
            catch (Exception e) { Engine.Log.Exception(e, $"physics step of {s.GetType().Name}"); }
            // A system created during the call may have been inserted before this one.
            if (!ReferenceEquals(_systemList[i], s)) i = _systemList.IndexOf(s);
        }
    }

    internal void RunFrame() => _frameList.Run(s_frame, Engine.Log, "frame call");

    internal void RunRoutinesAndCalls()
    {
        Routines.Tick();
        DelayedCalls.Tick();
    }

    /// <summary>After a physics step of a step-timed scene: the game-time waits and delayed calls now due.</summary>
    internal void RunStepTimedCalls()
    {
        if (!StepTimedCalls) return;
        Routines.TickTimed();
        DelayedCalls.Tick();
    }

    internal void RunAnimationAndAfter(float dt)
    {
        for (int i = 0; i < _systemList.Count; i++)
        {
            var s = _systemList[i];
            try { s.Animate(dt); }
            catch (Exception e) { Engine.Log.Exception(e, $"animation of {s.GetType().Name}"); }
            // A system created during the call may have been inserted before this one.
            if (!ReferenceEquals(_systemList[i], s)) i = _systemList.IndexOf(s);
        }
        _afterList.Run(s_after, Engine.Log, "after-animation call");
    }

    internal void EndFrame()
    {
        // Destroys requested during destroy calls are handled in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        for (int i = 0; i < _systemList.Count; i++)
        {
            var s = _systemList[i];
            try { s.EndFrame(); }
            catch (Exception e) { Engine.Log.Exception(e, $"end of frame of {s.GetType().Name}"); }
            // A system created during the call may have been inserted before this one.
            if (!ReferenceEquals(_systemList[i], s)) i = _systemList.IndexOf(s);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (!o.Exists) return;
        o.ForceInactiveForDestroy();
        DestroyTree(o);
        if (o.Transform.Parent is null) _roots.Remove(o);
        o.Transform.DetachFromParentSilently();
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        Routines.StopAllOf(o);
        DelayedCalls.CancelAllOf(o);
        foreach (var c in o.Components)
        {
            if (c.Created && !c.Destroyed) Safe(c, static x => x.OnDestroyed(), "destroy call");
            c.Destroyed = true;
        }
        o.Exists = false;
        _all.Remove(o);
    }

    /// <summary>Destroys every object at once (scene switch).</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            MarkDestroy(root);
            DestroyNow(root);
        }
        _roots.Clear();
        _all.Clear();
        Routines.StopAllInScene();
        DelayedCalls.Clear();
        _frameList.Clear();
        _stepList.Clear();
        _afterList.Clear();
        _pendingStart.Clear();
        foreach (var s in _systemList)
        {
            try { s.Unload(); }
            catch (Exception e) { Engine.Log.Exception(e, $"unload of {s.GetType().Name}"); }
        }
        IsLoaded = false;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Register(SceneObject o) => _all.Add(o);
}
