using System.Numerics;
using Raylib_cs;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Interface;
using static Raylib_cs.Raylib;
using PColor = HillRoute.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// The interface's still elements drawn once into a window-sized picture (premultiplied alpha) and shown
/// from it, only over the tiles they cover, while the elements that change (texts, bars, the focus ring)
/// are drawn live over it; <see cref="StaticLayerPlan"/> decides which is which. On the software
/// rasteriser the panels' rounded shapes, drop shadows and outlined glyphs cost several times the one
/// texture read that replaces them.
/// </summary>
internal sealed class InterfaceCache : IDisposable
{
    private const int Tile = 32;
    // OpenGL blend factors and equation.
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly StaticLayerPlan _plan = new();
    private readonly List<Rectangle> _tiles = new();
    private List<int> _open = new(), _next = new();
    private bool[] _grid = Array.Empty<bool>();
    private RenderTexture2D _target;
    private int _width, _height;
    private int _recordedBuilds = -1;

    /// <summary>Off draws every element live. Off by default: measured on the driving display, the same build
    /// with and without it taking turns (load average 26–40), it made no difference told apart from the noise
    /// (Very Low 28.5, 29.8, 31.1 against 28.1, 28.3, 31.3 ms of CPU a frame; Medium 92.9, 90.8 against 85.7,
    /// 93.7); before clear container images were left out of its tiles it cost 3–8 ms more.</summary>
    public static bool Enabled { get; set; }

    public StaticLayerPlan Plan => _plan;

    /// <summary>Draws the laid-out list over a window of the given size.</summary>
    public void Draw(IReadOnlyList<UIElement> list, bool showFocus, int width, int height, Action<UIElement> draw)
    {
        if (!Enabled || width <= 0 || height <= 0)
        {
            for (int i = 0; i < list.Count; i++) draw(list[i]);
            return;
        }
        if (width != _width || height != _height || _target.Id == 0)
        {
            Release();
            _target = Submit.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
            _plan.Invalidate();
        }
        _plan.BeginFrame(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            _plan.Set(i, e, Signature(e, showFocus), Bounds(e), Volatile(e, showFocus));
        }
        // A frame recording holds the draws of its frames only: the picture it shows must be drawn in one of
        // them, so a recorded frame draws it again when it was last drawn off the record.
        if (Submit.Recording && _plan.Valid && _plan.Builds != _recordedBuilds) _plan.Invalidate();
        if (_plan.EndFrame())
        {
            Rebuild(list, draw);
            if (Submit.Recording) _recordedBuilds = _plan.Builds;
        }
        if (_plan.Valid) Composite();
        for (int i = 0; i < list.Count; i++)
            if (!_plan.IsCached(i)) draw(list[i]);
    }

    private void Rebuild(IReadOnlyList<UIElement> list, Action<UIElement> draw)
    {
        Submit.BeginTextureMode(_target);
        Submit.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blended as usual but stored premultiplied, coverage accumulated: shown with (1, 1 − alpha)
        // it gives what drawing the elements straight over the view gives.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        try
        {
            for (int i = 0; i < list.Count; i++)
                if (_plan.IsCached(i)) draw(list[i]);
        }
        finally
        {
            EndBlendMode();
            Submit.EndTextureMode();
        }
        BuildTiles();
    }

