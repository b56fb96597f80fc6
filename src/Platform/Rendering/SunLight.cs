using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>A directional light shining along its object's forward direction (the first live one lights the scene).</summary>
public sealed class SunLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    /// <summary>How dark shadows are, 0 (none) to 1 (ambient only).</summary>
    public float ShadowStrength { get; set; } = 0.65f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderRegistry.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<RenderRegistry>()?.Remove(this);
}
