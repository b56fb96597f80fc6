/*
 * Pins what the game gives the engine and the player's machine: its scene numbers, its single
 * switch, and the names of its folders and key variable. Each test builds its own HillRouteGame,
 * and the scene test also registers it with a headless engine.
 */
using HillRoute.Game.Content;
using HillRoute.Game.Scenes;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;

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
        // An unregistered number has a null definition, so a scene added anywhere from 2 to 199
        // fails here.
        for (int n = 2; n < 200; n++) Assert.Null(host.Engine.Scenes.Definition(n));
    }

    [Fact]
    public void TheDriveDemoSwitchSetsThePlaySceneOption()
    {
        var demo = Assert.Single(new HillRouteGame().Switches);
        Assert.Equal("drive-demo", demo.Name);
        Assert.Equal(DrivingPlaygroundDriver.DriveDemoOption, demo.Key);
        Assert.True(demo.Hidden);
    }

    [Fact]
    public void TheSettingsAndLogFoldersAndTheKeysVariableKeepTheNamesPlayersHave()
    {
        var game = new HillRouteGame();
        Assert.Equal("HillRoute", game.ProductName);
        // The folder name is capitalised on Windows and macOS and lower case elsewhere; with
        // another name the game would not find the settings already stored.
        string folder = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? "HillRoute" : "hillroute";
        Assert.EndsWith(Path.Combine(folder, "settings.json"), StoredSettings.DefaultPath(game.ProductName));
        Assert.Equal(folder, Path.GetFileName(EngineLog.DefaultDirectory(game.ProductName)));
        Assert.Equal("HILLROUTE_AD_APP_KEY", Product.AppKeyVariable);
    }
}
