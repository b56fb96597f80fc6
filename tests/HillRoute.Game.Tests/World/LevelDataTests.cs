/*
 * Checks the shipped level file against the game that plays it, in three ways: the parsed
 * LevelData, the play scene built from it, and the errors raised for damaged copies. LoadPlay
 * stores a mode and level in the settings, loads the scene and runs it briefly, after which the
 * tests read the static MissionManager and VehicleManager instances that the load leaves behind.
 * Starts supplies the combinations to load. For damaged copies, Shipped reads the embedded JSON,
 * Damage edits one entry and LevelData.Parse must throw. LevelSkiesTests borrows Shipped, Damage
 * and LoadPlay for its own checks.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.World;

public sealed class LevelDataTests
{
    internal static string Shipped()
    {
        // The lookup returns null when the name matches no embedded resource, so renaming the file
        // or its folder makes the reader's constructor throw here.
        using var stream = typeof(LevelData).Assembly.GetManifestResourceStream("HillRoute.Game.levels.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TheLevelFileHoldsEveryLevelTheModesCanAskFor()
    {
        var data = LevelData.Default;
        Assert.Equal(20, data.CareerLevels);
        Assert.Equal(9, data.TimedRuns);
        Assert.True(data.Levels.Count >= LevelData.RandomLevels);
        // The last run has index TimedRuns - 1, which is 8, so TimedStops consecutive entries
        // counted from there need at least 8 + TimedStops levels.
        Assert.True(data.Levels.Count >= data.TimedRuns - 1 + LevelData.TimedStops);
        Assert.Equal(new[] { 0, 3 }, data.FreeAreas);
        // Free areas are indices into Levels, so 0 and 3 must start in different places or the two
        // areas would open on the same spot.
        Assert.NotEqual(data.Levels[0].Start, data.Levels[3].Start);
        for (int l = 0; l < data.Levels.Count; l++)
            Assert.Equal(LevelData.CheckpointsOf(l), data.Levels[l].Checkpoints.Length);
        // Both layouts are played, and some levels have traffic.
        Assert.Contains(data.Levels, l => l.Track == 0);
        Assert.Contains(data.Levels, l => l.Track == 1);
        Assert.Contains(data.Levels, l => l.Track == 2);
        // Harder with the number: the last five levels pay more than the first five.
        Assert.True(data.Levels.Skip(15).Min(l => l.Coins) > data.Levels.Take(5).Max(l => l.Coins));
    }

    [Fact]
    public void TheMissionControllersTablesReachEveryIndexAModeCanAskFor()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        host.LoadScene(GameScenes.Play);
        // The instance is read only after LoadScene, because building the play scene is what sets
        // it.
        var m = MissionManager.instance!;
        int levels = LevelData.Default.CareerLevels, timed = LevelData.Default.TimedRuns - 1 + LevelData.TimedStops;
        Assert.Equal(levels, m.StartPos.Count);
        // These tables may be longer than RandomLevels but not shorter, since a shorter one would
        // fail on a high index; StartPos above must match the career count exactly.
        Assert.All(new[] { m.MissionTrack.Count, m.MissionPos.Count, m.MissionPos01.Count, m.MissionPos02.Count,
            m.MissionTimeList.Length, m.MissionCoinList.Length, m.MissionTCoinList.Length }, n => Assert.True(n >= LevelData.RandomLevels));
        Assert.True(m.MissionPos03.Count >= LevelData.RandomLevels && m.MissionPos04.Count >= LevelData.RandomLevels);
        Assert.True(m.MissionTimeChList.Length >= timed && m.MissionPos.Count >= timed);
        // Only the first timed entries of MissionTimeChList must be positive, whereas
        // MissionTimeList is checked to its end.
        Assert.All(m.MissionTimeChList.Take(timed).Concat(m.MissionTimeList), t => Assert.True(t > 0f));
        Assert.NotNull(m.missionInfo!.GetComponent<MissionInfo>()!.MapSign);
        Assert.NotNull(m.CheckPointMissionInfo!.GetComponent<PlayerEventTrigger>());
        Assert.NotNull(m.BusStop);
    }

    [Fact]
    public void TheMenusOfferAsManyLevelsAsTheFileHolds()
    {
        Assert.Equal(LevelData.Default.CareerLevels, HomeSceneMenus.CareerLevels);
        Assert.Equal(LevelData.Default.TimedRuns, HomeSceneMenus.TimedLevels);
        Assert.Equal(LevelData.Default.CareerLevels, PlaySceneMenus.CareerLevels);
        Assert.Equal(LevelData.Default.TimedRuns, PlaySceneMenus.TimedLevels);
    }

    /// <summary>Every way to start the play scene: 20 career levels, each timed run with a level of each
    /// layout drawn for it, both free areas.</summary>
    public static TheoryData<int, int, int, int> Starts()
    {
        var data = LevelData.Default;
        var rows = new TheoryData<int, int, int, int>();
        // Row order is free, timed, start, level; a career row leaves the first three at 0.
        for (int l = 0; l < data.CareerLevels; l++) rows.Add(0, 0, 0, l);
        // Grouping on Track == 0 gives at most two groups, and First keeps the lowest index of
        // each. Only the first TimedRuns levels are looked at, so both layouts must occur among
        // them for each run to be tried on both.
        int[] layouts = Enumerable.Range(0, data.TimedRuns).GroupBy(l => data.Levels[l].Track == 0).Select(g => g.First()).ToArray();
        for (int r = 0; r < data.TimedRuns; r++)
            foreach (int drawn in layouts) rows.Add(0, 1, r, drawn);
        // A free area travels in the level column, because it is itself a level index; the start
        // column stays 0.
        foreach (int area in data.FreeAreas) rows.Add(1, 0, 0, area);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void ThePlaySceneLoadsWithEveryPointOnARoadOfTheActiveLayout(int free, int timed, int start, int level)
    {
        using var host = LoadPlay(free, timed, start, level);
        var mission = MissionManager.instance!;
        // An exception that the engine logs instead of passing on would not fail the test by
        // itself, so the log is searched for one.
        Assert.False(host.Engine.Log.Contains("Exception"), "the scene logged an exception");
        Assert.Equal(LevelData.Default.CareerLevels, mission.StartPos.Count);
        // Free mode has no points and a timed run has five. A career level has its checkpoints
        // plus the final stop: level 0 has two checkpoints, so it counts 3.
        Assert.Equal(free == 1 ? 0 : timed == 1 ? 5 : 1 + LevelData.CheckpointsOf(level), mission.MissionCount);
        // Nonzero selects Track1 and zero selects Track2, and exactly one of them may be active,
        // or the rays below could meet the wrong road.
        bool track1 = mission.MissionTrack[level] != 0;
        Assert.Equal(track1, mission.Track1!.ActiveSelf);
        Assert.Equal(!track1, mission.Track2!.ActiveSelf);

        var vehicle = VehicleManager.instance!.Vehicle!;
        // No level or run starts within reach of one of its own points: each asks for every one of them.
        var from = vehicle.Transform.Position;
        foreach (var point in mission.missionList)
        {
            var d = point.Transform.Position - from;
            // Height is left out, so a point on a bridge above the start still counts as near:
            // offsets of 3 in X and 4 in Z give 5 whatever Y is.
            float apart = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            Assert.True(apart >= LevelData.StartClearance, $"{point.SceneObject.Name} is {apart:0.#} units from the start");
        }
        // Still zero after the frames LoadPlay ran, so no point has been counted as reached from
        // the starting position.
        Assert.Equal(0, mission.MissionNum);
        var places = mission.missionList.Select(m => (m.SceneObject.Name, m.Transform.Position)).Append(("vehicle", vehicle.Transform.Position));
        foreach (var (name, at) in places)
        {
            // The ray starts 4 units above the place and is 8 long, so it accepts a road surface
            // from 4 above to 4 below. The mask keeps other layers from passing as road.
            bool hit = host.Scene.Physics.Raycast(at + Vector3.UnitY * 4f, -Vector3.UnitY, out var ray, 8f,
                Layers.Mask(GameLayers.Road), false);
            Assert.True(hit, $"no road under {name} at {at}");
            Assert.True(ray.Collider!.SceneObject.ActiveInHierarchy);
        }
    }

    /// <summary>A headless play scene of the stored mode, timed start and level, two frames in.</summary>
    internal static HeadlessHost LoadPlay(int free, int timed, int start, int level)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register(GameScenes.Play, new PlayScene());
        var s = host.Engine.Settings;
        // The settings are written before LoadScene because the scene picks its mode, run and
        // level from them while loading. The level is a zero-based index, and the caller owns the
        // returned host and must dispose it.
        s.SetInt(StoredKeys.FreeMode, free);
        s.SetInt(StoredKeys.TimeMode, timed);
        s.SetInt(StoredKeys.TimeModeStart, start);
        s.SetInt(StoredKeys.LevelNumber, level);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        return host;
    }

    /// <summary>Damaged copies of the shipped file and the entry their error must name.</summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "not json", "levels.json" },
        { "version=2", "version" },
        { "levels[3].time=remove", "time" },
        { "levels[3].time=-5", "levels[3].time" },
        { "levels[2].stop.road=\"Nowhere\"", "levels[2].stop.road \"Nowhere\" is not a road" },
        { "levels[1].stop.at=99999", "levels[1].stop.at" },
        { "levels[1].start.across=9", "levels[1].start.across" },
        { "levels[0].checkpoints[1]=remove", "levels[0].checkpoints has 1 entries" },
        { "levels[13].checkpoints[0].road=\"Switchback\"", "levels[13].checkpoints[0].road \"Switchback\" is in Track1" },
        { "levels[3].stop.road=\"Switchback\"", "levels[3].stop.road \"Switchback\" is only in Track1" },
        { "levels[5].vehicle=7", "levels[5].vehicle" },
        { "levels[6].checkpoints[2]=null", "levels[6].checkpoints[2] is empty" },
        { "levels[7]=null", "levels[7] is empty" },
        { "levels[0].bonus=3", "bonus" },
        { "timedRuns=30", "timedRuns" },
        { "freeAreas[1]=42", "freeAreas[1]" },
        { "roads[2].name=\"Hill Loop\"", "roads[2].name" },
        { "roads[0].closed=false", "roads[0].closed" },
        { "roads[1].layout=\"Track3\"", "roads[1].layout" },
        { "roads[3].points[1]=[1]", "roads[3].points[1]" },
        { "medals=remove", "medals" },
        { "medals=[0.6, 0.75]", "medals needs three" },
        { "medals[1]=0.5", "medals[1] must be larger" },
        { "medals[2]=1.5", "medals[2] must be a share" },
        { "medals[0]=0", "medals[0] must be a share" },
        { "levels[19].start.back=false", "levels[19].start faces away from its route" },
        { "levels[1].start.at=200", "levels[1].start faces away from its route" },
        { "levels[2].stop.back=true", "levels[2].stop.back is only for starts" },
        { "levels[4].checkpoints[1].back=true", "levels[4].checkpoints[1].back is only for starts" },
        // Starts within reach of their own points: the old starts of timed runs 7 and 9, a level on its stop
        // and one on a checkpoint.
        { "levels[10].start.at=560", "levels[10].start (where timed run 7 starts) lies 0 units from levels[9].stop" },
        { "levels[12].start.at=740", "levels[12].start (where timed run 9 starts) lies" },
        { "levels[15].start={\"road\":\"Hill Loop\",\"at\":432,\"across\":2.2}", "levels[15].start lies 2.1 units from levels[15].stop" },
        { "levels[19].start={\"road\":\"Hill Loop\",\"at\":16,\"across\":2.2}", "levels[19].start lies 6.4 units from levels[19].checkpoints[1]" },
    };

    /// <summary>
    /// The expected text is matched as a fragment of the message, so a row can give just the path
    /// of the entry or also the reason for the refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ADamagedLevelFileIsRefusedNamingTheEntry(string damage, string expected)
    {
        // Truncated text cannot go through Damage, which has to parse its input first, so this row
        // brings its own. Its error can name no entry and must name the file instead.
        string json = damage == "not json" ? "{ \"version\": 1, \"roads\": [" : Damage(Shipped(), damage);
        // Throws accepts this exact type only, so a JSON parser's own exception escaping from
        // Parse would fail the test.
        var e = Assert.Throws<LevelDataException>(() => LevelData.Parse(json, "levels.json"));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>Applies "path=value" (a JSON value, or remove) to a copy of the file.</summary>
    internal static string Damage(string json, string damage)
    {
        // The parser rejects comments unless told to skip them; skipped comments are lost from the
        // damaged copy, which does not matter to Parse.
        var root = JsonNode.Parse(json, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Splitting at the first equals sign lets the value contain others. A damage string
        // without one fails on the slice below.
        int eq = damage.IndexOf('=');
        // "levels[3].time" loses its closing bracket and splits into "levels", "3" and "time".
        var path = damage[..eq].Replace("]", "").Split('.', '[');
        string value = damage[(eq + 1)..];
        JsonNode node = root;
        // Walks to the parent of the last segment, taking numbers as array indices and other text
        // as property names. Each step on the way must exist; only the last may be new.
        for (int i = 0; i < path.Length - 1; i++) node = int.TryParse(path[i], out int k) ? node[k]! : node[path[i]]!;
        string last = path[^1];
        // Removing an array element moves later ones down, so the list ends up one short. Setting
        // a property that is absent adds it, which is how levels[0].bonus=3 plants an unknown
        // name.
        if (value == "remove")
        {
            if (int.TryParse(last, out int k)) node.AsArray().RemoveAt(k);
            else node.AsObject().Remove(last);
        }
        else if (int.TryParse(last, out int k)) node[k] = value == "null" ? null : JsonNode.Parse(value);
        else node[last] = JsonNode.Parse(value);
        return root.ToJsonString();
    }
}
