using HillRoute.Platform.Core;

namespace HillRoute.Platform.Settings;

/// <summary>The engine's stored settings: a service read from <see cref="EngineOptions.SettingsPath"/>, polled at
/// the frame start and flushed when the engine is disposed. Hosts attach it when they make the engine; an engine
/// made without a host gets it on first use.</summary>
public static class EngineSettings
{
    extension(Engine engine)
    {
        public StoredSettings Settings => engine.GetService<StoredSettings>() ?? Attach(engine);
    }

    /// <summary>Reads the engine's settings file and registers the settings; does nothing when they already are.</summary>
    public static StoredSettings Attach(Engine engine)
    {
        if (engine.GetService<StoredSettings>() is { } attached) return attached;
        var settings = new StoredSettings(engine.Options.SettingsPath, engine.Log);
        engine.AddService(settings);
        engine.AddFrameHook(FrameStage.Settings, () => settings.Poll(engine.Time.UnscaledDeltaTime));
        engine.DisposeWithEngine(settings);
        return settings;
    }
}
