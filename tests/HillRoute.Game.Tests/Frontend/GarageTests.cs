/*
 * Drives the garage through the real home scene: stepping between vehicles 0 to 4, buying
 * upgrades, and reading back settings, texts, sounds and camera. Open starts a MenuHost with
 * prepared settings and clicks into the garage; Rig and Upgrader then reach the live controllers.
 * Levels are stored per vehicle and item, such as "vehicle1engine", run from 0 to 3, and are set
 * to 0 at the first opening unless "vehicleinti" is already 1. Some tests press buttons and others
 * call the methods directly, to reach limits that a switched-off or hidden button would hide.
 */
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Frontend;

public class GarageTests
{
    /// <summary>
    /// Consent is answered first, then the test's own values are written, so these win over the
    /// defaults. A test that stores upgrade levels must also store "vehicleinti" as 1, or opening
    /// the garage sets them back to 0.
    /// </summary>
    private static MenuHost Open(Action<StoredSettings>? stored = null)
    {
        var run = new MenuHost(stored: s =>
        {
            MenuHost.Answered(s);
            stored?.Invoke(s);
        });
        run.Click("GarageBtn");
        return run;
    }

    /// <summary>
    /// Looked up at each use and filled only once the garage scene is running, so neither may be
    /// read before Open.
    /// </summary>
    private static CameraTransition Rig => CameraTransition.instance!;
    private static VehicleUpgrader Upgrader => VehicleUpgrader.instance!;

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void At_either_end_its_step_button_is_off_and_the_step_changes_nothing(int vehicle, bool forward)
    {
        using var run = Open(s => s.SetInt("vehiclenumber", vehicle));
        var gm = run.Menu;
        Assert.Equal(vehicle, gm.currentVehicle);
        Assert.False((forward ? gm.NextVehicleBtn : gm.PrevVehicleBtn)!.Interactable);
        Assert.True((forward ? gm.PrevVehicleBtn : gm.NextVehicleBtn)!.Interactable);
        var parent = Rig.CamRef!.Parent;

        // Called directly because the button is off: the method has to keep the limit by itself.
        // The unchanged camera parent shows that no ride was started either.
        if (forward) gm.NextVehicle(); else gm.PrevVehicle();

        Assert.Equal(vehicle, gm.currentVehicle);
        Assert.Equal(vehicle, run.Settings.GetInt("vehiclenumber"));
        Assert.Same(parent, Rig.CamRef!.Parent);
    }

    [Fact]
    public void Stepping_forward_from_2_rides_the_forward_path_of_3_and_plays_the_others_back()
    {
        using var run = Open(s => s.SetInt("vehiclenumber", 2));
        run.Click("NextVehicleBtn");
        Assert.Equal(3, run.Settings.GetInt("vehiclenumber"));
        // Paths and points are indexed by the vehicle arrived at, not the one left. The camera
        // reference moves under point 3 at once, while the ride along the path takes the seconds
        // run next.
        Assert.Same(Rig.CameraPoints[3], Rig.CamRef!.Parent);
        run.Host.RunSeconds(2f);
        // The ride ended on the path's last point, with the camera on it.
        var path = Rig.CameraPaths[3]!;
        Assert.Equal(1f, path.Progress);
        Assert.True(System.Numerics.Vector3.Distance(path.Points[^1], Rig.CamRef.Position) < 1e-3f);
        // Progress 0 on the other paths means they are wound back, ready to be ridden from their
        // start again.
        for (int i = 0; i < Rig.CameraPaths.Length; i++)
            if (i != 3) Assert.Equal(0f, Rig.CameraPaths[i]!.Progress);
    }

    [Fact]
    public void Stepping_back_from_3_ends_on_the_backward_point_of_2()
    {
        using var run = Open(s => s.SetInt("vehiclenumber", 3));
        run.Menu.PrevVehicle();
        Assert.Equal(2, run.Settings.GetInt("vehiclenumber"));
        Assert.Same(Rig.RevCameraPoints[2], Rig.CamRef!.Parent);
        var rev = Rig.RevCameraPaths[2]!;
        // A step back has its own path, played forwards; it is not the forward path of 3 run in
        // reverse.
        Assert.True(rev.IsPlaying && !rev.IsPlayingBackwards);
        run.Host.RunSeconds(2f);
        Assert.True(System.Numerics.Vector3.Distance(rev.Points[^1], Rig.CamRef.Position) < 1e-3f);
        Assert.Equal(2, run.Menu.currentVehicle);
    }

