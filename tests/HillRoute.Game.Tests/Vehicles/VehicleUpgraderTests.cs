/*
 * Tests the upgrader's arithmetic, its stored levels and its purchases. The first tests call the
 * static formulas alone; the others start a menu host with prepared settings and work on the
 * upgrader's static instance. Levels are stored per vehicle under names built from the vehicle
 * number and the item, and vehiclenumber decides which vehicle an access means. The stored
 * callback must therefore hold whatever the menu should find when it starts.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Vehicles;

public class VehicleUpgraderTests
{
    /// <summary>
    /// Levels 0 to 3 add 0, 10, 15 and 18 points to the base, so level 2 gives 75. A level outside
    /// that range, here 4 or -1, adds nothing and shows the bare base.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 70)]
    [InlineData(2, 75)]
    [InlineData(3, 78)]
    [InlineData(4, 60)]
    [InlineData(-1, 60)]
    public void Shown_percentages_for_base_60(int level, int shown) => Assert.Equal(shown, VehicleUpgrader.Percent(60, level));

    [Fact]
    public void The_three_worked_examples()
    {
        // Base plus level times step: 30 + 2 × 2, 500 + 3 × 50 and 120 + 1 × 5. Level 4 lies past
        // the top level, so the engine falls back to its base of 120 and isn't held at level 3's
        // 135.
        Assert.Equal(34, VehicleUpgrader.SteerValue(30, 2));
        Assert.Equal(650, VehicleUpgrader.BrakeValue(500, 3));
        Assert.Equal(125, VehicleUpgrader.EngineValue(120, 1));
        Assert.Equal(120, VehicleUpgrader.EngineValue(120, 4));
    }

    [Fact]
    public void The_bars_fill_to_the_shown_percentage_full_at_the_top_and_SetVehicleConfig_takes_the_stored_vehicle()
    {
        using var run = new MenuHost(stored: s =>
        {
            MenuHost.Answered(s);
            s.SetInt("vehicleinti", 1);
            s.SetInt("vehiclenumber", 2);
            s.SetInt("vehicle2engine", 3);
            s.SetInt("vehicle2steer", 2);
            s.SetInt("vehicle2brake", 1);
        });
        var u = VehicleUpgrader.instance!;
        // A fixed base of 60 for each item makes the expected figures independent of the vehicle's
        // own percentages. GetTextInfo has to follow, because it works out the numbers, texts and
        // bars again.
        u.VehiclePercent[2] = new EnigneClass(60, 60, 60);
        u.GetTextInfo();
        // Levels 3, 2 and 1 add 18, 15 and 10 to 60.
        Assert.Equal((78, 75, 70), (u.engine1, u.steer1, u.brake1));
        // The engine is at its top level: its bar is full, whatever the percentage.
        Assert.Equal(1f, u.EngineImage!.FillAmount, 4);
        Assert.Equal("78%", u.EnginePercentText!.Text);
        Assert.Equal(0.75f, u.SteerImage!.FillAmount, 4);
        Assert.Equal("70%", u.BrakePercentText!.Text);

        u.SetVehicleConfig();
        var d = PlayerVehicleDesigns.For(2);
        Assert.Equal((d.BaseEngine + 15, d.BaseSteer + 4, d.BaseBrake + 50), (u.DefaultEngine, u.DefaultSteer, u.DefaultBrake));
        Assert.Equal(2, u.TNum);
    }

    [Fact]
    public void LoadValue_writes_fifteen_zero_levels_and_gives_vehiclenumber_back()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Menu.currentVehicle = 2;
        // Non-zero brake levels beforehand show that LoadValue overwrites existing values as well
        // as filling in missing ones.
        for (int i = 0; i < 5; i++) run.Settings.SetInt("vehicle" + i + "brake", 2);
        var u = VehicleUpgrader.instance!;
        u.LoadValue();
        var keys = Enumerable.Range(0, 5).SelectMany(i => new[] { "engine", "steer", "brake" }.Select(item => "vehicle" + i + item)).ToList();
        Assert.Equal(15, keys.Distinct().Count());
        Assert.All(keys, k => Assert.True(run.Settings.HasKey(k) && run.Settings.GetInt(k) == 0, k));
        Assert.False(run.Settings.HasKey("vehicle5engine"));
        // LoadValue has to finish with the setting at the menu's current vehicle, 2, and not at
        // the last one it wrote.
        Assert.Equal(2, run.Settings.GetInt("vehiclenumber"));
    }

    [Fact]
    public void Reading_and_writing_a_level_keep_vehiclenumber()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("vehiclenumber", 3); });
        var u = VehicleUpgrader.instance!;
        // The setters write for the vehicle in vehiclenumber, so this lands in vehicle3steer.
        // Brake is never stored and must read as 0.
        u.steer = 2;
        u.engine = 1;
        Assert.Equal(2, u.steer);
        Assert.Equal(0, u.brake);
        Assert.Equal(3, run.Settings.GetInt("vehiclenumber"));
        Assert.Equal(2, run.Settings.GetInt("vehicle3steer"));
        Assert.True(run.Logged("vehicle3engine Save 1"));
    }

    [Fact]
    public void A_balance_equal_to_the_cost_buys_and_leaves_0()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("money", VehicleUpgrader.Costs[0]); });
        // The balance is held both in the settings and in the manager's coinval; the purchase must
        // bring both to 0.
        GameManager.instance!.coinval = VehicleUpgrader.Costs[0];
        VehicleUpgrader.instance!.SteerUp();
        Assert.Equal(1, run.Settings.GetInt("vehicle0steer"));
        Assert.Equal(0, run.Settings.GetInt("money"));
        Assert.Equal(0, GameManager.instance.coinval);
    }

    /// <summary>
    /// The first level costs 1500, so 1499 is one short and must change nothing. A negative balance
    /// must not buy either, and the largest int must pay without overflowing.
    /// </summary>
    [Theory]
    [InlineData(-5, false)]
    [InlineData(1499, false)]
    [InlineData(int.MaxValue, true)]
    public void Negative_short_and_huge_balances(int balance, bool buys)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("money", balance); });
        // The stored balance arrives unchanged, even when negative, so the purchase below really
        // starts from it.
        Assert.Equal(balance, GameManager.instance!.coinval);
        VehicleUpgrader.instance!.BrakeUp();
        Assert.Equal(buys ? 1 : 0, run.Settings.GetInt("vehicle0brake"));
        // A refused purchase must leave both the level and the money as they were.
        Assert.Equal(buys ? balance - VehicleUpgrader.Costs[0] : balance, run.Settings.GetInt("money"));
    }
}
