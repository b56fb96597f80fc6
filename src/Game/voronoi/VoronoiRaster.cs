using System.Runtime.CompilerServices;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Voronoi;

/// <summary>
/// The drawing routines both Voronoi components share: seed placement from the random source, the
/// nearest-seed search, the coloured and the distance-shaded pixel arrays, and the texture.
/// Pixel (x, y) lives at index x + y × width. Distances are single-precision Euclidean between the two
/// points as float vectors; of equally near seeds the lower index wins.
/// <para>
/// <see cref="ClosestByScan"/> is the plain scan over all seeds. The pixel arrays are computed with a
/// <see cref="SeedGrid"/> instead (rows spread over cores for large images, and the texture filled likewise), which returns the very index the
/// plain scan returns, so the pixels are the same bit for bit; the <c>Scan</c> variants keep the plain
/// scan for comparisons and measurements. The loops are compiled optimised at once: a map is drawn
/// once, so unoptimised first-call code would be most of its time.
/// </para>
/// </summary>
public static class VoronoiRaster
{
    /// <summary>Largest width or height drawn; larger requests are refused (a 4096 × 4096 map already
    /// takes 256 MB of float colours).</summary>
    public const int MaxImageDim = 4096;

    /// <summary>Images with at least this many pixels are drawn on several cores (below it the threads cost
    /// more than they save).</summary>
    public const int ParallelPixels = 512 * 512;

    /// <summary>The start of the running maximum of the distance style: the lowest finite float.</summary>
    public const float LowestFloat = -3.4028235e38f;

    /// <summary>The start of the best distance of the nearest-seed search: the largest finite float.</summary>
    public const float LargestFloat = 3.4028235e38f;

