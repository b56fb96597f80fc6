/*
 * Formats two lines of frame figures as UTF-8 into one reused byte buffer and paints them with
 * raylib. Draw writes a line's text and Line terminates, measures and draws it at once, so the
 * second text can overwrite the first. The order of write, then Line, must hold for each text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Unicode;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>The frame-time read-out of the F3 view, bottom left: frame time, the engine's share, draw
/// calls and triangles, render scale, anti-aliasing and quality level. Formatted into a fixed buffer, so
/// showing it allocates nothing.</summary>
internal sealed unsafe class FrameReadout
{
    private readonly byte[] _line = new byte[256];

    public void Draw(Font font, FrameStats stats, QualitySettings quality, AntiAliasing mode, int width, int height)
    {
        // Both guards cover a smoothed frame time still at 0, which would otherwise divide by
        // zero. A 20 ms frame with 5 ms of engine time reads 50 fps and 25%.
        double frame = stats.SmoothFrameMs, engine = stats.SmoothEngineMs;
        double fps = frame > 0 ? 1000.0 / frame : 0;
        int share = frame > 0 ? (int)Math.Round(100.0 * engine / frame) : 0;
        string aa = mode switch { AntiAliasing.Fxaa => "edge filter", AntiAliasing.Msaa4 => "4x MSAA", _ => "none" };
        // The tighter side decides: 1920×1080 gives scale 1.5 and size 27, while 640×360 gives 0.5
        // and the floor of 12 keeps the text legible.
        float scale = MathF.Min(width / 1280f, height / 720f);
        float size = MathF.Max(12f, 18f * scale);
        // Room for two lines of 1.3 sizes each, plus a scaled margin.
        float y = height - 2.6f * size - 8f * scale;
        var ic = CultureInfo.InvariantCulture;
        // The last byte is held back for the terminator, so n is at most 255.
        var span = _line.AsSpan(0, _line.Length - 1);
        if (!Utf8.TryWrite(span, ic, $"frame {frame:0.0} ms ({fps:0} fps)   engine {engine:0.00} ms ({share}%)", out int n)) n = 0;
        Line(n, font, size, 10f * scale, y);
        if (!Utf8.TryWrite(span, ic, $"{stats.DrawCalls} draw calls   {stats.Triangles / 1000.0:0.0}k triangles   render scale {stats.RenderScale:0.00}{(stats.Eased ? " (shadows eased)" : "")}   AA {aa}   quality {quality.Level} {quality.Name}", out n)) n = 0;
        Line(n, font, size, 10f * scale, y + 1.3f * size);
    }

    private void Line(int n, Font font, float size, float x, float y)
    {
        // Ends the C string here and cuts off what a longer earlier text left behind.
        _line[n] = 0;
        var at = new Vector2(x, y);
        fixed (byte* p = _line)
        {
            var m = MeasureTextEx(font, (sbyte*)p, size, 1f);
            DrawRectangleRec(new Rectangle(x - 4, y - 2, m.X + 8, m.Y + 4), new RColor(0, 0, 0, 150));
            DrawTextEx(font, (sbyte*)p, at, size, 1f, new RColor(235, 240, 200, 255));
        }
    }
}
