/*
 * Paints into Color32 arrays stored row by row, the pixel (x, y) lying at y * width + x, and turns
 * each finished array into a texture. Everything rests on Rect, which clips to the picture: Text
 * draws a glyph as one square per font dot, and CentredText works out a left edge and calls Text.
 * Rectangles count y up from the bottom while text takes its top down from the upper edge, so
 * mixing the two puts things upside down. Banner, Chevrons, StackedSign and Poster each fill their
 * own array, later paint covering earlier, and finish through Make.
 */
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The pictures of the village's boards and the exit prompt, painted in code: a scrolling advertising
/// banner, a chevron strip, a sign of three stacked messages and several small posters. Row 0 is the bottom.
/// </summary>
internal static class EffectsPictures
{
    // A 5 × 7 pixel font for the letters the boards use; rows from the top, '#' set.
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
    };

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/> pixels a font dot.</summary>
    public static int TextWidth(string text, int scale) => Math.Max(0, text.Length * 6 * scale - scale);

    /// <summary>Writes <paramref name="text"/> with its top-left corner at (x, top), top measured in rows from the top.</summary>
    public static void Text(Color32[] pixels, int width, int height, string text, int x, int top, int scale, Color32 ink)
    {
        // Dot row r lands at height - top - (r + 1) * scale because glyph rows run downwards and
        // picture rows upwards. With height 48, top 10 and scale 4, the first row starts at y = 34
        // and the seventh at y = 10.
        foreach (char ch in text)
        {
            // Lower case is drawn as capitals. A character without a glyph, the space among them,
            // draws nothing but still moves x on, so a new message needs its letters in the table
            // or it shows gaps.
            if (s_glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
                for (int r = 0; r < 7; r++)
                    for (int c = 0; c < 5; c++)
                        if (rows[r][c] == '#') Rect(pixels, width, height, x + c * scale, height - top - (r + 1) * scale, scale, scale, ink);
            // Five dots of glyph and one of gap; TextWidth counts the same six and takes off the
            // gap after the last letter.
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Centres one line between left and left + span; a negative span means the full picture width.
    /// Text wider than the span sticks out evenly on both sides and is cut only at the picture's
    /// edge, not at the span's.
    /// </summary>
    public static void CentredText(Color32[] pixels, int width, int height, string text, int top, int scale, Color32 ink, int left = 0, int span = -1)
    {
        if (span < 0) span = width;
        Text(pixels, width, height, text, left + (span - TextWidth(text, scale)) / 2, top, scale, ink);
    }

    /// <summary>
    /// Fills a w by h block whose lower-left corner is (x, y). The loop limits are clamped to the
    /// picture, so a block partly or wholly outside it writes no stray pixels and does not wrap
    /// into the next row.
    /// </summary>
    public static void Rect(Color32[] pixels, int width, int height, int x, int y, int w, int h, Color32 colour)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(width, x + w); xx++)
                pixels[yy * width + xx] = colour;
    }

    private static Color32 C(float r, float g, float b) => Color32.FromColor(new Color(r, g, b));

    /// <summary>
    /// The array must hold width * height pixels, bottom row first. Point filtering keeps the
    /// lettering's hard edges, bilinear suits the painted posters.
    /// </summary>
    private static Texture Make(string name, int width, int height, Color32[] pixels, FilterMode filter)
    {
        var t = Texture.FromColors32(width, height, pixels, filter);
        t.Name = name;
        return t;
    }

    /// <summary>A banner that repeats sideways: the message on amber with dark rules above and below.</summary>
    public static Texture Banner(string message)
    {
        // The width follows the message: 20 characters give 20 * 24 - 4 = 476, plus 48 makes 524.
        // AdBoard reads the texture's size to set its repeats, so letters keep their shape
        // whatever the length.
        int scale = 4, w = TextWidth(message, scale) + 48, h = 48;
        var p = new Color32[w * h];
        Array.Fill(p, C(1f, 0.72f, 0.16f));
        Rect(p, w, h, 0, 0, w, 5, C(0.12f, 0.12f, 0.16f));
        Rect(p, w, h, 0, h - 5, w, 5, C(0.12f, 0.12f, 0.16f));
        // Starting at 24 leaves 24 pixels on the right too, so 48 part the message from its next
        // repeat. The 28-pixel letters from top 10 leave 10 below, clear of the 5-pixel rules.
        Text(p, w, h, message, 24, 10, scale, C(0.1f, 0.1f, 0.14f));
        return Make("Banner", w, h, p, FilterMode.Point);
    }

    /// <summary>Chevrons that repeat sideways, for a fast strip.</summary>
    public static Texture Chevrons()
    {
        // The width must stay a multiple of the 16-pixel stripe period, or the pattern breaks
        // where the strip repeats.
        const int w = 32, h = 16;
        var p = new Color32[w * h];
        var dark = C(0.14f, 0.16f, 0.22f);
        var light = C(0.95f, 0.95f, 0.92f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Each row away from the middle shifts the stripes one pixel left, which bends
                // them into points facing right: at y = 8 a light stripe covers x 0 to 7, at y = 4
                // it has moved to -4 to 3. Adding w, two whole periods, leaves the remainder
                // unchanged.
                int d = (x + Math.Abs(y - h / 2) + w) % 16;
                p[y * w + x] = d < 8 ? light : dark;
            }
        return Make("Chevrons", w, h, p, FilterMode.Point);
    }

    /// <summary>Three messages stacked from the bottom, one third of the height each; a material scale of
    /// (1, 1/3) shows one at a time.</summary>
    public static Texture StackedSign(params string[] messages)
    {
        // The height grows with the number of messages, and SteppingSign scales its material by 1
        // / messages.Length to match, so the list must not be empty.
        const int w = 112, panel = 40, scale = 2;
        int h = panel * messages.Length;
        var p = new Color32[w * h];
        var fills = new[] { C(0.12f, 0.36f, 0.7f), C(0.1f, 0.46f, 0.28f), C(0.62f, 0.16f, 0.14f) };
        // Message 0 takes the lowest panel. The light fill goes first and the coloured one, 3
        // pixels smaller on each side, leaves it showing as a border; a fourth message would reuse
        // the first colour.
        for (int i = 0; i < messages.Length; i++)
        {
            int bottom = i * panel;
            Rect(p, w, h, 0, bottom, w, panel, C(0.95f, 0.95f, 0.92f));
            Rect(p, w, h, 3, bottom + 3, w - 6, panel - 6, fills[i % fills.Length]);
            // Turns the panel's bottom-up place into a top-down one and centres the 14-pixel
            // letters in its 40 rows. For the first of three messages it is 120 - 0 - 40 + 13 =
            // 93, which puts the letters on rows 13 to 26.
            int top = h - bottom - panel + (panel - 7 * scale) / 2;
            CentredText(p, w, h, messages[i], top, scale, C(1f, 1f, 1f));
        }
        return Make("Stacked sign", w, h, p, FilterMode.Point);
    }

    /// <summary>Small posters for the exit prompt: a few landscapes under different skies.</summary>
    public static Sprite[] Posters()
    {
        // Paints four new textures on each call and keeps none, so call it once per user and hold
        // on to the result.
        return
        [
            Poster("Sunset hills", C(0.98f, 0.62f, 0.3f), C(0.55f, 0.3f, 0.55f), C(0.98f, 0.9f, 0.5f), C(0.3f, 0.2f, 0.3f), C(0.2f, 0.14f, 0.22f), peaks: false),
            Poster("Snow pass", C(0.55f, 0.75f, 0.95f), C(0.85f, 0.92f, 1f), C(1f, 1f, 0.95f), C(0.5f, 0.56f, 0.66f), C(0.92f, 0.95f, 1f), peaks: true),
            Poster("Night road", C(0.05f, 0.07f, 0.2f), C(0.16f, 0.2f, 0.4f), C(0.95f, 0.95f, 0.85f), C(0.08f, 0.1f, 0.16f), C(0.14f, 0.16f, 0.24f), peaks: false),
            Poster("Green valley", C(0.45f, 0.7f, 0.95f), C(0.8f, 0.9f, 0.95f), C(1f, 0.95f, 0.6f), C(0.3f, 0.55f, 0.3f), C(0.42f, 0.66f, 0.3f), peaks: true),
        ];
    }

    /// <summary>
    /// Paints from back to front, so the order of the tests on each pixel decides what hides what.
    /// </summary>
    private static Sprite Poster(string name, Color32 skyTop, Color32 skyLow, Color32 sun, Color32 far, Color32 near, bool peaks)
    {
        const int w = 240, h = 90;
        var p = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            var row = Color32.Lerp(skyLow, skyTop, y / (float)(h - 1));
            for (int x = 0; x < w; x++) p[y * w + x] = row;
        }
        // The sun, then far and near ridges, then a road winding up.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x - 170, dy = y - 58;
                if (dx * dx + dy * dy < 13 * 13) p[y * w + x] = sun;
                // Peaks are a zigzag 60 pixels wide, from 25 at x = 0 up to 52 at x = 30; hills
                // are a sine between 36 and 52, high enough at x = 170 to cover the foot of the
                // sun.
                float farRidge = peaks ? 52 - Math.Abs((x % 60) - 30) * 0.9f : 44 + 8 * MathF.Sin(x * 0.045f);
                float nearRidge = 26 + 9 * MathF.Sin(x * 0.03f + 1.3f);
                if (y < farRidge) p[y * w + x] = far;
                if (y < nearRidge) p[y * w + x] = near;
                // The road swings on a sine while drifting left as it climbs: its middle is near x
                // = 91 at y = 0 and near 45 at y = 26.
                float roadX = 60 + 18 * MathF.Sin(y * 0.16f) + (26 - y) * 1.2f;
                // Stopping 2 pixels under the near ridge keeps the road off the far hills. Its
                // half width shrinks from 3.5 at the bottom to about 1 at the highest rows it can
                // reach.
                if (y < nearRidge - 2 && Math.Abs(x - roadX) < 3.5f - y * 0.08f) p[y * w + x] = C(0.35f, 0.35f, 0.38f);
            }
        var t = Make(name, w, h, p, FilterMode.Bilinear);
        // Without clamping, bilinear filtering could blend opposite edges, such as the ground with
        // the top of the sky.
        t.WrapMode = WrapMode.Clamp;
        var sprite = Sprite.FromTexture(t);
        sprite.Name = name;
        return sprite;
    }
}
