using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests;

/// <summary>Small scenes built by a test: a definition from a build action, and a headless run of one (number 0),
/// loaded with its first frame run.</summary>
internal static class SceneHost
{
    public static HeadlessHost Run(Action<Scene> build, int seed = 12345)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = seed });
        host.Engine.Scenes.Register(0, Inline(build));
        host.LoadScene(0);
        return host;
    }

    /// <summary>A headless host at one physics step a frame (0.02 s) with the scene loaded.</summary>
    public static HeadlessHost RunStepped(Action<Scene> build)
    {
        var host = new HeadlessHost { FrameDuration = 0.02f };
        host.Engine.Scenes.Register(0, Inline(build));
        host.LoadScene(0);
        return host;
    }

    /// <summary>A scene definition that builds in one step.</summary>
    public static SceneDefinition Inline(Action<Scene> build, string name = "test") => new InlineScene(name, build);

    private sealed class InlineScene(string name, Action<Scene> build) : SceneDefinition
    {
        public override string Name => name;

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}