    /// <summary>Distance between two integer points taken as float vectors: √(dx² + dy²) in single precision.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(int ax, int ay, int bx, int by)
    {
        float dx = (float)ax - bx, dy = (float)ay - by;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Checks a requested size and seed count. A width, height or count below 1 is raised to 1 with a
    /// warning; a width or height above <see cref="MaxImageDim"/> is refused with an error (false).
    /// </summary>
    public static bool CheckInputs(EngineLog log, string owner, ref Vector2Int imageDim, ref int regionAmount)
    {
        if (imageDim.X > MaxImageDim || imageDim.Y > MaxImageDim)
        {
            log.Error($"{owner}: an image of {imageDim.X} x {imageDim.Y} pixels is larger than {MaxImageDim} x {MaxImageDim}; nothing drawn.");
            return false;
        }
        if (imageDim.X < 1 || imageDim.Y < 1)
        {
            var raised = new Vector2Int(Math.Max(1, imageDim.X), Math.Max(1, imageDim.Y));
            log.Warning($"{owner}: image size {imageDim} is below 1 x 1; drawing {raised.X} x {raised.Y}.");
            imageDim = raised;
        }
        if (regionAmount < 1)
        {
            log.Warning($"{owner}: {regionAmount} regions asked for; drawing 1.");
            regionAmount = 1;
        }
        return true;
    }

    /// <summary>
    /// Places <paramref name="count"/> seeds in order: for each, an integer x in [0, width) and then y in
    /// [0, height); with <paramref name="colours"/> given, right after them three floats r, g, b in [0, 1]
    /// and the seed's colour (r, g, b, 1).
    /// </summary>
    public static Vector2Int[] PlaceSeeds(GameRandom random, int width, int height, int count, Color[]? colours = null)
    {
        var seeds = new Vector2Int[count];
        for (int i = 0; i < count; i++)
        {
            int x = random.Range(0, width);
            int y = random.Range(0, height);
            seeds[i] = new Vector2Int(x, y);
            if (colours != null)
            {
                float r = random.Range(0f, 1f);
                float g = random.Range(0f, 1f);
                float b = random.Range(0f, 1f);
                colours[i] = new Color(r, g, b, 1f);
            }
        }
        return seeds;
    }

    /// <summary>The plain scan: best index 0 at the largest float, each seed in array order taken only when
    /// strictly nearer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int ClosestByScan(Vector2Int pixelPos, ReadOnlySpan<Vector2Int> centroids)
    {
        int best = 0;
        float bestDistance = LargestFloat;
        for (int i = 0; i < centroids.Length; i++)
        {
            float d = Distance(pixelPos.X, pixelPos.Y, centroids[i].X, centroids[i].Y);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>A distance shade: v = d / maximum as (v, v, v, 1). A maximum of 0 (every pixel on a seed)
    /// gives black instead of the division's not-a-number.</summary>
    public static Color Shade(float distance, float maximum)
    {
        float v = maximum > 0f ? distance / maximum : 0f;
        return new Color(v, v, v, 1f);
    }

    // ------------------------------------------------------------------ plain scan

    /// <summary>Coloured regions with the plain scan, x outer and y inner.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color[] RegionsByScan(Vector2Int[] seeds, Color[] regionColours, int width, int height)
    {
        var pixels = new Color[width * height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                pixels[x + y * width] = regionColours[ClosestByScan(new Vector2Int(x, y), seeds)];
        return pixels;
    }

    /// <summary>Distance shading with the plain scan.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color[] DistanceByScan(Vector2Int[] seeds, int width, int height)
    {
        var distances = new float[width * height];
        float maximum = LowestFloat;
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                var s = seeds[ClosestByScan(new Vector2Int(x, y), seeds)];
                float d = Distance(x, y, s.X, s.Y);
                distances[x + y * width] = d;
                if (d > maximum) maximum = d;
            }
        }
        var pixels = new Color[distances.Length];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Shade(distances[i], maximum);
        return pixels;
    }

    // ------------------------------------------------------------------ grid search

    /// <summary>Coloured regions through a <see cref="SeedGrid"/>; the same pixels as <see cref="RegionsByScan"/>.</summary>
    public static Color[] Regions(Vector2Int[] seeds, Color[] regionColours, int width, int height)
    {
        var grid = new SeedGrid(seeds, width, height);
        var pixels = new Color[width * height];
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            int row = y * width;
            for (int x = 0; x < width; x++) pixels[row + x] = regionColours[grid.Nearest(x, y, out _)];
        }
        ForEachRow(width, height, Row);
        return pixels;
    }

    /// <summary>Distance shading through a <see cref="SeedGrid"/>; the same pixels as <see cref="DistanceByScan"/>.</summary>
    public static Color[] Distance(Vector2Int[] seeds, int width, int height)
    {
        var grid = new SeedGrid(seeds, width, height);
        var distances = new float[width * height];
        var rowMaximum = new float[height];
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            int row = y * width;
            float maximum = LowestFloat;
            for (int x = 0; x < width; x++)
            {
                grid.Nearest(x, y, out float d);
                distances[row + x] = d;
                if (d > maximum) maximum = d;
            }
            rowMaximum[y] = maximum;
        }
        ForEachRow(width, height, Row);
        float max = LowestFloat;
        foreach (float m in rowMaximum) if (m > max) max = m;

        var pixels = new Color[distances.Length];
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void ShadeRow(int y)
        {
            int row = y * width;
            for (int x = 0; x < width; x++) pixels[row + x] = Shade(distances[row + x], max);
        }
        ForEachRow(width, height, ShadeRow);
        return pixels;
    }

    private static void ForEachRow(int width, int height, Action<int> row)
    {
        if ((long)width * height >= ParallelPixels && Environment.ProcessorCount > 1)
            Parallel.For(0, height, row);
        else
            for (int y = 0; y < height; y++) row(y);
    }

    /// <summary>A width × height texture of the given colours in array order, point-filtered, applied.</summary>
    public static Texture ToTexture(Color[] pixelColors, int width, int height, string name)
    {
        var texture = new Texture(width, height, name) { FilterMode = FilterMode.Point };
        int count = Math.Min(pixelColors.Length, width * height);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            int start = y * width, length = Math.Min(width, count - start);
            if (length <= 0) return;
            var target = texture.PixelSpan.Slice(start, length);
            var source = pixelColors.AsSpan(start, length);
            for (int i = 0; i < length; i++) target[i] = Color32.FromColor(source[i]);
        }
        ForEachRow(width, height, Row);
        texture.Apply();
        return texture;
    }
}