    [Fact]
    public void The_first_opening_zeroes_every_level_and_later_openings_keep_them()
    {
        using var run = new MenuHost(stored: s =>
        {
            MenuHost.Answered(s);
            s.SetInt("vehicle1steer", 2);
            s.SetInt("vehiclenumber", 3);
        });
        // With this key missing, the coming click counts as the first opening. The stored steer
        // level 2 must then be wiped, while the chosen vehicle 3 survives.
        Assert.False(run.Settings.HasKey("vehicleinti"));
        run.Click("GarageBtn");
        Assert.Equal(1, run.Settings.GetInt("vehicleinti"));
        Assert.Equal(0, run.Settings.GetInt("vehicle1steer"));
        Assert.Equal(3, run.Settings.GetInt("vehiclenumber"));
        Assert.True(run.Logged("vehicle4engine Save 0"));
        // Vehicle 3 is shown with both step buttons live.
        Assert.Equal(3, run.Menu.currentVehicle);
        Assert.True(run.Menu.NextVehicleBtn!.Interactable && run.Menu.PrevVehicleBtn!.Interactable);
        Assert.Equal("VAN", run.Object("VehicleName").GetComponent<UIText>()!.Text);

        // The key is 1 by now, so a level written here has to outlive closing and reopening the
        // garage.
        run.Settings.SetInt("vehicle1steer", 2);
        run.Click("BackBtn");
        run.Click("GarageBtn");
        Assert.Equal(2, run.Settings.GetInt("vehicle1steer"));
    }

    [Fact]
    public void Buying_the_engine_up_to_the_top_charges_three_levels_then_shows_DONE_and_refuses()
    {
        // 9500 is exactly the price of all three levels, the first costing 1500, so the balance
        // ends at 0. A wrong charge at any level would either block a later purchase or leave
        // coins over.
        using var run = Open(s => { s.SetInt("vehiclenumber", 1); s.SetInt("money", 9500); s.SetInt("vehicleinti", 1); });
        var costs = VehicleUpgrader.Costs;
        for (int level = 0; level < 3; level++)
        {
            Assert.Equal(costs[level].ToString(), Upgrader.EngineMoneyText!.Text);
            run.Click("EnginePlus");
            Assert.Equal(level + 1, run.Settings.GetInt("vehicle1engine"));
        }
        Assert.Equal(9500 - costs[0] - costs[1] - costs[2], run.Settings.GetInt("money"));
        Assert.Equal(0, run.Settings.GetInt("money"));
        Assert.Equal("DONE", Upgrader.EngineMoneyText!.Text);
        Assert.False(run.Shown("EnginePlus"));
        // No coin beside DONE; the other rows still show theirs.
        Assert.False(run.Object("EngineItem").FindChild("CostIcon")!.GetComponent<UIImage>()!.Enabled);
        Assert.True(run.Object("SteerItem").FindChild("CostIcon")!.GetComponent<UIImage>()!.Enabled);
        Assert.True(run.Logged("vehicle1engine Save 3"));

        // With 100000 coins the refusal can only come from the top level, not from the balance.
        // EngineUp is called directly because the plus button is no longer shown.
        run.Menu.UpdateCoin(100000);
        Upgrader.EngineUp();
        Assert.Equal(3, run.Settings.GetInt("vehicle1engine"));
        Assert.Equal(100000, run.Settings.GetInt("money"));
    }

    [Fact]
    public void A_purchase_short_of_coins_changes_nothing_and_says_so()
    {
        // One coin short of the first steer level's price of 1500.
        using var run = Open(s => { s.SetInt("money", 1499); s.SetInt("vehicleinti", 1); });
        var sounds = Upgrader.GarageSounds!;
        // Counted before the press because opening the garage may already have played sounds; the
        // refusal must add exactly one.
        int shots = sounds.OneShotCount;
        run.Host.ClickButton("SteerPlus");
        run.Host.RunFrames(2);
        Assert.Equal(0, run.Settings.GetInt("vehicle0steer"));
        Assert.Equal(1499, run.Settings.GetInt("money"));
        Assert.Equal("1500", Upgrader.SteerMoneyText!.Text);
        Assert.True(run.Shown("NotEnoughCoins"));
        Assert.Equal(shots + 1, sounds.OneShotCount);
        Assert.Same(GeneratedClips.Denied, sounds.LastOneShot);
        run.Host.RunSeconds(2f);
        Assert.False(run.Shown("NotEnoughCoins"));
    }

