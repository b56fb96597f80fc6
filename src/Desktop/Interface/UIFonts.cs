using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// The interface's two faces (regular and bold) loaded at a few atlas sizes with the Latin-1 characters and every
/// character of the game's texts,
/// bilinear-filtered with mipmaps (rasterised on worker threads from <see cref="Prepare"/> while the window opens).
/// Text is measured with the largest atlas and drawn with the smallest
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

    /// <summary>Characters beyond Latin-1 that the interface can always draw: dashes, quotes, bullets, arrows,
    /// play/check/star marks, the euro sign. The game's texts add their own (<see cref="UseTextCharacters"/>).</summary>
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

    /// <summary>One atlas built off the main thread: raylib's glyphs and rectangles and the atlas picture with
    /// its whole mipmap chain, ready to upload. An atlas that could not be built is null and is loaded the usual way.</summary>
    private sealed unsafe class PreparedAtlas
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int GlyphCount, Width, Height, Levels;
        public PixelFormat Format;
        /// <summary>The mipmap chain in native memory, freed once uploaded.</summary>
        public byte* Pixels;
    }

    private static Task<PreparedAtlas?[]>? s_prepared;
    private static string? s_preparedFor;

    private static readonly string[] s_faceFiles = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    private static Func<IReadOnlyCollection<int>> s_textCharacters = () => Array.Empty<int>();
    private static Lazy<int[]> s_codepoints = new(BuildCodepoints);

    /// <summary>The characters the game's texts use (all its languages), loaded besides Latin-1 and <see cref="Extras"/>;
    /// set before <see cref="Prepare"/>.</summary>
    public static void UseTextCharacters(Func<IReadOnlyCollection<int>> characters)
    {
        s_textCharacters = characters;
        s_codepoints = new Lazy<int[]>(BuildCodepoints);
    }

    private static int[] Codepoints() => s_codepoints.Value;

    /// <summary>Latin-1 from the space on, <see cref="Extras"/>, then the texts' other characters (controls and
    /// surrogates left out), each once.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>(256 - 32 + Extras.Length);
        for (int cp = 32; cp < 256; cp++) list.Add(cp);
        var seen = new HashSet<int>(list);
        foreach (int cp in Extras)
            if (seen.Add(cp)) list.Add(cp);
        foreach (int cp in s_textCharacters())
            if (cp >= 32 && cp <= 0xFFFF && !char.IsSurrogate((char)cp) && !char.IsControl((char)cp) && seen.Add(cp)) list.Add(cp);
        return list.ToArray();
    }

    /// <summary>Every character the atlases hold.</summary>
    internal static IReadOnlyList<int> LoadedCodepoints => Codepoints();

    /// <summary>Starts rasterising the atlases and their mipmaps on worker threads (CPU work only, no OpenGL),
    /// so that <see cref="Load"/>, once the window is open, only uploads them.</summary>
    public static void Prepare(string assetsDir)
    {
        s_preparedFor = assetsDir;
        s_prepared = Task.Run(() =>
        {
            var codepoints = Codepoints();
            var files = s_faceFiles.Select(f => File.Exists(Path.Combine(assetsDir, "fonts", f)) ? File.ReadAllBytes(Path.Combine(assetsDir, "fonts", f)) : null).ToArray();
            var atlases = new PreparedAtlas?[s_faceFiles.Length * s_sizes.Length];
            Parallel.For(0, atlases.Length, i =>
            {
                if (files[i / s_sizes.Length] is { } data) atlases[i] = BuildAtlas(data, s_sizes[i % s_sizes.Length], codepoints);
            });
            return atlases;
        });
    }

    public static unsafe void Load(string assetsDir, EngineLog? log)
    {
        var codepoints = Codepoints();
        PreparedAtlas?[]? prepared = null;
        if (s_prepared is { } task && s_preparedFor == assetsDir)
        {
            try { prepared = task.GetAwaiter().GetResult(); }
            catch (Exception e) { log?.Warning($"Interface fonts were not prepared in advance ({e.Message}); loading them now."); }
        }
        s_prepared = null;
        s_regular = LoadFace(Path.Combine(assetsDir, "fonts", s_faceFiles[0]), codepoints, prepared, 0, log);
        s_bold = LoadFace(Path.Combine(assetsDir, "fonts", s_faceFiles[1]), codepoints, prepared, s_sizes.Length, log);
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

    private static Font[] LoadFace(string path, int[] codepoints, PreparedAtlas?[]? prepared, int first, EngineLog? log)
    {
        if (!File.Exists(path))
        {
            log?.Warning($"Font file missing: {path}");
            return Array.Empty<Font>();
        }
        var list = new List<Font>();
        for (int s = 0; s < s_sizes.Length; s++)
        {
            int size = s_sizes[s];
            var atlas = prepared?[first + s];
            var f = atlas != null ? Upload(atlas, size) : LoadFontEx(path, size, codepoints, codepoints.Length);
            if (!IsFontValid(f) || f.Texture.Id == 0)
            {
                if (atlas != null) UnloadFont(f);
                log?.Warning($"Could not load {path} at {size} px.");
                continue;
            }
            if (f.Texture.Mipmaps <= 1) GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            list.Add(f);
        }
        return list.ToArray();
    }

    // raylib's padding around each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    /// <summary>What raylib's font loading does before the upload, plus the mipmaps (a 2×2 box filter, as the
    /// driver's would be), on the calling thread. Null when raylib returned nothing usable.</summary>
    private static unsafe PreparedAtlas? BuildAtlas(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        int bytes = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (image.Data is null || recs is null || bytes == 0 || image.Width < 1 || image.Height < 1)
        {
            UnloadImage(image);
            if (recs != null) MemFree(recs);
            UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // Native memory: the chains of the large atlases run to megabytes, and are freed as soon as they are uploaded.
        long length = MipChainLength(image.Width, image.Height, bytes, out int levels);
        var pixels = (byte*)NativeMemory.Alloc((nuint)length);
        var chain = new Span<byte>(pixels, checked((int)length));
        new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bytes).CopyTo(chain);
        FillMipChain(chain, image.Width, image.Height, bytes, levels);
        var atlas = new PreparedAtlas
        {
            Glyphs = glyphs, Recs = recs, GlyphCount = codepoints.Length,
            Width = image.Width, Height = image.Height, Format = image.Format, Levels = levels, Pixels = pixels,
        };
        UnloadImage(image);
        return atlas;
    }

    /// <summary>The picture followed by each smaller level down to 1×1, every level half the one before
    /// (rounded down, at least 1), each pixel the mean of the 2×2 block above it (clamped at odd edges).</summary>
    internal static byte[] MipChain(ReadOnlySpan<byte> level0, int width, int height, int bytesPerPixel, out int levels)
    {
        var chain = new byte[MipChainLength(width, height, bytesPerPixel, out levels)];
        level0.CopyTo(chain);
        FillMipChain(chain, width, height, bytesPerPixel, levels);
        return chain;
    }

    /// <summary>Bytes of the whole chain, and how many levels it has.</summary>
    private static long MipChainLength(int width, int height, int bytesPerPixel, out int levels)
    {
        levels = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h;
        }
        return total * bytesPerPixel;
    }

    /// <summary>Fills the levels after the first, which <paramref name="chain"/> starts with.</summary>
    private static void FillMipChain(Span<byte> chain, int width, int height, int bytesPerPixel, int levels)
    {
        int offset = 0, pw = width, ph = height;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            int next = offset + pw * ph * bytesPerPixel;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = chain[offset + (y0 * pw + x0) * bytesPerPixel + c] + chain[offset + (y0 * pw + x1) * bytesPerPixel + c]
                                + chain[offset + (y1 * pw + x0) * bytesPerPixel + c] + chain[offset + (y1 * pw + x1) * bytesPerPixel + c];
                        chain[next + (y * w + x) * bytesPerPixel + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            offset = next;
            pw = w;
            ph = h;
        }
    }

    private static unsafe Font Upload(PreparedAtlas atlas, int size)
    {
        uint id = Rlgl.LoadTexture(atlas.Pixels, atlas.Width, atlas.Height, atlas.Format, atlas.Levels);
        NativeMemory.Free(atlas.Pixels);
        atlas.Pixels = null;
        return new Font
        {
            BaseSize = size,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Levels, Format = atlas.Format },
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
    }

    private static unsafe void FillAdvances(Font f, float[] into, Dictionary<int, float> extra)
    {
        float scale = 1f / MathF.Max(1, f.BaseSize);
        FillAdvances(cp =>
        {
            int i = GetGlyphIndex(f, cp);
            float adv = f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width;
            return adv * scale;
        }, into, extra);
    }

    private static void FillAdvances(Func<int, float> of, float[] into, Dictionary<int, float> extra)
    {
        for (int cp = 0; cp < into.Length; cp++) into[cp] = of(cp < 32 ? '?' : cp);
        extra.Clear();
        foreach (int cp in Codepoints())
            if (cp >= 256) extra[cp] = of(cp);
    }

    private static readonly SortedSet<int> s_missing = new();

    /// <summary>The characters loaded that a face has no glyph for, found by <see cref="LoadMetrics"/>.</summary>
    internal static IReadOnlyCollection<int> MissingGlyphs => s_missing;

    /// <summary>Reads the faces' measures alone, with no window and no atlas (nothing can be drawn, <see cref="Loaded"/>
    /// stays false): enough for <see cref="TextLayout"/> to measure text exactly as the window does, for layout checks.
    /// False when a face file is missing.</summary>
    public static unsafe bool LoadMetrics(string assetsDir)
    {
        s_missing.Clear();
        var codepoints = Codepoints();
        int size = s_sizes[^1];
        for (int face = 0; face < s_faceFiles.Length; face++)
        {
            var path = Path.Combine(assetsDir, "fonts", s_faceFiles[face]);
            if (!File.Exists(path)) return false;
            var file = File.ReadAllBytes(path);
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return false;
            var index = new Dictionary<int, int>(codepoints.Length);
            for (int i = 0; i < codepoints.Length; i++)
            {
                index.TryAdd(glyphs[i].Value, i);
                // A glyph the face lacks has no picture (the spaces have none either).
                if (glyphs[i].Image.Data is null && !char.IsWhiteSpace((char)glyphs[i].Value)) s_missing.Add(glyphs[i].Value);
            }
            float Of(int cp)
            {
                int i = index.TryGetValue(cp, out int k) ? k : index.GetValueOrDefault('?');
                return (glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width) / (float)size;
            }
            FillAdvances(Of, face == 0 ? s_advanceRegular : s_advanceBold, face == 0 ? s_extraRegular : s_extraBold);
            if (face == 0 && index.TryGetValue('H', out int h))
            {
                BaselineRatio = (glyphs[h].OffsetY + glyphs[h].Image.Height) / (float)size;
                CapRatio = glyphs[h].Image.Height / (float)size;
            }
            UnloadFontData(glyphs, codepoints.Length);
        }
        return true;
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
