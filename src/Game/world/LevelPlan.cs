using HillRoute.Game.State;

using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Navigation;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.World;

/// <summary>
/// What one run of the play scene plays, worked out from the stored mode and level the way the mission
/// controller reads them: the level, its layout and traffic, where the vehicle starts, the mission points
/// (stop points first, then checkpoints, in the level file's order) and the time limit. Stored values out
/// of range are clamped to the nearest level.
/// </summary>
public sealed record LevelPlan(
    int Level, bool Timed, bool Free, int TimedStart, int Track, RoadPlace Start,
    IReadOnlyList<RoadPlace> Stops, IReadOnlyList<RoadPlace> Checkpoints, float TimeLimit, int Coins)
{
    /// <summary>Time limit of free driving.</summary>
    public const float FreeModeTime = 300f;

    /// <summary>Every mission point: the stops, then the checkpoints.</summary>
    public IEnumerable<RoadPlace> Points => Stops.Concat(Checkpoints);

    /// <summary>Whether the level gets traffic (track value 1).</summary>
    public bool HasTraffic => Track == 1;

    public static LevelPlan FromSettings(StoredSettings settings, LevelData data) =>
        For(data, settings.GetInt(StoredKeys.FreeMode), settings.GetInt(StoredKeys.TimeMode),
            settings.GetInt(StoredKeys.TimeModeStart), settings.GetInt(StoredKeys.LevelNumber));

    public static LevelPlan For(LevelData data, int freeMode, int timeMode, int timedStart, int levelNumber)
    {
        int level = Math.Clamp(levelNumber, 0, data.Levels.Count - 1);
        var entry = data.Levels[level];
        bool free = freeMode == 1;
        bool timed = !free && timeMode == 1;
        if (free)
            return new LevelPlan(level, false, true, 0, entry.Track, entry.Start, [], [], FreeModeTime, 0);
        if (timed)
        {
            int start = Math.Clamp(timedStart, 0, data.TimedRuns - 1);
            var stops = new RoadPlace[LevelData.TimedStops];
            for (int k = 0; k < stops.Length; k++) stops[k] = data.Levels[start + k].Stop;
            // Every set-up call moves the vehicle to its level's start and sets that level's limit: the last wins.
            var last = data.Levels[start + LevelData.TimedStops - 1];
            return new LevelPlan(level, true, false, start, entry.Track, last.Start, stops, [], last.TimedTime, entry.TimedCoins);
        }
        return new LevelPlan(level, false, false, 0, entry.Track, entry.Start, [entry.Stop], entry.Checkpoints, entry.Time, entry.Coins);
    }
}
