using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using HillRoute.Game.Content;
using HillRoute.Game.State;

namespace HillRoute.Game.World;

/// <summary>A place in road coordinates: <see cref="At"/> units along the named road, <see cref="Across"/>
/// units right of its centre line. A start with <see cref="Back"/> faces against the road's direction.</summary>
public sealed record RoadPlace(string Road, float At, float Across, bool Back = false);

/// <summary>One road of the world as the level file writes it: control points of x, z (the road follows
/// the ground) or x, y, z (fixed height), the layout it belongs to and, for the hill's ring, its cliff.</summary>
public sealed record RoadEntry(string Name, string Layout, float[][] Points, bool Closed = false, int[]? Cliff = null);

/// <summary>One level: its layout and traffic (<see cref="Track"/>), the vehicle it is designed for, start,
/// stop point, checkpoints, time limits and rewards. The timed fields are read where the level's index serves a timed run.</summary>
public sealed record LevelEntry(
    int Track, int Vehicle, RoadPlace Start, RoadPlace Stop, RoadPlace[] Checkpoints,
    float Time, int Coins, float TimedTime, int TimedCoins);

/// <summary>The failure of a level file, naming the entry at fault.</summary>
public sealed class LevelDataException(string message) : Exception(message);

/// <summary>
/// The world's roads and the levels played on them, read from one JSON file (the embedded
/// data/levels.json by default) and checked whole before the game uses it: every road, every level's
/// places on roads of the layout it switches on, the lists the modes need, the checkpoints of each band.
/// </summary>
public sealed class LevelData
{
    /// <summary>Layout names of <see cref="RoadEntry.Layout"/>.</summary>
    public const string Both = "both", Track1 = "Track1", Track2 = "Track2";
    /// <summary>Random levels draw an index below this.</summary>
    public const int RandomLevels = 19;
    /// <summary>A timed run plays this many stop points, from its start index on.</summary>
    public const int TimedStops = 5;
    public const int Version = 1;
    /// <summary>A start whose nearest point lies behind it on its road within this distance must be turned round.</summary>
    public const float TurnRoundDistance = 150f;
    /// <summary>Vehicle numbers a level may be designed for.</summary>
    public const int Vehicles = 5;
    /// <summary>A start closer than this (units, over the ground) to a mission point of its own level or timed
    /// run would reach that point at once: a point's trigger is 6 deep and the longest vehicle 12 long.</summary>
    public const float StartClearance = 15f;

    private static readonly Lazy<LevelData> s_default = new(() => Parse(ReadEmbedded(), "levels.json"));

    private LevelData(FileModel model, LevelSkies skies)
    {
        Skies = skies;
        Roads = model.Roads;
        Levels = model.Levels;
        TimedRuns = model.TimedRuns;
        FreeAreas = model.FreeAreas;
        MedalShares = model.Medals;
    }

    public IReadOnlyList<RoadEntry> Roads { get; }
    /// <summary>The light and weather of every career level, timed run and free area.</summary>
    public LevelSkies Skies { get; }
    public IReadOnlyList<LevelEntry> Levels { get; }
    /// <summary>Number of career levels: the length of the start list.</summary>
    public int CareerLevels => Levels.Count;
    /// <summary>Number of timed runs (start indices 0 to this − 1).</summary>
    public int TimedRuns { get; }
    /// <summary>The level numbers free driving starts on.</summary>
    public IReadOnlyList<int> FreeAreas { get; }
    /// <summary>The medal rule: the gold, silver and bronze times as shares of the time limit, increasing.</summary>
    public IReadOnlyList<float> MedalShares { get; }

    /// <summary>Timed runs draw the level they are paid by below this (the stored level of a timed run).</summary>
    public const int TimedPayLevels = 9;

    /// <summary>The time limit of a level, or of a timed run (the limit of its last stop's level).</summary>
    public float TimeLimit(RunKind kind, int index) => kind == RunKind.Timed
        ? Levels[Math.Clamp(index + TimedStops - 1, 0, Levels.Count - 1)].TimedTime
        : Levels[Math.Clamp(index, 0, Levels.Count - 1)].Time;

    /// <summary>The reward of a level; a timed run's lowest and highest (it is paid by a level drawn at random).</summary>
    public (int Low, int High) Reward(RunKind kind, int index)
    {
        if (kind == RunKind.Level)
        {
            int c = Levels[Math.Clamp(index, 0, Levels.Count - 1)].Coins;
            return (c, c);
        }
        var paid = Levels.Take(TimedPayLevels).Select(l => l.TimedCoins).ToArray();
        return (paid.Min(), paid.Max());
    }

