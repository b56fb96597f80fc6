/*
 * Checks what the level lists, the level card and the loading panel tell a player about a level or
 * timed run. Tests offer records to the RecordBook of a MenuHost, click their way to a screen and
 * compare its texts and medal colours. Expected times, limits and rewards come from LevelData and
 * RecordTexts where possible, so a change to the level data need not break them. Find and Text
 * look up a label below a named parent.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Frontend;

/// <summary>The level lists' medals, best times, limits and rewards, and the level card before a level starts.</summary>
public sealed class LevelCardTests
{
    /// <summary>
    /// Makes a record of the given total time whose list holds the half time and the full time. The
    /// 1 and the three zeros are what the card later shows as the vehicle from For(1) and as E0 S0
    /// B0.
    /// </summary>
    private static RunRecord Run(float time) => new(time, RecordBook.Now(), 1, 0, 0, 0, [time / 2f, time]);

    /// <summary>The object at "parent/child".</summary>
    private static HillRoute.Platform.Core.SceneObject Find(MenuHost run, string path)
    {
        // The parent is looked up first because child names such as Best and Details repeat on
        // each button. Only two levels are read: a third part of the path would be ignored. A
        // missing child throws with the path in the message.
        var parts = path.Split('/');
        return run.Object(parts[0]).FindInChildren(parts[1]) ?? throw new InvalidOperationException("no " + path);
    }

    private static UIText Text(MenuHost run, string path) => Find(run, path).GetComponent<UIText>()!;

    [Fact]
    public void The_lists_show_each_levels_medal_best_time_limit_and_reward()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        // Indexes count from zero and buttons from one, so level 0 is LevelBtn01 and timed run 2
        // is TimedBtn3, without a leading zero. The records are offered before the lists are
        // opened.
        var book = RecordBook.Of(run.Engine);
        book.Offer(RunKind.Level, 0, Run(50f));   // gold: 54 or less
        book.Offer(RunKind.Level, 1, Run(104f));  // none: its limit is 105
        book.Offer(RunKind.Timed, 2, Run(120f));
        run.Click("PlayBtn");
        run.Click("CareerBtn");

        var data = LevelData.Default;
        Assert.Equal(RecordTexts.Precise(50f), Text(run, "LevelBtn01/Best").Text);
        Assert.Equal(RecordTexts.GoldColor, Find(run, "LevelBtn01/Medal").GetComponent<UIImage>()!.Color);
        Assert.Equal(RecordTexts.Precise(104f), Text(run, "LevelBtn02/Best").Text);
        Assert.Equal(RecordTexts.NoMedalColor, Find(run, "LevelBtn02/Medal").GetComponent<UIImage>()!.Color);
        // A timed record was offered for index 2 as well, so this also proves that the two kinds
        // are kept apart: level 03 still has no time.
        Assert.Equal("NO TIME", Text(run, "LevelBtn03/Best").Text);
        Assert.Equal($"LIMIT {RecordTexts.Whole(data.Levels[2].Time)}   REWARD {data.Levels[2].Coins}", Text(run, "LevelBtn03/Details").Text);
        // The label the lists have always shown is kept.
        Assert.Equal("<size=20>LEVEL 03</size>", run.Menu.LevelText[2]!.Text);

        run.Click("BackBtn");
        run.Click("TimedBtn");
        Assert.Equal(RecordTexts.Precise(120f), Text(run, "TimedBtn3/Best").Text);
        // A timed run's reward is a range, shown as low-high, where a level has a single number of
        // coins.
        var (low, high) = data.Reward(RunKind.Timed, 0);
        Assert.Equal($"LIMIT {RecordTexts.Whole(data.TimeLimit(RunKind.Timed, 0))}   REWARD {low}-{high}", Text(run, "TimedBtn1/Details").Text);
    }

    [Fact]
    public void Before_a_level_starts_its_card_shows_points_limit_reward_best_and_medal_times()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        // Index 15 is level 16. The quarter second makes the precise form differ from the whole
        // seconds used for limits and medal times.
        RecordBook.Of(run.Engine).Offer(RunKind.Level, 15, Run(200.25f));
        run.Click("PlayBtn");
        run.Click("CareerBtn");
        run.Click("LevelBtn16");

        Assert.True(run.Shown("FreeCoinLevelCard"));
        var data = LevelData.Default;
        Assert.Equal("LEVEL 16", Text(run, "FreeCoinLevelCard/Title").Text);
        Assert.Equal("1 STOP   4 CHECKPOINTS", Text(run, "FreeCoinLevelCard/Points").Text);
        Assert.Equal("TIME LIMIT   " + RecordTexts.Whole(data.Levels[15].Time), Text(run, "FreeCoinLevelCard/Limit").Text);
        Assert.Equal("REWARD   " + data.Levels[15].Coins, Text(run, "FreeCoinLevelCard/Reward").Text);
        Assert.Equal("BEST   " + RecordTexts.Precise(200.25f), Text(run, "FreeCoinLevelCard/Best").Text);
        // The record is read back for its date, since Run stamped it with the current time; taking
        // the time again here could give another day around midnight.
        var record = RecordBook.Of(run.Engine).Best(RunKind.Level, 15)!;
        Assert.Equal($"{HillRoute.Game.Vehicles.PlayerVehicleDesigns.For(1).Name.ToUpperInvariant()}   E0 S0 B0   {record.Date:yyyy-MM-dd}",
            Text(run, "FreeCoinLevelCard/BestBy").Text);
        var medals = Text(run, "FreeCoinLevelCard/Medals").Text;
        // Checks that each medal name is followed by its time, but not the order of the three.
        foreach (var m in new[] { Medal.Gold, Medal.Silver, Medal.Bronze })
            Assert.Contains(RecordTexts.MedalName(m) + " " + RecordTexts.Whole(data.MedalTime(RunKind.Level, 15, m)), medals);

        // Playing on: the loading panel shows the same card while the level loads.
        run.Host.ClickButton("FreeCoinSkipBtn");
        // One frame only, so the checks fall while the loading panel is still up.
        run.Host.RunFrames(1);
        Assert.True(run.Shown("LoadingPanel"));
        Assert.True(Find(run, "LoadingLevelCard/Card").ActiveSelf);
        Assert.Equal("LEVEL 16", Text(run, "LoadingLevelCard/Title").Text);
    }

    [Fact]
    public void The_loading_panel_shows_no_card_on_the_way_home_or_into_free_driving()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Menu.LoadScene(0);
        run.Host.RunFrames(1);
        Assert.False(Find(run, "LoadingLevelCard/Card").ActiveSelf);

        // The first host is already loading a scene, so the free driving route starts from a new
        // menu.
        using var free = new MenuHost(stored: MenuHost.Answered);
        free.Click("PlayBtn");
        free.Host.ClickButton("FreeRideBtn");
        // The area button is reached through the free ride button, so some frames pass before it
        // is clicked.
        free.Host.RunFrames(24);
        free.Host.ClickButton("AreaValleyBtn");
        free.Host.RunFrames(1);
        Assert.True(free.Shown("LoadingPanel"));
        Assert.False(Find(free, "LoadingLevelCard/Card").ActiveSelf);
    }

    [Fact]
    public void A_timed_run_chosen_shows_its_five_stops_and_no_best_time_yet()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("PlayBtn");
        run.Click("TimedBtn");
        run.Click("TimedBtn4");
        // No record is offered in this test, so the card must say that there is no time. The
        // counts also cover the wording: five gives STOPS where the career card had 1 STOP, and
        // zero checkpoints are still listed.
        Assert.Equal("RUN 4", Text(run, "FreeCoinLevelCard/Title").Text);
        Assert.Equal("5 STOPS   0 CHECKPOINTS", Text(run, "FreeCoinLevelCard/Points").Text);
        Assert.Equal("BEST   NO TIME YET", Text(run, "FreeCoinLevelCard/Best").Text);
    }
}
