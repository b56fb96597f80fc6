using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>Renders the scene from straight above into a square render target around the minimap's target,
/// then shows it in the top-right corner with the icons and a frame.</summary>
internal sealed class MinimapRenderer : IDisposable
{
    private readonly SceneRenderer _renderer;
    private RenderTexture2D _target;
    private int _size;
    private readonly List<MinimapIcon> _sorted = new();

    public MinimapRenderer(SceneRenderer renderer) => _renderer = renderer;

    public void RenderMap(RenderRegistry registry, Minimap map, QualityLevel quality, in FrameLight light)
    {
        Ensure(Math.Clamp(quality.MinimapResolution, 64, 1024));
        var (pos, rot) = map.ViewPose();
        var view = Camera.ViewFrom(pos, rot);
        var projection = Camera.Orthographic(map.ViewSize, map.ViewSize, 0.5f, map.Height + 1000f);
        BeginTextureMode(_target);
        ClearBackground(SceneRenderer.ToRl(map.BackgroundColor));
        _renderer.Begin3D(view, projection);
        _renderer.Lit.SetPlainFrame(light, pos);
        _renderer.DrawOpaque(registry, Frustum.FromViewProjection(view * projection), pos, float.PositiveInfinity,
            map.CullingMask, collectTransparent: false);
        _renderer.End3D();
        EndTextureMode();
    }

    public void Composite(Minimap map, int width, int height)
    {
        if (_target.Id == 0) return;
        float scale = MathF.Min(width / 1280f, height / 720f);
        float size = MathF.Max(16f, map.ScreenSize * scale);
        float margin = map.Margin * scale;
        var rect = new Rectangle(width - margin - size, margin, size, size);
        DrawRectangleRec(new Rectangle(rect.X + 3 * scale, rect.Y + 3 * scale, size, size), new RColor(0, 0, 0, 90));
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _size, -_size), rect, Vector2.Zero, 0f, RColor.White);

        var icons = MinimapSystem.Of(map.Scene).Icons;
        if (icons.Count > 0)
        {
            _sorted.Clear();
            for (int i = 0; i < icons.Count; i++)
                if (icons[i].IsOnMap) InsertByOrder(icons[i]);
            BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(size), (int)MathF.Ceiling(size));
            var center = new Vector2(rect.X + size * 0.5f, rect.Y + size * 0.5f);
            float heading = map.Heading;
            foreach (var icon in _sorted) DrawIcon(map, icon, center, size * 0.5f, scale, heading);
            EndScissorMode();
            _sorted.Clear();
        }
        DrawRectangleLinesEx(rect, MathF.Max(1f, 2f * scale), SceneRenderer.ToRl(map.FrameColor));
    }

    private void InsertByOrder(MinimapIcon icon)
    {
        int i = _sorted.Count;
        while (i > 0 && _sorted[i - 1].Order > icon.Order) i--;
        _sorted.Insert(i, icon);
    }

    private static void DrawIcon(Minimap map, MinimapIcon icon, Vector2 center, float half, float scale, float mapHeading)
    {
        var p = map.WorldToMap(icon.Transform.Position);
        float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        if (icon.ClampToEdge && m > 0.92f) p *= 0.92f / m;
        else if (m > 1.1f) return;
        var at = center + new Vector2(p.X, -p.Y) * half;
        float r = MathF.Max(2f, icon.Size * 0.5f * scale);
        var color = SceneRenderer.ToRl(icon.Color);
        var outline = new RColor(0, 0, 0, (int)(color.A * 0.8f));
        switch (icon.Shape)
        {
            case MinimapIconShape.Circle:
                DrawCircleV(at, r + scale, outline);
                DrawCircleV(at, r, color);
                break;
            case MinimapIconShape.Square:
                DrawPoly(at, 4, (r + scale) * 1.25f, 45f, outline);
                DrawPoly(at, 4, r * 1.25f, 45f, color);
                break;
            case MinimapIconShape.Diamond:
                DrawPoly(at, 4, (r + scale) * 1.3f, 0f, outline);
                DrawPoly(at, 4, r * 1.3f, 0f, color);
                break;
            case MinimapIconShape.Arrow:
                float rel = 0f;
                if (icon.RotateWithObject)
                {
                    var f = icon.Transform.Forward;
                    if (f.X * f.X + f.Z * f.Z > 1e-8f) rel = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg - mapHeading;
                }
                float a = rel * MathUtil.Deg2Rad;
                var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var side = new Vector2(-dir.Y, dir.X);
                Triangle(at + dir * (r + 2 * scale) * 1.3f, at - dir * (r + 2 * scale) + side * (r + 2 * scale),
                    at - dir * (r + 2 * scale) - side * (r + 2 * scale), outline);
                Triangle(at + dir * r * 1.3f, at - dir * r + side * r, at - dir * r - side * r, color);
                break;
        }
    }

    /// <summary>raylib fills triangles given counter-clockwise on screen (y down); order them so.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        DrawTriangle(a, b, c, color);
    }

    private void Ensure(int size)
    {
        if (_target.Id != 0 && size == _size) return;
        Dispose();
        _target = LoadRenderTexture(size, size);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Clamped, or bilinear scaling blends the opposite edge into the border rows.
        SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _size = size;
    }

    public void Dispose()
    {
        if (_target.Id == 0) return;
        UnloadRenderTexture(_target);
        _target = default;
    }
}
