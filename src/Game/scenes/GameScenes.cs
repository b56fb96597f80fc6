using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>The engine's scene list: the home scene at number 0 and the play scene, "Play", at number 1.</summary>
public static class GameScenes
{
    public const int Home = 0;
    public const int Play = 1;
    /// <summary>The placeholder scenes stay reachable at these numbers (window tests of the renderer),
    /// whatever scenes hold 0 and 1.</summary>
    public const int RendererCheckHome = 100;
    public const int RendererCheckPlay = 101;

    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(Home, new HomeScene());
        engine.Scenes.Register(Play, new PlayScene());
        engine.Scenes.Register(RendererCheckHome, new PlaceholderHomeScene());
        engine.Scenes.Register(RendererCheckPlay, new PlaceholderPlayScene());
    }
}
