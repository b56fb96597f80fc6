using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Vehicles;

/// <summary>On the player's vehicle: the horn action sounds the horn, once per press, while the game runs
/// and the sound switch is on.</summary>
public sealed class VehicleHorn : Component
{
    public AudioSource? Source;

    protected override void OnStart()
    {
        Source ??= SceneObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = GeneratedClips.Horn;
            a.Is3D = false;
            a.Volume = 0.8f;
        });
    }

    protected override void OnFrame()
    {
        if (Source is null || Time.TimeScale <= 0f) return;
        if (!KeyBindings.Of(Engine).Horn.WasPressed(Engine.Input)) return;
        if (!MenuPorts.SoundOn(Engine)) return;
        Source.PlayOneShot(GeneratedClips.Horn);
    }
}
