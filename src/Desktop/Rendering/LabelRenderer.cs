/*
 * Draws a registry's text labels in list order, scaling positions and sizes from a 1280×720 layout
 * to the actual size. The constructor settles on one font, from the assets folder or raylib's own,
 * and Draw uses it until Dispose. Loading and unloading a font need raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace HillRoute.Desktop.Rendering;

/// <summary>Draws <see cref="DebugLabel"/>s with the shipped font (raylib's built-in font if it is missing).</summary>
internal sealed class LabelRenderer : IDisposable
{
    private const int AtlasSize = 64;
    private readonly Font _font;
    /// <summary>
    /// True only when the constructor's own load gave a texture; raylib's built-in font belongs to
    /// raylib, so Dispose leaves it alone.
    /// </summary>
    private readonly bool _ownsFont;

    public LabelRenderer(string assetsDir, EngineLog log)
    {
        var path = Path.Combine(assetsDir, "fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            // Characters 32 to 126 and 160 to 255; the atlas holds no glyph for others.
            var codepoints = new int[95 + 96];
            for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
            for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
            _font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            _ownsFont = _font.Texture.Id != 0;
        }
        if (!_ownsFont)
        {
            log.Warning($"Font {path} not loaded; using the built-in font.");
            _font = GetFontDefault();
        }
        else SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public Font Font => _font;

    public void Draw(RenderRegistry? registry, int width, int height)
    {
        if (registry is null || registry.Labels.Count == 0) return;
        // The smaller ratio keeps the layout inside the picture: 1920×720 gives min(1.5, 1) = 1.
        float scale = MathF.Min(width / 1280f, height / 720f);
        var labels = registry.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text)) continue;
            float size = MathF.Max(4f, l.FontSize * scale);
            float spacing = size / 32f;
            var measure = MeasureTextEx(_font, l.Text, size, spacing);
            // Alignment is the share of the measured text placed before the position, so 0.5
            // centres it.
            var pos = l.Position * scale - l.Alignment * measure;
            if (l.ShadowColor.A > 0f)
                Submit.DrawTextEx(_font, l.Text, pos + new Vector2(MathF.Max(1f, size / 24f)), size, spacing, SceneRenderer.ToRl(l.ShadowColor));
            Submit.DrawTextEx(_font, l.Text, pos, size, spacing, SceneRenderer.ToRl(l.Color));
        }
    }

    public void Dispose()
    {
        if (_ownsFont) UnloadFont(_font);
    }
}
