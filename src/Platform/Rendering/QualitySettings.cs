using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>What one quality level changes in rendering.</summary>
/// <param name="Name">Shown name.</param>
/// <param name="ShadowMapSize">Sun shadow map resolution in texels; 0 draws no shadows.</param>
/// <param name="ShadowDistance">Metres around the camera that receive sun shadows.</param>
/// <param name="SoftShadows">Shadow edges smoothed over four filtered lookups (else one).</param>
/// <param name="PerPixelLighting">Sun, ambient and fog per pixel; else the sun is lit per vertex.</param>
/// <param name="DetailDistance">Renderers marked as detail are hidden beyond this distance (0 hides them all).</param>
/// <param name="RenderScale">The 3D view is drawn at this fraction of the window resolution and scaled up.</param>
/// <param name="MinimapResolution">Pixels of the minimap's square render target.</param>
/// <param name="AntiAliasing">How the 3D view's edges are smoothed.</param>
/// <param name="MinRenderScale">With the target frame rate on, the lowest render scale it may go down
/// to (<see cref="RenderScale"/> is the highest); equal to <see cref="RenderScale"/> when it is off.</param>
public readonly record struct QualityLevel(
    string Name, int ShadowMapSize, float ShadowDistance, bool SoftShadows, bool PerPixelLighting,
    float DetailDistance, float RenderScale, int MinimapResolution, AntiAliasing AntiAliasing,
    float MinRenderScale)
{
    /// <summary>Whether the render scale follows the frame time between the two bounds.</summary>
    public bool TargetFrameRate => MinRenderScale < RenderScale;
}

/// <summary>How the renderer smooths the 3D view's edges.</summary>
public enum AntiAliasing
{
    None,
    /// <summary>A post-process edge filter over the finished view: cheap, a little soft.</summary>
    Fxaa,
    /// <summary>A 4× multisampled view target: the smoothest and the dearest.</summary>
    Msaa4,
}

/// <summary>
/// The engine's graphics quality level, 0 ("Very Low") to 5 ("Ultra"); the default is 2 ("Medium").
/// Each level is a row of real render settings (see <see cref="Levels"/>); the renderer applies a change
/// from the next frame, anti-aliasing included.
/// <list type="table">
/// <item>0 Very Low: no shadows, lit per vertex, no detail objects, view at half resolution, no anti-aliasing.</item>
/// <item>1 Low: hard 1024 shadows within 30 m, lit per vertex, detail within 60 m, view at 3/4 resolution.</item>
/// <item>2 Medium: soft 1024 shadows within 40 m, lit per vertex, detail within 120 m, edge filter, and
/// the target frame rate: full resolution, down to 0.9 when frames are slow (no lower: the view would look soft),
/// and below that its shadows drawn hard.</item>
/// <item>3 High: soft shadows within 60 m, lit per pixel, detail within 200 m, edge filter, full resolution.</item>
/// <item>4 Very High: soft shadows within 80 m, detail within 350 m, 4× multisampling, sharper minimap.</item>
/// <item>5 Ultra: soft 4096 shadows within 100 m, all detail, 4× multisampling, sharpest minimap.</item>
/// </list>
/// </summary>
public sealed class QualitySettings
{
    public const int DefaultLevel = 2;

    public static readonly IReadOnlyList<QualityLevel> Levels = new QualityLevel[]
    {
        new("Very Low", 0, 0f, false, false, 0f, 0.5f, 128, AntiAliasing.None, 0.5f),
        new("Low", 1024, 30f, false, false, 60f, 0.75f, 192, AntiAliasing.None, 0.75f),
        new("Medium", 1024, 40f, true, false, 120f, 1f, 256, AntiAliasing.Fxaa, 0.9f),
        new("High", 2048, 60f, true, true, 200f, 1f, 256, AntiAliasing.Fxaa, 1f),
        new("Very High", 2048, 80f, true, true, 350f, 1f, 384, AntiAliasing.Msaa4, 1f),
        new("Ultra", 4096, 100f, true, true, float.PositiveInfinity, 1f, 512, AntiAliasing.Msaa4, 1f),
    };

    public QualitySettings(int level = DefaultLevel) => Level = Math.Clamp(level, 0, Levels.Count - 1);

    /// <summary>The engine's quality settings, registered on first use.</summary>
    public static QualitySettings For(Engine engine)
    {
        var q = engine.GetService<QualitySettings>();
        if (q is null)
        {
            q = new QualitySettings();
            engine.AddService(q);
        }
        return q;
    }

    public int Level { get; private set; }
    public int LevelCount => Levels.Count;
    public QualityLevel Current => Levels[Level];
    public string Name => Current.Name;
    public static IEnumerable<string> Names
    {
        get { foreach (var l in Levels) yield return l.Name; }
    }

    /// <summary>Raised with the new level after it changed.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>Sets the level; values out of range are clamped to 0..5. The renderer applies even the
    /// expensive changes (shadow maps, render targets) on the next frame, so the flag only documents intent.</summary>
    public void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        int clamped = Math.Clamp(level, 0, Levels.Count - 1);
        if (clamped == Level) return;
        Level = clamped;
        LevelChanged?.Invoke(clamped);
    }
}
