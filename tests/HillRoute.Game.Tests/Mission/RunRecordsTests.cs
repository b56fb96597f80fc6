/*
 * Checks the run records and the two navigation aids, the next-point pointer and the full map. The
 * record tests drive MissionHost through a level's points for chosen numbers of frames, since more
 * frames before a point mean a later split, and then compare the run's splits and finish time with
 * the record book and the panel text. The book is obtained from the engine, so it outlives a scene
 * reload, while the run's own records belong to the menus and are new after each load.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;

namespace HillRoute.Game.Tests.Mission;

/// <summary>Splits at each point against the record, the record on the complete panel, the pointer to the next
/// point and the full map, in the small mission scene.</summary>
public sealed class RunRecordsTests
{
    /// <summary>
    /// Fetched again at each use, because a scene reload replaces Menus and a kept reference would
    /// belong to the previous run.
    /// </summary>
    private static RunRecords Records(MissionHost host) => host.Menus.Records.Records;

    private static void Drive(MissionHost host, int frames) => host.Host.RunFrames(frames);

    /// <summary>Reaches the points in set-up order, driving the given frames before each.</summary>
    private static float[] ReachAll(MissionHost host, params int[] framesBefore)
    {
        // framesBefore needs at least one entry for each point, or the loop runs past its end:
        // three for the levels used here, five for the timed run.
        var points = host.Mission.missionList.OrderBy(p => p.PointIndex).ToArray();
        var times = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Drive(host, framesBefore[i]);
            host.Reach(points[i]);
            // The split is taken from the records, not from the clock, because Reach runs further
            // frames after the point is hit.
            times[i] = Records(host).Splits[points[i].PointIndex];
        }
        // The completion check follows 0.1 s later, the complete panel 1 s after that.
        host.Host.RunFrames(80);
        return times;
    }

    /// <summary>The record's time at checkpoint 1, and whether this run is ahead there.</summary>
    [Theory]
    [InlineData(50f, true)]
    [InlineData(0.5f, false)]
    public void The_split_at_a_point_is_this_runs_time_there_minus_the_records(float recordAtCheckpoint, bool ahead)
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 0));
        // The splits are listed by point index, so the middle one is checkpoint 1. The 80 and 60
        // beside it would give a different difference if the wrong entry were read.
        RecordBook.Of(host.Engine).Offer(RunKind.Level, 0, new RunRecord(90f, RecordBook.Now(), 0, 0, 0, 0, [80f, recordAtCheckpoint, 60f]));
        var checkpoint = host.Mission.missionList.Single(p => p.PointIndex == 1);

        // Ninety frames bring the run to checkpoint 1 later than 0.5 s but well before 50 s, which
        // makes one row behind and the other ahead.
        Drive(host, 90);
        host.Reach(checkpoint);

        var records = Records(host);
        float at = records.Splits[1];
        // The clock has moved on a little since the split was taken, hence the wide tolerance.
        Assert.Equal(host.Mission.GameTimer, at, 0.05f);
        Assert.Equal(at - recordAtCheckpoint, records.LastSplit, 1e-4f);
        // A negative split means that this run is faster than the record.
        Assert.Equal(ahead, records.LastSplit < 0f);
        var text = records.SplitText!.Text;
        Assert.Contains("CHECKPOINT 1", text);
        Assert.Contains(RecordTexts.Precise(at), text);
        Assert.Contains(RecordTexts.Difference(at - recordAtCheckpoint), text);
        Assert.Contains(RecordTexts.Hex(ahead ? RecordTexts.Ahead : RecordTexts.Behind), text);
        Assert.True(records.SplitBox!.ActiveSelf);
        // Shown for a few seconds of real time, then gone.
        host.Host.RunSeconds(records.SplitSeconds + 0.5f);
        Assert.False(records.SplitBox.ActiveSelf);
    }

    [Fact]
    public void Without_a_record_a_point_shows_its_time_alone()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 2));
        Drive(host, 30);
        host.Reach(host.Mission.missionList.Single(p => p.PointIndex == 0));
        var records = Records(host);
        // NaN stands for no comparison, since 0 would read as a run exactly level with the record.
        Assert.True(float.IsNaN(records.LastSplit));
        Assert.Equal("STOP   " + RecordTexts.Precise(records.Splits[0]), records.SplitText!.Text);
    }

    [Fact]
    public void A_beaten_record_is_replaced_and_a_slower_run_leaves_it()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 1));
        // The same book serves the three runs below, which is what lets a later run meet the
        // record of an earlier one.
        var book = RecordBook.Of(host.Engine);

        // First run: no record yet, so it is one.
        var first = ReachAll(host, 120, 60, 60);
        Assert.Equal(3, host.Panel);
        var record = book.Best(RunKind.Level, 1)!;
        Assert.Equal(Records(host).FinishTime, record.Time);
        // The finish is stamped by the completion check shortly after the last point, so it may
        // lie up to 0.2 s past the largest split.
        Assert.InRange(record.Time, first.Max(), first.Max() + 0.2f);
        Assert.Equal(first, record.Splits);
        Assert.Equal(host.Vehicles.vehicleNum, record.Vehicle);
        Assert.StartsWith("<color=", Records(host).RecordText!.Text);
        Assert.Contains("NEW   RECORD", Records(host).RecordText!.Text);
        // A few seconds is well inside gold: only the gold time keeps its colour.
        var medals = Records(host).MedalText!.Text;
        Assert.Contains($"<color={RecordTexts.Hex(RecordTexts.GoldColor)}>GOLD", medals);
        Assert.Contains($"<color={RecordTexts.Hex(RecordTexts.NoMedalColor)}>SILVER", medals);

        // A slower run: the record stands, the panel shows it and how far behind this run was.
        host.Menu.GamePause(false);
        // Loads the play scene again within the same engine, so the run starts afresh while the
        // book keeps its record.
        host.Host.LoadScene(1);
        // 320 frames of driving against 240 in the first run make this one slower. The third run,
        // with 90, is faster than both.
        ReachAll(host, 200, 60, 60);
        var slower = Records(host).FinishTime;
        // Checks the same object, not just an equal time, so a record rewritten with the old
        // values would fail.
        Assert.Same(record, book.Best(RunKind.Level, 1));
        var line = Records(host).RecordText!.Text;
        Assert.DoesNotContain("NEW", line);
        Assert.Contains("RECORD   " + RecordTexts.Precise(record.Time), line);
        Assert.Contains(RecordTexts.Difference(slower - record.Time), line);
        Assert.False(Records(host).NewRecord);

        // A faster one replaces it, splits and all.
        host.Menu.GamePause(false);
        host.Host.LoadScene(1);
        var fastest = ReachAll(host, 30, 30, 30);
        var replaced = book.Best(RunKind.Level, 1)!;
        Assert.True(replaced.Time < record.Time);
        Assert.Equal(fastest, replaced.Splits);
        Assert.Contains("NEW   RECORD", Records(host).RecordText!.Text);
        // The difference is measured against the record that was just replaced, which the test
        // still holds in its local.
        Assert.Contains(RecordTexts.Difference(replaced.Time - record.Time), Records(host).RecordText!.Text);
    }

    [Fact]
    public void A_run_not_offered_as_a_record_is_compared_but_never_kept()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 2));
        // Switched off after the scene is up and before the first point, so the whole run goes
        // unoffered. With no earlier record for level 2, the panel then shows the plain time
        // without a difference.
        Records(host).OfferRecords = false;
        ReachAll(host, 30, 30, 30);
        Assert.Null(RecordBook.Of(host.Engine).Best(RunKind.Level, 2));
        Assert.Equal("TIME   " + RecordTexts.Precise(Records(host).FinishTime), Records(host).RecordText!.Text);
    }

    /// <summary>
    /// The layout comes from level 6 but the record belongs to start 3, so the test looks under
    /// both keys and expects the level's to stay empty.
    /// </summary>
    [Fact]
    public void A_timed_run_keeps_its_record_under_its_start_index()
    {
        using var host = new MissionHost(s =>
        {
            s.SetInt(StoredKeys.TimeMode, 1);
            s.SetInt(StoredKeys.TimeModeStart, 3);
            s.SetInt(StoredKeys.LevelNumber, 6);
        });
        ReachAll(host, 20, 20, 20, 20, 20);
        var book = RecordBook.Of(host.Engine);
        Assert.NotNull(book.Best(RunKind.Timed, 3));
        Assert.Null(book.Best(RunKind.Level, 6));
        Assert.Equal(5, book.BestSplits(RunKind.Timed, 3).Count);
    }

    [Fact]
    public void Free_driving_keeps_no_record()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.FreeMode, 1));
        host.Host.RunFrames(30);
        Assert.Equal(0, RecordBook.Of(host.Engine).Count);
        // With no point to lead to, the pointer's holder is hidden as well.
        Assert.False(host.Menus.Records.Pointer.Holder!.ActiveSelf);
    }

    [Fact]
    public void The_pointer_points_at_the_nearest_point_not_yet_reached()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 0));
        var pointer = host.Menus.Records.Pointer;
        var vehicle = host.Vehicles.vehicles[host.Vehicles.vehicleNum].Transform;
        var points = host.Mission.missionList.ToArray();

        // The spots lie near different points of level 0, whose markers stand at z = 0 from x =
        // 300 on in steps of 60, so the nearest one changes from pass to pass.
        foreach (var at in new[] { new Vector3(290f, 0.6f, 30f), new Vector3(420f, 0.6f, -50f), new Vector3(355f, 0.6f, 5f) })
        {
            vehicle.Position = at;
            host.Host.RunFrames(1);
            // The expected target is worked out independently, from ground distance in x and z.
            // Points already reached are inactive and drop out.
            var nearest = points.Where(p => p.IsActive).OrderBy(p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(at.X, at.Z))).First();
            Assert.Same(nearest, pointer.Target);
            var to = nearest.Transform.Position - vehicle.Position;
            // Height is left out here too: the points lie above the vehicle, and a full 3D length
            // would come out too long.
            Assert.Equal(MathF.Sqrt(to.X * to.X + to.Z * to.Z), pointer.Metres, 0.01f);
            Assert.Equal(NextStopArrow.BearingOf(vehicle.Forward, to), pointer.Bearing, 0.01f);
            Assert.Same(MapGlyphs.Pointer(MapGlyphs.StepOf(pointer.Bearing)), pointer.Arrow!.Sprite);
            Assert.Equal(NextStopArrow.DistanceText(pointer.Metres, metric: false), pointer.Distance!.Text);
        }

        // Reached, a point is passed over for the next nearest; with none left the pointer hides.
        var first = pointer.Target!;
        host.Reach(first);
        host.Host.RunFrames(1);
        Assert.NotSame(first, pointer.Target);
        Assert.NotNull(pointer.Target);
        // The remaining points are copied before the loop, because reaching one changes the
        // IsActive flag that the filter reads.
        foreach (var p in points.Where(p => p.IsActive).ToArray()) host.Reach(p);
        host.Host.RunFrames(1);
        Assert.Null(pointer.Target);
        Assert.False(pointer.Holder!.ActiveSelf);
    }

    /// <summary>Heading, direction to the point, clockwise degrees from ahead.</summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 10f, 0f)]
    [InlineData(0f, 1f, 10f, 0f, 90f)]
    [InlineData(0f, 1f, -10f, 0f, -90f)]
    [InlineData(0f, 1f, 0f, -10f, 180f)]
    [InlineData(1f, 0f, 0f, 10f, -90f)]
    [InlineData(1f, 0f, 10f, 10f, -45f)]
    public void The_bearing_is_clockwise_from_the_heading(float fx, float fz, float tx, float tz, float expected)
    {
        // The direction is given a height of 5 to show that the bearing ignores it. With the
        // heading along +X, a point at (10, 10) lies 45 degrees to the left, so -45.
        float bearing = NextStopArrow.BearingOf(new Vector3(fx, 0f, fz), new Vector3(tx, 5f, tz));
        // Straight behind may come out as 180 or -180, which are the same direction, so the sign
        // is dropped for that row alone.
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(bearing) : bearing, 0.01f);
    }

    /// <summary>
    /// Distances are rounded to tens, so 124 reads 120 and 126 reads 130. 100 m is about 109 yards
    /// and reads 110, and a huge distance is capped at 2000.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "0 M")]
    [InlineData(124f, true, "120 M")]
    [InlineData(126f, true, "130 M")]
    [InlineData(100f, false, "110 YD")]
    [InlineData(99999f, true, "2000 M")]
    public void The_distance_reads_in_the_speed_units(float metres, bool metric, string expected) =>
        Assert.Equal(expected, NextStopArrow.DistanceText(metres, metric));

    [Fact]
    public void The_map_key_opens_the_full_map_over_the_whole_world_and_closes_it_again()
    {
        using var host = new MissionHost(s => s.SetInt(StoredKeys.LevelNumber, 0));
        var map = host.Host.Engine.Scenes.ActiveScene!.FindComponent<Minimap>(includeInactive: true)!;
        var full = map.SceneObject.GetComponent<FullMap>()!;
        host.Host.RunFrames(2);
        // Taken before the map opens, so that the comparison after closing shows that size,
        // rotation and target were all put back.
        var before = (map.ViewSize, map.ScreenSize, map.RotateWithTarget, map.Target);

        // The key is looked up in the bindings, so the test does not depend on which key opens the
        // map.
        host.Host.TapKey(KeyBindings.Of(host.Engine).Map.Key);
        host.Host.RunFrames(2);
        Assert.True(full.IsOpen);
        Assert.True(map.Centered);
        Assert.False(map.RotateWithTarget);
        Assert.Equal(full.WorldSize, map.ViewSize);
        Assert.Same(full.Centre, map.Target);
        Assert.True(full.Caption!.ActiveSelf);

        host.Host.TapKey(KeyBindings.Of(host.Engine).Map.Key);
        host.Host.RunFrames(2);
        Assert.False(full.IsOpen);
        Assert.Equal(before, (map.ViewSize, map.ScreenSize, map.RotateWithTarget, map.Target));
        Assert.False(map.Centered);

        // Pausing hides the driving display and its map: an open full map closes.
        host.Host.TapKey(KeyBindings.Of(host.Engine).Map.Key);
        host.Host.RunFrames(2);
        host.Menu.SetPanel(1);
        host.Host.RunFrames(2);
        Assert.False(full.IsOpen);
    }
}
