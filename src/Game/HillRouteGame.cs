using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Traffic;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;

namespace HillRoute.Game;

/// <summary>The game as a host runs it: the home scene at 0, the play scene at 1.</summary>
public sealed class HillRouteGame : IGame
{
    public string Title => "HillRoute";

    public string ProductName => Product.Name;

    public string Description => "HillRoute: drive the roads of the hill, play missions, upgrade vehicles.";

    public IReadOnlyList<GameSwitch> Switches { get; } = new[]
    {
        new GameSwitch("drive-demo", DrivingPlaygroundDriver.DriveDemoOption,
            "The play scene's bus drives itself round the road (screenshot runs).", Hidden: true),
    };

    /// <summary>Every character of every language's texts (the tables are read and checked here, once).</summary>
    public IReadOnlyCollection<int> TextCharacters => TextTables.Default.Characters();

    public void Register(Engine engine)
    {
        // The small tables are checked here, so a damaged entry stops the start with its name.
        _ = VehicleTable.Default;
        _ = TrafficTable.Default;
        _ = WebLinks.Default;
        // What the scenes share and is slow to compute starts on worker threads while the window opens.
        GeneratedClips.Prepare();
        PlayerVehicleFactory.Prepare();
        HomeBackdrop.Prepare();
        Task.Run(() => LevelData.Default);
        RecordBook.Prepare(engine);
        GameScenes.RegisterAll(engine);
        // The window's stored options are needed before it opens; the bindings before the first frame.
        DisplaySettings.Install(engine);
        KeyBindings.Of(engine);
        SaveNotice.Install(engine);
        Texts.Of(engine);
    }

    /// <summary>Through the scene's game manager, as a level button does: its loading panel and routine.</summary>
    public void RequestScene(Engine engine, int index)
    {
        var manager = engine.ActiveScene.FindComponent<GameManager>();
        if (manager != null) manager.LoadScene(index);
        else engine.Scenes.LoadAsync(index);
    }
}
