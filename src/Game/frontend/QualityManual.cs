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
    private const float DefaultFarNum = 4f, DefaultFarHigh = 750f, DefaultFarLow = 450f, DefaultFarLowTwo = 400f, DefaultFarLowOne = 300f;

    /// <summary>The lowest level that gets <see cref="CamFarHigh"/>.</summary>
    public float CamFarNum = DefaultFarNum;
    public float CamFarHigh = DefaultFarHigh;
    /// <summary>Levels 1 and 3 (and any other below <see cref="CamFarNum"/>).</summary>
    public float CamFarLow = DefaultFarLow;
    /// <summary>Level 2.</summary>
    public float CamFarLowTwo = DefaultFarLowTwo;
    /// <summary>Level 0.</summary>
    public float CamFarLowOne = DefaultFarLowOne;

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
        if (MyCam != null) MyCam.FarClip = FarDistance(level, CamFarNum, CamFarHigh, CamFarLow, CamFarLowTwo, CamFarLowOne);
        GameManager.instance?.QualityImageActive(level);
    }

    /// <summary>The far clipping distance for a quality level with the default distances (a scene whose
    /// quality component keeps them).</summary>
    public static float FarDistance(int num) =>
        FarDistance(num, DefaultFarNum, DefaultFarHigh, DefaultFarLow, DefaultFarLowTwo, DefaultFarLowOne);

    private static float FarDistance(int num, float farNum, float high, float low, float lowTwo, float lowOne)
    {
        if (num >= farNum) return high;
        if (num == 2) return lowTwo;
        if (num == 0) return lowOne;
        return low;
    }
}
