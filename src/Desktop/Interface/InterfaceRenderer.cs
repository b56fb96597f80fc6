/*
 * Draws one frame of the interface by laying out the current system and passing its draw list to
 * the cache, which calls back into the per-element drawing here for whatever it records or needs
 * live. Each element is mapped from canvas units to window pixels, then goes to image, text,
 * focus-ring or video drawing. Those share one pixel scale, the element's own scale times its
 * canvas's factor, and an opacity multiplied into their colours. Fonts must be loaded first, since
 * drawing returns at once without them. State is static, so a single renderer serves the process.
 */
using System.Numerics;
using Raylib_cs;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using static Raylib_cs.Raylib;
using PColor = HillRoute.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// Draws the active scene's canvases over the 3D view: canvases by sort order, elements in the order the
/// interface service laid them out (panels and images as rounded rectangles or sprites with fills, texts
/// with their rich-text runs, buttons with their hover, pressed and focus looks). The host calls
/// <see cref="Initialize"/> after opening the window, <see cref="Draw"/> after the 3D pass inside
/// BeginDrawing/EndDrawing, and <see cref="Shutdown"/> before closing it.
/// </summary>
public static class InterfaceRenderer
{
    /// <summary>
    /// Scratch list for the radial wipe, cleared at the start of each use and kept so that a wipe
    /// does not allocate a new list every frame.
    /// </summary>
    private static readonly List<float> s_angles = new();
    /// <summary>
    /// The engine last drawn, compared by reference so the scene handler is attached when the
    /// engine changes and not on every frame.
    /// </summary>
    private static Engine? s_engine;
    private static EngineLog? s_log;
    private static bool s_failedOnce;
    private static readonly InterfaceCache s_cache = new();
    /// <summary>
    /// The system being drawn, held here because the cache's callback receives only an element. It
    /// must be set before the cache draws, as the delegate below reads it without a null check.
    /// </summary>
    private static InterfaceSystem? s_drawing;
    /// <summary>
    /// One delegate built once and reused; passing a lambda that captures the system would allocate
    /// on each frame.
    /// </summary>
    private static readonly Action<UIElement> s_drawElement = e => DrawElement(s_drawing!, e);

    /// <summary>Seconds since start, for animated surfaces (unscaled, advanced by <see cref="Draw"/>).</summary>
    internal static float Clock { get; private set; }

    public static void Initialize(string assetsDir, EngineLog? log = null)
    {
        s_log = log;
        UIFonts.Load(assetsDir, log);
    }

    /// <summary>
    /// Releases the cached picture, the sprite textures and the fonts. These belong to the window's
    /// graphics context, so the window must still be open.
    /// </summary>
    public static void Shutdown()
    {
        s_cache.Dispose();
        UITextures.Clear();
        UIFonts.Unload();
    }

    /// <summary>Lays out and draws every live canvas of the active scene.</summary>
    public static void Draw(Engine engine)
    {
        if (!UIFonts.Loaded) return;
        // Advances before the system lookup, so it keeps running while no interface exists, and
        // uses unscaled time so the focus ring goes on pulsing when game time is slowed or
        // stopped.
        Clock += engine.Time.UnscaledDeltaTime;
        var system = InterfaceSystem.Of(engine);
        if (system is null) return;
        if (!ReferenceEquals(s_engine, engine))
        {
            // Sprites of an unloaded scene must not keep their GPU copies until the idle sweep.
            s_engine = engine;
            engine.Scenes.SceneActivated += static _ => UITextures.Clear();
        }
        try
        {
            UITextures.NextFrame();
            // Set before the layout and the cache run: the cache mixes this value into each text's
            // signature, so a changed text scale makes recorded texts count as changed.
            TextLayout.PreferredScale = system.TextScale;
            system.UpdateLayout();
            s_drawing = system;
            s_cache.Draw(system.DrawList, system.ShowFocus, GetScreenWidth(), GetScreenHeight(), s_drawElement);
        }
        catch (Exception e)
        {
            // Drawing must never take the game down; report the first failure only.
            if (!s_failedOnce) (s_log ?? engine.Log).Exception(e, "interface drawing");
            s_failedOnce = true;
        }
    }

