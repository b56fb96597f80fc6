/*
 * Holds colours in two forms, Color with four floats for arithmetic and Color32 with four bytes
 * for pixels, and converts between them. Bytes become floats by division by 255, implicitly; the
 * way back is explicit because FromColor clamps and rounds, which loses detail. Hex text goes
 * through TryParseHex and FromBytes to a Color. Both types are mutable values, so changing a copy
 * leaves its source as it was.
 */
using System.Globalization;
using System.Numerics;

namespace HillRoute.Platform.Rendering;

/// <summary>A colour with float components, normally 0 to 1 (linear blend factors, not clamped).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Grey => Gray;
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Orange => new(1f, 0.55f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); anything else gives magenta, so a
    /// mistyped colour shows up instead of failing.</summary>
    public static Color FromHex(string? hex)
    {
        return TryParseHex(hex, out var c) ? c : Magenta;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // Set before the checks, so a failed parse leaves magenta here, the same colour FromHex
        // falls back to.
        color = Magenta;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        // The hex style accepts digits only, so "0x12AB" passes the length check but fails here.
        // Eight digits just fill the uint, so overflow cannot occur.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits move up one byte to make room for an opaque alpha: FF8000 becomes FF8000FF,
        // which unpacks to 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Linear blend, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamp lets NaN through, so a NaN factor gives NaN components.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Scales red, green and blue (not alpha).</summary>
    public readonly Color Scaled(float factor) => new(R * factor, G * factor, B * factor, A);

    public readonly Vector4 ToVector4() => new(R, G, B, A);
    public readonly Vector3 ToVector3() => new(R, G, B);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha too, unlike Scaled: White * 0.5f is half transparent.
    /// </summary>
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    /// <summary>
    /// Sums may exceed 1, as White + White gives 2 throughout; they are cut back only on conversion
    /// to Color32.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    public static explicit operator Color32(Color c) => Color32.FromColor(c);

    /// <summary>
    /// Exact comparison without tolerance: colours that differ by a rounding error are unequal, and
    /// one with a NaN component does not equal itself.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A colour of four bytes, the pixel format of textures (red, green, blue, alpha in memory order).</summary>
public struct Color32 : IEquatable<Color32>
{
    /// <summary>
    /// Declaration order sets the memory order, so reordering these fields would swap channels in
    /// pixel data.
    /// </summary>
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r; G = g; B = b; A = a;
    }

    /// <summary>Clamps each component to [0, 1] and rounds to the nearest byte; NaN gives 0.</summary>
    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// NaN is caught first because Clamp would pass it on to the byte cast. Ties round to even: 0.5
    /// gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Blends in floats and rounds once at the end.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => FromColor(Color.Lerp(a, b, t));

    public readonly bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
