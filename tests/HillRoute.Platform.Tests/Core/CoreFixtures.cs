using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Platform.Tests.Core;

/// <summary>A scene definition made of a build action, or of build steps that yield progress.</summary>
internal sealed class InlineScene : SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    public InlineScene(string name, Action<Scene> build) : this(name, s => Once(s, build)) { }

    public InlineScene(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        _build = build;
    }

    public override string Name { get; }
    public override IEnumerable<float> Build(Scene scene) => _build(scene);

    private static IEnumerable<float> Once(Scene s, Action<Scene> build)
    {
        build(s);
        yield return 1f;
    }

    /// <summary>A headless host with this scene as number 0, loaded; the first frame ran unless told otherwise.</summary>
    public static HeadlessHost Host(Action<Scene> build, bool runFirstFrame = true)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, new InlineScene("test", build));
        host.LoadScene(0, runFirstFrame);
        return host;
    }
}

/// <summary>Records its lifecycle calls as "id:call" in a shared list; hooks let a test act inside a call.</summary>
internal class Probe : Component
{
    public List<string> Calls = new();
    public string Id = "p";
    public bool RecordPerFrameCalls = true;
    public int Frames, Steps, Afters;
    public float LastFrameDelta = -1f;
    public Action<Probe>? WhenCreated, EachFrame, EachStep;

    private void Record(string call) => Calls.Add($"{Id}:{call}");

    protected internal override void OnCreate() { Record("create"); WhenCreated?.Invoke(this); }
    protected internal override void OnStart() => Record("start");
    protected internal override void OnEnabled() => Record("enable");
    protected internal override void OnDisabled() => Record("disable");
    protected internal override void OnDestroyed() => Record("destroy");

    protected internal override void OnFrame()
    {
        Frames++;
        LastFrameDelta = Time.DeltaTime;
        if (RecordPerFrameCalls) Record("frame");
        EachFrame?.Invoke(this);
    }

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        if (RecordPerFrameCalls) Record("step");
        EachStep?.Invoke(this);
    }

    protected internal override void OnAfterAnimation()
    {
        Afters++;
        if (RecordPerFrameCalls) Record("after");
    }
}
