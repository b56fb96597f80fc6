namespace HillRoute.Platform.Rendering;

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A picture built from colours. Pixel (0, 0) is the BOTTOM-LEFT corner and rows go up, matching texture
/// coordinates (0, 0) at the bottom left. Changes reach the screen after <see cref="Apply"/>.
/// Coordinates out of range are clamped on read and ignored on write.
/// </summary>
public sealed class Texture
{
    /// <summary>Largest width or height accepted; bigger requests are clamped.</summary>
    public const int MaxSize = 8192;

    private readonly Color32[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Clamp(width, 1, MaxSize);
        Height = Math.Clamp(height, 1, MaxSize);
        Name = name;
        _pixels = new Color32[Width * Height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Bumped by <see cref="Apply"/>; the renderer uploads again when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels in place, row by row from the bottom (for renderers and bulk writers; call Apply after writing).</summary>
    public Span<Color32> PixelSpan => _pixels;
    internal Color32[] RawPixels => _pixels;

    public static Texture FromColors(int width, int height, ReadOnlySpan<Color> colors, FilterMode filter = FilterMode.Bilinear)
    {
        var t = new Texture(width, height) { FilterMode = filter };
        t.SetPixels(colors);
        t.Apply();
        return t;
    }

    public static Texture FromColors32(int width, int height, ReadOnlySpan<Color32> colors, FilterMode filter = FilterMode.Bilinear)
    {
        var t = new Texture(width, height) { FilterMode = filter };
        t.SetPixels32(colors);
        t.Apply();
        return t;
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Color color, int width = 1, int height = 1)
    {
        var t = new Texture(width, height);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = Color32.FromColor(color);
    }

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = color;
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return _pixels[y * Width + x];
    }

    /// <summary>Writes the pixels row by row from the bottom; a shorter array fills the start, extra entries are ignored.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        int n = Math.Min(colors.Length, _pixels.Length);
        for (int i = 0; i < n; i++) _pixels[i] = Color32.FromColor(colors[i]);
    }

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        int n = Math.Min(colors.Length, _pixels.Length);
        colors[..n].CopyTo(_pixels);
    }

    public Color[] GetPixels()
    {
        var r = new Color[_pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = _pixels[i];
        return r;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void Fill(Color color) => Array.Fill(_pixels, Color32.FromColor(color));

    /// <summary>Marks the pixels changed so the renderer uploads them.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"Texture {Name} ({Width}x{Height})";
}
