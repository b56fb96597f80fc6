using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

// Settings: music and sound switches, the control scheme and the quality highlight.
public partial class GameManager
{
    /// <summary>The music switch of this scene, rebuilt from "Music" at start.</summary>
    public bool Musicbool;
    /// <summary>The sound switch of this scene, rebuilt from "sound" at start.</summary>
    public bool Soundbool;

    public UIImage? MusicOn;
    public UIImage? MusicOff;
    public UIImage? SoundOn;
    public UIImage? SoundOff;

    public UIImage? SteerControlImage;
    public UIImage? KeyControlImage;
    public UIImage? AccelControlImage;

    /// <summary>One image per quality level, by level.</summary>
    public UIImage?[] QualtiyImage = [];
    public Sprite? QualtiyOnImage;
    public Sprite? QualtiyOffImage;

    private void StartMusicAndSound()
    {
        if (!Settings.HasKey(StoredKeys.Music))
        {
            Settings.SetInt(StoredKeys.Music, 1);
            SetMusicOnOffFn(true);
        }
        Musicbool = Settings.GetInt(StoredKeys.Music) == 1;
        SetMusicOnOffFn(Musicbool);

        if (!Settings.HasKey(StoredKeys.Sound))
        {
            Settings.SetFloat(StoredKeys.Sound, 1f);
            SetSoundOnOffFn(true);
        }
        // Exactly 1.0 is on; anything else (0.5, a hand-edited NaN) is off and is rewritten as 0.0.
        Soundbool = Settings.GetFloat(StoredKeys.Sound) == 1f;
        SetSoundOnOffFn(Soundbool);
    }

    public void SetMusicOnOff()
    {
        Musicbool = !Musicbool;
        SetMusicOnOffFn(Musicbool);
    }

    /// <summary>On: full volume and the track from its beginning. Off: silent, still playing.</summary>
    public void SetMusicOnOffFn(bool active)
    {
        SetImage(MusicOff, !active);
        SetImage(MusicOn, active);
        var music = MusicSource();
        if (music != null)
        {
            music.Volume = active ? 1f : 0f;
            if (active) music.Play();
        }
        Settings.SetInt(StoredKeys.Music, active ? 1 : 0);
    }

    public void SetSoundOnOff()
    {
        Soundbool = !Soundbool;
        SetSoundOnOffFn(Soundbool);
    }

    public void SetSoundOnOffFn(bool active)
    {
        SetImage(SoundOff, !active);
        SetImage(SoundOn, active);
        if (SceneName == GameScene.play)
        {
            CurrentVehicleSound()?.SetActive(active);
            var missionAudio = MissionManager.instance?.AudioSounds;
            if (missionAudio != null) missionAudio.Enabled = active;
        }
        Settings.SetFloat(StoredKeys.Sound, active ? 1f : 0f);
    }

    /// <summary>Called every frame by the mission controller: the vehicle is silent while the pause,
    /// mission-failed or mission-complete panel covers the mission.</summary>
    public void SoundOffInPause()
    {
        var sound = CurrentVehicleSound();
        if (sound is null) return;
        if (IsShown(GamePanel, PlayPanel.Pause) || IsShown(GamePanel, PlayPanel.Failed) || IsShown(GamePanel, PlayPanel.Complete)) sound.SetActive(false);
        else if (Soundbool) sound.SetActive(true);
    }

    /// <summary>The control-scheme buttons: 1 steering wheel, 2 arrow buttons, 3 tilt.</summary>
    public void SetControls(int num)
    {
        Settings.SetInt(StoredKeys.Controls, num);
        GetControlUI(num);
    }

    /// <summary>Highlights scheme <paramref name="num"/>; any other value highlights none.</summary>
    public void GetControlUI(int num)
    {
        SetImage(SteerControlImage, false);
        SetImage(KeyControlImage, false);
        SetImage(AccelControlImage, false);
        switch (num)
        {
            case 1: SetImage(SteerControlImage, true); break;
            case 2: SetImage(KeyControlImage, true); break;
            case 3: SetImage(AccelControlImage, true); break;
        }
    }

    /// <summary>Marks quality button <paramref name="num"/> as chosen and the others not.</summary>
    public void QualityImageActive(int num)
    {
        foreach (var image in QualtiyImage)
            if (image != null) image.Sprite = QualtiyOffImage;
        if ((uint)num < (uint)QualtiyImage.Length && QualtiyImage[num] is { } chosen) chosen.Sprite = QualtiyOnImage;
    }

    private AudioSource? MusicSource() => Camera.Main(Scene)?.GetComponent<AudioSource>();

    private static SceneObject? CurrentVehicleSound()
    {
        var vehicles = VehicleManager.instance;
        if (vehicles is null) return null;
        var sounds = vehicles.VehicleSounds;
        int n = vehicles.vehicleNum;
        return (uint)n < (uint)sounds.Length ? sounds[n] : null;
    }
}
