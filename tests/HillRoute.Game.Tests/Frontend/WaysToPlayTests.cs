/*
 * Checks which keys each way of starting a drive writes, and that overlapping requests load the
 * play scene once. The tests begin in the home scene with the keys from Seeded, so a key that a
 * choice must leave alone can be recognised by its seeded value. Loads are counted from
 * MenuHost.Activations, whose first entry is the home scene's own start.
 */
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Frontend;

public class WaysToPlayTests
{
    // Keys seeded before the choice, so "unchanged" is visible: a timed run was played last.
    private static void Seeded(StoredSettings s)
    {
        MenuHost.Answered(s);
        s.SetInt("freemode", 0);
        s.SetInt("timemode", 1);
        s.SetInt("timemodestart", 7);
        s.SetInt("levelnumber", 12);
    }

    /// <summary>
    /// Buttons count from 1 and keys from 0: LevelBtn20 stores levelnumber 19 and TimedBtn3 stores
    /// timemodestart 2. The free and random rows expect timemode 1 and timemodestart 7, the seeded
    /// values, because those ways don't touch the timed keys.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, int> Ways => new()
    {
        // way, buttons pressed, freemode, timemode, timemodestart, levelnumber (-9: random 0..8, -19: random 0..18)
        { "career level 1", ["PlayBtn", "CareerBtn", "LevelBtn01", "FreeCoinSkipBtn"], 0, 0, 0, 0 },
        { "career level 20", ["PlayBtn", "CareerBtn", "LevelBtn20", "FreeCoinSkipBtn"], 0, 0, 0, 19 },
        { "timed run 3", ["PlayBtn", "TimedBtn", "TimedBtn3", "FreeCoinSkipBtn"], 0, 1, 2, -9 },
        { "free area 0", ["PlayBtn", "FreeRideBtn", "AreaValleyBtn"], 1, 1, 7, 0 },
        { "free area 1", ["PlayBtn", "FreeRideBtn", "AreaSummitBtn"], 1, 1, 7, 3 },
        { "random level", ["PlayBtn", "RandomBtn"], 2, 1, 7, -19 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_to_play_writes_its_keys_and_loads_the_play_scene_once(
        string way, string[] buttons, int freemode, int timemode, int timemodestart, int levelnumber)
    {
        using var run = new MenuHost(stored: Seeded);
        foreach (var b in buttons) run.Click(b);
        Assert.True(run.RunUntilPlay(), way);
        run.Host.RunFrames(5);

        var s = run.Settings;
        Assert.Equal(freemode, s.GetInt("freemode"));
        Assert.Equal(timemode, s.GetInt("timemode"));
        Assert.Equal(timemodestart, s.GetInt("timemodestart"));
        int level = s.GetInt("levelnumber");
        if (levelnumber >= 0) Assert.Equal(levelnumber, level);
        else Assert.InRange(level, 0, -levelnumber - 1);
        Assert.Equal(1, run.PlayLoads);
    }

    [Fact]
    public void A_timed_run_chosen_without_a_mode_keeps_the_stored_mode()
    {
        using var run = new MenuHost(stored: s => { Seeded(s); s.SetInt("freemode", 2); });
        // Called directly, so PlayBtn and TimedBtn are passed over and no mode is chosen; the
        // stored 2 must survive.
        run.Menu.TimeLevelPanel();
        run.Host.RunFrames(24);
        Assert.True(run.Shown("TimedLevels"));
        run.Click("TimedBtn5");
        run.Click("FreeCoinSkipBtn");
        Assert.True(run.RunUntilPlay());
        Assert.Equal(2, run.Settings.GetInt("freemode"));
        Assert.Equal(1, run.Settings.GetInt("timemode"));
        Assert.Equal(4, run.Settings.GetInt("timemodestart"));
    }

    public static TheoryData<string> Presses => new() { "career", "free", "random" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Two_presses_in_one_frame_load_the_play_scene_once(string way)
    {
        using var run = new MenuHost(stored: Seeded);
        var gm = run.Menu;
        // No frame runs between the two rounds, so both presses fall into the same one.
        for (int i = 0; i < 2; i++)
        {
            switch (way)
            {
                // The career way loads only once the free-coin prompt is closed, so closing it
                // belongs to the press.
                case "career": gm.SetLevel(4); gm.FeeCointPromptActive(false); break;
                case "free": gm.SetFreeModeLevel(1); break;
                case "random": gm.SetMode(2); break;
            }
        }
        Assert.True(run.RunUntilPlay());
        // Leaves time for a second load to show itself after the first has become active.
        run.Host.RunFrames(30);
        Assert.Equal(1, run.PlayLoads);
        Assert.Equal(1, run.ActiveScene);
    }

    [Fact]
    public void A_second_load_in_the_same_frame_replaces_the_target_but_one_frame_after_the_read_it_does_not()
    {
        using (var run = new MenuHost(stored: Seeded))
        {
            run.Menu.LoadScene(1);
            run.Menu.LoadScene(0);
            // Waits for any second activation, because the play scene is never reached here:
            // target 0 replaced 1 before it was read.
            Assert.True(run.Host.RunUntil(() => run.Activations.Count == 2, 300));
            run.Host.RunFrames(10);
            Assert.Equal([0, 0], run.Activations);
        }
        using (var run = new MenuHost(stored: Seeded))
        {
            run.Menu.LoadScene(1);
            // After these frames the target 1 has been read, so the later request for 0 has no
            // effect and the order is 0, 1.
            run.Host.RunFrames(2);
            run.Menu.LoadScene(0);
            Assert.True(run.RunUntilPlay());
            run.Host.RunFrames(10);
            Assert.Equal([0, 1], run.Activations);
        }
    }
}
