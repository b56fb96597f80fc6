namespace HillRoute.Game.Content;

/// <summary>The scenes' numbers in the engine's scene list, for code under the scene builders that loads one.</summary>
public static class SceneNumbers
{
    public const int Home = 0;
    public const int Play = 1;
}
