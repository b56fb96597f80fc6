/*
 * Paints small pixel pictures into plain colour arrays and turns the finished arrays into
 * textures. Drawing goes through layers: centring works out a start column, text writing turns
 * each letter into font dots, and each dot becomes a filled rectangle, the one place where pixels
 * are clipped and written by these helpers. Arrays are row by row with row 0 at the bottom, while
 * text positions count down from the top, so the text writer flips them. The font table is the
 * only shared state and is only read after it is set up; callers own the arrays they pass in.
 */
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>
/// The boards' letters and the plainer pictures of the village's boards, painted in code: a chevron strip and a
/// sign of three stacked messages (the adverts are <see cref="AdvertPictures"/>). Row 0 is the bottom.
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
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        ['&'] = [".##..", "#..#.", "#.#..", ".#...", "#.#.#", "#..#.", ".##.#"],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
    };

    /// <summary>Whether the boards' font can write <paramref name="ch"/> (a space is a gap).</summary>
    public static bool CanWrite(char ch) => ch == ' ' || s_glyphs.ContainsKey(char.ToUpperInvariant(ch));

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/> pixels a font dot.</summary>
    public static int TextWidth(string text, int scale) => Math.Max(0, text.Length * 6 * scale - scale);

    /// <summary>Writes <paramref name="text"/> with its top-left corner at (x, top), top measured in rows from the top.</summary>
    public static void Text(Color32[] pixels, int width, int height, string text, int x, int top, int scale, Color32 ink)
    {
        // x serves as the pen: it starts at the text's left edge and moves on one cell per
        // character.
        foreach (char ch in text)
        {
            // Lower-case letters are looked up as capitals. A character without a glyph, a space
            // included, draws nothing but still takes its cell, so the rest of the text keeps its
            // place. The row is flipped here: with height 120, top 93 and scale 2, font row 0
            // starts at pixel row 25 and row 6 at 13.
            if (s_glyphs.TryGetValue(char.ToUpperInvariant(ch), out var rows))
                for (int r = 0; r < 7; r++)
                    for (int c = 0; c < 5; c++)
                        if (rows[r][c] == '#') Rect(pixels, width, height, x + c * scale, height - top - (r + 1) * scale, scale, scale, ink);
            // Five dots of letter and one of gap; TextWidth counts the same cell and drops the
            // last gap, so the two must change together.
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Centres the text between left and left + span. Text wider than the span starts before left
    /// and runs over on both sides, cut only at the picture's edges.
    /// </summary>
    public static void CentredText(Color32[] pixels, int width, int height, string text, int top, int scale, Color32 ink, int left = 0, int span = -1)
    {
        // A negative span stands for the picture's full width, still counted from left.
        if (span < 0) span = width;
        Text(pixels, width, height, text, left + (span - TextWidth(text, scale)) / 2, top, scale, ink);
    }

    /// <summary>
    /// Overwrites the rectangle without blending, with (x, y) as its lower-left corner. Parts
    /// outside the picture are skipped, so callers may pass negative or overhanging positions;
    /// pixels must hold at least width * height entries.
    /// </summary>
    public static void Rect(Color32[] pixels, int width, int height, int x, int y, int w, int h, Color32 colour)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(width, x + w); xx++)
                pixels[yy * width + xx] = colour;
    }

    private static Color32 C(float r, float g, float b) => Color32.FromColor(new Color(r, g, b));

    private static Texture Make(string name, int width, int height, Color32[] pixels, FilterMode filter)
    {
        var t = Texture.FromColors32(width, height, pixels, filter);
        t.Name = name;
        return t;
    }

    /// <summary>Chevrons that repeat sideways, for a fast strip.</summary>
    public static Texture Chevrons()
    {
        const int w = 32, h = 16;
        var p = new Color32[w * h];
        var dark = C(0.14f, 0.16f, 0.22f);
        var light = C(0.95f, 0.95f, 0.92f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Each row away from the middle starts its band one pixel further left, so the
                // tips point towards higher x: light begins at x = 0 in row 8 and at x = 15 in row
                // 9. The 16-pixel period fits twice into the width of 32, which lets the strip
                // repeat without a seam.
                int d = (x + Math.Abs(y - h / 2) + w) % 16;
                p[y * w + x] = d < 8 ? light : dark;
            }
        return Make("Chevrons", w, h, p, FilterMode.Point);
    }

    /// <summary>Three messages stacked from the bottom, one third of the height each; a material scale of
    /// (1, 1/3) shows one at a time.</summary>
    public static Texture StackedSign(params string[] messages)
    {
        // At scale 2 a letter cell is 12 pixels wide, so nine letters take 106, exactly the width
        // inside the border; a longer message runs onto the border.
        const int w = 112, panel = 40, scale = 2;
        int h = panel * messages.Length;
        var p = new Color32[w * h];
        var fills = new[] { C(0.12f, 0.36f, 0.7f), C(0.1f, 0.46f, 0.28f), C(0.62f, 0.16f, 0.14f) };
        for (int i = 0; i < messages.Length; i++)
        {
            // The first message gets the lowest panel, as row 0 is the bottom.
            int bottom = i * panel;
            Rect(p, w, h, 0, bottom, w, panel, C(0.95f, 0.95f, 0.92f));
            // The fill leaves 3 pixels of the light panel showing as a border; its colours start
            // over from the fourth message.
            Rect(p, w, h, 3, bottom + 3, w - 6, panel - 6, fills[i % fills.Length]);
            // Turns the panel's bottom row into a distance from the picture's top and centres the
            // 14-pixel letters in it. For the first of three messages this is 120 - 0 - 40 + 13 =
            // 93.
            int top = h - bottom - panel + (panel - 7 * scale) / 2;
            CentredText(p, w, h, messages[i], top, scale, C(1f, 1f, 1f));
        }
        return Make("Stacked sign", w, h, p, FilterMode.Point);
    }
}
