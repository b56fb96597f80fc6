using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// A small light at its object's position: a point light, or a spot shining along the object's forward
/// direction when <see cref="SpotAngle"/> is below 180°. It lights what lies within <see cref="Range"/>,
/// fading to nothing there. The renderer lights each frame with a few of them (the quality level's budget,
/// <see cref="LocalLights.Budget"/>): the <see cref="Priority"/> ones first, then the nearest to the camera.
/// </summary>
public sealed class LocalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.92f, 0.75f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres beyond which the light adds nothing.</summary>
    public float Range { get; set; } = 12f;
    /// <summary>Full angle of a spot's cone in degrees; 180 or more is a point light.</summary>
    public float SpotAngle { get; set; } = 180f;
    /// <summary>Taken before any light without it, whatever the distance (the player's headlights).</summary>
    public bool Priority { get; set; }

    public Vector3 Position => Transform.Position;
    public Vector3 Direction => Transform.Forward;
    public bool IsSpot => SpotAngle < 180f;

    internal int RegistryIndex = -1;

    protected internal override void OnEnabled() => LocalLights.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<LocalLights>()?.Remove(this);
}

/// <summary>The live <see cref="LocalLight"/>s of a scene, and how many of them each quality level lights a
/// frame.</summary>
public sealed class LocalLights : ISceneSystem
{
    /// <summary>Lights a frame per quality level, 0 (Very Low) to 5 (Ultra). Levels lit per vertex light per
    /// vertex; at the per-pixel levels every light costs each pixel (measured on a wet dusk: 6 lights cost High
    /// about a tenth of its frame, 8 under 4× multisampling a fifth of Very High's and Ultra's), so those take 4.</summary>
    public static readonly IReadOnlyList<int> Budget = [2, 3, 4, 4, 4, 4];

    /// <summary>The most lights a level may take (the shader's array size).</summary>
    public const int MaxLights = 8;

    private readonly List<LocalLight> _lights = new(64);

    public FrameStage Stage => FrameStage.SceneData;

    public static LocalLights Of(Scene scene) => scene.GetSystem(static _ => new LocalLights());

    public IReadOnlyList<LocalLight> All => _lights;

    /// <summary>The budget of quality level <paramref name="level"/> (clamped to the table).</summary>
    public static int BudgetOf(int level) => Budget[Math.Clamp(level, 0, Budget.Count - 1)];

    internal void Add(LocalLight light)
    {
        if (light.RegistryIndex >= 0) return;
        light.RegistryIndex = _lights.Count;
        _lights.Add(light);
    }

    internal void Remove(LocalLight light)
    {
        int i = light.RegistryIndex;
        if (i < 0 || i >= _lights.Count || !ReferenceEquals(_lights[i], light)) return;
        int last = _lights.Count - 1;
        if (i != last)
        {
            _lights[i] = _lights[last];
            _lights[i].RegistryIndex = i;
        }
        _lights.RemoveAt(last);
        light.RegistryIndex = -1;
    }

    /// <summary>Fills <paramref name="chosen"/> with up to <paramref name="count"/> lights that can reach
    /// something near <paramref name="viewer"/>: priority lights first, then by distance. Returns how many;
    /// allocates nothing.</summary>
    public int Choose(Vector3 viewer, int count, LocalLight[] chosen, float[] scratch)
    {
        count = Math.Min(count, Math.Min(chosen.Length, scratch.Length));
        int n = 0;
        if (count <= 0) return 0;
        foreach (var light in _lights)
        {
            if (light.Intensity <= 0f || !(light.Range > 0f)) continue;
            float d = Vector3.Distance(light.Position, viewer) - light.Range;
            float key = light.Priority ? float.NegativeInfinity : d;
            if (n == count && key >= scratch[n - 1]) continue;
            int j = n < count ? n++ : n - 1;
            while (j > 0 && scratch[j - 1] > key)
            {
                scratch[j] = scratch[j - 1];
                chosen[j] = chosen[j - 1];
                j--;
            }
            scratch[j] = key;
            chosen[j] = light;
        }
        for (int i = n; i < chosen.Length; i++) chosen[i] = null!;
        return n;
    }

    void ISceneSystem.Unload()
    {
        foreach (var l in _lights) l.RegistryIndex = -1;
        _lights.Clear();
    }
}
