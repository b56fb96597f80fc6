/*
 * Turns advert entries into textures and sprites. Strip and Poster allocate a pixel buffer and
 * hand it to Paint, which takes its positions and font scales from Layout, draws text and bars
 * through EffectsPictures and the badge picture through Canvas. AdvertData.Parse calls Fits while
 * loading, so the same Layout decides what is accepted and what is drawn. Painting overwrites
 * pixels in one buffer, so later shapes cover earlier ones and the order of the draw calls
 * matters.
 */
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>
/// Paints the town's advertisements (<see cref="AdvertData"/>) in code: a framed card with a picture in a round
/// badge on the left, the title and a line under it; strips of them for the scrolling boards, single cards for
/// posters. Rows count from the bottom, as textures do.
/// </summary>
internal static class AdvertPictures
{
    /// <summary>One advert on a board's strip, in pixels.</summary>
    public const int BoardWidth = 256, BoardHeight = 64;
    public const int PosterWidth = 240, PosterHeight = 90;

    /// <summary>The pictures a card can show.</summary>
    public static readonly IReadOnlyList<string> Pictures = ["bus", "wrench", "loaf", "cup", "apple", "ticket"];

    /// <summary>Whether the advert's title and line fit a card of that size at two pixels a font dot or more.</summary>
    public static bool Fits(AdvertEntry a, int width, int height)
    {
        // A scale of 0 means the text is too wide even at scale 1. At board size the line can
        // reach 2 at most, so there only exactly 2 passes.
        var l = Layout.Of(a, width, height);
        return l.TitleScale >= 2 && l.LineScale >= 2;
    }

    /// <summary>The adverts side by side, one card each, for a board whose material shows one card's width at a time.</summary>
    public static Texture Strip(IReadOnlyList<AdvertEntry> adverts, string name)
    {
        int w = BoardWidth * adverts.Count, h = BoardHeight;
        var pixels = new Color32[w * h];
        // One buffer serves all the cards, because Paint fills it whole with paper before drawing.
        var card = new Color32[BoardWidth * h];
        for (int i = 0; i < adverts.Count; i++)
        {
            Paint(card, BoardWidth, h, adverts[i]);
            // Rows of the strip are w pixels apart, so a card is copied row by row: with three
            // adverts w is 768, and row 2 of card 1 starts at 2 * 768 + 256 = 1792.
            for (int y = 0; y < h; y++) Array.Copy(card, y * BoardWidth, pixels, y * w + i * BoardWidth, BoardWidth);
        }
        // No clamping here, unlike the poster: BillboardMove's offset grows past 1, where a
        // clamped texture would show only its edge column.
        var t = Texture.FromColors32(w, h, pixels, FilterMode.Bilinear);
        t.Name = name;
        return t;
    }

    /// <summary>A poster: one card as a sprite.</summary>
    public static Sprite Poster(AdvertEntry advert)
    {
        var pixels = new Color32[PosterWidth * PosterHeight];
        Paint(pixels, PosterWidth, PosterHeight, advert);
        var t = Texture.FromColors32(PosterWidth, PosterHeight, pixels, FilterMode.Bilinear);
        t.Name = advert.Name;
        t.WrapMode = WrapMode.Clamp;
        var sprite = Sprite.FromTexture(t);
        sprite.Name = advert.Name;
        return sprite;
    }

    private readonly record struct Layout(int Margin, int Badge, int TextLeft, int TitleScale, int LineScale)
    {
        public static Layout Of(AdvertEntry a, int w, int h)
        {
            // At board size, 256 × 64, the margin is 8, the badge 48, the text starts at 64 and
            // has 184 pixels; a poster, 240 × 90, gets 11, 68, 90 and 139.
            int m = Math.Max(3, (int)MathF.Round(h * 0.12f));
            int badge = h - 2 * m, left = m + badge + m, span = w - left - m;
            int Scale(string text, float share)
            {
                // The largest scale wins, with letters 7 dots high: on a board the title may take
                // 26.88 pixels, so it gets 3 at most (21 pixels).
                for (int s = 8; s >= 1; s--)
                    if (EffectsPictures.TextWidth(text, s) <= span && 7 * s <= h * share) return s;
                return 0;
            }
            return new Layout(m, badge, left, Scale(a.Title, 0.42f), Scale(a.Line, 0.24f));
        }
    }

