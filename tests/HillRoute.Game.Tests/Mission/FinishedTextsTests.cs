/*
 * Checks the wording and the buttons of the pause, failed and complete panels, the clock and the
 * no-video prompt for levels, timed runs and free rides. The mode is chosen by the settings stored
 * before MissionHost starts, and the tests then open panels or send mission events directly. Tests
 * that restart the scene keep the old MissionManager, to recognise when a new one has taken its
 * place.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Mission;

public class FinishedTextsTests
{
    /// <summary>
    /// Inactive buttons are searched too, since a panel may be hidden; Single throws unless exactly
    /// one button has the name.
    /// </summary>
    private static UIButton Button(MissionHost run, string name) =>
        run.Engine.ActiveScene.FindComponents<UIButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// The stored start counts from zero and the shown run from one: 2 reads "RUN 3". Start 8 is
    /// run 9, the last of the nine set below, so it has no next run.
    /// </summary>
    [Theory]
    [InlineData(2, "RUN 3", true)]
    [InlineData(8, "RUN 9", false)]
    public void A_timed_run_s_panels_name_the_run_and_next_starts_the_next_run(int start, string name, bool hasNext)
    {
        using var run = new MissionHost(s => { s.SetInt("timemode", 1); s.SetInt("timemodestart", start); s.SetInt("levelnumber", 4); });
        run.Mission.TimedRuns = 9;
        run.Menu.SetPanel(1);
        Assert.Equal($"<color=white>RUN</color>   {start + 1}", run.Mission.PauseLevelText!.Text);
        run.Menu.SetPanel(0);
        run.Menu.GamePause(false);

        run.Mission.MissionTriggerEvent("fall");
        Assert.Equal(name, run.Interface.FailedLevelText.Text);

        // The complete texts are written by a direct call, without reaching any point, so one run
        // can check both the failed and the complete panel.
        run.Mission.CompleteMissionUI();
        run.Menu.SetPanel(3);
        run.Host.RunFrames(20);
        Assert.Equal(name, run.Interface.CompleteLevelText.Text);
        var next = Button(run, "CompleteNextBtn");
        Assert.Equal(NextLevelAvailability.NextRunLabel, next.Label!.Text);
        Assert.Equal(hasNext, next.Interactable);
        // On the last run the button cannot be pressed, so there is no restart to follow.
        if (!hasNext) return;

        var before = run.Mission;
        run.Host.ClickButton("CompleteNextBtn");
        // The old manager is already initialised and would satisfy the wait at once; comparing
        // with it makes the wait last until the reloaded scene's manager is ready.
        Assert.True(run.Host.RunUntil(() => MissionManager.instance is { IsGameInitialize: true } m && m != before, 300));
        // Time mode stays on and the stored start moves up by one, from 2 to 3.
        Assert.Equal((1, start + 1), (run.Settings.GetInt("timemode"), run.Settings.GetInt("timemodestart")));
        Assert.True(MissionManager.instance!.IsTimeMode);
    }

    /// <summary>
    /// Free mode 1 is a free ride whatever the time mode says, while 0 and 2 both show the level,
    /// with level number 4 written as 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "<color=white>LEVEL</color>   5", "TIME", true)]
    [InlineData(2, 0, "<color=white>LEVEL</color>   5", "TIME", true)]
    [InlineData(1, 0, "<color=white>FREE   RIDE</color>", "RIDE   TIME", false)]
    [InlineData(1, 1, "<color=white>FREE   RIDE</color>", "RIDE   TIME", false)]
    public void The_pause_panel_and_the_display_speak_of_what_is_played(int freemode, int timemode, string pause, string timeLabel, bool stops)
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("timemode", timemode); s.SetInt("levelnumber", 4); });
        run.Menu.SetPanel(1);
        Assert.Equal(pause, run.Mission.PauseLevelText!.Text);
        var scene = run.Engine.ActiveScene;
        Assert.Equal(timeLabel, scene.FindIncludingInactive("TimeLabel")!.GetComponent<UIText>()!.Text);
        // ActiveSelf reads the label's own switch, so the result does not depend on whether the
        // panel around it is shown.
        Assert.Equal(stops, scene.FindIncludingInactive("MissionLabel")!.ActiveSelf);
        Assert.Equal(stops, run.Interface.MissionText.SceneObject.ActiveSelf);
        Assert.Equal(!stops, scene.FindIncludingInactive("FreeRideText") is { ActiveSelf: true });
    }

    /// <summary>
    /// Level number 2 has a limit of 102 seconds, shown as 01:42; a free ride's clock begins at
    /// 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "01:42")]
    [InlineData(1, "00:00")]
    public void The_clock_shows_the_limit_from_the_first_frame_and_after_a_retry(int freemode, string shown)
    {
        using var run = new MissionHost(s => { s.SetInt("freemode", freemode); s.SetInt("levelnumber", 2); });
        Assert.True(run.Mission.IsGameInitialize);
        Assert.Equal(shown, run.Interface.TimeText.Text);

        var before = run.Mission;
        run.Mission.Reload();
        Assert.True(run.Host.RunUntil(() => MissionManager.instance is { IsGameInitialize: true } m && m != before, 300));
        Assert.Equal(shown, run.Interface.TimeText.Text);
    }

    [Fact]
    public void After_a_failure_with_no_video_anywhere_continue_opens_the_no_video_prompt_once_over_the_failed_panel()
    {
        using var run = new MissionHost(ads: "none");
        var prompt = run.Engine.ActiveScene.FindIncludingInactive(NoVideoPrompt.Name)!;
        // The counter is attached while the prompt is hidden, so it counts the opening that
        // follows. A prompt closed and opened again would give 2, which its final state alone
        // would not reveal.
        var openings = prompt.AddComponent<Openings>();
        Assert.False(prompt.ActiveInHierarchy);
        run.Mission.MissionTriggerEvent("fall");
        run.Host.RunFrames(20);
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);
        Assert.True(prompt.ActiveInHierarchy);
        Assert.Equal(1, openings.Count);
        Assert.Equal(2, run.Panel);
        // The fall stored 6 here, and opening the prompt must leave it in place.
        Assert.Equal(6, run.Settings.GetInt("btnindex"));

        run.Host.ClickButton("NoAdOkBtn");
        run.Host.RunFrames(5);
        Assert.False(prompt.ActiveInHierarchy);
        Assert.Equal(2, run.Panel);
        // Closing the prompt does not resume play: time stays stopped and the vehicle frozen
        // behind the failed panel.
        Assert.Equal(0f, run.TimeScale);
        Assert.True(run.Mission.PlayerRB!.IsKinematic);
    }

    /// <summary>
    /// Counts how often its object becomes active.
    /// </summary>
    private sealed class Openings : Component
    {
        public int Count;
        protected internal override void OnEnabled() => Count++;
    }
}
