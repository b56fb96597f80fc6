using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>The desktop options a scene applies when its menu controller starts: key bindings, the music
/// and effects volumes, the text size, and in the play scene the camera views on its follow cameras, the horn on
/// its player vehicles, the driving gauges, the pads' scheme and fading, the reverse mark and the high-contrast mission markers; button clicks in both.</summary>
public static class DesktopOptions
{
    /// <summary>When the menu controller is created: the bindings are in force before the first physics step.</summary>
    public static void OnCreate(Engine engine) => KeyBindings.Of(engine).AttachInterface();

    /// <summary>When the menu controller starts.</summary>
    public static void OnStart(Engine engine, Scene scene, bool play)
    {
        ApplyVolumes(engine);
        ApplyTextSize(engine);
        ButtonClickSound.Install(scene);
        foreach (var camera in scene.FindComponents<FollowCamera>())
        {
            if (camera.GetComponent<CameraViewControl>() is null) camera.SceneObject.AddComponent<CameraViewControl>();
            if (camera.GetComponent<SeatDashboard>() is null) camera.SceneObject.AddComponent<SeatDashboard>();
        }
        if (!play) return;
        if (scene.FindComponent<HighContrastMarkers>() is null) scene.CreateObject("HighContrastMarkers").AddComponent<HighContrastMarkers>();
        if (GameManager.instance is { GamePanel: [{ } display, ..] } && display.GetComponent<UIElement>() is { } panel
            && display.GetComponentInChildren<DrivingGauges>(true) is null)
        {
            DrivingGauges.Build(panel);
            DrivingPads.Build(panel);
            if (display.FindInChildren("GearBtn")?.GetComponent<UIElement>() is { } gear) GearReverseMark.Build(gear);
        }
        foreach (var vehicle in scene.FindComponents<PlayerVehicleController>(includeInactive: true))
            if (vehicle.GetComponent<VehicleHorn>() is null) vehicle.SceneObject.AddComponent<VehicleHorn>();
    }

    public static float MusicVolume(Engine engine) =>
        StoredOptions.ReadFloat(engine.Settings, engine.Log, OptionKeys.MusicVolume, 1f, 0f, 1f);

    public static float EffectsVolume(Engine engine) =>
        StoredOptions.ReadFloat(engine.Settings, engine.Log, OptionKeys.EffectsVolume, 1f, 0f, 1f);

    public static int TextSize(Engine engine) =>
        StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.TextSize, 100, v => Array.IndexOf(OptionKeys.TextSizes, v) >= 0);

    /// <summary>One of <see cref="OptionKeys.TextSizes"/>; anything else is ignored.</summary>
    public static void SetTextSize(Engine engine, int percent)
    {
        if (Array.IndexOf(OptionKeys.TextSizes, percent) < 0) return;
        engine.Settings.SetInt(OptionKeys.TextSize, percent);
        ApplyTextSize(engine);
    }

    public static void ApplyTextSize(Engine engine)
    {
        if (InterfaceSystem.Of(engine) is { } ui) ui.TextScale = TextSize(engine) / 100f;
    }

    public static void ApplyVolumes(Engine engine)
    {
        var audio = AudioSystem.Of(engine);
        audio.MusicVolume = MusicVolume(engine);
        audio.EffectsVolume = EffectsVolume(engine);
    }

    public static void SetMusicVolume(Engine engine, float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        engine.Settings.SetFloat(OptionKeys.MusicVolume, value);
        AudioSystem.Of(engine).MusicVolume = value;
    }

    public static void SetEffectsVolume(Engine engine, float value)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        engine.Settings.SetFloat(OptionKeys.EffectsVolume, value);
        AudioSystem.Of(engine).EffectsVolume = value;
    }
}
