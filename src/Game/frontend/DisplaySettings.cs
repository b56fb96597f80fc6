using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

/// <summary>The stored window options ("windowmode", "framecap", "vsync"), read with their defaults and
/// handed to <see cref="WindowPreferences"/> whenever one changes.</summary>
public static class DisplaySettings
{
    public readonly record struct Values(bool Borderless, int FrameCap, bool VSync);

    public static Values Read(Engine engine)
    {
        var s = engine.Settings;
        var log = engine.Log;
        bool borderless = StoredOptions.ReadInt(s, log, OptionKeys.WindowMode, 0, 0, 1) == 1;
        int cap = StoredOptions.ReadInt(s, log, OptionKeys.FrameCap, OptionKeys.DefaultFrameCap, v => Array.IndexOf(OptionKeys.FrameCaps, v) >= 0);
        bool vsync = StoredOptions.ReadInt(s, log, OptionKeys.VSync, 1, 0, 1) == 1;
        return new Values(borderless, cap, vsync);
    }

    /// <summary>Reads the stored options into the window preferences (host start).</summary>
    public static Values Apply(Engine engine)
    {
        var v = Read(engine);
        WindowPreferences.Of(engine).Set(v.Borderless, v.FrameCap, v.VSync);
        return v;
    }

    public static void SetBorderless(Engine engine, bool on)
    {
        engine.Settings.SetInt(OptionKeys.WindowMode, on ? 1 : 0);
        Apply(engine);
    }

    /// <summary>One of <see cref="OptionKeys.FrameCaps"/>; anything else is ignored.</summary>
    public static void SetFrameCap(Engine engine, int cap)
    {
        if (Array.IndexOf(OptionKeys.FrameCaps, cap) < 0) return;
        engine.Settings.SetInt(OptionKeys.FrameCap, cap);
        Apply(engine);
    }

    public static void SetVSync(Engine engine, bool on)
    {
        engine.Settings.SetInt(OptionKeys.VSync, on ? 1 : 0);
        Apply(engine);
    }
}
