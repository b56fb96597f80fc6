using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>A plain screen text drawn by the renderer after the 3D view, positioned on the 1280×720
/// reference canvas (scaled with the window). For diagnostics and placeholder scenes; game texts belong
/// to the interface.</summary>
public sealed class DebugLabel : Component
{
    public string Text { get; set; } = "";
    /// <summary>Reference-canvas position of the text's anchor point, from the top left.</summary>
    public Vector2 Position { get; set; } = new(24, 24);
    /// <summary>Which point of the text sits at <see cref="Position"/>: (0, 0) top left, (0.5, 0.5) centre.</summary>
    public Vector2 Alignment { get; set; }
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    /// <summary>Colour of a one-pixel drop shadow that keeps the text readable on any background; clear for none.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    protected internal override void OnEnabled() => RenderRegistry.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<RenderRegistry>()?.Remove(this);
}
