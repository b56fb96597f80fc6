using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>The stored window options ("windowmode", "framecap", "vsync", "renderscale", and the window's size and place),
/// read with their defaults into <see cref="WindowPreferences"/>, and written back when the player changes
/// them here or with the host's full-screen key, or when the host reports the window's size at quit.</summary>
public static class DisplaySettings
{
    public const int MinWidth = 640, MinHeight = 360;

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

    /// <summary>Fills the window preferences from the stored options and keeps them stored from then on
    /// (once per engine, when the game registers).</summary>
    public static void Install(Engine engine)
    {
        var prefs = WindowPreferences.Of(engine);
        if (engine.GetService<Installed>() != null) return;
        engine.AddService(new Installed());
        Apply(engine);
        var s = engine.Settings;
        var log = engine.Log;
        int w = StoredOptions.ReadInt(s, log, OptionKeys.WindowWidth, WindowPreferences.DefaultWidth, MinWidth, 16384);
        int h = StoredOptions.ReadInt(s, log, OptionKeys.WindowHeight, WindowPreferences.DefaultHeight, MinHeight, 16384);
        int? x = s.HasKey(OptionKeys.WindowX) ? StoredOptions.ReadInt(s, log, OptionKeys.WindowX, 0, -32768, 32768) : null;
        int? y = s.HasKey(OptionKeys.WindowY) ? StoredOptions.ReadInt(s, log, OptionKeys.WindowY, 0, -32768, 32768) : null;
        prefs.SetPlacement(w, h, x, y);
        prefs.Chosen += () => s.SetInt(OptionKeys.WindowMode, prefs.Borderless ? 1 : 0);
        prefs.Placed += () =>
        {
            if (prefs.Width < MinWidth || prefs.Height < MinHeight) return;
            s.SetInt(OptionKeys.WindowWidth, prefs.Width);
            s.SetInt(OptionKeys.WindowHeight, prefs.Height);
            s.SetInt(OptionKeys.WindowX, prefs.X ?? 0);
            s.SetInt(OptionKeys.WindowY, prefs.Y ?? 0);
        };
    }

    private sealed class Installed;

    /// <summary>Reads the stored options into the window preferences.</summary>
    public static Values Apply(Engine engine)
    {
        var v = Read(engine);
        var prefs = WindowPreferences.Of(engine);
        prefs.Set(v.Borderless, v.FrameCap, v.VSync);
        prefs.RenderScale = RenderScalePercent(engine) / 100f;
        return v;
    }

    public static int RenderScalePercent(Engine engine) =>
        StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.RenderScale, 100, v => Array.IndexOf(OptionKeys.RenderScales, v) >= 0);

    /// <summary>One of <see cref="OptionKeys.RenderScales"/>; anything else is ignored.</summary>
    public static void SetRenderScale(Engine engine, int percent)
    {
        if (Array.IndexOf(OptionKeys.RenderScales, percent) < 0) return;
        engine.Settings.SetInt(OptionKeys.RenderScale, percent);
        Apply(engine);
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
