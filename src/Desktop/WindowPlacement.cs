using HillRoute.Game.State;
using HillRoute.Platform.Core;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>The window's size and position: the stored ones when usable, never larger than the monitor (a
/// size that does not fit shrinks to leave a margin for panels and the title bar), kept when the game quits.</summary>
internal static class WindowPlacement
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 640, MinHeight = 360;
    /// <summary>Room left on the monitor for panels, docks and the title bar.</summary>
    public const int MarginX = 40, MarginY = 90;

    public readonly record struct Place(int Width, int Height, int? X, int? Y);

    public static Place Stored(Engine engine)
    {
        var s = engine.Settings;
        var log = engine.Log;
        int w = StoredOptions.ReadInt(s, log, OptionKeys.WindowWidth, DefaultWidth, MinWidth, 16384);
        int h = StoredOptions.ReadInt(s, log, OptionKeys.WindowHeight, DefaultHeight, MinHeight, 16384);
        int? x = s.HasKey(OptionKeys.WindowX) ? StoredOptions.ReadInt(s, log, OptionKeys.WindowX, 0, -32768, 32768) : null;
        int? y = s.HasKey(OptionKeys.WindowY) ? StoredOptions.ReadInt(s, log, OptionKeys.WindowY, 0, -32768, 32768) : null;
        return new Place(w, h, x, y);
    }

    /// <summary>Fits the open window to its monitor and puts it at the stored position when that lies on
    /// the monitor, else centres it.</summary>
    public static void FitToMonitor(Place place, EngineLog log)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = Fit(place.Width, place.Height, mw, mh);
        if (w != GetScreenWidth() || h != GetScreenHeight())
        {
            log.Info($"The window opens at {w}×{h} to fit the {mw}×{mh} monitor.");
            SetWindowSize(w, h);
        }
        var origin = GetMonitorPosition(monitor);
        int ox = (int)origin.X, oy = (int)origin.Y;
        if (place.X is { } x && place.Y is { } y && x >= ox && y >= oy && x + w <= ox + mw && y + h <= oy + mh)
            SetWindowPosition(x, y);
        else
            SetWindowPosition(ox + (mw - w) / 2, oy + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>The wanted size when it fits the monitor; else the largest size up to it that leaves the margins free.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        int maxW = Math.Max(320, monitorWidth - MarginX), maxH = Math.Max(240, monitorHeight - MarginY);
        return (Math.Min(width, maxW), Math.Min(height, maxH));
    }

    public static void Remember(Engine engine)
    {
        if (IsWindowMinimized() || IsWindowMaximized()) return;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w < MinWidth || h < MinHeight) return;
        var pos = GetWindowPosition();
        var s = engine.Settings;
        s.SetInt(OptionKeys.WindowWidth, w);
        s.SetInt(OptionKeys.WindowHeight, h);
        s.SetInt(OptionKeys.WindowX, (int)pos.X);
        s.SetInt(OptionKeys.WindowY, (int)pos.Y);
    }
}