    /// <summary>The time, in whole seconds, that earns <paramref name="medal"/> (bronze, silver or gold).</summary>
    public float MedalTime(RunKind kind, int index, Medal medal)
    {
        int share = medal switch { Medal.Gold => 0, Medal.Silver => 1, Medal.Bronze => 2, _ => -1 };
        if (share < 0) return float.NaN;
        return MathF.Round(TimeLimit(kind, index) * MedalShares[share]);
    }

    /// <summary>The medal a completion time earns: the best whose time it does not exceed.</summary>
    public Medal MedalFor(RunKind kind, int index, float time)
    {
        if (!float.IsFinite(time)) return Medal.None;
        for (var m = Medal.Gold; m >= Medal.Bronze; m--)
            if (time <= MedalTime(kind, index, m)) return m;
        return Medal.None;
    }

    /// <summary>The stop points and checkpoints a level or timed run plays.</summary>
    public (int Stops, int Checkpoints) PointsOf(RunKind kind, int index) =>
        kind == RunKind.Timed ? (TimedStops, 0) : (1, Levels[Math.Clamp(index, 0, Levels.Count - 1)].Checkpoints.Length);

    /// <summary>The game's level file, read and checked once (a worker thread may have started on it: then this waits).</summary>
    public static LevelData Default => s_default.Value;

    /// <summary>The number of checkpoints level <paramref name="level"/> plays: 2 up to level 4, 3 up to 14, then 4.</summary>
    public static int CheckpointsOf(int level) => level <= 4 ? 2 : level <= 14 ? 3 : 4;

    /// <summary>Whether a road of layout <paramref name="layout"/> is switched on for track value <paramref name="track"/>
    /// (0 keeps Track2, any other value Track1).</summary>
    public static bool LayoutOn(string layout, int track) => layout == Both || layout == (track == 0 ? Track2 : Track1);

    /// <summary>Reads and checks a level file; <paramref name="source"/> names it in errors.</summary>
    public static LevelData Parse(string json, string source)
    {
        var model = DataFile.Read<FileModel>(json, source, m => new LevelDataException(m), "the file holds no level data");
        return new Checker(source, model).Run();
    }

    private static string ReadEmbedded() => DataFile.Embedded("HillRoute.Game.levels.json", m => new LevelDataException(m));

    private sealed record FileModel(int Version, RoadEntry[] Roads, int TimedRuns, int[] FreeAreas, float[] Medals, LevelEntry[] Levels,
        SkiesEntry Skies);

    private sealed class Checker(string source, FileModel model)
    {
        private readonly Dictionary<string, RoadPath> _flat = new(StringComparer.Ordinal);

        public LevelData Run()
        {
            if (model.Version != Version) Fail("version", $"is {model.Version}, expected {Version}");
            CheckRoads();
            CheckLists();
            for (int i = 0; i < model.Levels.Length; i++)
            {
                if (model.Levels[i] is null) Fail($"levels[{i}]", "is empty");
                CheckLevel(i, model.Levels[i]);
            }
            CheckStarts();
            for (int i = 0; i < model.Levels.Length; i++) CheckFacing($"levels[{i}].start", model.Levels[i]);
            var skies = LevelSkies.Check(model.Skies, model.Levels.Length, model.TimedRuns, model.FreeAreas.Length, Fail);
            return new LevelData(model, skies);
        }

        private void Fail(string entry, string problem) => throw new LevelDataException($"{source}: {entry} {problem}");

