using HillRoute.Game.Content;
using HillRoute.Platform.Audio;

namespace HillRoute.Game.Tests.Mission;

public class PanelSoundTests
{
    private static int Played(MissionHost run, AudioClip clip) =>
        AudioSystem.Of(run.Engine).CountEvents(AudioEventKind.OneShot, clip);

    [Fact]
    public void A_failure_sounds_each_time_its_panel_opens_and_a_completion_once_and_neither_at_the_start()
    {
        using var run = new MissionHost(s => { s.SetInt("levelnumber", 0); s.SetFloat("sound", 1f); });
        run.Host.RunFrames(5);
        Assert.Equal(0, Played(run, GeneratedClips.MissionFailed));
        Assert.Equal(0, Played(run, GeneratedClips.MissionComplete));

        run.Mission.MissionTriggerEvent("fall");
        run.Host.RunFrames(5);
        Assert.Equal(2, run.Panel);
        Assert.Equal(1, Played(run, GeneratedClips.MissionFailed));
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);
        run.Mission.MissionTriggerEvent("fall");
        run.Host.RunFrames(5);
        Assert.Equal(2, Played(run, GeneratedClips.MissionFailed));
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);

        foreach (var point in run.Mission.missionList.ToList()) run.Reach(point);
        run.Host.RunSeconds(2f);
        Assert.Equal(3, run.Panel);
        Assert.Equal(1, Played(run, GeneratedClips.MissionComplete));
    }

    [Fact]
    public void With_the_sound_off_the_panels_are_silent()
    {
        using var run = new MissionHost(s => s.SetFloat("sound", 0f));
        run.Host.RunFrames(5);
        run.Mission.MissionTriggerEvent("fall");
        run.Host.RunFrames(5);
        Assert.Equal(2, run.Panel);
        Assert.Equal(0, Played(run, GeneratedClips.MissionFailed));
    }
}
