using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Hosting;

/// <summary>
/// Runs the engine with no window: a fixed frame duration, synthetic input and nothing drawn.
/// The same inputs give the same results every run (seed the random source through the options).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Queue<Action<InputState>> _pending = new();

    public HeadlessHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        options.UrlOpener ??= new RecordingUrlOpener();
        options.RandomSeed ??= 12345;
        Engine = new Engine(options);
        Engine.Log.Console = false;
        EngineSettings.Attach(Engine);
    }

    public Engine Engine { get; }
    /// <summary>Unscaled frame duration used by the run methods, seconds.</summary>
    public float FrameDuration { get; set; } = 1f / 60f;
    public Scene Scene => Engine.ActiveScene;
    public RecordingUrlOpener? Urls => Engine.App.UrlOpener as RecordingUrlOpener;

    /// <summary>Loads scene N at once and runs its first frame (start calls).</summary>
    public Scene LoadScene(int index, bool runFirstFrame = true)
    {
        var s = Engine.Scenes.Load(index);
        if (runFirstFrame) RunFrames(1);
        return s;
    }

    public void RunFrame(float? duration = null)
    {
        Engine.Input.BeginFrame();
        while (_pending.Count > 0) _pending.Dequeue()(Engine.Input);
        Engine.RunFrame(duration ?? FrameDuration);
    }

    public void RunFrames(int count, float? duration = null)
    {
        for (int i = 0; i < count; i++) RunFrame(duration);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunSeconds(float seconds, float? duration = null)
    {
        float dt = duration ?? FrameDuration;
        int frames = (int)MathF.Round(seconds / dt);
        RunFrames(Math.Max(1, frames), dt);
    }

    /// <summary>Runs frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    // --- synthetic input: applied at the start of the next frame ---

    public void KeyDown(Key k) => _pending.Enqueue(i => i.SetKey(k, true));
    public void KeyUp(Key k) => _pending.Enqueue(i => i.SetKey(k, false));

    /// <summary>Presses a key for one frame.</summary>
    public void TapKey(Key k)
    {
        KeyDown(k);
        RunFrame();
        KeyUp(k);
        RunFrame();
    }

    public void PointerDown(Vector2 windowPoint) => _pending.Enqueue(i => i.SetPointer(windowPoint, true));
    public void PointerUp(Vector2 windowPoint) => _pending.Enqueue(i => i.SetPointer(windowPoint, false));
    public void PointerMove(Vector2 windowPoint) => _pending.Enqueue(i => i.SetPointer(windowPoint, i.PointerHeld));

    /// <summary>Pointer down and up at a window point, each in its own frame.</summary>
    public void Click(Vector2 windowPoint)
    {
        PointerDown(windowPoint);
        RunFrame();
        PointerUp(windowPoint);
        RunFrame();
    }

    /// <summary>Clicks the shown interface element on the object with this name.</summary>
    public void ClickButton(string objectName)
    {
        var obj = Scene.Find(objectName) ?? throw new InvalidOperationException($"No active object named {objectName}.");
        var locator = Engine.GetService<IInterfaceLocator>() ?? throw new InvalidOperationException("No interface layer registered.");
        var at = locator.ScreenCentre(obj) ?? throw new InvalidOperationException($"{objectName} is not shown.");
        Click(at);
    }

    public SceneObject? Find(string name) => Scene.Find(name);
    public T? FindComponent<T>() where T : class => Scene.FindComponent<T>();

    public void Dispose() => Engine.Dispose();
}
