/*
 * Drives a StaticLayerPlan with hand-made frames and checks which slots it caches and when its
 * build count rises; nothing is drawn. A frame is one BeginFrame, one Set per slot in draw order,
 * then EndFrame, and the Frame and Frames helpers keep that order for the tests. Elements live as
 * long as their test, so changing a field between two frames is how a test imitates a change on
 * screen. Loop lengths come from the plan's own constants and so follow them if they are retuned.
 */
using HillRoute.Desktop.Interface;
using HillRoute.Platform.Interface;
using Xunit;

namespace HillRoute.Window.Tests;

/// <summary>Which interface elements the cached picture holds, and when it must be drawn again.</summary>
public class StaticLayerPlanTests
{
    /// <summary>
    /// A plain class, so two elements with equal fields are still different objects; the slot
    /// replacement test depends on that.
    /// </summary>
    private sealed class Element
    {
        /// <summary>
        /// Any number that differs from the last frame's counts as a changed appearance; the value
        /// itself means nothing.
        /// </summary>
        public int Look;
        public UIRect Rect;
        public bool Volatile;
    }

    /// <summary>
    /// Tests mostly space these 100 apart, which leaves 50 between default boxes, so no overlap
    /// affects the result by accident.
    /// </summary>
    private static Element At(float x, float y, float w = 50, float h = 50) => new() { Rect = new UIRect(x, y, w, h) };

    /// <summary>One frame of the list; returns whether the picture was rebuilt.</summary>
    private static bool Frame(StaticLayerPlan plan, params Element[] list)
    {
        // The length is announced first because a list of another length must not pass for the
        // cached one.
        plan.BeginFrame(list.Length);
        for (int i = 0; i < list.Length; i++) plan.Set(i, list[i], list[i].Look, list[i].Rect, list[i].Volatile);
        return plan.EndFrame();
    }

    /// <summary>
    /// Drops each frame's rebuild result; callers read Builds afterwards. The array is reused, so
    /// the plan sees the same objects every frame.
    /// </summary>
    private static void Frames(StaticLayerPlan plan, int n, params Element[] list)
    {
        for (int f = 0; f < n; f++) Frame(plan, list);
    }

    [Fact]
    public void StillElementsAreCachedOnceAndAChangingOneStaysLive()
    {
        var plan = new StaticLayerPlan();
        var a = At(0, 0);
        var b = At(100, 0);
        var c = At(200, 0);
        var speed = At(300, 0);
        // The speed element gets a new Look each frame and never becomes still, while the other
        // three pass StableFrames and are cached together in a single build.
        for (int f = 0; f < StaticLayerPlan.StableFrames + 10; f++)
        {
            speed.Look = f;
            Frame(plan, a, b, c, speed);
        }
        Assert.True(plan.Valid);
        Assert.Equal(1, plan.Builds);
        Assert.True(plan.IsCached(0) && plan.IsCached(1) && plan.IsCached(2));
        Assert.False(plan.IsCached(3));

        // Many more frames of the same: no rebuild.
        for (int f = 0; f < 300; f++)
        {
            speed.Look = 1000 + f;
            Frame(plan, a, b, c, speed);
        }
        Assert.Equal(1, plan.Builds);
    }

    [Fact]
    public void TooFewStillElementsAreAllDrawnLive()
    {
        var plan = new StaticLayerPlan();
        // Two still elements are too few for a picture, while the test above gets one from three.
        Frames(plan, StaticLayerPlan.StableFrames + 5, At(0, 0), At(100, 0));
        Assert.False(plan.Valid);
        Assert.False(plan.IsCached(0));
    }

    [Fact]
    public void ACachedElementThatChangesRebuildsThePictureWithoutIt()
    {
        var plan = new StaticLayerPlan();
        // Four elements, so that three remain once one drops out, still enough for a picture.
        var list = new[] { At(0, 0), At(100, 0), At(200, 0), At(300, 0) };
        Frames(plan, StaticLayerPlan.StableFrames + 1, list);
        Assert.True(plan.IsCached(1));
        list[1].Look = 7;
        // The rebuild has to come in the very frame of the change, or the old look would stay on
        // screen.
        Assert.True(Frame(plan, list));
        Assert.Equal(2, plan.Builds);
        Assert.False(plan.IsCached(1));
        Assert.True(plan.IsCached(0) && plan.IsCached(2) && plan.IsCached(3));
    }