    /// <summary>
    /// Draws one element, either into the cache's picture or straight to the window. Anything added
    /// here that depends on new element state must also enter the cache's signature, and anything
    /// reaching further out must fit its bounds, or stale or cut-off pixels would be shown.
    /// </summary>
    private static void DrawElement(InterfaceSystem system, UIElement e)
    {
        var canvas = e.DrawCanvas;
        // The same opacity threshold as the cache's own visibility test, so an element it gives no
        // tiles for being faint is one that draws nothing here.
        if (canvas is null || e.DrawAlpha <= 0.002f) return;
        float k = e.DrawScale * canvas.ScaleFactor;
        var r = canvas.CanvasToWindow(e.DrawRect);
        switch (e)
        {
            // Buttons are images too, so this case has to precede the image case to get the
            // current state colour and the focus ring.
            case UIButton b:
                DrawImage(b, b.CurrentColor, r, k, e.DrawAlpha);
                if (system.ShowFocus && b.IsFocused) DrawFocusRing(b, r, k, e.DrawAlpha);
                break;
            case UIImage img:
                DrawImage(img, img.Color, r, k, e.DrawAlpha);
                break;
            case UIText t:
                DrawText(t, r, k, e.DrawAlpha);
                break;
            case AdVideoSurface v:
                AdOverlayDrawing.DrawVideo(v, r, k, e.DrawAlpha, Clock);
                break;
        }
    }

    // ------------------------------------------------------------------ shapes and images