        private void CheckRoads()
        {
            if (model.Roads.Length == 0) Fail("roads", "is empty");
            for (int i = 0; i < model.Roads.Length; i++)
            {
                var r = model.Roads[i];
                string at = $"roads[{i}]";
                if (r is null) { Fail(at, "is empty"); return; }
                if (string.IsNullOrWhiteSpace(r.Name)) Fail(at + ".name", "is empty");
                if (_flat.ContainsKey(r.Name)) Fail(at + ".name", $"\"{r.Name}\" names a second road");
                if (r.Layout != Both && r.Layout != Track1 && r.Layout != Track2)
                    Fail(at + ".layout", $"\"{r.Layout}\" is not one of \"{Both}\", \"{Track1}\", \"{Track2}\"");
                if (r.Points.Length < 2) Fail(at + ".points", "needs at least two points");
                var flat = new Vector3[r.Points.Length];
                for (int k = 0; k < r.Points.Length; k++)
                {
                    var p = r.Points[k];
                    if (p is not { Length: 2 or 3 }) Fail($"{at}.points[{k}]", "needs x, z or x, y, z");
                    foreach (float v in p)
                        if (!float.IsFinite(v) || MathF.Abs(v) > 10000f) Fail($"{at}.points[{k}]", "holds a number out of range");
                    flat[k] = new Vector3(p[0], 0f, p[^1]);
                    if (k > 0 && Vector3.Distance(flat[k], flat[k - 1]) < 1f) Fail($"{at}.points[{k}]", "repeats the point before it");
                }
                if (i == 0)
                {
                    if (!r.Closed) Fail(at + ".closed", "must be true: the first road is the hill's ring");
                    if (r.Layout != Both) Fail(at + ".layout", "must be \"both\": the hill's ring is in every layout");
                    foreach (var p in r.Points)
                        if (p.Length != 3) Fail(at + ".points", "must give x, y, z: the hill's ring sets the heights");
                    if (r.Cliff is not { Length: 2 } c || c[0] < 0 || c[1] <= c[0] || c[1] >= r.Points.Length)
                        Fail(at + ".cliff", "needs two increasing point indices");
                }
                else if (r.Cliff != null) Fail(at + ".cliff", "is only for the first road");
                _flat[r.Name] = RoadPath.Through(r.Name, flat, r.Closed);
            }
        }

        private void CheckLists()
        {
            int levels = model.Levels.Length;
            if (levels < RandomLevels) Fail("levels", $"has {levels} entries; random levels need {RandomLevels}");
            if (model.TimedRuns < 1) Fail("timedRuns", "must be at least 1");
            if (model.TimedRuns - 1 + TimedStops > levels)
                Fail("timedRuns", $"is {model.TimedRuns}: its last run needs {model.TimedRuns - 1 + TimedStops} levels, there are {levels}");
            if (model.FreeAreas.Length == 0) Fail("freeAreas", "is empty");
            if (model.Medals.Length != 3) Fail("medals", "needs three shares of the time limit: gold, silver, bronze");
            for (int i = 0; i < model.Medals.Length; i++)
            {
                float m = model.Medals[i];
                if (!float.IsFinite(m) || m <= 0f || m > 1f) Fail($"medals[{i}]", "must be a share of the time limit above 0, at most 1");
                if (i > 0 && m <= model.Medals[i - 1]) Fail($"medals[{i}]", "must be larger than the medal before it");
            }
            for (int i = 0; i < model.FreeAreas.Length; i++)
                if ((uint)model.FreeAreas[i] >= (uint)levels) Fail($"freeAreas[{i}]", $"is {model.FreeAreas[i]}: no such level");
        }

        private void CheckLevel(int i, LevelEntry level)
        {
            string at = $"levels[{i}]";
            if (level.Track < 0) Fail(at + ".track", "must not be negative");
            if ((uint)level.Vehicle >= (uint)Vehicles) Fail(at + ".vehicle", $"is {level.Vehicle}: vehicles are 0 to {Vehicles - 1}");
            if (!float.IsFinite(level.Time) || level.Time <= 0f) Fail(at + ".time", "must be a positive number of seconds");
            if (level.Coins < 0) Fail(at + ".coins", "must not be negative");
            if (level.TimedCoins < 0) Fail(at + ".timedCoins", "must not be negative");
            bool timed = i < model.TimedRuns - 1 + TimedStops;
            if (timed && (!float.IsFinite(level.TimedTime) || level.TimedTime <= 0f))
                Fail(at + ".timedTime", "must be a positive number of seconds (a timed run plays this level)");
            int wanted = CheckpointsOf(i);
            if (level.Checkpoints.Length != wanted)
                Fail(at + ".checkpoints", $"has {level.Checkpoints.Length} entries; level {i + 1} plays {wanted}");

            // Timed runs keep the layout of a level drawn at random, so their stops and starts lie on
            // roads of every layout.
            CheckPlace(at + ".start", level.Start, level.Track, timed);
            CheckPlace(at + ".stop", level.Stop, level.Track, timed);
            for (int k = 0; k < level.Checkpoints.Length; k++) CheckPlace($"{at}.checkpoints[{k}]", level.Checkpoints[k], level.Track, false);
            if (level.Stop.Back) Fail(at + ".stop.back", "is only for starts");
            for (int k = 0; k < level.Checkpoints.Length; k++)
                if (level.Checkpoints[k].Back) Fail($"{at}.checkpoints[{k}].back", "is only for starts");
        }

