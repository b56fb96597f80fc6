namespace HillRoute.Game.Frontend;

/// <summary>The scene a menu controller serves.</summary>
public enum GameScene
{
    Home = 0,
    play = 1,
}
