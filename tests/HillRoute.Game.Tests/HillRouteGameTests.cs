/*
 * Checks what HillRouteGame registers with the engine and which command switch it offers.
 */
using HillRoute.Game.Scenes;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game.Tests;

public class HillRouteGameTests
{
    [Fact]
    public void TheGameRegistersHomeAtZeroAndPlayAtOneAndNothingElse()
    {
        using var host = new HeadlessHost();
        new HillRouteGame().Register(host.Engine);
        Assert.Equal("Home", host.Engine.Scenes.Definition(GameScenes.Home)!.Name);
        Assert.Equal("Play", host.Engine.Scenes.Definition(GameScenes.Play)!.Name);
        // Covers numbers 2 to 199, so a scene added there fails this test.
        for (int n = 2; n < 200; n++) Assert.Null(host.Engine.Scenes.Definition(n));
    }

    [Fact]
    public void TheDriveDemoSwitchSetsThePlaySceneOption()
    {
        // Assert.Single also fails when a second switch is added, and returns the only one.
        var demo = Assert.Single(new HillRouteGame().Switches);
        Assert.Equal("drive-demo", demo.Name);
        Assert.Equal(DrivingPlayground.DriveDemoOption, demo.Key);
        Assert.True(demo.Hidden);
    }
}
