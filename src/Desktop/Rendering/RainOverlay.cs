using System.Numerics;
using HillRoute.Platform.Rendering;
using RColor = Raylib_cs.Color;

namespace HillRoute.Desktop.Rendering;

/// <summary>Rain as thin slanted streaks falling over the finished 3D view: one batch of quads, their count
/// the quality level's (<see cref="Precipitation.StreaksOf"/>), placed by a fixed hash so nothing is stored.</summary>
internal static class RainOverlay
{
    /// <summary>Screen heights a second a streak falls.</summary>
    private const float FallSpeed = 1.9f;

    public static void Draw(Precipitation rain, int qualityLevel, double seconds, int width, int height)
    {
        int count = rain.StreaksOf(qualityLevel);
        if (count <= 0) return;
        float len = height * 0.07f, thick = MathF.Max(1f, height / 720f), slant = len * 0.18f;
        byte alpha = (byte)(70 + 60 * rain.Rain);
        Submit.BeginQuads(GpuResources.White, new RColor((byte)200, (byte)210, (byte)225, alpha));
        for (int i = 0; i < count; i++)
        {
            float hx = Hash(i * 3 + 1), hy = Hash(i * 3 + 2), hs = Hash(i * 3 + 3);
            float speed = FallSpeed * (0.75f + 0.5f * hs);
            float fall = (float)((hy + seconds * speed) % 1.0);
            float y = fall * (height + len) - len;
            float x = hx * (width + slant) - slant * fall;
            float l = len * (0.6f + 0.6f * hs);
            // A quad from the top of the streak to its foot, leaning with the wind.
            var top = new Vector2(x, y);
            var foot = new Vector2(x - slant * (l / len), y + l);
            Submit.QuadVertex(0f, 0f, top.X, top.Y);
            Submit.QuadVertex(0f, 1f, foot.X, foot.Y);
            Submit.QuadVertex(1f, 1f, foot.X + thick, foot.Y);
            Submit.QuadVertex(1f, 0f, top.X + thick, top.Y);
        }
        Submit.EndQuads();
    }

    private static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
