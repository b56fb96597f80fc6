/*
 * Paints an animated landscape into a rectangle, back to front: sky, sun, two hill bands, road,
 * dashes and a frame. Motion is computed from the clock and the surface's progress, so nothing is
 * kept between calls. InterfaceRenderer calls DrawVideo with its running clock, and Hills draws
 * one band.
 */
using System.Numerics;
using Raylib_cs;
using HillRoute.Desktop.Rendering;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Interface;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Interface;

/// <summary>The stand-in "video" of the advertising overlay: a looping drive past rolling hills.</summary>
internal static class AdOverlayDrawing
{
    public static void DrawVideo(AdVideoSurface v, UIRect r, float k, float alpha, float clock)
    {
        if (r.Width <= 1 || r.Height <= 1) return;
        // Combines a layer's opacity with the surface's: 0.25 at a surface alpha of 0.5 gives 31
        // of 255.
        int A(float a) => (int)Math.Clamp(a * alpha * 255f, 0, 255);
        // Needed because dashes and hill columns reach past the rectangle's sides.
        Submit.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

        // Sky.
        Submit.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height),
            new RColor(255, 178, 96, A(1)), new RColor(92, 64, 140, A(1)));
        // Sun, slowly sinking as the video plays.
        var sun = new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * (0.30f + 0.12f * v.Progress));
        Submit.DrawCircleV(sun, r.Height * 0.16f, new RColor(255, 230, 150, A(0.95f)));
        Submit.DrawCircleV(sun, r.Height * 0.22f, new RColor(255, 230, 150, A(0.18f)));

        // Two hill layers scrolling at different speeds.
        Hills(r, clock * 40f * k, 0.58f, 0.08f, 0.011f / k, new RColor(58, 48, 104, A(1)));
        // The nearer band moves faster, which gives depth. Scroll grows with k while frequency
        // shrinks by it, so the pattern passes at the same pace at any scale.
        Hills(r, clock * 90f * k, 0.70f, 0.06f, 0.018f / k, new RColor(34, 84, 78, A(1)));

        // Road with moving dashes.
        float roadTop = r.Y + r.Height * 0.80f;
        Submit.DrawRectangleRec(new Rectangle(r.X, roadTop, r.Width, r.Bottom - roadTop), new RColor(38, 40, 48, A(1)));
        float dash = 60f * k, gap = 50f * k, y = roadTop + (r.Bottom - roadTop) * 0.45f;
        // Wraps after one dash and gap. At k = 1 and clock = 1, 260 % 110 = 40, so the first dash
        // starts 40 px left of the edge and shows its last 20 px.
        float offset = (clock * 260f * k) % (dash + gap);
        for (float x = r.X - offset; x < r.Right; x += dash + gap)
            Submit.DrawRectangleRec(new Rectangle(x, y, dash, MathF.Max(2f, 5f * k)), new RColor(255, 210, 90, A(0.9f)));

        Submit.EndScissorMode();
        // Frame.
        InterfaceRenderer.StrokeRounded(r, 0f, MathF.Max(1f, 2f * k), new RColor(255, 255, 255, A(0.25f)));
    }

    private static void Hills(UIRect r, float scroll, float level, float amplitude, float frequency, RColor c)
    {
        const float step = 3f;
        float baseY = r.Y + r.Height * level;
        for (float x = 0; x < r.Width; x += step)
        {
            float u = x + scroll;
            // The weights add up to 1, so h stays within −1 to 1: level 0.58 with amplitude 0.08
            // puts the crest between 50% and 66% of the height.
            float h = MathF.Sin(u * frequency) * 0.6f + MathF.Sin(u * frequency * 2.3f + 1.7f) * 0.4f;
            float top = baseY - h * r.Height * amplitude;
            // One pixel wider than the step, so that neighbouring columns overlap and no seams
            // show.
            Submit.DrawRectangleRec(new Rectangle(r.X + x, top, step + 1, r.Bottom - top), c);
        }
    }
}