    /// <summary>
    /// 1499 and 1500 sit on either side of the price, so a balance equal to the cost must count as
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(1499, true)]
    [InlineData(1500, false)]
    public void A_plus_the_balance_cannot_pay_looks_disabled_but_still_refuses_when_pressed(int money, bool dimmed)
    {
        using var run = Open(s => { s.SetInt("money", money); s.SetInt("vehicleinti", 1); });
        run.Host.RunFrames(2);
        var plus = run.Object("SteerPlus");
        var button = plus.GetComponent<UIButton>()!;
        Assert.Equal(dimmed, plus.GetComponent<HillRoute.Game.Frontend.UpgradePlusLook>()!.Dimmed);
        Assert.Equal(dimmed, button.Look.Normal.Equals(ButtonLook.Default.Disabled));
        // Dimming changes only the button's look. If it were really switched off, the press would
        // do nothing and the player would never see the message about missing coins.
        Assert.True(button.Interactable);
        // The brakes (cost 1500 too) and the engine follow the same balance.
        Assert.Equal(dimmed, run.Object("BrakePlus").GetComponent<HillRoute.Game.Frontend.UpgradePlusLook>()!.Dimmed);
        // With 1500 coins a press would buy the level, so the refusal steps below fit only the
        // dimmed case.
        if (!dimmed) return;
        run.Host.ClickButton("SteerPlus");
        run.Host.RunFrames(2);
        Assert.True(run.Shown("NotEnoughCoins"));
        Assert.Equal(money, run.Settings.GetInt("money"));
        // Coins arrive: the same button looks pressable again.
        run.Menu.UpdateCoin(5000);
        run.Host.RunFrames(1);
        Assert.False(plus.GetComponent<HillRoute.Game.Frontend.UpgradePlusLook>()!.Dimmed);
        Assert.Equal(ButtonLook.Default.Normal, button.Look.Normal);
    }

    [Fact]
    public void An_item_bought_to_its_top_fills_its_bar()
    {
        using var run = Open(s => { s.SetInt("money", 100000); s.SetInt("vehicleinti", 1); });
        for (int i = 0; i < 3; i++) run.Click("BrakePlus");
        Assert.Equal("DONE", Upgrader.BrakeMoneyText!.Text);
        Assert.Equal(1f, Upgrader.BrakeImage!.FillAmount);
        // Steer is still at level 0 and its bar is partly filled, so only a full bar, not just a
        // visible one, marks the top.
        Assert.InRange(Upgrader.SteerImage!.FillAmount, 0.01f, 0.99f);
    }

    [Fact]
    public void The_balance_on_the_panel_follows_a_purchase_at_once()
    {
        using var run = Open(s => { s.SetInt("money", 2000); s.SetInt("vehicleinti", 1); });
        var coins = run.Object("GarageCoinText").GetComponent<UIText>()!;
        Assert.Equal("2000", coins.Text);
        run.Host.ClickButton("BrakePlus");
        run.Host.RunFrames(1);
        // 2000 less 1500, shown one frame after the press. The percentage below is the figure for
        // vehicle 0 with its first brake level.
        Assert.Equal("500", coins.Text);
        Assert.Equal("68%", Upgrader.BrakePercentText!.Text);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void A_stored_level_outside_0_to_3_shows_a_valid_garage_and_is_not_rewritten(int level)
    {
        using var run = Open(s => { s.SetInt("vehicleinti", 1); s.SetInt("vehicle0engine", level); });
        Assert.Equal(level, run.Settings.GetInt("vehicle0engine"));
        // A level below the range is priced like level 0 and one above it reads like level 3. The
        // stored number stays as it was; only the display is limited.
        Assert.Equal(level < 0 ? "1500" : "DONE", Upgrader.EngineMoneyText!.Text);
        Assert.Equal(PlayerVehicleDesigns.For(0).PercentEngine + "%", Upgrader.EnginePercentText!.Text);
    }

    [Fact]
    public void A_stored_vehicle_number_with_no_vehicle_opens_vehicle_0()
    {
        using var run = Open(s => { s.SetInt("vehicleinti", 1); s.SetInt("vehiclenumber", 9); });
        Assert.Equal(0, run.Menu.currentVehicle);
        // Unlike an upgrade level out of range, a bad vehicle number is written back as 0, and the
        // correction is logged.
        Assert.Equal(0, run.Settings.GetInt("vehiclenumber"));
        Assert.True(run.Logged("stored vehicle 9 is out of range"));
    }
}

/// <summary>
/// Plays the garage without a pointer: Tab moves the focus and Enter presses. It starts on vehicle
/// 0, so one step lands on vehicle 1, and that vehicle's engine is the one bought.
/// </summary>
public class GarageKeyboardTests
{
    [Fact]
    public void The_keyboard_alone_steps_and_buys()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("vehicleinti", 1); });
        run.Click("GarageBtn");
        var ui = InterfaceSystem.Of(run.Engine)!;
        // Tab reaches the step and plus buttons; Enter presses the focused one.
        string Focus() => ui.Focused?.SceneObject.Name ?? "none";
        var seen = new List<string>();
        // At most 12 presses, so a button the focus cannot reach fails the test instead of looping
        // for ever. The names passed on the way become the failure message.
        for (int i = 0; i < 12 && Focus() != "NextVehicleBtn"; i++)
        {
            run.Host.TapKey(Key.Tab);
            run.Host.RunFrames(2);
            seen.Add(Focus());
        }
        Assert.True(Focus() == "NextVehicleBtn", string.Join(", ", seen));
        run.Host.TapKey(Key.Enter);
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Menu.currentVehicle);
        for (int i = 0; i < 12 && Focus() != "EnginePlus"; i++)
        {
            run.Host.TapKey(Key.Tab);
            run.Host.RunFrames(2);
        }
        Assert.Equal("EnginePlus", Focus());
        run.Host.TapKey(Key.Enter);
        run.Host.RunFrames(2);
        // The test stores no balance itself, so this purchase relies on the game starting with
        // enough coins for the first engine level.
        Assert.Equal(1, run.Settings.GetInt("vehicle1engine"));
    }
}
