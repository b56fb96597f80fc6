using HillRoute.Game.Content;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>The engine's scene list: the home scene at number 0 and the play scene, "Play", at number 1.</summary>
public static class GameScenes
{
    public const int Home = SceneNumbers.Home;
    public const int Play = SceneNumbers.Play;

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Home, new HomeScene());
        engine.Scenes.Register(Play, new PlayScene());
    }
}
