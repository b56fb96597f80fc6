using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Desktop.Interface;

/// <summary>
/// Finds texts that do not fit, as the interface lays them out and the window's fonts measure them: a text larger
/// than its rectangle even after shrinking (cut off or spilling out), a word broken because it is wider than its
/// line, ink outside the button or card it sits in or off the screen, and two texts, or a text and a button it is not
/// on, drawn over each other. Only what is shown counts; beneath the topmost modal panel nothing is compared, as
/// that panel covers it. Needs <see cref="UIFonts.LoadMetrics"/> (or the window's fonts).
/// </summary>
internal static class LayoutAudit
{
    /// <summary>Slack in reference pixels before a box counts as overrun (rounding of the layout).</summary>
    private const float Slack = 1f;

    private readonly record struct Ink(UIText Text, UIRect Box, int DrawIndex);

    /// <summary>Adds the faults of what is shown now to <paramref name="faults"/>, each line naming the state, the text,
    /// its words and the fault; returns how many texts were measured.</summary>
    public static int Check(Engine engine, string state, ICollection<string> faults)
    {
        var system = InterfaceSystem.Of(engine);
        if (system is null) return 0;
        int measured = 0;
        TextLayout.PreferredScale = system.TextScale;
        system.UpdateLayout();
        var list = system.DrawList;
        int coveredBelow = TopModalIndex(list);
        var inks = new List<Ink>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIText t || t.Text.Length == 0 || t.DrawAlpha <= 0.02f || t.DrawCanvas is null) continue;
            float scale = MathF.Max(1e-4f, t.DrawScale);
            float w = t.DrawRect.Width / scale, h = t.DrawRect.Height / scale;
            var layout = TextLayout.For(t, w, h);
            if (layout.Glyphs.Count == 0) continue;
            measured++;
            string name = $"{state}: {Path(t)} \"{Shorten(t.Text)}\"";
            var box = InkBox(t, layout);
            var canvas = t.DrawCanvas.Rect;
            if (layout.TextWidth > w + Slack || layout.TextHeight > h + Slack)
                faults.Add($"{name} needs {layout.TextWidth:0} x {layout.TextHeight:0} in a box of {w:0} x {h:0}");
            else if (layout.BrokeWord && t.Wrap)
                faults.Add($"{name} breaks a word to fit its width of {w:0}");
            else if (box.X < canvas.X - Slack || box.Y < canvas.Y - Slack || box.Right > canvas.Right + Slack || box.Bottom > canvas.Bottom + Slack)
                faults.Add($"{name} reaches off the screen ({box} on {canvas})");
            else if (Holder(t) is { } holder && holder.DrawRect is var hr &&
                     (box.X < hr.X - Slack || box.Y < hr.Y - Slack || box.Right > hr.Right + Slack || box.Bottom > hr.Bottom + Slack))
                faults.Add($"{name} spills out of {Path(holder)} ({box} out of {hr})");
            if (i > coveredBelow) inks.Add(new Ink(t, box, i));
        }
        for (int a = 0; a < inks.Count; a++)
            for (int b = a + 1; b < inks.Count; b++)
            {
                var (p, q) = (inks[a], inks[b]);
                if (!ReferenceEquals(p.Text.DrawCanvas, q.Text.DrawCanvas) || !Overlap(p.Box, q.Box)) continue;
                faults.Add($"{state}: {Path(p.Text)} \"{Shorten(p.Text.Text)}\" and {Path(q.Text)} \"{Shorten(q.Text.Text)}\" overlap");
            }
        for (int i = coveredBelow + 1; i < list.Count; i++)
        {
            if (list[i] is not UIButton button || button.DrawAlpha <= 0.02f) continue;
            foreach (var ink in inks)
            {
                if (!ReferenceEquals(ink.Text.DrawCanvas, button.DrawCanvas) || IsWithin(ink.Text, button)) continue;
                // Drawn over the button, or the button over it: either way one hides part of the other.
                if (Overlap(ink.Box, button.DrawRect))
                    faults.Add($"{state}: {Path(ink.Text)} \"{Shorten(ink.Text.Text)}\" overlaps the button {Path(button)}");
            }
        }
        return measured;
    }

    private static int TopModalIndex(IReadOnlyList<UIElement> list)
    {
        int top = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is UIPanel { Modal: true }) top = i;
        return top;
    }

    /// <summary>The glyphs' extent on the canvas (whole line boxes: capitals to descenders).</summary>
    private static UIRect InkBox(UIText t, TextLayout layout)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            x0 = MathF.Min(x0, g.X);
            y0 = MathF.Min(y0, g.Y);
            x1 = MathF.Max(x1, g.X + UIFonts.Advance(g.Char, g.Size, g.Bold));
            y1 = MathF.Max(y1, g.Y + g.Size);
        }
        float k = t.DrawScale;
        var r = t.DrawRect;
        // The line box's head room above the capitals is empty: it may touch what is above.
        float top = layout.Glyphs[0].Size * UIFonts.CapTopRatio * 0.5f;
        return new UIRect(r.X + x0 * k, r.Y + (y0 + top) * k, (x1 - x0) * k, (y1 - y0 - top) * k);
    }

    /// <summary>The nearest button or drawn image the text sits in (its box must hold the text), else null.</summary>
    private static UIElement? Holder(UIText t)
    {
        for (var p = t.SceneObject.Transform.Parent; p != null; p = p.Parent)
        {
            var e = p.SceneObject.GetComponent<UIElement>();
            if (e is Canvas) return null;
            if (e is UIButton) return e;
            if (e is UIImage image && image.Enabled && image.Color.A > 0.05f && image.DrawAlpha > 0.02f) return e;
        }
        return null;
    }

    private static bool IsWithin(UIElement e, UIElement ancestor) => IsWithin(ancestor, e.SceneObject);

    private static bool IsWithin(UIElement ancestor, SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor.SceneObject)) return true;
        return false;
    }

    private static bool Overlap(UIRect a, UIRect b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static string Path(UIElement e)
    {
        var names = new List<string>();
        for (var t = e.SceneObject.Transform; t != null && names.Count < 3; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Shorten(string text)
    {
        text = text.Replace('\n', ' ');
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
