using HillRoute.Platform.Rendering;

namespace HillRoute.Platform.Tests.Rendering;

public class RenderScaleControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Feeds frames of the given work time for about the given seconds; a frame lasts its work
    /// time, or the budget when it worked less (a capped frame rate).</summary>
    private static void Run(RenderScaleController c, float seconds, float work, float min = 0.5f, float max = 1f)
    {
        float frame = MathF.Max(Frame, work);
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) c.Update(frame, work, min, max);
    }

    [Theory]
    [InlineData(0.030f)] // far too slow: a big step down
    [InlineData(0.018f)] // a little slow: one step down
    public void SlowFramesLowerTheScaleAndFastOnesRaiseItBackToTheTop(float slowWork)
    {
        var c = new RenderScaleController(60f);
        c.Reset(1f);
        Run(c, 1.05f, slowWork);
        Assert.True(c.Scale <= 1f - RenderScaleController.Step, $"scale {c.Scale} after slow frames");
        float low = c.Scale;

        Run(c, 10f, 0.004f);
        Assert.True(c.Scale > low);
        Assert.Equal(1f, c.Scale, 3);
    }

    [Fact]
    public void TooSlowAtTheLowestScaleEasesAndStepsBackWhenTheFullFrameWouldHoldTheRate()
    {
        var c = new RenderScaleController(60f);
        c.Reset(1f);
        // Slow all the way down: the scale reaches the floor first, then the frame is eased, never the other way.
        bool easedAboveFloor = false;
        for (int i = 0; i < 20; i++)
        {
            Run(c, 1.05f, 0.030f, min: 0.9f);
            if (c.Eased && c.Scale > 0.9f) easedAboveFloor = true;
        }
        Assert.False(easedAboveFloor);
        Assert.Equal(0.9f, c.Scale, 3);
        Assert.True(c.Eased);

        // Eased work that the full frame would still not hold: stays eased.
        float tight = Frame * RenderScaleController.RaiseShare * (1f - RenderScaleController.EasedSaving) * 1.03f;
        Run(c, 3f, tight, min: 0.9f);
        Assert.True(c.Eased);
        // Plenty to spare: first the full frame at the floor, then the scale climbs.
        Run(c, 1.05f, 0.006f, min: 0.9f);
        Assert.False(c.Eased);
        Assert.Equal(0.9f, c.Scale, 3);
        Run(c, 5f, 0.006f, min: 0.9f);
        Assert.Equal(1f, c.Scale, 3);
        Assert.False(c.Eased);
    }

    [Fact]
    public void ANewLevelStartsUneased()
    {
        var c = new RenderScaleController(60f);
        c.Reset(0.9f);
        Run(c, 2.1f, 0.030f, min: 0.9f, max: 0.9f);
        Assert.True(c.Eased);
        c.Reset(1f);
        Assert.False(c.Eased);
    }

    [Fact]
    public void ItChangesAtMostOncePerInterval()
    {
        var c = new RenderScaleController(60f);
        c.Reset(1f);
        var changedAt = new List<float>();
        float time = 0f;
        for (int i = 0; i < 100; i++)
        {
            int before = c.Changes;
            c.Update(0.05f, 0.05f, 0.1f, 1f);
            time += 0.05f;
            if (c.Changes != before) changedAt.Add(time);
        }
        Assert.True(changedAt.Count >= 3, $"{changedAt.Count} changes in 5 s of slow frames");
        for (int i = 1; i < changedAt.Count; i++)
            Assert.True(changedAt[i] - changedAt[i - 1] >= RenderScaleController.IntervalSeconds - 1e-3f);
    }

    [Theory]
    [InlineData(0.9f, 0.0140f)] // busy but within the budget: stays
    [InlineData(0.9f, 0.0135f)] // a raise would eat the headroom: stays
    [InlineData(1f, 0.0150f)]
    public void FrameTimesNearTheBudgetHoldTheScale(float start, float work)
    {
        var c = new RenderScaleController(60f);
        c.Reset(start);
        Run(c, 10f, work);
        Assert.Equal(start, c.Scale, 3);
        Assert.Equal(0, c.Changes);
    }

    [Fact]
    public void WorkThatPartlyDoesNotScaleIsRaisedToTheHighestScaleThatHoldsTheRate()
    {
        // 5 ms that stay (shadow map, interface, simulation) and 11 ms at full scale that go with the pixels:
        // 0.9 takes 13.9 ms and 0.95 14.9 ms, both within the budget; full scale, 16 ms, is not. Predicting all
        // of it to grow with the pixels would have kept 0.85.
        var c = new RenderScaleController(60f);
        c.Reset(0.85f);
        for (int second = 0; second < 10; second++) Run(c, 1f, 0.005f + 0.011f * c.Scale * c.Scale, 0.85f);
        Assert.InRange(c.Scale, 0.899f, 0.951f);
    }

    [Fact]
    public void AFrameTimeThatFollowsTheScaleSettlesWithoutSwinging()
    {
        // Work that grows with the pixels: 22 ms at full scale, so about 0.8 fits the budget.
        var c = new RenderScaleController(60f);
        c.Reset(1f);
        var seen = new List<float>();
        for (int second = 0; second < 30; second++)
        {
            float work = 0.022f * c.Scale * c.Scale;
            Run(c, 1f, work);
            seen.Add(c.Scale);
        }
        var settled = seen.Skip(10).Distinct().ToList();
        Assert.Single(settled);
        Assert.InRange(settled[0], 0.7f, 0.85f);
    }

    [Theory]
    [InlineData(0.5f, 0.030f, 0.8f, 1f, 0.8f)] // never below the level's lowest scale
    [InlineData(0.9f, 0.001f, 0.5f, 0.9f, 0.9f)] // never above its highest
    [InlineData(1f, 0.005f, 0.5f, 0.75f, 0.75f)] // a lower top (new bounds) takes the scale down at once
    public void TheScaleStaysWithinTheBounds(float start, float work, float min, float max, float expected)
    {
        var c = new RenderScaleController(60f);
        c.Reset(start);
        Run(c, 5f, work, min, max);
        Assert.Equal(expected, c.Scale, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void UnusableFrameTimesAreIgnored(float bad)
    {
        var c = new RenderScaleController(60f);
        c.Reset(1f);
        for (int i = 0; i < 200; i++) c.Update(bad, bad, 0.5f, 1f);
        Assert.Equal(1f, c.Scale);
        Assert.Equal(0, c.Changes);
    }
}
