/*
 * Checks the card with the career totals that appears over the complete panel after the last
 * career level, and that other completions leave it hidden. Both tests seed the settings before
 * the mission starts, finish it through CompleteTheMission, then compare the panel number, the
 * card and the stored career coins.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Mission;

public class CareerEndingTests
{
    /// <summary>Reaches every point apart, as on the road (each reached point schedules its own completion
    /// check), and waits for the complete panel.</summary>
    private static void CompleteTheMission(MissionHost run)
    {
        run.Host.RunFrames(3);
        // The list is copied because a reached point leaves missionList, and changing a list
        // during its own foreach throws.
        foreach (var point in run.Mission.missionList.ToList())
        {
            run.Reach(point);
            run.Host.RunSeconds(0.3f);
        }
        run.Host.RunSeconds(2f);
    }

    [Fact]
    public void Completing_the_last_career_level_shows_the_totals_before_the_usual_buttons()
    {
        using var run = new MissionHost(s =>
        {
            // Level numbers count from zero, so Levels - 1 is the last level. The twelve finished
            // levels seeded next, plus this one, give the "13 / 20" expected below.
            s.SetInt("levelnumber", MissionHost.Levels - 1);
            for (int i = 0; i < 12; i++) s.SetInt("lvlcomplete" + i, 1);
            s.SetInt("careercoins", 40000);
        });
        var card = run.Engine.ActiveScene.FindIncludingInactive(CareerEnding.PanelName)!;
        Assert.False(card.ActiveInHierarchy);
        var ending = run.Engine.ActiveScene.FindComponent<CareerEnding>()!;
        // No records: no medals line. Records of three levels: a gold, a silver and one without a medal.
        Assert.Equal("", ending.MedalsLine(MissionHost.Levels));
        var book = RecordBook.Of(run.Engine);
        var data = LevelData.Default;
        RunRecord Run(float time) => new(time, new DateTime(2027, 1, 4), 0, 0, 0, 0, []);
        // A time equal to the medal's limit still earns that medal, so levels 0 and 1 give one
        // gold and one silver. The full level time of level 2 earns nothing, which leaves bronze
        // at 0.
        book.Offer(RunKind.Level, 0, Run(data.MedalTime(RunKind.Level, 0, Medal.Gold)));
        book.Offer(RunKind.Level, 1, Run(data.MedalTime(RunKind.Level, 1, Medal.Silver)));
        book.Offer(RunKind.Level, 2, Run(data.Levels[2].Time));
        Assert.Equal("MEDALS   1 GOLD   1 SILVER   0 BRONZE", ending.MedalsLine(MissionHost.Levels));
        CompleteTheMission(run);
        Assert.Equal(3, run.Panel);
        Assert.True(card.ActiveInHierarchy);
        // The payment is read from the complete panel rather than fixed here, so the check holds
        // for any reward: the seeded 40000 plus that sum must be both stored and shown on the
        // card.
        int paid = int.Parse(run.Interface.CompleteTotalText.Text);
        Assert.Equal(40000 + paid, run.Settings.GetInt("careercoins"));
        Assert.StartsWith("MEDALS   ", ending.MedalsText!.Text);
        Assert.Equal("13 / 20", ending.LevelsText!.Text);
        Assert.Equal((40000 + paid).ToString(), ending.CoinsText!.Text);

        // Continue closes the card alone; panel 3 stays open beneath it with its home button.
        run.Host.ClickButton("CareerContinueBtn");
        run.Host.RunFrames(5);
        Assert.False(card.ActiveInHierarchy);
        Assert.Equal(3, run.Panel);
        Assert.True(run.Engine.ActiveScene.Find("CompleteHomeBtn")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows are two career levels before the last, then the last level number in time mode and
    /// in free mode 2. The first two add career coins and the other two do not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(0, 0, MissionHost.Levels - 2)]
    [InlineData(0, 1, MissionHost.Levels - 1)]
    [InlineData(2, 0, MissionHost.Levels - 1)]
    public void Other_completions_show_no_ending_and_only_career_levels_count_their_coins(int freemode, int timemode, int level)
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("timemode", timemode); s.SetInt("levelnumber", level); });
        CompleteTheMission(run);
        Assert.Equal(3, run.Panel);
        Assert.False(run.Engine.ActiveScene.FindIncludingInactive(CareerEnding.PanelName)!.ActiveInHierarchy);
        Assert.Equal(freemode == 0 && timemode == 0, run.Settings.GetInt("careercoins") > 0);
    }
}
