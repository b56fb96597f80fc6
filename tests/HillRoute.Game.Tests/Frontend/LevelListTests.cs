/*
 * Checks the career level list and the stored progress behind it. The list tests seed completion
 * marks, open the list and compare label, images and colour for one level; a further test covers
 * how labels change with the mode. The UnlockLevel tests store a mode and a highest index, report
 * a finished level and read the key back. Indexes count from 0 throughout, while labels count from
 * 1.
 */
namespace HillRoute.Game.Tests.Frontend;

public class LevelListTests
{
    [Theory]
    [InlineData(8, false, "<size=20>LEVEL 09</size>")]
    [InlineData(9, false, "<size=20>LEVEL 10</size>")]
    [InlineData(0, false, "<size=20>LEVEL 01</size>")]
    [InlineData(19, false, "<size=20>LEVEL 20</size>")]
    [InlineData(8, true, "<size=15>LEVEL 09</size> \n <size=30>COMPLETED</size>")]
    [InlineData(9, true, "<size=15>LEVEL 10</size> \n <size=30>COMPLETED</size>")]
    [InlineData(12, true, "<size=15>LEVEL 13</size> \n <size=30>COMPLETED</size>")]
    public void Level_buttons_show_their_number_from_1_and_mark_completed_levels(int index, bool completed, string label)
    {
        using var run = new MenuHost(stored: s =>
        {
            MenuHost.Answered(s);
            if (completed) s.SetInt("lvlcomplete" + index, 1);
            s.SetInt("lvlcomplete" + (index == 5 ? 6 : 5), 2); // only 1 marks a level completed
        });
        run.Click("PlayBtn");
        run.Click("CareerBtn");
        var gm = run.Menu;
        // The label is the index plus one, padded to two digits: index 8 reads 09 and index 9
        // reads 10.
        Assert.Equal(label, gm.LevelText[index]!.Text);
        Assert.Equal(completed, gm.ShadowLevelComplete[index]!.Enabled);
        Assert.Equal(!completed, gm.LevelPlayImage[index]!.Enabled);
        Assert.Equal(!completed, gm.ShadowPlay[index]!.Enabled);
        Assert.False(gm.LevelLockedImage[index]!.Enabled);
        Assert.False(gm.ShadowLocked[index]!.Enabled);
        Assert.Equal(gm.LevelUnLockedColor, gm.LevelText[index]!.Color);
        Assert.Equal(20, gm.LevelText.Length);
        // Index 5 holds a stored 2 in these rows, so its plain label shows that other values don't
        // count as completed.
        Assert.Equal("<size=20>LEVEL 06</size>", gm.LevelText[5]!.Text);
    }

    [Fact]
    public void With_the_random_mode_stored_the_list_keeps_its_look()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", 2); s.SetInt("lvlcomplete3", 1); });
        run.Menu.LevelPanel();
        // Mode 2 blanks the labels, and choosing mode 0 has to fill them again from the stored
        // marks.
        Assert.All(run.Menu.LevelText, t => Assert.Equal("", t!.Text));
        run.Menu.SetMode(0);
        Assert.Equal("<size=15>LEVEL 04</size> \n <size=30>COMPLETED</size>", run.Menu.LevelText[3]!.Text);
    }

    [Theory]
    [InlineData(0, "levellock", 6, 4, 6)]
    [InlineData(0, "levellock", 4, 4, 4)]
    [InlineData(0, "levellock", 2, 9, 9)]
    [InlineData(2, "leveltimelock", 3, 7, 7)]
    [InlineData(2, "leveltimelock", 8, 7, 8)]
    public void UnlockLevel_keeps_the_highest_index_of_its_mode(int mode, string key, int stored, int finished, int expected)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", mode); s.SetInt(key, stored); });
        // The larger of the stored and the finished index wins: 2 and 9 give 9, but 6 and 4 stay
        // at 6, so replaying an early level loses no progress.
        run.Menu.UnlockLevel(finished);
        Assert.Equal(expected, run.Settings.GetInt(key));
        // Mode 0 and mode 2 keep separate keys, and finishing a level in one must not create the
        // other's.
        Assert.False(run.Settings.HasKey(key == "levellock" ? "leveltimelock" : "levellock"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void UnlockLevel_in_another_mode_writes_nothing(int mode)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("freemode", mode); });
        run.Menu.UnlockLevel(5);
        Assert.False(run.Settings.HasKey("levellock"));
        Assert.False(run.Settings.HasKey("leveltimelock"));
    }
}
