/*
 * Checks how RichText turns message markup into lines of styled runs. Most tests parse a string
 * with size 24 and the colour Base, then compare the result with the compact text Describe makes
 * from it. The tests cover nested styles, malformed tags that must remain visible as typed, and
 * parsing into a list the caller reuses. That last form must replace the old lines and, for plain
 * text, allocate nothing once warmed up.
 */
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Interface;

public class RichTextTests
{
    private static readonly Color Base = new(0.2f, 0.3f, 0.4f);

    /// <summary>
    /// An empty line contributes an empty string, so "a\n\nb" shows two separators in a row.
    /// Colours are rounded to two decimals, which turns the alpha byte 80 hex (128 / 255 = 0.502)
    /// into 0.5.
    /// </summary>
    private static string Describe(List<RichLine> lines)
    {
        // One line per parsed line: runs as [text|size|colour|b].
        var parts = new List<string>();
        foreach (var line in lines)
        {
            var runs = new List<string>();
            foreach (var r in line.Runs)
            {
                string color = r.Color == Base ? "base" : r.Color == Color.White ? "white" : $"{r.Color.R:0.##},{r.Color.G:0.##},{r.Color.B:0.##},{r.Color.A:0.##}";
                runs.Add($"[{r.Text}|{r.Size}|{color}{(r.Bold ? "|b" : "")}]");
            }
            parts.Add(string.Concat(runs));
        }
        return string.Join(" / ", parts);
    }

    [Theory]
    [InlineData("<color=white>TIME:</color> {0}", "[TIME:|24|white][ 42|24|base]")]
    [InlineData("<size=20>LEVEL 0{0}</size>", "[LEVEL 042|20|base]")]
    [InlineData("<size=15>LEVEL {0}</size> \n <size=30>COMPLETED</size>", "[LEVEL 42|15|base][ |24|base] / [ |24|base][COMPLETED|30|base]")]
    [InlineData("<color=white>LEVEL</color>   {0}", "[LEVEL|24|white][   42|24|base]")]
    [InlineData("<b><size=30>A<color=#FF0000>B</color></size>C</b>", "[A|30|base|b][B|30|1,0,0,1|b][C|24|base|b]")]
    [InlineData("<color=#00FF0080>x</color>", "[x|24|0,1,0,0.5]")]
    [InlineData("<COLOR=\"White\">q</COLOR>", "[q|24|white]")]
    [InlineData("a\n\nb", "[a|24|base] /  / [b|24|base]")]
    public void Messages_parse_into_the_runs_they_mean(string format, string expected)
    {
        // The number goes in before parsing, so it may join the text around it: "LEVEL 0{0}"
        // becomes the single run "LEVEL 042".
        var text = string.Format(format, 42);
        Assert.Equal(expected, Describe(RichText.Parse(text, 24, Base)));
    }

    [Fact]
    public void A_changing_plain_text_is_parsed_again_into_its_own_string_without_allocating()
    {
        // ToArray builds the strings now; a lazy sequence would create them inside the measured
        // loop.
        var texts = Enumerable.Range(0, 40).Select(i => $"{i} MPH").ToArray();
        var lines = new List<RichLine>();
        // The first parse may allocate the line and run objects that later parses into the same
        // list reuse, so it stays outside the measurement.
        RichText.Parse("warm", 24, Base, false, lines);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) RichText.Parse(t, 24, Base, false, lines);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The run must hold the very string passed in, here "39 MPH", not a copy or a substring.
        Assert.Same(texts[^1], Assert.Single(Assert.Single(lines).Runs).Text);
        // A text with markup or a line break still gets runs of its own.
        RichText.Parse("a\nb", 24, Base, false, lines);
        Assert.Equal(["a", "b"], lines.Select(l => Assert.Single(l.Runs).Text));
    }

    [Theory]
    [InlineData("<color=>x")]
    [InlineData("<size=abc>y</size>")]
    [InlineData("<b>unclosed")]
    [InlineData("a < b > c")]
    [InlineData("</color>z")]
    [InlineData("<color=nosuch>k</color>")]
    [InlineData("<size=-4>k</size>")]
    [InlineData("<size=1e9>k</size>")]
    [InlineData("<i>k</i>")]
    [InlineData("<<b>>")]
    [InlineData("<")]
    [InlineData("<color=#12345>k</color>")]
    public void Broken_markup_stays_as_the_literal_characters(string text)
    {
        var lines = RichText.Parse(text, 24, Base);
        var line = Assert.Single(lines);
        // A single run shows that the rejected tag neither split the text nor changed its style.
        var run = Assert.Single(line.Runs);
        Assert.Equal(text, run.Text);
        Assert.Equal(24, run.Size);
        Assert.Equal(Base, run.Color);
        Assert.False(run.Bold);
    }

    [Fact]
    public void A_closing_tag_that_crosses_another_is_literal_and_the_rest_still_styles()
    {
        var lines = RichText.Parse("<b><color=red>x</b></color>", 24, Base);
        // When </b> arrives the innermost open tag is the colour, so it does not match and is kept
        // as text. </color> then closes normally, which leaves <b> unclosed and therefore literal
        // too.
        Assert.Equal("[<b>|24|base][x</b>|24|1,0,0,1]", Describe(lines));
    }

    [Fact]
    public void Parsing_into_a_reused_list_replaces_its_lines()
    {
        var lines = new List<RichLine>();
        RichText.Parse("one\ntwo\nthree", 20, Base, false, lines);
        RichText.Parse("<size=30>x</size>", 20, Base, false, lines);
        Assert.Equal("[x|30|base]", Describe(lines));
        // The line's size comes from its run, not from the default of 20 passed to Parse.
        Assert.Equal(30, lines[0].MaxSize);
    }

    [Fact]
    public void Markup_off_keeps_tags_as_text_and_null_is_empty()
    {
        Assert.Equal("[<b>x</b>|24|base]", Describe(RichText.Parse("<b>x</b>", 24, Base, markup: false)));
        // Null still gives one line, just without runs, so a caller can count on lines[0].
        var empty = Assert.Single(RichText.Parse(null, 24, Base));
        Assert.Empty(empty.Runs);
        Assert.Equal("TIME: 5", RichText.Strip("<color=white>TIME:</color> 5"));
    }
}
