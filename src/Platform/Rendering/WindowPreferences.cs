using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// What the window should be: borderless full screen or a window, the frame cap (0 for none), vsync, the
/// player's render scale, and the size and place to open at. The game fills it from what it stored; the desktop host applies it at start and
/// on every <see cref="Changed"/>, reports the player's full-screen key through <see cref="Choose"/> and the
/// window's size and place at quit through <see cref="Remember"/>, which the game may store.
/// </summary>
public sealed class WindowPreferences
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public bool Borderless { get; private set; }
    public int FrameCap { get; private set; } = 60;
    public bool VSync { get; private set; } = true;
    /// <summary>The player's cap on the 3D render scale, 0.25 to 1: the quality level's scale is multiplied by it.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set { if (float.IsFinite(value)) _renderScale = Math.Clamp(value, 0.25f, 1f); }
    }
    private float _renderScale = 1f;
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public int? X { get; private set; }
    public int? Y { get; private set; }

    /// <summary>Window mode, frame cap or vsync changed.</summary>
    public event Action? Changed;
    /// <summary>The player switched full screen with the host's key.</summary>
    public event Action? Chosen;
    /// <summary>The host reported the window's size and place (at quit).</summary>
    public event Action? Placed;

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

    /// <summary>The size (at least 1 × 1) and place to open at; no event.</summary>
    public void SetPlacement(int width, int height, int? x, int? y)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        X = x;
        Y = y;
    }

    /// <summary>The player's choice of window mode (the host's full-screen key).</summary>
    public void Choose(bool borderless)
    {
        Set(borderless, FrameCap, VSync);
        Chosen?.Invoke();
    }

    /// <summary>The window's size and place as the host last saw it.</summary>
    public void Remember(int width, int height, int x, int y)
    {
        SetPlacement(width, height, x, y);
        Placed?.Invoke();
    }
}
