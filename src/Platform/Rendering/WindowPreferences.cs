using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// What the window should be: borderless full screen or a window, the frame cap (0 for none) and vsync.
/// The game sets it; the desktop host applies it at start and on every <see cref="Changed"/>.
/// </summary>
public sealed class WindowPreferences
{
    public bool Borderless { get; private set; }
    public int FrameCap { get; private set; } = 60;
    public bool VSync { get; private set; } = true;

    public event Action? Changed;

    public static WindowPreferences Of(Engine engine)
    {
        if (engine.GetService<WindowPreferences>() is { } existing) return existing;
        var created = new WindowPreferences();
        engine.AddService(created);
        return created;
    }

    public void Set(bool borderless, int frameCap, bool vsync)
    {
        frameCap = Math.Max(0, frameCap);
        if (borderless == Borderless && frameCap == FrameCap && vsync == VSync) return;
        Borderless = borderless;
        FrameCap = frameCap;
        VSync = vsync;
        Changed?.Invoke();
    }
}
