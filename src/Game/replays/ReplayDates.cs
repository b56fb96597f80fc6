namespace HillRoute.Game.Replays;

/// <summary>The calendar time a replay is stamped and named with; never used to time the game.</summary>
internal static class ReplayDates
{
    public static DateTime UtcNow => DateTime.UtcNow;
}
