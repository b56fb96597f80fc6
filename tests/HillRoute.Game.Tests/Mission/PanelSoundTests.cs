/*
 * Counts one-shot sounds to show when the play scene's panels and a vehicle's indicator lamps are
 * heard. The panel tests use MissionHost, trigger a failure or finish the run, and compare the
 * clip's count with the open panel. The lamp test builds two vehicles in a bare scene instead and
 * switches a lamp on and off by hand.
 */
using HillRoute.Game.Content;
using System.Numerics;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Tests.Vehicles;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.Mission;

/// <summary>Sounds of the play scene's panels and of the indicator lamps.</summary>
public class PanelSoundTests
{
    /// <summary>
    /// The count is cumulative over the run, so a second failure is expected to read 2, not 1.
    /// </summary>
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
        // The continue has to close the failed panel first, so that the next fall opens it again
        // and can sound a second time.
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);
        run.Mission.MissionTriggerEvent("fall");
        run.Host.RunFrames(5);
        Assert.Equal(2, Played(run, GeneratedClips.MissionFailed));
        run.Host.ClickButton("FailedContinueBtn");
        run.Host.RunFrames(30);

        // Loops over a copy of the list, so that reaching a point cannot disturb the enumeration.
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
        // Proves that the failure did happen, without which the zero count below would mean
        // nothing.
        Assert.Equal(2, run.Panel);
        Assert.Equal(0, Played(run, GeneratedClips.MissionFailed));
    }

    [Fact]
    public void A_driven_vehicle_s_indicator_lamps_tick_as_they_come_on_and_a_garage_model_s_do_not()
    {
        PlayerVehicle driven = null!, shown = null!;
        using var host = SceneHost.Run(s =>
        {
            VehicleScene.FlatGround(s);
            driven = TruckParts.Build(s, 0, new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            shown = TruckParts.Build(s, 1, new Vector3(10f, 0.2f, 0f), Quaternion.Identity, PlayerVehicleMode.Display);
        });
        host.Engine.Settings.SetFloat("sound", 1f);
        host.RunFrames(3);
        var tick = driven.LeftLight.GetComponent<AudioSource>()!;
        Assert.Equal(0, tick.OneShotCount);
        // Three on and off cycles must give three ticks. A tick on switching off as well would
        // give six.
        for (int i = 0; i < 3; i++)
        {
            driven.LeftLight.SetActive(true);
            host.RunFrames(2);
            driven.LeftLight.SetActive(false);
            host.RunFrames(2);
        }
        Assert.Equal(3, tick.OneShotCount);
        Assert.Same(GeneratedClips.Click, tick.LastOneShot);
        Assert.NotNull(driven.RightLight.GetComponent<ShowSound>());
        // The display model stays silent because its lamp lacks the component that plays the
        // sound.
        Assert.Null(shown.LeftLight.GetComponent<ShowSound>());
    }
}
