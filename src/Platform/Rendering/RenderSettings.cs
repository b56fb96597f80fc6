using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>A scene's light and atmosphere: ambient light, exponential-squared distance fog and the sky gradient.
/// Fog blends towards <see cref="FogColor"/>; keep it near the horizon colour so distant land melts into the sky.</summary>
public sealed class RenderSettings : ISceneSystem
{
    public FrameStage Stage => FrameStage.SceneData;

    public static RenderSettings Of(Scene scene) => scene.GetSystem(static _ => new RenderSettings());

    public Color AmbientColor { get; set; } = new(0.42f, 0.46f, 0.55f);
    /// <summary>Ambient light from below (the hemisphere's ground half).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.28f, 0.27f, 0.24f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.74f, 0.82f, 0.9f);
    /// <summary>Density of exp² fog per metre: visibility ≈ e^-(density·distance)².</summary>
    public float FogDensity { get; set; } = 0.004f;
    public bool SkyEnabled { get; set; } = true;
    public Color SkyTopColor { get; set; } = new(0.3f, 0.52f, 0.86f);
    public Color SkyHorizonColor { get; set; } = new(0.74f, 0.82f, 0.9f);
    public Color SkyGroundColor { get; set; } = new(0.44f, 0.46f, 0.44f);

    /// <summary>Fraction of a surface's colour left after fog at a distance (1 = no fog).</summary>
    public float FogFactor(float distance)
    {
        if (!FogEnabled) return 1f;
        float d = FogDensity * distance;
        return Math.Clamp(MathF.Exp(-d * d), 0f, 1f);
    }
}
