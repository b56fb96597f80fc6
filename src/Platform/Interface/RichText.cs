using System.Globalization;
using System.Text;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Interface;

/// <summary>A stretch of text in one style.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold);

/// <summary>One line of parsed text: its runs in reading order.</summary>
public sealed class RichLine
{
    public List<TextRun> Runs { get; } = new();
    /// <summary>The largest run size of the line (the base size for an empty line).</summary>
    public float MaxSize { get; internal set; }
    /// <summary>The line's characters without markup.</summary>
    public string PlainText
    {
        get
        {
            if (Runs.Count == 1) return Runs[0].Text;
            var sb = new StringBuilder();
            foreach (var r in Runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }
}

/// <summary>
/// The interface's rich-text markup: <c>&lt;color=NAME&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;size=N&gt;</c> (N reference pixels), <c>&lt;b&gt;</c>, their
/// closing tags, nesting and line breaks. A tag is markup only when it is well formed and properly
/// closed; anything else (an unknown tag, a bad value, an unclosed or stray tag, a lone '&lt;') stays
/// in the text as the literal characters. Parsing never throws.
/// </summary>
public static class RichText
{
    private enum TagKind : byte { Bold, Color, Size }

    private struct Token
    {
        public bool IsTag, Closing, Matched;
        public TagKind Kind;
        public int Start, Length;
        public Color Color;
        public float Size;
    }

    [ThreadStatic] private static List<Token>? t_tokens;
    [ThreadStatic] private static List<int>? t_stack;
    [ThreadStatic] private static StringBuilder? t_run;

    private static readonly Dictionary<string, uint> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = 0xFFFFFFFF, ["black"] = 0x000000FF, ["red"] = 0xFF0000FF, ["green"] = 0x008000FF,
        ["lime"] = 0x00FF00FF, ["blue"] = 0x0000FFFF, ["yellow"] = 0xFFFF00FF, ["orange"] = 0xFFA500FF,
        ["cyan"] = 0x00FFFFFF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF, ["fuchsia"] = 0xFF00FFFF,
        ["grey"] = 0x808080FF, ["gray"] = 0x808080FF, ["silver"] = 0xC0C0C0FF, ["brown"] = 0xA52A2AFF,
        ["purple"] = 0x800080FF, ["maroon"] = 0x800000FF, ["navy"] = 0x000080FF, ["olive"] = 0x808000FF,
        ["teal"] = 0x008080FF, ["darkblue"] = 0x0000A0FF, ["lightblue"] = 0xADD8E6FF,
    };

    /// <summary>Parses <paramref name="text"/> into lines of styled runs.</summary>
    public static List<RichLine> Parse(string? text, float baseSize, Color baseColor, bool markup = true)
    {
        var lines = new List<RichLine>();
        Parse(text, baseSize, baseColor, false, lines, markup);
        return lines;
    }

    /// <summary>Parses into <paramref name="lines"/> (cleared first), reusing its line objects.</summary>
    public static void Parse(string? text, float baseSize, Color baseColor, bool baseBold, List<RichLine> lines, bool markup = true)
    {
        text ??= string.Empty;
        if (!float.IsFinite(baseSize) || baseSize <= 0) baseSize = 1f;
        var tokens = t_tokens ??= new List<Token>();
        var stack = t_stack ??= new List<int>();
        var run = t_run ??= new StringBuilder();
        tokens.Clear();
        stack.Clear();
        run.Clear();

        Tokenize(text, markup, tokens);
        Match(tokens, stack);

        // Style stack: indices of the open tags in force (sizes, colours and bold nest independently).
        stack.Clear();
        int lineIndex = 0;
        var line = TakeLine(lines, lineIndex, baseSize);
        float size = baseSize;
        Color color = baseColor;
        bool bold = baseBold;

        void Flush()
        {
            if (run.Length == 0) return;
            line.MaxSize = line.Runs.Count == 0 ? size : MathF.Max(line.MaxSize, size);
            // A run of every character of the text is the text itself: a plain text changing every frame
            // (a clock, a speed) costs no second string.
            line.Runs.Add(new TextRun(run.Length == text.Length ? text : run.ToString(), size, color, bold));
            run.Clear();
        }

        void AppendLiteral(int start, int length)
        {
            for (int i = start; i < start + length; i++)
            {
                char ch = text[i];
                if (ch == '\r') continue;
                if (ch == '\n')
                {
                    Flush();
                    lineIndex++;
                    line = TakeLine(lines, lineIndex, size);
                    continue;
                }
                run.Append(ch);
            }
        }

        for (int ti = 0; ti < tokens.Count; ti++)
        {
            var t = tokens[ti];
            if (!t.IsTag || !t.Matched)
            {
                AppendLiteral(t.Start, t.Length);
                continue;
            }
            Flush();
            if (!t.Closing) stack.Add(ti);
            else
            {
                // The matching open tag is the last open one of its kind.
                for (int s = stack.Count - 1; s >= 0; s--)
                    if (tokens[stack[s]].Kind == t.Kind) { stack.RemoveAt(s); break; }
            }
            size = baseSize;
            color = baseColor;
            bold = baseBold;
            foreach (int idx in stack)
            {
                var open = tokens[idx];
                switch (open.Kind)
                {
                    case TagKind.Bold: bold = true; break;
                    case TagKind.Color: color = open.Color; break;
                    case TagKind.Size: size = open.Size; break;
                }
            }
        }
        Flush();
        // Drop lines left over from an earlier, longer parse.
        if (lines.Count > lineIndex + 1) lines.RemoveRange(lineIndex + 1, lines.Count - lineIndex - 1);
    }

    private static RichLine TakeLine(List<RichLine> lines, int index, float size)
    {
        RichLine line;
        if (index < lines.Count) line = lines[index];
        else
        {
            line = new RichLine();
            lines.Add(line);
        }
        line.Runs.Clear();
        line.MaxSize = size;
        return line;
    }

    private static void Tokenize(string text, bool markup, List<Token> tokens)
    {
        int textStart = 0;
        int i = 0;
        while (markup && i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = -1;
            for (int j = i + 1; j < text.Length; j++)
            {
                if (text[j] == '<') break;
                if (text[j] == '>') { close = j; break; }
            }
            if (close < 0 || !TryTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                i++;
                continue;
            }
            if (i > textStart) tokens.Add(new Token { Start = textStart, Length = i - textStart });
            tag.Start = i;
            tag.Length = close - i + 1;
            tokens.Add(tag);
            i = close + 1;
            textStart = i;
        }
        if (text.Length > textStart) tokens.Add(new Token { Start = textStart, Length = text.Length - textStart });
    }

    /// <summary>Pairs each closing tag with the innermost open tag; a mismatch leaves both as literal text.</summary>
    private static void Match(List<Token> tokens, List<int> stack)
    {
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag) continue;
            if (!t.Closing) { stack.Add(i); continue; }
            if (stack.Count > 0 && tokens[stack[^1]].Kind == t.Kind)
            {
                int open = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                var o = tokens[open];
                o.Matched = true;
                tokens[open] = o;
                t.Matched = true;
                tokens[i] = t;
            }
        }
    }

    private static bool TryTag(ReadOnlySpan<char> body, out Token tag)
    {
        tag = new Token { IsTag = true };
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            tag.Closing = true;
            var name = body[1..];
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return true; }
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Color; return true; }
            if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Size; return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return true; }
        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq];
        var value = Unquote(body[(eq + 1)..]);
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.Color;
            return TryParseColor(value, out tag.Color);
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = TagKind.Size;
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return false;
            if (!float.IsFinite(n) || n <= 0 || n > 2000) return false;
            tag.Size = n;
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>A colour name (white, red, grey, …) or #RGB, #RRGGBB, #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length == 0) return false;
        uint rgba;
        if (value[0] == '#')
        {
            var hex = value[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            switch (hex.Length)
            {
                case 3:
                    rgba = ((v >> 8 & 0xF) * 0x11u) << 24 | ((v >> 4 & 0xF) * 0x11u) << 16 | ((v & 0xF) * 0x11u) << 8 | 0xFF;
                    break;
                case 6: rgba = v << 8 | 0xFF; break;
                case 8: rgba = v; break;
                default: return false;
            }
        }
        else
        {
            var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
            if (!lookup.TryGetValue(value, out rgba)) return false;
        }
        color = FromRgba(rgba);
        return true;
    }

    internal static Color FromRgba(uint rgba) =>
        new((rgba >> 24 & 0xFF) / 255f, (rgba >> 16 & 0xFF) / 255f, (rgba >> 8 & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>The text without its markup (what a reader sees).</summary>
    public static string Strip(string? text)
    {
        var lines = Parse(text, 1f, default);
        var sb = new StringBuilder();
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            foreach (var r in lines[i].Runs) sb.Append(r.Text);
        }
        return sb.ToString();
    }
}
