/*
 * Checks the music, sound, quality and control-scheme settings by comparing the stored key with
 * the engine's state and the button images. The tests use the home scene that MenuHost starts,
 * except the last, which loads the play scene to reach the vehicle and mission sounds. Where the
 * start itself is under test, the value is stored beforehand; elsewhere it is changed through a
 * button or a direct call. Some tests then call run.Start, which loads the home scene again and
 * shows that the stored value is applied anew.
 */
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Frontend;

public class SettingsTests
{
    /// <summary>
    /// Looks the source up in the active scene on each call, because after run.Start a source
    /// fetched earlier belongs to the previous scene.
    /// </summary>
    private static AudioSource Music(MenuHost run) => Camera.Main(run.Engine.ActiveScene)!.GetComponent<AudioSource>()!;

    [Fact]
    public void Music_off_keeps_the_track_playing_silently_and_on_restarts_it_from_the_beginning()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        var music = Music(run);
        // The track has already been started by the scene, so only the difference from this count
        // tells whether a click restarted it.
        int plays = music.PlayCount;

        run.Click("MusicBtn");
        Assert.Equal(0, run.Settings.GetInt("Music"));
        Assert.Equal(0f, music.Volume);
        // Off only sets the volume to 0. The source goes on playing and PlayCount stays the same,
        // whereas switching on plays it again and adds 1.
        Assert.True(music.IsPlaying);
        Assert.True(run.Menu.MusicOff!.Enabled);
        Assert.False(run.Menu.MusicOn!.Enabled);
        Assert.Equal(plays, music.PlayCount);

        run.Click("MusicBtn");
        Assert.Equal(1, run.Settings.GetInt("Music"));
        Assert.Equal(1f, music.Volume);
        Assert.Equal(plays + 1, music.PlayCount);
        Assert.True(run.Menu.MusicOn!.Enabled);
        Assert.False(run.Menu.MusicOff!.Enabled);

        run.Start();
        Assert.Equal(1f, Music(run).Volume);
    }

    [Fact]
    public void Music_stored_off_starts_silent()
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetInt("Music", 0); });
        Assert.False(run.Menu.Musicbool);
        Assert.Equal(0f, Music(run).Volume);
        Assert.Equal(0, run.Settings.GetInt("Music"));
    }

    /// <summary>
    /// The stored float is compared with exactly 1, so 0.99999 and 2 both count as off. The start
    /// then writes 0 back, which leaves the setting at one of two values.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.99999f)]
    [InlineData(2f)]
    public void A_sound_value_other_than_exactly_one_starts_with_sound_off_and_is_rewritten_as_zero(float stored)
    {
        using var run = new MenuHost(stored: s => { MenuHost.Answered(s); s.SetFloat("sound", stored); });
        Assert.False(run.Menu.Soundbool);
        Assert.Equal(0f, run.Settings.GetFloat("sound"));
        Assert.True(run.Menu.SoundOff!.Enabled);
        Assert.False(run.Menu.SoundOn!.Enabled);
        run.Click("SettingsBtn");
        run.Click("SoundBtn");
        Assert.Equal(1f, run.Settings.GetFloat("sound"));
        Assert.True(run.Menu.Soundbool);
    }

    /// <summary>
    /// The distances don't rise steadily with the level: 2 has 400, less than the 450 of level 1.
    /// Level 7 is above the highest and is applied as 5, hence 750.
    /// </summary>
    [Theory]
    [InlineData(0, 300f)]
    [InlineData(1, 450f)]
    [InlineData(2, 400f)]
    [InlineData(3, 450f)]
    [InlineData(4, 750f)]
    [InlineData(5, 750f)]
    [InlineData(7, 750f)]
    public void Each_quality_level_sets_its_far_distance_and_marks_its_button(int level, float far)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var quality = run.Engine.ActiveScene.FindComponent<QualityManual>()!;
        quality.SetQuality(level);
        // Follows the upper limit: Math.Min(7, 5) gives 5, which must also be the stored level and
        // the marked button.
        int applied = Math.Min(level, 5);
        Assert.Equal(far, quality.MyCam!.FarClip);
        Assert.Equal(applied, QualitySettings.For(run.Engine).Level);
        Assert.Equal(applied, run.Settings.GetInt("quality"));
        var gm = run.Menu;
        // Goes through all images, so a mark left on a previously chosen level would fail too.
        for (int i = 0; i < gm.QualtiyImage.Length; i++)
            Assert.Same(i == applied ? gm.QualtiyOnImage : gm.QualtiyOffImage, gm.QualtiyImage[i]!.Sprite);
    }

    [Fact]
    public void A_quality_button_applies_its_level()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        run.Click("Quality0");
        Assert.Equal(0, QualitySettings.For(run.Engine).Level);
        Assert.Equal(300f, run.Engine.ActiveScene.FindComponent<QualityManual>()!.MyCam!.FarClip);
        // The second start must take level 0 from the settings instead of falling back to the
        // default.
        run.Start();
        Assert.Equal(0, QualitySettings.For(run.Engine).Level);
    }

    [Theory]
    [InlineData("SteerBtn", 1)]
    [InlineData("ArrowsBtn", 2)]
    [InlineData("TiltBtn", 3)]
    public void A_control_scheme_is_stored_and_alone_highlighted(string button, int scheme)
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Click("SettingsBtn");
        run.Click(button);
        Assert.Equal(scheme, run.Settings.GetInt("controls"));
        var gm = run.Menu;
        // Compares all three images at once, so exactly the chosen one may be enabled.
        Assert.Equal([scheme == 1, scheme == 2, scheme == 3],
            new[] { gm.SteerControlImage!.Enabled, gm.KeyControlImage!.Enabled, gm.AccelControlImage!.Enabled });
        // Scheme 0 matches no button, so every highlight must go out.
        gm.GetControlUI(0);
        Assert.False(gm.SteerControlImage.Enabled || gm.KeyControlImage.Enabled || gm.AccelControlImage.Enabled);
    }

    [Fact]
    public void In_the_play_scene_the_vehicle_sound_follows_the_switch_and_is_muted_under_the_covering_panels()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.LoadPlay();
        var gm = run.Menu;
        var sound = VehicleManager.instance!.VehicleSounds[0]!;
        var missionAudio = MissionManager.instance!.AudioSounds!;

        // SoundOffInPause acts on the panel now showing, so it must follow SetPanel. Despite its
        // name it also switches the sound back on when panel 0 returns.
        foreach (int panel in new[] { 1, 2, 3 })
        {
            gm.SetPanel(panel);
            gm.SoundOffInPause();
            Assert.False(sound.ActiveSelf);
            gm.SetPanel(0);
            gm.SoundOffInPause();
            Assert.True(sound.ActiveSelf);
        }

        gm.SetSoundOnOff();
        Assert.False(sound.ActiveSelf);
        Assert.False(missionAudio.Enabled);
        Assert.Equal(0f, run.Settings.GetFloat("sound"));
        // Leaving the pause panel must not bring the vehicle sound back while the sound switch is
        // off.
        gm.SetPanel(1);
        gm.SoundOffInPause();
        gm.SetPanel(0);
        gm.SoundOffInPause();
        Assert.False(sound.ActiveSelf);

        // Panel 0 is showing, so switching on restores the vehicle sound at once, without another
        // SoundOffInPause.
        gm.SetSoundOnOff();
        Assert.True(sound.ActiveSelf);
        Assert.True(missionAudio.Enabled);
    }
}
