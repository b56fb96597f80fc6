using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop;

/// <summary>The window's size and place: those of the window preferences when usable, never larger than the
/// monitor (a size that does not fit shrinks to leave a margin for panels and the title bar); reported back
/// to the preferences at quit.</summary>
internal static class WindowPlacement
{
    /// <summary>Room left on a monitor too small for the window, for panels, docks and the title bar.</summary>
    public const int MarginX = 40, MarginY = 90;

    /// <summary>Fits the open window to its monitor and puts it at the preferred place when that lies on the
    /// monitor, else centres it.</summary>
    public static void FitToMonitor(WindowPreferences prefs, EngineLog log)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = Fit(prefs.Width, prefs.Height, mw, mh);
        if (w != GetScreenWidth() || h != GetScreenHeight())
        {
            log.Info($"The window opens at {w}×{h} to fit the {mw}×{mh} monitor.");
            SetWindowSize(w, h);
        }
        var origin = GetMonitorPosition(monitor);
        int ox = (int)origin.X, oy = (int)origin.Y;
        if (prefs.X is { } x && prefs.Y is { } y && x >= ox && y >= oy && x + w <= ox + mw && y + h <= oy + mh)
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

    /// <summary>Reports a plain window's size and place (not minimised, maximised or full screen).</summary>
    public static void Remember(WindowPreferences prefs)
    {
        if (IsWindowMinimized() || IsWindowMaximized()) return;
        var pos = GetWindowPosition();
        prefs.Remember(GetScreenWidth(), GetScreenHeight(), (int)pos.X, (int)pos.Y);
    }
}
