/*
 * Drives the renderer's check scenes through an in-process headless host. Both tests register the
 * game's scenes and then the check scenes on a new host's engine before loading one by number.
 * From there one test follows a key press through a pending load into the other scene, and the
 * other watches the minimap while the car drives.
 */
using HillRoute.Game.Scenes;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;
using HillRoute.TestHost;

namespace HillRoute.Window.Tests;

/// <summary>The renderer's check scenes run headless (no window needed).</summary>
public class CheckSceneTests
{
    [Theory]
    [InlineData(CheckScenesAddOn.Home, Key.Enter, "Play")]
    [InlineData(CheckScenesAddOn.Play, Key.L, "Home")]
    public void TheKeyLoadsTheOtherSceneInTheBackground(int start, Key key, string expected)
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        CheckScenesAddOn.RegisterScenes(host.Engine);
        host.LoadScene(start);
        Assert.NotNull(Camera.Main(host.Scene));
        Assert.NotNull(RenderRegistry.Of(host.Scene).Sun);
        Assert.NotEmpty(RenderRegistry.Of(host.Scene).MeshRenderers);

        host.TapKey(key);
        // The tap only starts the load, so it must still be pending here; the host then has to run
        // on until the other scene becomes active.
        Assert.NotNull(host.Engine.Scenes.PendingLoad);
        Assert.True(host.RunUntil(() => host.Engine.Scenes.ActiveSceneName == expected, 20));
        Assert.NotNull(Camera.Main(host.Scene));
    }

    [Fact]
    public void TheRendererCheckMinimapFollowsTheMovingCar()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        CheckScenesAddOn.RegisterScenes(host.Engine);
        host.LoadScene(CheckScenesAddOn.Play);
        var map = MinimapSystem.Of(host.Scene).Shown;
        Assert.NotNull(map);
        var car = host.Find("Car")!;
        Assert.Same(car.Transform, map!.Target);
        var before = car.Transform.Position;
        host.RunSeconds(1f);
        Assert.True((car.Transform.Position - before).Length() > 5f);
        Assert.Equal(4, MinimapSystem.Of(host.Scene).Icons.Count(i => i.IsOnMap));
    }
}