    [Fact]
    public void AnotherElementInTheSameSlotOrAListOfOtherLengthIsNotTheCachedOne()
    {
        var plan = new StaticLayerPlan();
        var list = new[] { At(0, 0), At(100, 0), At(200, 0), At(300, 0) };
        Frames(plan, StaticLayerPlan.StableFrames + 1, list);
        int builds = plan.Builds;
        // Same look, same place, another element.
        Frame(plan, list[0], list[1], new Element { Rect = list[2].Rect }, list[3]);
        Assert.Equal(builds + 1, plan.Builds);
        Assert.False(plan.IsCached(2));

        // Brings the first list back and lets it settle, so the shorter list below is compared
        // with a settled state.
        Frames(plan, StaticLayerPlan.StableFrames + 1, list);
        builds = plan.Builds;
        Frame(plan, list[0], list[1], list[2]);
        // Either outcome is accepted, dropping the picture or building a new one; only keeping the
        // old one fails.
        Assert.False(plan.Valid && plan.Builds == builds);
    }

    [Fact]
    public void AStillElementOverALiveOneDrawnBeforeItStaysLive()
    {
        var plan = new StaticLayerPlan();
        var bar = At(0, 0, 100, 20);
        // Spans x 50 to 150 against the bar's 0 to 100, so they share 50 to 100 on the same rows.
        var overBar = At(50, 0, 100, 20); // drawn after the bar, over it
        var besideBar = At(0, 100, 100, 20);
        var others = new[] { At(300, 300), At(400, 300), At(500, 300) };
        for (int f = 0; f < StaticLayerPlan.StableFrames + 5; f++)
        {
            bar.Look = f;
            Frame(plan, [bar, overBar, besideBar, .. others]);
        }
        Assert.True(plan.Valid);
        Assert.False(plan.IsCached(0));
        // It never changes itself, but it is drawn after a live element it overlaps, so draw order
        // keeps it live too.
        Assert.False(plan.IsCached(1));
        Assert.True(plan.IsCached(2));
    }

    [Fact]
    public void ALiveElementMovingUnderALaterCachedOneRebuildsThePicture()
    {
        var plan = new StaticLayerPlan();
        var needle = At(0, 0, 10, 10);
        var list = new[] { needle, At(100, 100), At(200, 100), At(300, 100), At(400, 100) };
        for (int f = 0; f < StaticLayerPlan.StableFrames + 5; f++)
        {
            needle.Look = f;
            Frame(plan, list);
        }
        Assert.True(plan.IsCached(1));
        int builds = plan.Builds;
        // Unlike every earlier Look, so the needle is still changing, and therefore live, in the
        // frame where it moves.
        needle.Look = -1;
        // Now covers 110 to 120 both ways, inside slot 1's box of 100 to 150. Slot 1 is drawn
        // later and must leave the picture, while the others stay.
        needle.Rect = new UIRect(110, 110, 10, 10);
        Frame(plan, list);
        Assert.Equal(builds + 1, plan.Builds);
        Assert.False(plan.IsCached(1));
        Assert.True(plan.IsCached(2) && plan.IsCached(3));
    }

    [Fact]
    public void VolatileElementsAreNeverCachedAndLiveOnesThatSettleJoinLater()
    {
        var plan = new StaticLayerPlan();
        // Its Look and Rect never change, so only the Volatile flag can keep it out.
        var video = new Element { Rect = new UIRect(600, 0, 50, 50), Volatile = true };
        var settling = At(0, 300);
        var list = new[] { At(0, 0), At(100, 0), At(200, 0), settling, video };
        for (int f = 0; f < StaticLayerPlan.StableFrames + 1; f++)
        {
            settling.Look = f;
            Frame(plan, list);
        }
        Assert.True(plan.IsCached(0));
        Assert.False(plan.IsCached(3));
        Assert.False(plan.IsCached(4));
        // Still from now on: taken in at the next look for settled elements.
        Frames(plan, StaticLayerPlan.PromoteInterval + StaticLayerPlan.StableFrames, list);
        // The frames just run cover the longest wait: StableFrames to count as still, then up to
        // PromoteInterval until the next look.
        Assert.True(plan.IsCached(3));
        Assert.False(plan.IsCached(4));
    }
}