    /// <summary>The tiles the cached elements may draw on, merged into rows and runs of rows.</summary>
    private void BuildTiles()
    {
        int cols = (_width + Tile - 1) / Tile, rows = (_height + Tile - 1) / Tile;
        if (_grid.Length < cols * rows) _grid = new bool[cols * rows];
        Array.Clear(_grid, 0, cols * rows);
        for (int i = 0; i < _plan.Count; i++)
        {
            if (!_plan.IsCached(i)) continue;
            var b = _plan.Bounds(i);
            int x0 = Math.Clamp((int)MathF.Floor(b.X / Tile), 0, cols), x1 = Math.Clamp((int)MathF.Ceiling(b.Right / Tile), 0, cols);
            int y0 = Math.Clamp((int)MathF.Floor(b.Y / Tile), 0, rows), y1 = Math.Clamp((int)MathF.Ceiling(b.Bottom / Tile), 0, rows);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) _grid[y * cols + x] = true;
        }
        _tiles.Clear();
        _open.Clear();
        for (int y = 0; y < rows; y++)
        {
            _next.Clear();
            for (int x = 0; x < cols;)
            {
                if (!_grid[y * cols + x]) { x++; continue; }
                int start = x;
                while (x < cols && _grid[y * cols + x]) x++;
                int found = -1;
                foreach (int k in _open)
                    if (_tiles[k].X == start * Tile && _tiles[k].Width == (x - start) * Tile) { found = k; break; }
                if (found >= 0)
                {
                    // The same columns as a rectangle ending on the row above: it grows by a row.
                    var t = _tiles[found];
                    _tiles[found] = new Rectangle(t.X, t.Y, t.Width, t.Height + Tile);
                }
                else
                {
                    found = _tiles.Count;
                    _tiles.Add(new Rectangle(start * Tile, y * Tile, (x - start) * Tile, Tile));
                }
                _next.Add(found);
            }
            (_open, _next) = (_next, _open);
        }
    }

    /// <summary>The picture over the window, tile rectangles only.</summary>
    private void Composite()
    {
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = _target.Texture;
        foreach (var t in _tiles)
        {
            float w = MathF.Min(t.Width, _width - t.X), h = MathF.Min(t.Height, _height - t.Y);
            if (w <= 0 || h <= 0) continue;
            // Target rows run from the bottom: window row y is texture row height − y.
            Submit.DrawTexturePro(tex, new Rectangle(t.X, _height - t.Y - h, w, -h), new Rectangle(t.X, t.Y, w, h),
                Vector2.Zero, 0f, RColor.White);
        }
        EndBlendMode();
    }

    /// <summary>Elements drawn differently every frame.</summary>
    private static bool Volatile(UIElement e, bool showFocus) =>
        e is AdVideoSurface || (showFocus && e is UIButton { IsFocused: true });

    /// <summary>Everything the renderer reads to draw the element.</summary>
    private static int Signature(UIElement e, bool showFocus)
    {
        var h = new HashCode();
        h.Add(e.DrawRect);
        h.Add(e.DrawAlpha);
        h.Add(e.DrawScale);
        h.Add(e.DrawCanvas?.ScaleFactor ?? 0f);
        switch (e)
        {
            case UIImage img:
                h.Add(img is UIButton b ? b.CurrentColor : img.Color);
                if (img is UIButton bt)
                {
                    h.Add(bt.IsHovered);
                    h.Add(bt.IsFocused && showFocus);
                    h.Add(bt.Interactable);
                    h.Add(bt.IsPressed);
                }
                if (img.Sprite is { } s)
                {
                    h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s));
                    h.Add(s.Rect);
                    h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(s.Texture));
                    h.Add(s.Texture.Version);
                }
                h.Add(img.PreserveAspect);
                h.Add(img.FillMethod);
                h.Add(img.FillAmount);
                h.Add(img.FillOrigin);
                h.Add(img.FillClockwise);
                h.Add(img.CornerRadius);
                h.Add(img.BorderColor);
                h.Add(img.BorderWidth);
                break;
            case UIText t:
                h.Add(t.Version);
                h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Text));
                h.Add(t.Color);
                h.Add(t.OutlineWidth);
                h.Add(t.OutlineColor);
                h.Add(t.Shadow);
                h.Add(t.ShadowColor);
                h.Add(t.ShadowOffset);
                h.Add(t.Alignment);
                h.Add(t.Wrap);
                h.Add(t.ShrinkToFit);
                h.Add(t.LineSpacing);
                h.Add(TextLayout.PreferredScale);
                break;
        }
        return h.ToHashCode();
    }

    /// <summary>Where the element may draw in the window: its rectangle with the panels' drop shadow, the
    /// focus ring, and a text's glyphs, outline and shadow, which may reach past its rectangle.</summary>
    private static UIRect Bounds(UIElement e)
    {
        var canvas = e.DrawCanvas;
        if (canvas is null || !Draws(e)) return default;
        float k = e.DrawScale * canvas.ScaleFactor;
        var r = canvas.CanvasToWindow(e.DrawRect);
        float x0 = r.X, y0 = r.Y, x1 = r.Right, y1 = r.Bottom;
        if (e is UIText t && t.Text.Length > 0 && k > 0)
        {
            float inv = 1f / MathF.Max(1e-4f, t.DrawScale);
            var glyphs = TextLayout.For(t, t.DrawRect.Width * inv, t.DrawRect.Height * inv).Glyphs;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                float gx = r.X + g.X * k, gy = r.Y + g.Y * k, size = g.Size * k;
                x0 = MathF.Min(x0, gx);
                y0 = MathF.Min(y0, gy);
                x1 = MathF.Max(x1, gx + size);
                y1 = MathF.Max(y1, gy + size * 1.3f);
            }
            float reach = MathF.Max(1f, t.OutlineWidth * k) + (t.Shadow ? t.ShadowOffset.Length() * k : 0f);
            x0 -= reach; y0 -= reach; x1 += reach; y1 += reach;
        }
        // Drop shadows reach 9 units out and 6 down, the focus ring 6 out; a pixel more for smoothing.
        float m = 16f * MathF.Max(k, 0f) + 2f;
        return new UIRect(x0 - m, y0 - m, x1 - x0 + 2 * m, y1 - y0 + 2 * m);
    }

    /// <summary>Whether the element puts any pixel on the window (a clear container image draws nothing).</summary>
    private static bool Draws(UIElement e)
    {
        if (e.DrawAlpha <= 0.002f) return false;
        return e switch
        {
            UIImage img => (img is UIButton b ? b.CurrentColor : img.Color).A > 0f || img.BorderWidth > 0f ||
                           (img is UIButton { IsFocused: true }),
            UIText t => t.Text.Length > 0,
            _ => true,
        };
    }

    private void Release()
    {
        if (_target.Id != 0) Submit.UnloadRenderTexture(_target);
        _target = default;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
