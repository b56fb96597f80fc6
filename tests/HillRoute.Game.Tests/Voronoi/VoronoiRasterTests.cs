/*
 * Pins down the rules of the Voronoi rasteriser, with the plain scan over all seeds as the
 * reference for the faster SeedGrid search. Equal distances go to the seed with the lower index,
 * and both searches must agree on that exactly. Other tests fix the order in which random numbers
 * are drawn, on which reproducible diagrams depend, and the shading from black at a seed to white
 * at the greatest distance.
 */
using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Voronoi;

public class VoronoiRasterTests
{
    private static Vector2Int P(int x, int y) => new(x, y);

    /// <summary>
    /// In the last row pixel (2, 0) is 2 away from the first seed and 1 from the second, so index 1
    /// wins. The other rows are exact ties and give index 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, 2, 0)]   // coinciding seeds: the one placed first
    [InlineData(0, 0, 4, 0, 0)]   // pixel (2, 0) halfway: the lower index
    [InlineData(4, 0, 0, 0, 0)]   // the same, seeds swapped
    [InlineData(0, 0, 3, 0, 1)]   // strictly nearer wins
    public void Nearest_seed_of_pixel_two_zero(int ax, int ay, int bx, int by, int expected)
    {
        Vector2Int[] seeds = [P(ax, ay), P(bx, by)];
        var pixel = P(2, 0);
        // The row with coinciding seeds uses pixel (3, 3), which lies off both seeds, so the tie
        // occurs at a distance above zero.
        if (ax == 2) pixel = P(3, 3);
        Assert.Equal(expected, VoronoiRaster.ClosestByScan(pixel, seeds));
        Assert.Equal(expected, new SeedGrid(seeds, 8, 8).Nearest(pixel.X, pixel.Y, out _));
    }

    /// <summary>The grid search gives the plain scan's index, distance and pixels on random sizes and seed
    /// sets, with coinciding seeds, seeds on a lattice (many exact ties) and the parallel path.</summary>
    [Fact]
    public void Grid_search_matches_the_plain_scan_bit_for_bit()
    {
        // The fixed seed repeats the same 300 rounds on each run, so a failure can be reproduced.
        var rng = new Random(2024);
        for (int round = 0; round < 300; round++)
        {
            // Rounds 0 and 150 are the large ones. Both are multiples of 3, so they use the freely
            // scattered seeds of kind 0.
            bool large = round % 150 == 0; // two of them reach the parallel path
            int w = large ? rng.Next(512, 560) : rng.Next(1, 48), h = large ? rng.Next(512, 540) : rng.Next(1, 48);
            int n = large ? rng.Next(200, 500) : rng.Next(1, 70);
            var seeds = new Vector2Int[n];
            int kind = round % 3;
            for (int i = 0; i < n; i++)
            {
                // In kind 1 roughly a third of the seeds copy an earlier one, and the rest fall
                // through to the lattice. The lattice uses multiples of 4: a width of 10 gives x =
                // 0, 4 or 8, which leaves many pixels exactly halfway between seeds.
                seeds[i] = kind switch
                {
                    0 => P(rng.Next(w), rng.Next(h)),
                    1 when i > 0 && rng.Next(3) == 0 => seeds[rng.Next(i)],   // coinciding
                    _ => P(rng.Next((w + 3) / 4) * 4 % w, rng.Next((h + 3) / 4) * 4 % h), // lattice: ties
                };
            }
            var grid = new SeedGrid(seeds, w, h);
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    int plain = VoronoiRaster.ClosestByScan(P(x, y), seeds);
                    Assert.Equal(plain, grid.Nearest(x, y, out float d));
                    // Compared without a tolerance, so the grid must compute its distance with the
                    // same float arithmetic as Distance.
                    Assert.Equal(VoronoiRaster.Distance(x, y, seeds[plain].X, seeds[plain].Y), d);
                }
            // Red is i / n and so differs from seed to seed. A pixel given to the wrong seed
            // therefore gets a wrong colour.
            var colours = Enumerable.Range(0, n).Select(i => new Color(i / (float)n, (i * 7 % n) / (float)n, 0.5f)).ToArray();
            Assert.Equal(VoronoiRaster.RegionsByScan(seeds, colours, w, h), VoronoiRaster.Regions(seeds, colours, w, h));
            Assert.Equal(VoronoiRaster.DistanceByScan(seeds, w, h), VoronoiRaster.Distance(seeds, w, h));
        }
    }

    [Fact]
    public void Seeds_are_drawn_x_then_y_then_the_colour()
    {
        var colours = new Color[3];
        var seeds = VoronoiRaster.PlaceSeeds(new GameRandom(9), 40, 30, 3, colours);
        var r = new GameRandom(9);
        // C# evaluates arguments from left to right, so this loop repeats the draws in order: x,
        // y, red, green, blue. Without colours a seed takes two draws instead of five, so the same
        // generator seed gives other positions from the second seed on.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(P(r.Range(0, 40), r.Range(0, 30)), seeds[i]);
            Assert.Equal(new Color(r.Range(0f, 1f), r.Range(0f, 1f), r.Range(0f, 1f), 1f), colours[i]);
        }
        var plain = VoronoiRaster.PlaceSeeds(new GameRandom(9), 40, 30, 2);
        var again = new GameRandom(9);
        Assert.Equal(P(again.Range(0, 40), again.Range(0, 30)), plain[0]);
        Assert.Equal(P(again.Range(0, 40), again.Range(0, 30)), plain[1]);
    }

    [Fact]
    public void One_seed_shades_its_pixel_black_and_the_farthest_corner_white()
    {
        // In a 5 by 4 image the corner (4, 3) is farthest from (1, 1), 3 across and 2 up. Its
        // distance is the maximum that the others are divided by, so it becomes 1.
        Vector2Int[] seeds = [P(1, 1)];
        var pixels = VoronoiRaster.Distance(seeds, 5, 4);
        Assert.Equal(new Color(0, 0, 0, 1), pixels[1 + 1 * 5]);
        Assert.Equal(new Color(1, 1, 1, 1), pixels[4 + 3 * 5]);
        Assert.All(VoronoiRaster.Regions(seeds, [Color.Red], 5, 4), c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void A_single_pixel_on_its_seed_is_black_not_a_number()
    {
        // The greatest distance is 0 here, and dividing by it would give 0 / 0, which is NaN. The
        // expected result is black.
        var pixels = VoronoiRaster.DistanceByScan([P(0, 0)], 1, 1);
        Assert.Equal(new Color(0, 0, 0, 1), pixels[0]);
        Assert.Equal(pixels, VoronoiRaster.Distance([P(0, 0)], 1, 1));
    }
}
