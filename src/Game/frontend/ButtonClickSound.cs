using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>Clicks when a button of the scene's interface is pressed (pointer, Enter or Escape), while the
/// stored sound is on. The hold-to-press driving pads and buttons with a sound of their own
/// (<see cref="OwnSoundButton"/>) stay silent.</summary>
public sealed class ButtonClickSound : Component
{
    public AudioClip? Clip;
    public float Volume = 0.7f;

    private AudioSource? _source;
    private InterfaceSystem? _ui;

    /// <summary>One per scene, on an object of its own.</summary>
    public static void Install(Scene scene)
    {
        if (scene.FindComponent<ButtonClickSound>(includeInactive: true) != null) return;
        var o = scene.CreateObject("ButtonClickSound");
        o.AddComponent<AudioSource>();
        o.AddComponent<ButtonClickSound>(c => c.Clip = GeneratedClips.Click);
    }

    protected override void OnEnabled()
    {
        _source = GetComponent<AudioSource>();
        _ui = InterfaceSystem.Of(Engine);
        if (_ui != null) _ui.ButtonPressed += OnPressed;
    }

    protected override void OnDisabled()
    {
        if (_ui != null) _ui.ButtonPressed -= OnPressed;
        _ui = null;
    }

    private void OnPressed(UIButton button)
    {
        if (_source is null || Clip is null || button.GetComponent<PressButton>() != null
            || button.GetComponent<OwnSoundButton>() != null) return;
        if (Engine.Settings.GetFloat(StoredKeys.Sound) != 1f) return;
        _source.PlayOneShot(Clip, Volume);
    }
}
