using HillRoute.Game.State;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Vehicles;

/// <summary>Plays <see cref="Clip"/> on its object's audio source each time the object is shown again after
/// the scene has started (a panel opening), while the stored sound is on.</summary>
public sealed class ShowSound : Component
{
    public AudioClip? Clip;
    public float Volume = 0.8f;

    protected override void OnEnabled()
    {
        // Objects shown while the scene starts up make no sound.
        if (Engine.Time.FrameCount <= SceneObject.Scene.ActivatedFrame) return;
        if (Clip is null || Engine.Settings.GetFloat(StoredKeys.Sound) != 1f) return;
        GetComponent<AudioSource>()?.PlayOneShot(Clip, Volume);
    }
}
