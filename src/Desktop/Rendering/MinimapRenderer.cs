using System.Numerics;
using Raylib_cs;
using HillRoute.Platform.Core;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>Renders the scene from straight above into a square render target around the minimap's target,
/// then shows it in the top-right corner with the icons and a frame. The target covers √2 times the map
/// so that it still fills the map turned and moved a little: it is redrawn every
/// <see cref="RedrawFrames"/> frames or when the view moved or turned more than a little, and in between
/// the last picture is shown shifted and turned to the current view.</summary>
internal sealed class MinimapRenderer : IDisposable
{
    public const int RedrawFrames = 6;
    /// <summary>Share of the map's width the view may move before a redraw.</summary>
    public const float RedrawMove = 0.08f;
    public const float RedrawTurnDegrees = 8f;
    private const float Cover = 1.4142135f;

    private readonly SceneRenderer _renderer;
    private RenderTexture2D _target;
    private int _size;
    private readonly List<MinimapIcon> _sorted = new();
    private Minimap? _drawnMap;
    private Vector3 _drawnCenter;
    private float _drawnHeading, _drawnViewSize;
    private int _framesSinceDrawn;

    public MinimapRenderer(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Whether the last <see cref="RenderMap"/> drew the map again (read-out).</summary>
    public bool Redrawn { get; private set; }

    public void RenderMap(RenderRegistry registry, Minimap map, QualityLevel quality, in FrameLight light)
    {
        bool resized = Ensure((int)(Math.Clamp(quality.MinimapResolution, 64, 1024) * Cover));
        _framesSinceDrawn++;
        Redrawn = resized || map != _drawnMap || map.ViewSize != _drawnViewSize || _framesSinceDrawn >= RedrawFrames ||
                  HorizontalDistance(map.Center, _drawnCenter) > map.ViewSize * RedrawMove ||
                  MathF.Abs(DeltaDegrees(map.Heading, _drawnHeading)) > RedrawTurnDegrees;
        if (!Redrawn) return;
        _drawnMap = map;
        _drawnCenter = map.Center;
        _drawnHeading = map.Heading;
        _drawnViewSize = map.ViewSize;
        _framesSinceDrawn = 0;

        var (pos, rot) = map.ViewPose();
        var view = Camera.ViewFrom(pos, rot);
        float across = map.ViewSize * Cover;
        var projection = Camera.Orthographic(across, across, 0.5f, map.Height + 1000f);
        Submit.BeginTextureMode(_target);
        Submit.ClearBackground(SceneRenderer.ToRl(map.BackgroundColor));
        _renderer.Begin3D(view, projection);
        _renderer.Lit.SetPlainFrame(light, pos);
        _renderer.DrawOpaque(registry, Frustum.FromViewProjection(view * projection), pos, float.PositiveInfinity,
            map.CullingMask, collectTransparent: false);
        _renderer.End3D();
        Submit.EndTextureMode();
    }

    public void Composite(Minimap map, int width, int height)
    {
        if (_target.Id == 0) return;
        float scale = MathF.Min(width / 1280f, height / 720f);
        float size = MathF.Max(16f, map.ScreenSize * scale);
        float margin = map.Margin * scale;
        var rect = map.Centered
            ? new Rectangle((width - size) * 0.5f, (height - size) * 0.5f, size, size)
            : new Rectangle(width - margin - size, margin, size, size);
        Submit.DrawRectangleRec(new Rectangle(rect.X + 3 * scale, rect.Y + 3 * scale, size, size), new RColor(0, 0, 0, 90));
        // The last picture where its centre falls on the current map, turned by the heading since.
        var center = new Vector2(rect.X + size * 0.5f, rect.Y + size * 0.5f);
        var drawn = map.WorldToMap(_drawnCenter);
        var at = center + new Vector2(drawn.X, -drawn.Y) * (size * 0.5f);
        float across = size * Cover;
        Submit.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(size), (int)MathF.Ceiling(size));
        Submit.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _size, -_size), new Rectangle(at.X, at.Y, across, across),
            new Vector2(across * 0.5f, across * 0.5f), DeltaDegrees(_drawnHeading, map.Heading), RColor.White);
        Submit.EndScissorMode();

        var icons = MinimapSystem.Of(map.Scene).Icons;
        if (icons.Count > 0)
        {
            _sorted.Clear();
            for (int i = 0; i < icons.Count; i++)
                if (icons[i].IsOnMap) InsertByOrder(icons[i]);
            Submit.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(size), (int)MathF.Ceiling(size));
            float heading = map.Heading;
            foreach (var icon in _sorted) DrawIcon(map, icon, center, size * 0.5f, scale, heading);
            Submit.EndScissorMode();
            _sorted.Clear();
        }
        Submit.DrawRectangleLinesEx(rect, MathF.Max(1f, 2f * scale), SceneRenderer.ToRl(map.FrameColor));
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
                Submit.DrawCircleV(at, r + scale, outline);
                Submit.DrawCircleV(at, r, color);
                break;
            case MinimapIconShape.Square:
                Submit.DrawPoly(at, 4, (r + scale) * 1.25f, 45f, outline);
                Submit.DrawPoly(at, 4, r * 1.25f, 45f, color);
                break;
            case MinimapIconShape.Diamond:
                Submit.DrawPoly(at, 4, (r + scale) * 1.3f, 0f, outline);
                Submit.DrawPoly(at, 4, r * 1.3f, 0f, color);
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
        Submit.DrawTriangle(a, b, c, color);
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>a − b in degrees, within ±180.</summary>
    private static float DeltaDegrees(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Makes the target; true when it was (re)made, so it holds no picture yet.</summary>
    private bool Ensure(int size)
    {
        if (_target.Id != 0 && size == _size) return false;
        Dispose();
        _target = Submit.LoadRenderTexture(size, size);
        SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        // Clamped, or bilinear scaling blends the opposite edge into the border rows.
        SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        _size = size;
        return true;
    }

    /// <summary>The scene changed: let go of its map and draw the next one afresh.</summary>
    public void Forget() => _drawnMap = null;

    public void Dispose()
    {
        if (_target.Id == 0) return;
        Submit.UnloadRenderTexture(_target);
        _target = default;
        _drawnMap = null;
    }
}
