/*
 * Counts one-shot plays of the click clip in the audio system's events to tell which controls make
 * a sound. The count grows over a run, so each check compares it with an earlier total.
 */
using HillRoute.Game.Content;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Tests.Frontend;

public class ButtonClickSoundTests
{
    private static int Clicks(MenuHost run) =>
        AudioSystem.Of(run.Engine).CountEvents(AudioEventKind.OneShot, GeneratedClips.Click);

    [Fact]
    public void Menu_buttons_click_by_pointer_and_by_key_only_while_the_sound_is_on()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        Assert.Equal(1, Clicks(run));
        run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(24);
        Assert.Equal(2, Clicks(run));

        run.Settings.SetFloat("sound", 0f);
        // The setting was changed without restarting the scene, so it has to take effect on the
        // very next click; the total stays at 2.
        run.Click("SettingsBtn");
        Assert.Equal(2, Clicks(run));
    }

    [Fact]
    public void The_driving_pads_stay_silent_while_the_pause_button_clicks()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        run.Host.RunFrames(5);
        // A baseline taken after loading leaves out clicks made before the pads are pressed.
        int before = Clicks(run);
        run.Click("AcclButton");
        run.Click("LeftButton");
        Assert.Equal(before, Clicks(run));
        run.Click("PauseBtn");
        Assert.Equal(before + 1, Clicks(run));
    }
}
