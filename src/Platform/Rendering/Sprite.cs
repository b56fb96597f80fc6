using System.Numerics;

namespace HillRoute.Platform.Rendering;

/// <summary>A rectangle of a texture shown as a picture, with a pivot and a size in world units.</summary>
public sealed class Sprite
{
    /// <summary>The platform-wide default: 100 texture pixels make one world unit (and one canvas unit at scale 1).</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>The texture rectangle in pixels, origin at the texture's bottom left.</summary>
    public Rect Rect { get; }
    /// <summary>The pivot in units of the rectangle's size: (0, 0) bottom left, (0.5, 0.5) centre, (1, 1) top right.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle in texture coordinates (0..1).</summary>
    public Rect UVRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Makes a sprite; the rectangle is clipped to the texture and a non-positive pixels-per-unit
    /// falls back to <see cref="DefaultPixelsPerUnit"/>.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x0 = Math.Clamp(rect.X, 0, texture.Width), y0 = Math.Clamp(rect.Y, 0, texture.Height);
        float x1 = Math.Clamp(rect.X + rect.Width, x0, texture.Width), y1 = Math.Clamp(rect.Y + rect.Height, y0, texture.Height);
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit)) pixelsPerUnit = DefaultPixelsPerUnit;
        return new Sprite(texture, new Rect(x0, y0, x1 - x0, y1 - y0), pivot, pixelsPerUnit, texture.Name);
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f));

    public override string ToString() => $"Sprite {Name} {Rect}";
}
