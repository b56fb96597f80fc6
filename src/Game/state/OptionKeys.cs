using HillRoute.Game.Content;
namespace HillRoute.Game.State;

/// <summary>
/// Stored keys of the desktop options, beside <see cref="StoredKeys"/>: none of them changes what those
/// keys mean. Each is read through <see cref="StoredOptions"/>, where a value of the wrong type or out of
/// range falls back to the default given here and is written back.
/// The key bindings are stored as "bind_{action}_key", "bind_{action}_key2" and "bind_{action}_pad"
/// (see <see cref="Frontend.KeyBindings"/>).
/// </summary>
public static class OptionKeys
{
    /// <summary>int, the camera view 0 chase, 1 close chase, 2 driver's seat, 3 high. Default 0.</summary>
    public const string CameraView = "cameraview";
    public const int DefaultCameraView = 0;

    /// <summary>float 0 to 1, scales the music while "Music" is on. Default 1.</summary>
    public const string MusicVolume = "musicvolume";

    /// <summary>float 0 to 1, scales every other sound while "sound" is on. Default 1.</summary>
    public const string EffectsVolume = "effectsvolume";

    /// <summary>int, 0 windowed, 1 borderless full screen. Default 0.</summary>
    public const string WindowMode = "windowmode";

    /// <summary>int, frames a second at most: 30, 60, 120, 144, or 0 for no cap. Default 60.</summary>
    public const string FrameCap = "framecap";
    public const int DefaultFrameCap = 60;
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>int, the player's cap on the 3D render scale in percent: 100, 85, 70 or 50. Default 100.</summary>
    public const string RenderScale = "renderscale";
    public static readonly int[] RenderScales = [100, 85, 70, 50];

    /// <summary>int, 1 waits for the screen's refresh, 0 does not. Default 1.</summary>
    public const string VSync = "vsync";

    /// <summary>int, interface text size in percent: 100, 125 or 150. Default 100.</summary>
    public const string TextSize = "textsize";
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>int, 1 draws the mission points' minimap markers larger and in a high-contrast colour. Default 0.</summary>
    public const string HighContrastMarkers = "highcontrast";

    /// <summary>int, 1 shows the ghost of the level's best run while playing it, 0 does not. Default 1.</summary>
    public const string Ghosts = "ghosts";

    /// <summary>int, the interface's language: 0 English, 1 German, 2 French, 3 Spanish, 4 Brazilian Portuguese
    /// (<see cref="Content.TextTables.Codes"/>). Absent: the system's language when it is one of those, else English;
    /// any other value reads as English (logged, written back).</summary>
    public const string Language = Content.LanguageChoice.Key;

    /// <summary>int, the speed read-out's unit: 0 the display's " MPH", 1 " KM/H". Absent: the language's unit
    /// (MPH in English, km/h in the others) until the player picks one.</summary>
    public const string SpeedUnits = "speedunits";

    /// <summary>int, the window's last size in pixels (at least 640 × 360) and position; absent until the
    /// window was first closed. A stored size larger than the monitor is not used.</summary>
    public const string WindowWidth = "windowwidth";
    public const string WindowHeight = "windowheight";
    public const string WindowX = "windowx";
    public const string WindowY = "windowy";
}
