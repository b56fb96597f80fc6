using System.Collections;

namespace HillRoute.Platform.Core;

/// <summary>Builds a scene's objects. <see cref="Build"/> is stepped once a frame while the scene loads
/// in the background; each yielded value is the fraction built so far (0 to 1).</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }
    public abstract IEnumerable<float> Build(Scene scene);
}

/// <summary>A background load: <see cref="Progress"/> climbs to 0.9 while the scene is built and holds
/// there until <see cref="AllowSceneActivation"/> is set; then the scene switches and it reaches 1.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => TargetIndex = index;
    public int TargetIndex { get; internal set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal IEnumerator<float>? Builder;
    internal Scene? Scene;
    internal long RequestFrame;
    internal bool BuildFinished;
}

/// <summary>The scene list and the active scene.</summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private SceneLoadOperation? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene(engine, "(none)", -1);
    }

    public Scene ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene.Name;
    public int SceneCount => _definitions.Count;
    public SceneLoadOperation? PendingLoad => _pending;

    /// <summary>How long a frame may spend on a background load's build steps: steps run one after another until
    /// this much time has passed (always at least one). 0, the default, runs one step a frame. A host whose loading
    /// screen shows the progress sets it so quick steps share a frame instead of waiting a frame each.</summary>
    public double BuildBudgetMilliseconds { get; set; }

    /// <summary>Raised after a new scene became active (the host resets its renderer caches).</summary>
    public event Action<Scene>? SceneActivated;

    public void Register(int index, SceneDefinition definition) => _definitions[index] = definition;

    public SceneDefinition? Definition(int index) => _definitions.GetValueOrDefault(index);

    /// <summary>Loads and activates a scene at once (start of the application, tests).</summary>
    public Scene Load(int index)
    {
        var def = RequireDefinition(index);
        _engine.MakeCurrent();
        _pending = null;
        var scene = new Scene(_engine, def.Name, index);
        using (LoadTimings.Begin($"scene {def.Name} build"))
            foreach (var _ in SafeBuild(def, scene)) { }
        Switch(scene);
        return scene;
    }

    /// <summary>Starts loading a scene in the background. A request while another load is still
    /// building (for instance a second press in the same frame) replaces its target.</summary>
    public SceneLoadOperation LoadAsync(int index)
    {
        RequireDefinition(index);
        if (_pending != null && !_pending.IsDone)
        {
            if (_pending.TargetIndex != index)
            {
                _engine.Log.Info($"Scene load retargeted from {_pending.TargetIndex} to {index}.");
                _pending.TargetIndex = index;
                _pending.Builder = null;
                _pending.Scene = null;
                _pending.BuildFinished = false;
                _pending.Progress = 0f;
            }
            return _pending;
        }
        _pending = new SceneLoadOperation(index) { RequestFrame = _engine.Time.FrameCount };
        return _pending;
    }

    private SceneDefinition RequireDefinition(int index) =>
        _definitions.TryGetValue(index, out var d) ? d : throw new ArgumentOutOfRangeException(nameof(index), $"No scene at number {index}.");

    private IEnumerable<float> SafeBuild(SceneDefinition def, Scene scene)
    {
        using var e = def.Build(scene).GetEnumerator();
        while (true)
        {
            float p;
            try
            {
                if (!e.MoveNext()) yield break;
                p = e.Current;
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"building scene {def.Name}");
                yield break;
            }
            yield return p;
        }
    }

    /// <summary>One frame of background loading: one build step, or the switch once allowed.</summary>
    internal void Tick()
    {
        var op = _pending;
        if (op is null || op.IsDone) return;
        if (op.Builder is null)
        {
            var def = _definitions[op.TargetIndex];
            op.Scene = new Scene(_engine, def.Name, op.TargetIndex);
            op.Builder = SafeBuild(def, op.Scene).GetEnumerator();
        }
        if (!op.BuildFinished)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            do
            {
                using var step = LoadTimings.Enabled ? LoadTimings.Begin($"scene {op.Scene!.Name} build step from {op.Progress / 0.9f:0.00}") : default;
                if (op.Builder.MoveNext())
                    op.Progress = Math.Clamp(op.Builder.Current, 0f, 1f) * 0.9f;
                else
                {
                    op.BuildFinished = true;
                    op.Builder.Dispose();
                    op.Progress = 0.9f;
                }
            }
            while (!op.BuildFinished && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < BuildBudgetMilliseconds);
            return;
        }
        if (!op.AllowSceneActivation) return;
        Switch(op.Scene!);
        op.Progress = 1f;
        op.IsDone = true;
        _pending = null;
    }

    private void Switch(Scene next)
    {
        var old = ActiveScene;
        using (LoadTimings.Begin($"scene {old.Name} unload")) old.Unload();
        ActiveScene = next;
        _engine.Input.ResetAll();
        using (LoadTimings.Begin($"scene {next.Name} activation")) next.Activate();
        _engine.Log.Info($"Scene \"{next.Name}\" ({next.BuildIndex}) active.");
        using (LoadTimings.Begin($"scene {next.Name} activated handlers")) SceneActivated?.Invoke(next);
    }
}
