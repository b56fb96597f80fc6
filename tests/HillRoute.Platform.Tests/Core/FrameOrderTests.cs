using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Logs "name:call" for every call the frame makes on it; one system type per tag type.</summary>
    private sealed class StageProbe<TTag>(string name, FrameStage stage, List<string> log) : ISceneSystem
    {
        public FrameStage Stage => stage;
        public void PhysicsStep(float dt) => log.Add(name + ":step");
        public void Animate(float dt) => log.Add(name + ":animate");
        public void EndFrame() => log.Add(name + ":end");
    }

    private sealed class First;
    private sealed class Second;
    private sealed class Third;

    [Fact]
    public void SceneSystemsRunInStageOrderWhateverOrderTheyWereMadeIn()
    {
        var log = new List<string>();
        using var host = InlineScene.Host(s =>
        {
            // Made in reverse: navigation, then animation, then physics.
            s.GetSystem(_ => new StageProbe<First>("nav", FrameStage.Navigation, log));
            s.GetSystem(_ => new StageProbe<Second>("anim", FrameStage.Animation, log));
            s.GetSystem(_ => new StageProbe<Third>("phys", FrameStage.Physics, log));
        });
        host.FrameDuration = 0.02f; // one physics step a frame
        log.Clear();
        host.RunFrame();
        Assert.Equal(new[] { "phys:step", "nav:step", "anim:step", "phys:animate", "nav:animate", "anim:animate", "phys:end", "nav:end", "anim:end" }, log);
    }

    [Fact]
    public void TheEnginesSystemsSitInTheTable()
    {
        using var host = InlineScene.Host(s =>
        {
            NavigationGraph.Of(s);
            AnimationSystem.Of(s);
            RenderSettings.Of(s);
            _ = s.Physics;
            s.GetSystem(TweenPlayer.Create);
        });
        var order = host.Scene.Systems.Select(s => s.GetType()).ToArray();
        Assert.Equal(new[] { typeof(PhysicsWorld), typeof(NavigationGraph), typeof(TweenPlayer), typeof(AnimationSystem), typeof(RenderSettings) },
            order.Where(t => t != typeof(RenderRegistry)).ToArray());
    }

    [Fact]
    public void FrameHooksRunByStageAfterTheHostsStartHookAndBeforeItsEndHook()
    {
        var log = new List<string>();
        using var host = InlineScene.Host(_ => { });
        var e = host.Engine;
        e.AddFrameHook(FrameStage.Audio, () => log.Add("audio"));
        e.AddFrameHook(FrameStage.Advertising, () => log.Add("ads"));
        e.AddFrameHook(FrameStage.Interface, () => log.Add("interface"));
        e.FrameStarting += () => log.Add("host start");
        e.FrameEnded += () => log.Add("host end");
        host.RunFrame();
        Assert.Equal(new[] { "host start", "interface", "ads", "audio", "host end" }, log);
    }

    [Theory]
    [InlineData(FrameStage.Physics)]
    [InlineData(FrameStage.Navigation)]
    [InlineData(FrameStage.Animation)]
    [InlineData(FrameStage.SceneData)]
    public void SceneStagesAreNotFrameHooks(FrameStage stage)
    {
        using var host = InlineScene.Host(_ => { });
        Assert.Throws<ArgumentException>(() => host.Engine.AddFrameHook(stage, () => { }));
    }

    [Fact]
    public void TheInterfaceRunsBeforeTheAdvertisingServicesThatItsClicksCall()
    {
        using var host = InlineScene.Host(_ => { });
        var log = new List<string>();
        host.Engine.AddFrameHook(FrameStage.Advertising, () => log.Add("ads"));
        InterfaceSystem.EnsureInstalled(host.Engine).BeforeLayout += () => log.Add("interface");
        host.RunFrame();
        Assert.Equal(new[] { "interface", "ads" }, log);
    }
}
