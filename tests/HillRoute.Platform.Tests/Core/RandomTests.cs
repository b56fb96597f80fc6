/*
 * Pins down GameRandom: equal seeds give equal sequences, integer ranges leave out the maximum,
 * and float ranges may touch both ends. The range tests draw 4000 values from a fixed seed, so a
 * result repeats from run to run.
 */
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tests.Core;

public class RandomTests
{
    [Fact]
    public void A_seed_repeats_the_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(7);
        // Reseeding must wipe out the state left by seed 7.
        b.Seed(42);
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-5f, 5f), b.Range(-5f, 5f));
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 19)]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_other_value(int min, int max)
    {
        var r = new GameRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For 0 to 3 the values seen must be 0, 1 and 2, so the count is 3 - 0 = 3.
        Assert.Equal(max - min, seen.Count);
        // An empty or reversed range returns its minimum.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, -1f)]
    [InlineData(100f, 100.001f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        var r = new GameRandom(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The extremes must come within 1% of each end: for 0 to 1, below 0.01 and above 0.99.
        Assert.True(lo < min + (max - min) * 0.01f && hi > max - (max - min) * 0.01f, $"{lo}..{hi}");
        Assert.Equal(2f, r.Range(2f, 1f));
        Assert.InRange(r.InsideUnitCircle().Length(), 0f, 1f);
    }
}