    internal static RColor ToRl(PColor c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    private static Rectangle ToRect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Converts a pixel radius to raylib's roundness, the radius as a share of half the shorter
    /// side. A radius of 8 on 100 x 40 gives 16 / 40 = 0.4; a radius of 20 or more there gives 1,
    /// fully round ends. Empty sizes and radii give 0, which callers draw as a square corner.
    /// </summary>
    internal static float Roundness(float radiusPx, float w, float h)
    {
        float m = MathF.Min(w, h);
        if (m <= 0 || radiusPx <= 0) return 0;
        return MathF.Min(1f, 2f * radiusPx / m);
    }

    /// <summary>Segments per corner: the library's own count drops to one on small radii, which turns a
    /// small round lamp into a diamond.</summary>
    private static int CornerSegments(float radiusPx, UIRect r)
    {
        // The radius is first capped at half the shorter side, as drawn. The count then grows with
        // its square root: radius 2 gives 3, raised to 4; radius 25 gives 10; from 64 on it stays
        // at 16.
        float radius = MathF.Min(radiusPx, MathF.Min(r.Width, r.Height) * 0.5f);
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radius, 0f)) * 2f), 4, 16);
    }

    internal static void FillRounded(UIRect r, float radiusPx, RColor c)
    {
        if (c.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float round = Roundness(radiusPx, r.Width, r.Height);
        if (round > 0.001f) Submit.DrawRectangleRounded(ToRect(r), round, CornerSegments(radiusPx, r), c);
        else Submit.DrawRectangleRec(ToRect(r), c);
    }

    internal static void StrokeRounded(UIRect r, float radiusPx, float thickness, RColor c)
    {
        if (c.A == 0 || thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        // Keep the stroke inside the rectangle so borders never spill over neighbours.
        float half = thickness * 0.5f;
        // Inset by half the thickness on each side, with the corner radius reduced by the same
        // half so the curve stays concentric with the outer edge. The square-cornered branch
        // passes the full rectangle instead, because DrawRectangleLinesEx lays its thickness
        // inwards.
        var inner = new UIRect(r.X + half, r.Y + half, r.Width - thickness, r.Height - thickness);
        float round = Roundness(MathF.Max(0, radiusPx - half), inner.Width, inner.Height);
        if (round > 0.001f) Submit.DrawRectangleRoundedLinesEx(ToRect(inner), round, CornerSegments(radiusPx - half, inner), thickness, c);
        else Submit.DrawRectangleLinesEx(ToRect(r), thickness, c);
    }

    private static void DrawImage(UIImage img, PColor color, UIRect r, float k, float alpha)
    {
        var tint = ToRl(color, alpha);
        float radius = img.CornerRadius * k;
        // Only bordered, rounded panels that are fairly opaque get a shadow; under a fainter panel
        // the dark layers would show through its face.
        if (img is UIPanel && radius > 0 && img.BorderWidth > 0 && color.A * alpha > 0.4f)
        {
            // A soft drop shadow under themed cards lifts them off the 3D view.
            for (int i = 3; i >= 1; i--)
            {
                // Layers grow by 9, 6 and 3 units and overlap, so the darkness builds up towards
                // the card. With the 6-unit drop the largest reaches 15 units below it, which the
                // cache's 16-unit margin must keep covering.
                float g = i * 3f * k;
                var shadow = new UIRect(r.X - g, r.Y - g + 6f * k, r.Width + 2 * g, r.Height + 2 * g);
                FillRounded(shadow, radius + g, new RColor(0, 0, 0, (int)(26 * alpha * color.A)));
            }
        }

        var sprite = img.Sprite;
        var dest = r;
        if (sprite != null && img.PreserveAspect && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
            dest = Fit(r, sprite.Rect.Width / sprite.Rect.Height);

        // Without a fill method the fill amount is ignored and the image is drawn whole. An empty
        // fill still draws the border, so an empty bar keeps its frame.
        float fill = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0f) { DrawBorder(img, r, k, alpha); return; }

        if (img.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(img, sprite, dest, fill, tint, radius);
        }
        else if ((img.FillMethod == FillMethod.Horizontal || img.FillMethod == FillMethod.Vertical) && fill < 1f)
        {
            // The whole shape is drawn and clipped, not drawn narrower, so a sprite is not
            // squeezed and rounded corners do not change shape as the bar fills.
            var clip = ClipFill(dest, img.FillMethod, img.FillOrigin, fill);
            Submit.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
                (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            DrawShape(img, sprite, dest, radius, tint);
            Submit.EndScissorMode();
        }
        else
        {
            DrawShape(img, sprite, dest, radius, tint);
        }
        // The border follows the full rectangle, not the aspect-fitted or filled part, and comes
        // last so the fill cannot cover it.
        DrawBorder(img, r, k, alpha);
    }

    /// <summary>
    /// Hovered or focused buttons that can be used have their border opacity multiplied by 2.2 and
    /// capped at 1, so 0.3 becomes 0.66. The width never drops below one pixel, which keeps thin
    /// borders visible on small windows.
    /// </summary>
    private static void DrawBorder(UIImage img, UIRect r, float k, float alpha)
    {
        if (img.BorderWidth <= 0) return;
        var c = img.BorderColor;
        // Hovered buttons show a brighter edge.
        if (img is UIButton { Interactable: true } b && (b.IsHovered || b.IsFocused)) c = c.WithAlpha(MathF.Min(1f, c.A * 2.2f));
        StrokeRounded(r, img.CornerRadius * k, MathF.Max(1f, img.BorderWidth * k), ToRl(c, alpha));
    }

    /// <summary>
    /// The corner radius applies to plain fills only; a sprite's own transparency gives its
    /// outline.
    /// </summary>
    private static void DrawShape(UIImage img, Sprite? sprite, UIRect dest, float radius, RColor tint)
    {
        if (tint.A == 0) return;
        if (sprite != null)
        {
            var tex = UITextures.Get(sprite.Texture);
            Submit.DrawTexturePro(tex, UITextures.SourceRect(sprite), ToRect(dest), Vector2.Zero, 0f, tint);
        }
        else
        {
            FillRounded(dest, radius, tint);
        }
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio centred inside the box. A square sprite
    /// in a 200 x 100 box becomes 100 x 100, moved 50 to the right.
    /// </summary>
    private static UIRect Fit(UIRect r, float aspect)
    {
        if (r.Height <= 0 || aspect <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > aspect)
        {
            float w = r.Height * aspect;
            return new UIRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UIRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>
    /// Origins other than Right fill from the left, and vertically those other than Top fill from
    /// the bottom. A 200-wide bar at 0.25 from the right keeps the 50 pixels starting at 150.
    /// </summary>
    private static UIRect ClipFill(UIRect r, FillMethod method, FillOrigin origin, float fill)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return origin == FillOrigin.Right ? new UIRect(r.Right - w, r.Y, w, r.Height) : new UIRect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        return origin == FillOrigin.Top ? new UIRect(r.X, r.Y, r.Width, h) : new UIRect(r.X, r.Bottom - h, r.Width, h);
    }

    /// <summary>A radial wipe: a fan from the centre to the rectangle's edge, exact at the corners.</summary>
    private static void DrawRadial(UIImage img, Sprite? sprite, UIRect r, float fill, RColor tint, float radiusPx)
    {
        if (tint.A == 0) return;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        if (hw <= 0 || hh <= 0) return;
        float start = img.FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float dir = img.FillClockwise ? 1f : -1f; // y points down: growing angles turn clockwise on screen
        float sweep = MathF.Tau * fill;
        s_angles.Clear();
        s_angles.Add(0f);
        // Directions of the four corners. A triangle spanning a corner would cut it off with a
        // straight edge, so corners inside the sweep become extra fan points.
        Span<float> corners = stackalloc float[4]
        {
            MathF.Atan2(-hh, hw), MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw),
        };
        foreach (float ca in corners)
        {
            // Angle from the start to the corner, in the direction of the wipe. C#'s remainder
            // keeps the sign, so negatives get a full turn added. On a square, clockwise from the
            // top, the corners lie at 45, 135, 225 and 315 degrees; a half fill keeps the first
            // two and yields three triangles.
            float d = (ca - start) * dir;
            d %= MathF.Tau;
            if (d < 0) d += MathF.Tau;
            if (d > 0 && d < sweep) s_angles.Add(d);
        }
        s_angles.Add(sweep);
        // Corners are listed in a fixed order that need not match the wipe's, and the fan needs
        // neighbouring angles next to each other.
        s_angles.Sort();

        if (sprite is null && radiusPx * 2f >= MathF.Min(r.Width, r.Height) - 0.5f)
        {
            // A round plain image: a circle sector (raylib's angles grow clockwise on screen, 0 = right).
            float a0 = start * (180f / MathF.PI), a1 = (start + dir * sweep) * (180f / MathF.PI);
            // A counter-clockwise wipe ends at a smaller angle than it starts, so the ends are put
            // in rising order.
            if (a1 < a0) (a0, a1) = (a1, a0);
            Submit.DrawCircleSector(c, MathF.Min(hw, hh), a0, a1, Math.Max(8, (int)(fill * 64)), tint);
            return;
        }

        Texture2D tex = default;
        Rectangle src = default;
        if (sprite != null)
        {
            tex = UITextures.Get(sprite.Texture);
            src = UITextures.SourceRect(sprite);
        }
        // Triangles as quads with a repeated vertex, as raylib's own shapes do.
        Rlgl.CheckRenderBatchLimit(s_angles.Count * 4);
        // A plain colour still needs a texture bound, so it uses the one raylib draws its shapes
        // with.
        Submit.BeginQuads(sprite != null ? tex : GetShapesTexture(), tint);
        for (int i = 0; i + 1 < s_angles.Count; i++)
        {
            var p0 = EdgePoint(c, hw, hh, start + dir * s_angles[i]);
            var p1 = EdgePoint(c, hw, hh, start + dir * s_angles[i + 1]);
            // raylib keeps front faces counter-clockwise on screen.
            float cross = (p0.X - c.X) * (p1.Y - c.Y) - (p0.Y - c.Y) * (p1.X - c.X);
            // With y pointing down, a positive cross product means clockwise on screen, and
            // back-face culling would drop that triangle. Swapping the edge points turns it round
            // for either wipe direction.
            if (cross > 0) (p0, p1) = (p1, p0);
            Vertex(c, r, sprite, tex, src);
            Vertex(p0, r, sprite, tex, src);
            Vertex(p1, r, sprite, tex, src);
            Vertex(p1, r, sprite, tex, src);
        }
        Submit.EndQuads();
    }

    /// <summary>
    /// Point where a ray from the centre leaves the rectangle: the nearer of its crossings with the
    /// vertical and horizontal sides. With half sizes 100 and 50 at 45 degrees the distances are
    /// about 141 and 71, so the result is (50, 50) from the centre. Near-zero cosines or sines
    /// count as never crossing, which avoids a division by zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 c, float hw, float hh, float angle)
    {
        float cx = MathF.Cos(angle), cy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) > 1e-6f ? hw / MathF.Abs(cx) : float.MaxValue;
        float ty = MathF.Abs(cy) > 1e-6f ? hh / MathF.Abs(cy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + cx * t, c.Y + cy * t);
    }

    private static void Vertex(Vector2 p, UIRect r, Sprite? sprite, Texture2D tex, Rectangle src)
    {
        if (sprite != null && tex.Width > 0 && tex.Height > 0)
        {
            // The position within the rectangle picks the same relative position in the sprite's
            // source area, so the wipe uncovers the picture without distorting it. The caller has
            // already returned for an empty rectangle.
            float fx = (p.X - r.X) / r.Width, fy = (p.Y - r.Y) / r.Height;
            Submit.QuadVertex((src.X + fx * src.Width) / tex.Width, (src.Y + fy * src.Height) / tex.Height, p.X, p.Y);
        }
        else
        {
            var sr = GetShapesTextureRectangle();
            var st = GetShapesTexture();
            // Every vertex takes the centre of the shapes area, so the texture adds no variation
            // across the triangle and the tint alone shows.
            Submit.QuadVertex((sr.X + sr.Width * 0.5f) / MathF.Max(1, st.Width), (sr.Y + sr.Height * 0.5f) / MathF.Max(1, st.Height), p.X, p.Y);
        }
    }

    private static void DrawFocusRing(UIButton b, UIRect r, float k, float alpha)
    {
        // Swings between 0.5 and 1 about once a second. The cache treats a focused button as
        // changing every frame while focus is shown, so the pulse is not frozen in its picture.
        float pulse = 0.75f + 0.25f * MathF.Sin(Clock * 6f);
        float grow = 6f * k;
        float width = MathF.Max(2f, 3f * k);
        var ring = new UIRect(r.X - grow, r.Y - grow, r.Width + grow * 2, r.Height + grow * 2);
        // A dark band between button and ring keeps the ring apart from buttons of its own colour.
        var gap = new UIRect(ring.X + width, ring.Y + width, ring.Width - width * 2, ring.Height - width * 2);
        // At scale 1 the ring starts 6 pixels outside the button and is 3 wide, and this band
        // fills the remaining 3. Its radius shrinks by the ring's width to keep the curves
        // parallel.
        StrokeRounded(gap, b.CornerRadius * k + grow - width, width, new RColor(0, 0, 0, (int)(150 * alpha)));
        StrokeRounded(ring, b.CornerRadius * k + grow, width, ToRl(UITheme.FocusRing, alpha * pulse));
    }

    // ------------------------------------------------------------------ text

    private static void DrawText(UIText t, UIRect r, float k, float alpha)
    {
        if (t.Text.Length == 0 || k <= 0) return;
        float inv = 1f / MathF.Max(1e-4f, t.DrawScale);
        // Layout runs in the text's unscaled units, so the element's scale is divided out here and
        // returns through k. A 150-wide rectangle at scale 1.5 is laid out 100 wide, so animating
        // the scale does not move line breaks. The cache's bounds ask with the same sizes and must
        // stay in step.
        var layout = TextLayout.For(t, t.DrawRect.Width * inv, t.DrawRect.Height * inv);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        var origin = new Vector2(r.X, r.Y);

        if (t.Shadow)
        {
            var off = t.ShadowOffset * k;
            var sc = t.ShadowColor;
            // Multiplied by the glyph's own opacity, so a faded run of text does not leave a
            // full-strength shadow behind.
            for (int i = 0; i < glyphs.Count; i++) DrawGlyph(glyphs[i], origin + off, k, sc, alpha * glyphs[i].Color.A);
        }
        if (t.OutlineWidth > 0)
        {
            float w = MathF.Max(1f, t.OutlineWidth * k);
            // Diagonal copies move by the width times the cosine of 45 degrees, so all eight lie
            // at the same distance: a width of 2 gives 1.41 each way.
            float d = w * 0.7071f;
            var oc = t.OutlineColor;
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                float a = alpha * g.Color.A;
                DrawGlyph(g, origin + new Vector2(w, 0), k, oc, a);
                DrawGlyph(g, origin + new Vector2(-w, 0), k, oc, a);
                DrawGlyph(g, origin + new Vector2(0, w), k, oc, a);
                DrawGlyph(g, origin + new Vector2(0, -w), k, oc, a);
                DrawGlyph(g, origin + new Vector2(d, d), k, oc, a);
                DrawGlyph(g, origin + new Vector2(-d, d), k, oc, a);
                DrawGlyph(g, origin + new Vector2(d, -d), k, oc, a);
                DrawGlyph(g, origin + new Vector2(-d, -d), k, oc, a);
            }
        }
        // Faces are drawn after the shadows and outlines of the whole text; done glyph by glyph,
        // one letter's outline would cover the face of the letter before it.
        for (int i = 0; i < glyphs.Count; i++) DrawGlyph(glyphs[i], origin, k, glyphs[i].Color, alpha);
    }

    private static void DrawGlyph(in TextLayout.Glyph g, Vector2 origin, float k, PColor color, float alpha)
    {
        float size = g.Size * k;
        // Only the vertical position is rounded, putting the letters of a line on a whole pixel
        // row; the horizontal one keeps its fraction so the spacing stays as laid out.
        var pos = new Vector2(origin.X + g.X * k, MathF.Round(origin.Y + g.Y * k));
        UIFonts.Draw(g.Char, pos, size, g.Bold, ToRl(color, alpha));
    }
}
