namespace HillRoute.Game.Content;

/// <summary>
/// The game's name where players' systems keep it: the host calls the settings and log folders after
/// <see cref="Name"/> (lower case where the system's folders are), and the advertising key may come from the
/// environment variable <see cref="AppKeyVariable"/>. Stored progress is found by these, so they never change.
/// </summary>
public static class Product
{
    public const string Name = "HillRoute";

    /// <summary>Environment variable that may hold the primary advertising service's application key.</summary>
    public const string AppKeyVariable = "HILLROUTE_AD_APP_KEY";
}
