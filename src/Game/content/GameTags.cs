namespace HillRoute.Game.Content;

/// <summary>The tags the game's triggers tell objects apart by.</summary>
public static class GameTags
{
    /// <summary>The player's vehicle (its contact object is named "Collider").</summary>
    public const string Player = "Player";
    /// <summary>Traffic cars.</summary>
    public const string Ai = "ai";
    /// <summary>Path nodes that traffic cars react to.</summary>
    public const string Point = "point";
}
