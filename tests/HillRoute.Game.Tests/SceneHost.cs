using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests;

/// <summary>A headless run of one small scene built by a test (number 0), loaded with its first frame run.</summary>
internal static class SceneHost
{
    public static HeadlessHost Run(Action<Scene> build, int seed = 12345)
    {
        var host = new HeadlessHost(new EngineOptions { RandomSeed = seed });
        host.Engine.Scenes.Register(0, new Inline(build));
        host.LoadScene(0);
        return host;
    }

    private sealed class Inline(Action<Scene> build) : SceneDefinition
    {
        public override string Name => "test";

        public override IEnumerable<float> Build(Scene scene)
        {
            build(scene);
            yield return 1f;
        }
    }
}
