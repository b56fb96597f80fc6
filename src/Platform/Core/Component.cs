using System.Collections;
using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>
/// Base of every script component. Calls, in order, for a component on an active object:
/// <see cref="OnCreate"/> once (for every object of a loading scene before any start call),
/// <see cref="OnEnabled"/> whenever it becomes enabled and active, <see cref="OnStart"/> once before its
/// first frame, then each frame <see cref="OnPhysicsStep"/> (zero or more times), <see cref="OnFrame"/>
/// and <see cref="OnAfterAnimation"/>; <see cref="OnDisabled"/> when disabled or deactivated, and
/// <see cref="OnDestroyed"/> at the end of the frame its object is destroyed in.
/// Only components that override a per-frame call are put on that call's list.
/// Every call is isolated: an exception is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public Engine Engine => SceneObject.Scene.Engine;
    protected GameTime Time => Engine.Time;
    protected EngineLog Log => Engine.Log;

    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool Created;
    internal bool Started;
    internal bool Live; // enabled, created and on an active object: receives calls
    internal bool Destroyed;

    /// <summary>Enabled components of active objects receive per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Live;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    internal void ResetForClone()
    {
        SceneObject = null!;
        Created = Started = Live = Destroyed = false;
    }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterAnimation() { }

    /// <summary>Called on a freshly cloned component after its references into the template were remapped and it
    /// was attached to the copy, before the copy's creation calls.
    /// Override to drop runtime state (native handles, caches) that must not be shared with the template.</summary>
    protected internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // --- Waiting routines ---

    /// <summary>Runs a routine: yield <c>null</c> or <see cref="Wait.Frame"/> to wait one frame,
    /// a <see cref="WaitSeconds"/> to wait game time, another <see cref="IEnumerator"/> to run it to its end.
    /// The routine stops when its object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Scene.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // --- Delayed calls by name ---

    /// <summary>Calls the parameterless operation <paramref name="operation"/> (use <c>nameof</c>) after
    /// <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string operation, float delaySeconds) =>
        Scene.DelayedCalls.Schedule(this, operation, delaySeconds, -1f);

    public void InvokeRepeating(string operation, float delaySeconds, float intervalSeconds) =>
        Scene.DelayedCalls.Schedule(this, operation, delaySeconds, intervalSeconds);

    public void CancelInvoke() => Scene.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string operation) => Scene.DelayedCalls.Cancel(this, operation);
    public bool IsInvoking(string operation) => Scene.DelayedCalls.IsScheduled(this, operation);

    // --- Objects ---

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(SceneObject template) =>
        Scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public void Destroy(SceneObject target) => target.Scene.Destroy(target);

    // --- Pointer notifications; the interface layer raises these. Physics reports reach components through the
    // receiver interfaces of the physics layer. ---

    protected internal virtual void OnPointerDown(PointerEvent pointer) { }
    protected internal virtual void OnPointerUp(PointerEvent pointer) { }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(detached)"}";
}