        /// <summary>A start faces its route: the point nearest it does not lie a short way behind it on its own
        /// road (within <see cref="TurnRoundDistance"/>, and nearer that way than ahead).</summary>
        private void CheckFacing(string at, LevelEntry level)
        {
            var road = _flat[level.Start.Road];
            var from = road.PointAt(level.Start.At, level.Start.Across);
            RoadPlace? nearest = null;
            float best = float.MaxValue;
            foreach (var p in level.Checkpoints.Append(level.Stop))
            {
                var d = _flat[p.Road].PointAt(p.At, p.Across) - from;
                float dd = d.X * d.X + d.Z * d.Z;
                if (dd < best) { best = dd; nearest = p; }
            }
            if (nearest is null || nearest.Road != level.Start.Road) return;
            float ahead = nearest.At - level.Start.At, behind = -ahead;
            if (road.Closed)
            {
                if (ahead < 0f) ahead += road.Length;
                if (behind < 0f) behind += road.Length;
            }
            else if (ahead < 0f) ahead = float.MaxValue;
            else behind = float.MaxValue;
            if (level.Start.Back) (ahead, behind) = (behind, ahead);
            if (behind < ahead && behind <= TurnRoundDistance)
                Fail(at, string.Format(CultureInfo.InvariantCulture,
                    "faces away from its route: its nearest point, on {0}, is {1:0} behind it and {2:0} ahead (\"back\": {3} turns it round)",
                    level.Start.Road, behind, ahead, level.Start.Back ? "false" : "true"));
        }

        /// <summary>No career level or timed run starts within reach of one of its own mission points. A timed run
        /// starts where its last level starts (every set-up call moves the vehicle; the last wins).</summary>
        private void CheckStarts()
        {
            var levels = model.Levels;
            for (int i = 0; i < levels.Length; i++)
            {
                var level = levels[i];
                CheckClear($"levels[{i}].start", level.Start, level.Stop, $"levels[{i}].stop");
                for (int k = 0; k < level.Checkpoints.Length; k++)
                    CheckClear($"levels[{i}].start", level.Start, level.Checkpoints[k], $"levels[{i}].checkpoints[{k}]");
            }
            for (int run = 0; run < model.TimedRuns; run++)
            {
                int last = run + TimedStops - 1;
                for (int k = run; k <= last; k++)
                    CheckClear($"levels[{last}].start (where timed run {run + 1} starts)", levels[last].Start, levels[k].Stop, $"levels[{k}].stop");
            }
        }

        private void CheckClear(string at, RoadPlace start, RoadPlace point, string pointName)
        {
            float d = Vector3.Distance(Flat(start), Flat(point));
            if (d < StartClearance)
                Fail(at, string.Format(CultureInfo.InvariantCulture,
                    "lies {0:0.#} units from {1}: a start needs {2:0} units clear of its own points", d, pointName, StartClearance));
        }

        private Vector3 Flat(RoadPlace place) => _flat[place.Road].PointAt(place.At, place.Across);

        private void CheckPlace(string at, RoadPlace? place, int track, bool everyLayout)
        {
            if (place is null) { Fail(at, "is empty"); return; }
            if (!_flat.TryGetValue(place.Road, out var road)) { Fail(at + ".road", $"\"{place.Road}\" is not a road of the world"); return; }
            string layout = model.Roads.First(r => r.Name == place.Road).Layout;
            if (everyLayout && layout != Both)
                Fail(at + ".road", $"\"{place.Road}\" is only in {layout}; a timed run can draw either layout");
            else if (!LayoutOn(layout, track))
                Fail(at + ".road", $"\"{place.Road}\" is in {layout}, which track {track} switches off");
            if (!float.IsFinite(place.At) || place.At < 0f || place.At > road.Length)
                Fail(at + ".at", string.Format(CultureInfo.InvariantCulture, "is {0}: the road is {1:0} long", place.At, road.Length));
            if (!float.IsFinite(place.Across) || MathF.Abs(place.Across) > RoadPath.HalfWidth)
                Fail(at + ".across", string.Format(CultureInfo.InvariantCulture, "is {0}: off the asphalt", place.Across));
        }
    }
}
