using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Rendering;

/// <summary>Draws a sprite as a flat picture in its object's XY plane, facing −Z, sized by the sprite's
/// pixels-per-unit and placed by its pivot. Always alpha-blended.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Ignores the sun (a sign or picture that shows its own colours).</summary>
    public bool Unlit { get; set; } = true;
    public bool Visible { get; set; } = true;

    /// <summary>The sprite's corners in local space: bottom-left and top-right.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            if (Sprite is null) return (Vector2.Zero, Vector2.Zero);
            var size = Sprite.Size;
            var min = -Sprite.Pivot * size;
            return (min, min + size);
        }
    }

    protected internal override void OnEnabled() => RenderRegistry.Of(Scene).Add(this);
    protected internal override void OnDisabled() => Scene.FindSystem<RenderRegistry>()?.Remove(this);
}
