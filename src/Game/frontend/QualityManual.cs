using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// Applies the graphics quality level: the engine's level, the stored "quality" and the camera's far
/// clipping distance, and marks the chosen quality button.
/// </summary>
public class QualityManual : Component
{
    /// <summary>The camera whose far clipping distance follows the quality level.</summary>
    public Camera? MyCam;
    /// <summary>The lowest level that gets <see cref="CamFarHigh"/>.</summary>
    public float CamFarNum = 4f;
    public float CamFarHigh = 750f;
    /// <summary>Levels 1 and 3 (and any other below <see cref="CamFarNum"/>).</summary>
    public float CamFarLow = 450f;
    /// <summary>Level 2.</summary>
    public float CamFarLowTwo = 400f;
    /// <summary>Level 0.</summary>
    public float CamFarLowOne = 300f;

    protected override void OnStart()
    {
        var settings = Engine.Settings;
        SetQuality(settings.HasKey(StoredKeys.Quality) ? settings.GetInt(StoredKeys.Quality) : StoredKeys.DefaultQuality);
    }

    /// <summary>The quality buttons pass their level. A level the engine does not have (a hand-edited
    /// "quality" of 42) is taken as the nearest one it has, and that one is stored.</summary>
    public void SetQuality(int num)
    {
        var quality = QualitySettings.For(Engine);
        int level = Math.Clamp(num, 0, quality.LevelCount - 1);
        if (level != num) Log.Warning($"QualityManual: quality level {num} does not exist; using {level}.");
        quality.SetLevel(level, true);
        Engine.Settings.SetInt(StoredKeys.Quality, level);
        if (MyCam != null) MyCam.FarClip = FarDistance(level);
        GameManager.instance?.QualityImageActive(level);
    }

    /// <summary>The far clipping distance for a quality level.</summary>
    public float FarDistance(int num)
    {
        if (num >= CamFarNum) return CamFarHigh;
        if (num == 2) return CamFarLowTwo;
        if (num == 0) return CamFarLowOne;
        return CamFarLow;
    }
}