    /// <summary>
    /// Needs three components; AdvertData.Parse has checked their count and range.
    /// </summary>
    private static Color32 C(float[] c) => Color32.FromColor(new Color(c[0], c[1], c[2]));

    /// <summary>Paints one card into <paramref name="p"/> (<paramref name="w"/> × <paramref name="h"/>).</summary>
    public static void Paint(Color32[] p, int w, int h, AdvertEntry a)
    {
        Color32 paper = C(a.Paper), ink = C(a.Ink), accent = C(a.Accent);
        var l = Layout.Of(a, w, h);
        Array.Fill(p, paper);
        int frame = Math.Max(2, h / 24);
        EffectsPictures.Rect(p, w, h, 0, 0, w, frame, ink);
        EffectsPictures.Rect(p, w, h, 0, h - frame, w, frame, ink);
        EffectsPictures.Rect(p, w, h, 0, 0, frame, h, ink);
        EffectsPictures.Rect(p, w, h, w - frame, 0, frame, h, ink);

        var canvas = new Canvas(p, w, h, l.Margin, l.Margin, l.Badge);
        canvas.Disc(0.5f, 0.5f, 0.5f, Color32.Lerp(paper, ink, 0.2f));
        DrawPicture(canvas, a.Picture, paper, ink, accent);

        // Text positions here count rows from the top, while Rect and Canvas count from the
        // bottom.
        int titleTop = l.Margin + Math.Max(0, (int)(h * 0.04f));
        EffectsPictures.Text(p, w, h, a.Title, l.TextLeft, titleTop, l.TitleScale, ink);
        int lineTop = h - l.Margin - 7 * l.LineScale;
        // Midway between the title's end and the line's start. On a board with title scale 3 and
        // line scale 2 that is (10 + 21 + 42) / 2 = 36 from the top, which the next call turns
        // into row 64 - 36 - 1 = 27 from the bottom.
        int rule = (titleTop + 7 * l.TitleScale + lineTop) / 2;
        EffectsPictures.Rect(p, w, h, l.TextLeft, h - rule - 1, EffectsPictures.TextWidth(a.Title, l.TitleScale), Math.Max(1, h / 40), accent);
        EffectsPictures.Text(p, w, h, a.Line, l.TextLeft, lineTop, l.LineScale, accent);
    }

