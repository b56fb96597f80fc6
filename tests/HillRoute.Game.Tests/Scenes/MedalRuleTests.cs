/*
 * Checks the rules that turn level data into medals, result lines and rewards, then the placing of
 * one level's start on the road. No scene is loaded: the tests ask the default level data
 * directly, and the last one also uses the play world's road geometry. Expected values are worked
 * out again here from limits and shares, so a change to the level data can fail these tests
 * without any change in code.
 */
using System.Numerics;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The medal rule of the level file and the starts that face their route.</summary>
public sealed class MedalRuleTests
{
    [Fact]
    public void Medal_times_are_the_shares_of_the_time_limit_in_whole_seconds()
    {
        var data = LevelData.Default;
        // The shares appear as plain numbers in the checks below, so this line shows at once when
        // the data has moved away from them.
        Assert.Equal(new[] { 0.6f, 0.75f, 0.9f }, data.MedalShares);
        for (int l = 0; l < data.CareerLevels; l++)
        {
            float limit = data.Levels[l].Time;
            // MathF.Round takes a half to the even neighbour: 90 s gives 67.5 and so 68 for
            // silver, while a limit of 70 s would give 52.5 and so 52.
            Assert.Equal(MathF.Round(limit * 0.6f), data.MedalTime(RunKind.Level, l, Medal.Gold));
            Assert.Equal(MathF.Round(limit * 0.75f), data.MedalTime(RunKind.Level, l, Medal.Silver));
            Assert.Equal(MathF.Round(limit * 0.9f), data.MedalTime(RunKind.Level, l, Medal.Bronze));
        }
        // A timed run's limit is that of its last stop's level.
        for (int r = 0; r < data.TimedRuns; r++)
            Assert.Equal(MathF.Round(data.Levels[r + LevelData.TimedStops - 1].TimedTime * 0.6f), data.MedalTime(RunKind.Timed, r, Medal.Gold));
    }

    /// <summary>Level 1 has a limit of 90 s: gold at 54, silver at 68 (67.5 rounded), bronze at 81.</summary>
    [Theory]
    [InlineData(30f, Medal.Gold)]
    [InlineData(54f, Medal.Gold)]
    [InlineData(54.1f, Medal.Silver)]
    [InlineData(68f, Medal.Silver)]
    [InlineData(68.5f, Medal.Bronze)]
    [InlineData(81f, Medal.Bronze)]
    [InlineData(81.1f, Medal.None)]
    [InlineData(150f, Medal.None)]
    [InlineData(float.NaN, Medal.None)]
    public void A_time_earns_the_best_medal_whose_time_it_meets(float time, Medal expected)
    {
        // The times in the rows only make sense for a limit of 90 s, so that is checked first.
        Assert.Equal(90f, LevelData.Default.TimeLimit(RunKind.Level, 0));
        // A medal's own time still earns it: 54 is gold and 54.1 silver. NaN meets no time, as
        // every ordered comparison with it is false, and so earns nothing.
        Assert.Equal(expected, LevelData.Default.MedalFor(RunKind.Level, 0, time));
    }

    [Theory]
    [InlineData(Medal.Gold, "GOLD")]
    [InlineData(Medal.Bronze, "BRONZE")]
    [InlineData(Medal.None, null)]
    public void A_results_medal_line_colours_only_the_medal_earned(Medal earned, string? coloured)
    {
        string line = RecordTexts.MedalLine(LevelData.Default, RunKind.Level, 0, earned, result: true);
        foreach (var (m, name) in new[] { (Medal.Gold, "GOLD"), (Medal.Silver, "SILVER"), (Medal.Bronze, "BRONZE") })
        {
            // With no medal earned, coloured is null and matches no name, so all three entries
            // must have the plain colour.
            var colour = name == coloured ? RecordTexts.MedalColor(m) : RecordTexts.NoMedalColor;
            Assert.Contains($"<color={RecordTexts.Hex(colour)}>{name} {RecordTexts.Whole(LevelData.Default.MedalTime(RunKind.Level, 0, m))}</color>", line);
        }
        // Comparing the two truths checks both ways: the prefix must be there without a medal and
        // absent with one.
        Assert.Equal(earned == Medal.None, line.StartsWith("NO MEDAL", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timed_run_pays_between_the_lowest_and_highest_reward_of_the_levels_it_may_draw()
    {
        var data = LevelData.Default;
        var paid = data.Levels.Take(LevelData.TimedPayLevels).Select(l => l.TimedCoins).ToArray();
        // A timed run's reward is a range, from the smallest to the largest timed coins among the
        // levels it may draw. A career level pays a fixed sum, so its two ends are equal.
        Assert.Equal((paid.Min(), paid.Max()), data.Reward(RunKind.Timed, 4));
        Assert.Equal((data.Levels[4].Coins, data.Levels[4].Coins), data.Reward(RunKind.Level, 4));
    }

    [Fact]
    public void Level_20_starts_facing_its_nearest_checkpoint()
    {
        var data = LevelData.Default;
        var world = PlayWorld.For(data);
        var level = data.Levels[19];
        var (at, rotation) = world.Place(level.Start);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Nearest in a straight line, not along the road.
        var nearest = level.Checkpoints.Select(p => world.Place(p).Position).OrderBy(p => Vector3.Distance(p, at)).First();
        var to = Vector3.Normalize(new Vector3(nearest.X - at.X, 0f, nearest.Z - at.Z));
        // A dot product of 0.7 between unit vectors allows about 45 degrees either side of the
        // checkpoint's direction.
        Assert.True(Vector3.Dot(forward, to) > 0.7f, $"level 20 faces {forward}, its nearest checkpoint lies towards {to}");
        // It keeps to the right-hand side of the road in the way it faces.
        var road = world.Road(level.Start.Road);
        // Across is measured against the road's own direction, so for a start that faces back
        // along it the right-hand side is negative.
        Assert.True(level.Start.Back && level.Start.Across < 0f);
        // PoseAt is not told about facing back, so equal X shows that turning the vehicle round
        // did not also move it to the other side.
        Assert.Equal(road.PoseAt(level.Start.At, level.Start.Across).Position.X, at.X, 0.01f);
    }
}
