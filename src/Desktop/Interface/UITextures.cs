/*
 * Hands out raylib textures for platform textures from a dictionary keyed by object identity. Get
 * uploads when needed and stamps the entry with s_frame, which NextFrame advances and later
 * compares to find unused entries. The cache owns the copies and may unload them on a changed
 * upload, an eviction or Clear, so callers should ask Get again instead of keeping one.
 */
using Raylib_cs;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// GPU copies of the platform textures the interface draws, uploaded again when a texture's version
/// changes and released when unused for a while. Rows are flipped on upload (platform textures start at
/// the bottom row, GPU images at the top), so sprite rectangles map with y' = height − y − h.
/// </summary>
internal static class UITextures
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private static readonly Dictionary<HillRoute.Platform.Rendering.Texture, Entry> s_cache = new(ReferenceEqualityComparer.Instance);
    private static readonly List<HillRoute.Platform.Rendering.Texture> s_evict = new();
    /// <summary>
    /// Scratch rows shared by the uploads; it only grows, so it can be longer than the current
    /// image.
    /// </summary>
    private static Color32[] s_flip = Array.Empty<Color32>();
    private static long s_frame;

    public static void NextFrame()
    {
        s_frame++;
        if (s_frame % 120 != 0 || s_cache.Count == 0) return;
        // The check runs at every 120th frame, so an entry last used at frame 100 survives the
        // check at 600 and goes at 720.
        foreach (var (tex, e) in s_cache)
            if (s_frame - e.LastUsed > 600) s_evict.Add(tex);
        foreach (var tex in s_evict)
        {
            UnloadTexture(s_cache[tex].Gpu);
            s_cache.Remove(tex);
        }
        s_evict.Clear();
    }

    public static Texture2D Get(HillRoute.Platform.Rendering.Texture texture)
    {
        if (!s_cache.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = int.MinValue };
            s_cache[texture] = e;
        }
        e.LastUsed = s_frame;
        // A zero id, from a new entry or a failed load, forces an upload even if the versions
        // agree.
        if (e.Version != texture.Version || e.Gpu.Id == 0)
        {
            Upload(texture, e);
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    private static unsafe void Upload(HillRoute.Platform.Rendering.Texture texture, Entry e)
    {
        int w = texture.Width, h = texture.Height;
        if (s_flip.Length < w * h) s_flip = new Color32[w * h];
        var src = texture.PixelSpan;
        for (int y = 0; y < h; y++)
            src.Slice((h - 1 - y) * w, w).CopyTo(s_flip.AsSpan(y * w, w));
        // An unchanged size lets the existing GPU texture be overwritten, keeping its id.
        bool sameSize = e.Gpu.Id != 0 && e.Gpu.Width == w && e.Gpu.Height == h;
        // Pinned because raylib reads the managed array through a raw pointer.
        fixed (Color32* p = s_flip)
        {
            if (sameSize)
            {
                UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
                var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Gpu = LoadTextureFromImage(img);
            }
        }
        SetTextureFilter(e.Gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(e.Gpu, TextureWrap.Clamp);
    }

    /// <summary>A sprite's rectangle in the uploaded (top-down) texture.</summary>
    public static Rectangle SourceRect(Sprite sprite)
    {
        // In a texture 64 high, a sprite at y 8 with height 16 starts at 64 − 8 − 16 = 40 from the
        // top.
        var r = sprite.Rect;
        return new Rectangle(r.X, sprite.Texture.Height - r.Y - r.Height, r.Width, r.Height);
    }

    /// <summary>
    /// Must run while the graphics context is still open.
    /// </summary>
    public static void Clear()
    {
        foreach (var e in s_cache.Values)
            if (e.Gpu.Id != 0) UnloadTexture(e.Gpu);
        s_cache.Clear();
    }
}
