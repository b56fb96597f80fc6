/*
 * Loads the home and play scenes in a headless host and checks the order of the scene's system
 * list. Neighbours may share a stage but a stage may not drop, and physics must come before
 * navigation where a navigation graph exists.
 */
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;

namespace HillRoute.Game.Tests.Scenes;

public class SceneFrameOrderTests
{
    [Theory]
    [InlineData(GameScenes.Home)]
    [InlineData(GameScenes.Play)]
    public void TheScenesSystemsRunInStageOrderWithPhysicsBeforeNavigation(int scene)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(scene);
        var systems = host.Scene.Systems;
        for (int i = 1; i < systems.Count; i++) Assert.True(systems[i - 1].Stage <= systems[i].Stage, $"{systems[i - 1]} before {systems[i]}");
        int physics = IndexOf<PhysicsWorld>(systems), navigation = IndexOf<NavigationGraph>(systems);
        // The lower bound of 0 also fails a scene that has navigation but no physics, since
        // IndexOf gives -1 for a missing system.
        if (navigation >= 0) Assert.InRange(physics, 0, navigation - 1);
        if (scene == GameScenes.Play) Assert.True(navigation >= 0, "the play scene has a navigation graph");
    }

    private static int IndexOf<T>(IReadOnlyList<ISceneSystem> systems)
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T) return i;
        return -1;
    }
}
