namespace HillRoute.Platform.Core;

/// <summary>Options the host passes to the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Settings file for the stored settings service; null keeps them in memory only.</summary>
    public string? SettingsPath { get; set; }
    /// <summary>Log file; null logs to the console (and memory) only.</summary>
    public string? LogPath { get; set; }
    public bool LogToConsole { get; set; } = true;
    public int? RandomSeed { get; set; }
    public string Version { get; set; } = "1.0";
    public IUrlOpener? UrlOpener { get; set; }
    /// <summary>Free-form options for add-on services (for example "ads" or "appKey").</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// The engine: clock, scenes, log, random source, input and application services, the service table (stored
/// settings, interface, audio, … register there), and the frame that drives them. Hosts (desktop window, headless tests) call <see cref="RunFrame"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    // The engine that last ran in this flow of control: a thread, or a test and the tasks it starts.
    private static readonly AsyncLocal<Engine?> s_current = new();
    private static int s_slotCount;

    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IDisposable> _disposeWithEngine = new();
    private Engine? _before;
    private bool _disposed;
    private object?[] _slots = new object?[16];
    private int _nextObjectId;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new EngineLog(Options.LogPath, Options.LogToConsole);
        Time = new GameTime();
        Random = new GameRandom(Options.RandomSeed);
        Input = new InputState();
        App = new Application(this, Options.Version, Options.UrlOpener ?? new DesktopUrlOpener());
        Scenes = new SceneManager(this);
        _before = s_current.Value;
        s_current.Value = this;
    }

    /// <summary>The engine that was last created, loaded a scene or ran a frame in this flow of control (the
    /// thread, or the asynchronous flow a test runs in); what <see cref="EngineSlot{T}"/> reads. Null outside any.</summary>
    public static Engine? Current => s_current.Value;

    /// <summary>Makes this engine <see cref="Current"/> (a no-op when it already is: nothing is allocated).</summary>
    internal void MakeCurrent()
    {
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
    }

    internal static int AllocateSlot() => Interlocked.Increment(ref s_slotCount) - 1;

    internal object? GetSlot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void SetSlot(int index, object? value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    /// <summary>The next object number of this engine (so a run numbers its objects the same whatever else runs).</summary>
    internal int NextObjectId() => Interlocked.Increment(ref _nextObjectId);

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public Application App { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene => Scenes.ActiveScene;

    /// <summary>Raised at the start of every frame, before the engine's frame-start services (hosts and tests feed
    /// input here).</summary>
    public event Action FrameStarting
    {
        add => _frameStarting.Add(value);
        remove => _frameStarting.Remove(value);
    }

    /// <summary>Raised at the end of every frame, after the engine's frame-end services, before drawing.</summary>
    public event Action FrameEnded
    {
        add => _frameEnded.Add(value);
        remove => _frameEnded.Remove(value);
    }

    /// <summary>Raised at the start of every physics step, inside the step, before the components' step calls (a
    /// recorded run's inputs are fed here).</summary>
    public event Action? StepStarting;

    // Kept as lists so each handler runs isolated: one that throws does not skip the others.
    private readonly List<Action> _frameStarting = new();
    private readonly List<Action> _frameEnded = new();
    private readonly List<(FrameStage Stage, Action Hook)> _startHooks = new();
    private readonly List<(FrameStage Stage, Action Hook)> _endHooks = new();

    /// <summary>Runs <paramref name="hook"/> every frame at <paramref name="stage"/>, a frame-start or frame-end stage;
    /// hooks of one stage run in the order they were added.</summary>
    public void AddFrameHook(FrameStage stage, Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var list = FrameStages.PassOf(stage) switch
        {
            FramePass.FrameStart => _startHooks,
            FramePass.FrameEnd => _endHooks,
            _ => throw new ArgumentException($"{stage} is a scene system's stage, not a frame start or end.", nameof(stage)),
        };
        int at = list.Count;
        while (at > 0 && list[at - 1].Stage > stage) at--;
        list.Insert(at, (stage, hook));
    }

    /// <summary>Registers an engine-wide service (audio, interface, advertising, …).</summary>
    public void AddService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Withdraws <paramref name="service"/> from <typeparamref name="T"/> if it is still the one registered there
    /// (a component that offered itself when created withdraws when destroyed, leaving a newer one in place).</summary>
    public void RemoveService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) _services.Remove(typeof(T));
    }
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");

    /// <summary>Disposes <paramref name="service"/> with the engine: after the active scene is unloaded, before the
    /// log closes, the last one added first.</summary>
    public void DisposeWithEngine(IDisposable service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _disposeWithEngine.Add(service);
    }

    /// <summary>One frame: background loading, start calls, physics steps, per-frame calls, routines and
    /// delayed calls, animation and after-animation calls, then end-of-frame destruction.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        MakeCurrent();
        int steps = Time.BeginFrame(unscaledDeltaSeconds);
        Input.UpdateAxes(Time.UnscaledDeltaTime);
        Scenes.Tick();
        var scene = Scenes.ActiveScene;
        Invoke(_frameStarting, "frame start");
        Invoke(_startHooks, "frame start");
        scene.RunStarts();
        for (int i = 0; i < steps; i++)
        {
            // Paused during this frame (by a start call or a step): the rest of its steps do not run.
            if (Time.TimeScale <= 0f)
            {
                Time.SkipSteps(steps - i);
                break;
            }
            Time.InPhysicsStep = true;
            Time.AdvanceStep();
            try
            {
                if (StepStarting is { } starting)
                {
                    try { starting(); }
                    catch (Exception e) { Log.Exception(e, "step start"); }
                }
                scene.RunPhysicsStep(Time.PhysicsStepDuration);
                scene.RunStepTimedCalls();
            }
            finally { Time.InPhysicsStep = false; }
        }
        scene.RunFrame();
        scene.RunRoutinesAndCalls();
        scene.RunAnimationAndAfter(Time.FrameDeltaTime);
        scene.EndFrame();
        Invoke(_endHooks, "frame end");
        Invoke(_frameEnded, "frame end");
    }

    private void Invoke(List<(FrameStage Stage, Action Hook)> hooks, string what)
    {
        for (int i = 0; i < hooks.Count; i++)
        {
            try { hooks[i].Hook(); }
            catch (Exception e) { Log.Exception(e, $"{what} ({hooks[i].Stage})"); }
        }
    }

    private void Invoke(List<Action> handlers, string what)
    {
        // Index loop: a handler may add or remove handlers while they run.
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    public void Dispose()
    {
        MakeCurrent();
        Scenes.ActiveScene.Unload();
        for (int i = _disposeWithEngine.Count - 1; i >= 0; i--)
        {
            try { _disposeWithEngine[i].Dispose(); }
            catch (Exception e) { Log.Exception(e, $"disposing {_disposeWithEngine[i].GetType().Name}"); }
        }
        _disposeWithEngine.Clear();
        Log.Dispose();
        // The engine that was current when this one was made is current again (null if it was disposed first).
        s_current.Value = _before is { _disposed: false } ? _before : null;
        _before = null;
        _disposed = true;
    }
}
