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
        run.Click("SettingsBtn");
        Assert.Equal(2, Clicks(run));
    }

    [Fact]
    public void The_driving_pads_stay_silent_while_the_pause_button_clicks()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        run.Host.RunFrames(5);
        int before = Clicks(run);
        run.Click("AcclButton");
        run.Click("LeftButton");
        Assert.Equal(before, Clicks(run));
        run.Click("PauseBtn");
        Assert.Equal(before + 1, Clicks(run));
    }

    [Theory]
    [InlineData(100000, "EnginePlus")]
    [InlineData(0, "SteerPlus")]
    public void An_upgrade_button_plays_only_the_purchase_or_refusal_sound(int money, string button)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("money", money); s.SetInt("vehicleinti", 1); });
        run.Click("GarageBtn");
        int before = Clicks(run);
        var sounds = HillRoute.Game.Vehicles.VehicleUpgrader.instance!.GarageSounds!;
        int shots = sounds.OneShotCount;
        run.Host.ClickButton(button);
        run.Host.RunFrames(2);
        Assert.Equal(before, Clicks(run));
        Assert.Equal(shots + 1, sounds.OneShotCount);
        Assert.Same(money > 0 ? GeneratedClips.Confirm : GeneratedClips.Denied, sounds.LastOneShot);
    }
}
