using System.Numerics;
using Raylib_cs;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// The interface's two faces (regular and bold) loaded at a few atlas sizes with the Latin-1 characters,
/// bilinear-filtered with mipmaps. Text is measured with the largest atlas and drawn with the smallest
/// atlas at least as large as the pixel size, so small and large text both stay crisp.
/// </summary>
internal static class UIFonts
{
    private static readonly int[] s_sizes = { 20, 36, 64, 112 };
    private static Font[] s_regular = Array.Empty<Font>();
    private static Font[] s_bold = Array.Empty<Font>();
    private static readonly float[] s_advanceRegular = new float[256];
    private static readonly float[] s_advanceBold = new float[256];
    private static readonly Dictionary<int, float> s_extraRegular = new(), s_extraBold = new();

    /// <summary>Characters beyond Latin-1 that the interface can draw: dashes, quotes, bullets, arrows,
    /// play/check/star marks, the euro sign.</summary>
    public static readonly int[] Extras =
    {
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2605, 0x2606,
        0x2713, 0x2714, 0x2715, 0x2716, 0x266A, 0x266B, 0x2699, 0x26A0,
    };
    private static bool s_loaded;

    /// <summary>Baseline below the top of a line box, as a fraction of the font size.</summary>
    public static float BaselineRatio { get; private set; } = 0.76f;
    /// <summary>Capital height as a fraction of the font size (for optical centring).</summary>
    public static float CapRatio { get; private set; } = 0.73f;
    /// <summary>Top of the capitals below the line box top, as a fraction of the font size.</summary>
    public static float CapTopRatio => BaselineRatio - CapRatio;

    public static bool Loaded => s_loaded;

    public static unsafe void Load(string assetsDir, EngineLog? log)
    {
        var codepoints = new int[256 - 32 + Extras.Length];
        for (int i = 0; i < 256 - 32; i++) codepoints[i] = 32 + i;
        Extras.CopyTo(codepoints, 256 - 32);
        s_regular = LoadFace(Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf"), codepoints, log);
        s_bold = LoadFace(Path.Combine(assetsDir, "fonts", "DejaVuSans-Bold.ttf"), codepoints, log);
        if (s_bold.Length == 0) s_bold = s_regular;
        if (s_regular.Length == 0) s_regular = s_bold;
        if (s_regular.Length == 0)
        {
            // No font files: raylib's built-in font keeps the interface readable.
            var f = GetFontDefault();
            s_regular = s_bold = new[] { f };
            log?.Warning("Interface fonts not found; using the built-in font.");
        }
        FillAdvances(s_regular[^1], s_advanceRegular, s_extraRegular);
        FillAdvances(s_bold[^1], s_advanceBold, s_extraBold);
        var big = s_regular[^1];
        int h = GetGlyphIndex(big, 'H');
        if (h >= 0 && big.BaseSize > 0)
        {
            var g = big.Glyphs[h];
            var rec = big.Recs[h];
            BaselineRatio = (g.OffsetY + rec.Height) / big.BaseSize;
            CapRatio = rec.Height / big.BaseSize;
        }
        s_loaded = true;
    }

    private static Font[] LoadFace(string path, int[] codepoints, EngineLog? log)
    {
        if (!File.Exists(path))
        {
            log?.Warning($"Font file missing: {path}");
            return Array.Empty<Font>();
        }
        var list = new List<Font>();
        foreach (int size in s_sizes)
        {
            var f = LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!IsFontValid(f) || f.Texture.Id == 0)
            {
                log?.Warning($"Could not load {path} at {size} px.");
                continue;
            }
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            list.Add(f);
        }
        return list.ToArray();
    }

    private static unsafe void FillAdvances(Font f, float[] into, Dictionary<int, float> extra)
    {
        float scale = 1f / MathF.Max(1, f.BaseSize);
        float Of(int cp)
        {
            int i = GetGlyphIndex(f, cp);
            float adv = f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width;
            return adv * scale;
        }
        for (int cp = 0; cp < into.Length; cp++) into[cp] = Of(cp < 32 ? '?' : cp);
        extra.Clear();
        foreach (int cp in Extras) extra[cp] = Of(cp);
    }

    private static int Known(char c) => c < 256 || s_extraRegular.ContainsKey(c) ? c : '?';

    /// <summary>Horizontal advance of a character at a size (reference pixels).</summary>
    public static float Advance(char c, float size, bool bold)
    {
        if (c < 256) return (bold ? s_advanceBold : s_advanceRegular)[c] * size;
        var extra = bold ? s_extraBold : s_extraRegular;
        return (extra.TryGetValue(c, out float a) ? a : s_advanceRegular['?']) * size;
    }

    /// <summary>The atlas to draw a character of <paramref name="pixelSize"/> with.</summary>
    public static Font Pick(bool bold, float pixelSize)
    {
        var faces = bold ? s_bold : s_regular;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].BaseSize >= pixelSize * 0.9f) return faces[i];
        return faces[^1];
    }

    public static void Draw(char c, Vector2 position, float pixelSize, bool bold, Raylib_cs.Color color)
    {
        Submit.DrawTextCodepoint(Pick(bold, pixelSize), Known(c), position, pixelSize, color);
    }

    public static void Unload()
    {
        if (!s_loaded) return;
        var defaultId = GetFontDefault().Texture.Id;
        foreach (var f in s_regular.Concat(s_bold).Distinct())
            if (f.Texture.Id != defaultId) UnloadFont(f);
        s_regular = s_bold = Array.Empty<Font>();
        s_loaded = false;
    }
}