    /// <summary>
    /// A name without a case leaves the badge bare, so a new picture needs both a case here and an
    /// entry in Pictures, which the loader checks against.
    /// </summary>
    private static void DrawPicture(Canvas c, string picture, Color32 paper, Color32 ink, Color32 accent)
    {
        var dark = new Color32(30, 30, 36);
        switch (picture)
        {
            case "bus":
                c.Box(0.1f, 0.3f, 0.9f, 0.74f, accent);
                for (int i = 0; i < 4; i++) c.Box(0.16f + i * 0.18f, 0.52f, 0.3f + i * 0.18f, 0.68f, paper);
                c.Box(0.1f, 0.36f, 0.9f, 0.4f, paper);
                c.Disc(0.28f, 0.3f, 0.1f, dark);
                c.Disc(0.72f, 0.3f, 0.1f, dark);
                c.Disc(0.28f, 0.3f, 0.04f, paper);
                c.Disc(0.72f, 0.3f, 0.04f, paper);
                break;
            case "wrench":
                c.Line(0.26f, 0.26f, 0.66f, 0.66f, 0.065f, accent);
                c.Disc(0.7f, 0.7f, 0.16f, accent);
                // The badge's own colour, mixed as in Paint, makes this disc look like a gap in
                // the wrench's head; the ticket's notches work the same way. Change the mix in all
                // these places together.
                c.Disc(0.78f, 0.78f, 0.08f, Color32.Lerp(paper, ink, 0.2f));
                c.Disc(0.24f, 0.24f, 0.08f, accent);
                break;
            case "loaf":
                c.Ellipse(0.5f, 0.42f, 0.38f, 0.2f, Color32.Lerp(accent, dark, 0.25f));
                c.Ellipse(0.5f, 0.48f, 0.36f, 0.2f, accent);
                for (int i = 0; i < 3; i++) c.Line(0.3f + i * 0.17f, 0.38f, 0.38f + i * 0.17f, 0.58f, 0.02f, paper);
                break;
            case "cup":
                c.Box(0.16f, 0.2f, 0.78f, 0.25f, ink);
                c.Box(0.26f, 0.25f, 0.64f, 0.6f, ink);
                // The ring's left part falls on the cup, in the same ink, so only the handle
                // stands out.
                c.Ring(0.67f, 0.44f, 0.1f, 0.035f, ink);
                c.Line(0.38f, 0.66f, 0.34f, 0.82f, 0.022f, accent);
                c.Line(0.52f, 0.66f, 0.56f, 0.82f, 0.022f, accent);
                break;
            case "apple":
                c.Disc(0.41f, 0.43f, 0.25f, accent);
                c.Disc(0.59f, 0.43f, 0.25f, accent);
                c.Box(0.48f, 0.62f, 0.53f, 0.78f, new Color32(90, 60, 30));
                c.Ellipse(0.64f, 0.74f, 0.11f, 0.05f, new Color32(70, 160, 60));
                break;
            case "ticket":
                c.Box(0.12f, 0.32f, 0.88f, 0.68f, accent);
                c.Disc(0.12f, 0.5f, 0.07f, Color32.Lerp(paper, ink, 0.2f));
                c.Disc(0.88f, 0.5f, 0.07f, Color32.Lerp(paper, ink, 0.2f));
                for (int i = 0; i < 4; i++) c.Box(0.36f, 0.35f + i * 0.085f, 0.39f, 0.39f + i * 0.085f, paper);
                c.Box(0.46f, 0.54f, 0.8f, 0.6f, ink);
                c.Box(0.46f, 0.42f, 0.7f, 0.47f, ink);
                break;
        }
    }

    /// <summary>Shapes in a square of the card, in fractions of its side (y up).</summary>
    private readonly struct Canvas(Color32[] p, int w, int h, int x0, int y0, int side)
    {
        private void Plot(int x, int y, Color32 c)
        {
            // As unsigned numbers negative coordinates become huge, so one comparison checks both
            // ends.
            if ((uint)x < (uint)w && (uint)y < (uint)h) p[y * w + x] = c;
        }

        private void Each(Func<float, float, bool> inside, Color32 c)
        {
            // Tests each pixel's centre, so with side 48 the fractions run from about 0.01 to
            // 0.99; parts of a shape beyond the square are cut off.
            for (int y = 0; y < side; y++)
                for (int x = 0; x < side; x++)
                    if (inside((x + 0.5f) / side, (y + 0.5f) / side)) Plot(x0 + x, y0 + y, c);
        }

        public void Disc(float cx, float cy, float r, Color32 c) => Each((u, v) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r, c);

        /// <summary>
        /// The band reaches t to either side of r, so it is 2t thick.
        /// </summary>
        public void Ring(float cx, float cy, float r, float t, Color32 c) =>
            Each((u, v) => MathF.Abs(MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r) <= t, c);

        public void Ellipse(float cx, float cy, float rx, float ry, Color32 c) =>
            Each((u, v) => (u - cx) * (u - cx) / (rx * rx) + (v - cy) * (v - cy) / (ry * ry) <= 1f, c);

        public void Box(float x1, float y1, float x2, float y2, Color32 c) => Each((u, v) => u >= x1 && u <= x2 && v >= y1 && v <= y2, c);

        public void Line(float ax, float ay, float bx, float by, float half, Color32 c) => Each((u, v) =>
        {
            float dx = bx - ax, dy = by - ay;
            // Nearest point on the segment, as a fraction from a to b; clamping it rounds the
            // ends. The two ends must differ, as their squared distance is the divisor.
            float t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
            float ex = u - (ax + dx * t), ey = v - (ay + dy * t);
            return ex * ex + ey * ey <= half * half;
        }, c);
    }
}
