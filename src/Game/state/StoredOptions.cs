using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.State;

/// <summary>Reads option keys: a value of the wrong type or outside what the option allows is logged,
/// replaced by the default and written back; an absent key reads as the default and is not written.</summary>
public static class StoredOptions
{
    public static int ReadInt(StoredSettings settings, EngineLog log, string key, int fallback, Func<int, bool> valid)
    {
        if (!settings.HasKey(key)) return fallback;
        if (settings.TryGetInt(key, out int v) && valid(v)) return v;
        return Replace(settings, log, key, fallback);
    }

    public static int ReadInt(StoredSettings settings, EngineLog log, string key, int fallback, int min, int max)
    {
        if (!settings.HasKey(key)) return fallback;
        if (settings.TryGetInt(key, out int v) && v >= min && v <= max) return v;
        return Replace(settings, log, key, fallback);
    }

    private static int Replace(StoredSettings settings, EngineLog log, string key, int fallback)
    {
        log.Warning($"Stored option \"{key}\" holds an unusable value; the default {fallback} is used.");
        settings.SetInt(key, fallback);
        return fallback;
    }

    public static float ReadFloat(StoredSettings settings, EngineLog log, string key, float fallback, float min, float max)
    {
        if (!settings.HasKey(key)) return fallback;
        if (settings.TryGetFloat(key, out float v) && float.IsFinite(v) && v >= min && v <= max) return v;
        log.Warning($"Stored option \"{key}\" holds an unusable value; the default {fallback} is used.");
        settings.SetFloat(key, fallback);
        return fallback;
    }
}
