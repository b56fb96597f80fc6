/*
 * Starts missions from stored numbers at and beyond the ends of the game's tables and checks what
 * the run makes of them. Level and timed start are brought to the nearest valid value and written
 * back to the settings, while an unknown control scheme stays stored and leaves the vehicle's mode
 * alone.
 */
namespace HillRoute.Game.Tests.Mission;

public class StoredValueTests
{
    /// <summary>
    /// The row with 19 is the upper edge and must pass through unchanged; 42 comes down to it and
    /// -1 goes up to 0.
    /// </summary>
    [Theory]
    [InlineData("levelnumber", 42, 19, 5)]
    [InlineData("levelnumber", -1, 0, 3)]
    [InlineData("levelnumber", 19, 19, 5)]
    public void A_stored_level_beyond_the_tables_runs_the_nearest_level(string key, int stored, int level, int points)
    {
        using var run = new MissionHost(s => s.SetInt(key, stored));
        Assert.Equal(level, run.Mission.LvlNumver);
        Assert.Equal(level, run.Settings.GetInt("levelnumber"));
        Assert.Equal(points, run.Mission.MissionCount);
        Assert.Equal(0, run.Panel);
        Assert.Equal(MissionHost.StartAt(level).Z, run.Mission.PlayerIns!.Position.Z, 1);
    }

    [Theory]
    [InlineData(9, 8)]
    [InlineData(40, 8)]
    [InlineData(-3, 0)]
    [InlineData(8, 8)]
    public void A_stored_timed_start_past_the_timed_tables_runs_the_last_full_run(int stored, int start)
    {
        using var run = new MissionHost(s => { s.SetInt("timemode", 1); s.SetInt("timemodestart", stored); });
        var m = run.Mission;
        Assert.Equal(5, m.MissionCount);
        Assert.Equal(MissionHost.StopAt(start), m.missionList[0].Transform.Position);
        // For start 8 the clock must read between 211.9 and 212, which leaves 0.1 for time already
        // run off.
        Assert.InRange(m.MissionTime, 200f + start + 4 - 0.1f, 200f + start + 4);
        Assert.Equal(start, run.Settings.GetInt("timemodestart"));
        Assert.Equal(400f, run.Health);
    }

    [Fact]
    public void Stored_controls_7_keep_the_scene_s_control_mode_and_the_mission_runs()
    {
        using var run = new MissionHost(s => s.SetInt("controls", 7));
        Assert.Equal(7, run.Settings.GetInt("controls"));
        Assert.Equal(HillRoute.Platform.Vehicles.VehicleControlMode.Simple, run.Vehicles.VehicleRef[0].ControlMode);
        Assert.Equal(3, run.Mission.MissionCount);
        Assert.True(run.Vehicles.VehicleRef[0].ControlActive);
    }
}
