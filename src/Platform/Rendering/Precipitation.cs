using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>A scene's falling rain and wet surfaces. The renderer draws streaks over the view and gives the
/// lit surfaces a wet sheen where the quality level allows (<see cref="StreaksOf"/>, <see cref="WetSheenFrom"/>).</summary>
public sealed class Precipitation : ISceneSystem
{
    /// <summary>Rain streaks on screen at full rain, per quality level 0 (Very Low) to 5 (Ultra).</summary>
    public static readonly IReadOnlyList<int> Streaks = [60, 90, 140, 200, 260, 320];

    /// <summary>The lowest quality level that draws the wet sheen (a per-pixel reflection term).</summary>
    public const int WetSheenFrom = 2;

    public FrameStage Stage => FrameStage.SceneData;

    public static Precipitation Of(Scene scene) => scene.GetSystem(static _ => new Precipitation());

    private float _rain, _wetness;

    /// <summary>How hard it rains, 0 (dry) to 1.</summary>
    public float Rain
    {
        get => _rain;
        set => _rain = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>How wet the surfaces look, 0 (dry) to 1.</summary>
    public float Wetness
    {
        get => _wetness;
        set => _wetness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Streaks drawn at quality level <paramref name="level"/> for this scene's rain.</summary>
    public int StreaksOf(int level) => (int)MathF.Round(Streaks[Math.Clamp(level, 0, Streaks.Count - 1)] * _rain);
}
