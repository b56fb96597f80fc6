using System.Numerics;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// The measured placement of a text's characters inside its rectangle, in reference pixels from the
/// rectangle's top left. Built again only when the text, its style or its rectangle's size changes;
/// drawing it then allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// X and Y give the top left of the character's own box, not its baseline.
    /// </summary>
    internal struct Glyph
    {
        public char Char;
        public float X, Y, Size;
        public HillRoute.Platform.Rendering.Color Color;
        public bool Bold;
    }

    /// <summary>
    /// A measured character at the scale being tried. Spaces are kept here because wrapping and
    /// alignment need their advance; Place gives them no glyph.
    /// </summary>
    private struct Source
    {
        public char Char;
        public float Size, Advance;
        public HillRoute.Platform.Rendering.Color Color;
        public bool Bold;
    }

    private struct LineSpan
    {
        public int Start, End; // into _sources; End exclusive
        public float Width, MaxSize;
    }

    private readonly List<Glyph> _glyphs = new();
    private readonly List<Source> _sources = new();
    private readonly List<LineSpan> _lines = new();

    /// <summary>
    /// The inputs of the last build. Update compares them together and one difference is enough to
    /// build again; the negative sizes make a first call with an ordinary rectangle do so.
    /// </summary>
    private int _version = -1;
    private float _width = -1, _height = -1;
    private TextAlign _align;
    private bool _wrap, _shrink;
    private float _spacing;
    private float _preferred = -1f;

    /// <summary>
    /// The same list is refilled on a rebuild, so a caller should not hold on to its contents
    /// across calls of For.
    /// </summary>
    public IReadOnlyList<Glyph> Glyphs => _glyphs;
    public float Scale { get; private set; } = 1f;

    /// <summary>The laid-out text's width and height (reference pixels, before the element's visual scale); larger than
    /// the rectangle when the text does not fit even shrunk, and is cut off or spills out.</summary>
    public float TextWidth { get; private set; }
    public float TextHeight { get; private set; }

    /// <summary>Whether wrapping had to break a word longer than the line.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>The interface's preferred text size (see <c>InterfaceSystem.TextScale</c>), set once a frame.</summary>
    public static float PreferredScale { get; set; } = 1f;

    public static TextLayout For(UIText text, float width, float height)
    {
        // The cast gives null both for an empty cache and for an object of another type, and
        // either is replaced.
        var layout = text.RenderCache as TextLayout;
        if (layout is null)
        {
            layout = new TextLayout();
            text.RenderCache = layout;
        }
        layout.Update(text, width, height);
        return layout;
    }

    private void Update(UIText t, float width, float height)
    {
        width = MathF.Round(width * 2f) * 0.5f;
        height = MathF.Round(height * 2f) * 0.5f;
        if (_version == t.Version && _width == width && _height == height && _align == t.Alignment &&
            _wrap == t.Wrap && _shrink == t.ShrinkToFit && _spacing == t.LineSpacing && _preferred == PreferredScale) return;
        _preferred = PreferredScale;
        _version = t.Version;
        _width = width;
        _height = height;
        _align = t.Alignment;
        _wrap = t.Wrap;
        _shrink = t.ShrinkToFit;
        _spacing = t.LineSpacing;

        var lines = t.Lines;
        float spacing = float.IsFinite(t.LineSpacing) && t.LineSpacing > 0 ? t.LineSpacing : 1f;
        float scale = MathF.Max(1f, _preferred);
        Build(lines, width, scale, t.Wrap, spacing, out float w, out float h);
        // Larger text only where it still fits: step back towards the designed size.
        while (scale > 1f && (w > width + 0.5f || h > height + 0.5f))
        {
            scale = MathF.Max(1f, scale - 0.05f);
            Build(lines, width, scale, t.Wrap, spacing, out w, out h);
        }
        if (t.ShrinkToFit && (w > width + 0.5f || h > height + 0.5f))
        {
            // Largest factor (down to half size) at which the text fits.
            for (scale = MathF.Min(scale, 1f) - 0.05f; scale >= 0.5f; scale -= 0.05f)
            {
                Build(lines, width, scale, t.Wrap, spacing, out w, out h);
                if (w <= width + 0.5f && h <= height + 0.5f) break;
            }
            scale = MathF.Max(scale, 0.5f);
        }
        Scale = scale;
        TextWidth = w;
        TextHeight = h;
        Place(width, height, spacing, h);
    }

    private void Build(IReadOnlyList<RichLine> lines, float width, float scale, bool wrap, float spacing,
        out float maxWidth, out float totalHeight)
    {
        _sources.Clear();
        _lines.Clear();
        BrokeWord = false;
        maxWidth = 0;
        totalHeight = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            int start = _sources.Count;
            foreach (var run in line.Runs)
            {
                float size = run.Size * scale;
                foreach (char c in run.Text)
                {
                    if (c == '\t' || c < ' ' && c != '\n') continue;
                    _sources.Add(new Source
                    {
                        Char = c, Size = size, Color = run.Color, Bold = run.Bold,
                        Advance = UIFonts.Advance(c, size, run.Bold),
                    });
                }
            }
            int end = _sources.Count;
            float emptySize = line.MaxSize * scale;
            if (!wrap || width <= 0)
            {
                AddLine(start, end, emptySize);
                continue;
            }
            // Greedy wrap: break at the last space that fits, or inside a word longer than the line.
            int lineStart = start;
            float x = 0;
            int lastSpace = -1;
            for (int i = start; i < end; i++)
            {
                var s = _sources[i];
                if (s.Char == ' ') lastSpace = i;
                if (x + s.Advance > width && i > lineStart && s.Char != ' ')
                {
                    if (lastSpace > lineStart)
                    {
                        AddLine(lineStart, lastSpace, emptySize);
                        lineStart = lastSpace + 1;
                    }
                    else
                    {
                        BrokeWord = true;
                        AddLine(lineStart, i, emptySize);
                        lineStart = i;
                    }
                    lastSpace = -1;
                    x = 0;
                    for (int k = lineStart; k <= i; k++) x += _sources[k].Advance;
                    continue;
                }
                x += s.Advance;
            }
            AddLine(lineStart, end, emptySize);
        }
        for (int i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            maxWidth = MathF.Max(maxWidth, l.Width);
            totalHeight += i == _lines.Count - 1 ? l.MaxSize : l.MaxSize * spacing;
        }
    }

    private void AddLine(int start, int end, float emptySize)
    {
        float w = 0, max = 0, trailing = 0;
        for (int i = start; i < end; i++)
        {
            var s = _sources[i];
            w += s.Advance;
            max = MathF.Max(max, s.Size);
            // Sums the current run of spaces and restarts at any other character, so spaces
            // between words stay in the width.
            trailing = s.Char == ' ' ? trailing + s.Advance : 0;
        }
        // Trailing spaces do not count for alignment.
        _lines.Add(new LineSpan { Start = start, End = end, Width = w - trailing, MaxSize = max > 0 ? max : emptySize });
    }

    private void Place(float width, float height, float spacing, float totalHeight)
    {
        _glyphs.Clear();
        // The alignment's number is read as row times three plus column: 5 is the middle row,
        // right column.
        int col = (int)_align % 3;   // 0 left, 1 centre, 2 right
        int row = (int)_align / 3;   // 0 top, 1 middle, 2 bottom
        float y = row switch
        {
            0 => 0,
            1 => (height - totalHeight) * 0.5f,
            _ => height - totalHeight,
        };
        if (row == 1 && _lines.Count > 0)
        {
            // Optical centring: centre the capitals of the first and last line, not the line boxes.
            float top = _lines[0].MaxSize * UIFonts.CapTopRatio;
            float bottom = _lines[^1].MaxSize * (1f - UIFonts.BaselineRatio);
            // With ratios of 0.76 and 0.73, a single line of size 100 has 3 above its capitals and
            // 24 below the baseline, so it moves down by 10.5.
            y += (bottom - top) * 0.5f;
        }
        foreach (var line in _lines)
        {
            float x = col switch
            {
                0 => 0,
                1 => (width - line.Width) * 0.5f,
                _ => width - line.Width,
            };
            // Mixed sizes in a line share this baseline, set by the largest; each smaller
            // character's box starts lower to meet it.
            float baseline = y + line.MaxSize * UIFonts.BaselineRatio;
            for (int i = line.Start; i < line.End; i++)
            {
                var s = _sources[i];
                if (s.Char != ' ')
                {
                    _glyphs.Add(new Glyph
                    {
                        Char = s.Char, X = x, Y = baseline - s.Size * UIFonts.BaselineRatio,
                        Size = s.Size, Color = s.Color, Bold = s.Bold,
                    });
                }
                x += s.Advance;
            }
            y += line.MaxSize * spacing;
        }
    }
}
