using System.Numerics;

namespace HillRoute.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a colour, an optional main texture with offset and scale, lit or unlit,
/// opaque or transparent. The main texture is also reachable by its shader property name "_MainTex".
/// </summary>
public sealed class Material
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Emission = source.Emission;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Ignores the sun and ambient light (signs, sky props, markers).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by alpha, drawn after opaque surfaces from back to front.</summary>
    public bool Transparent { get; set; }
    /// <summary>Both faces are drawn (no back-face culling).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Added after lighting, e.g. lamps and glowing markers.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Clone() => new(this);

    public bool HasProperty(string property) => property == MainTexProperty || property == ColorProperty;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTexProperty) MainTextureOffset = offset;
    }

    /// <summary>The offset of a texture property; zero for a property this material does not have.</summary>
    public Vector2 GetTextureOffset(string property) => property == MainTexProperty ? MainTextureOffset : Vector2.Zero;

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property == MainTexProperty) MainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string property) => property == MainTexProperty ? MainTextureScale : Vector2.One;

    public void SetTexture(string property, Texture? texture)
    {
        if (property == MainTexProperty) MainTexture = texture;
    }

    public Texture? GetTexture(string property) => property == MainTexProperty ? MainTexture : null;

    public void SetColor(string property, Color color)
    {
        if (property == ColorProperty) Color = color;
    }

    public Color GetColor(string property) => property == ColorProperty ? Color : Color.Black;

    public override string ToString() => $"Material {Name}";
}
