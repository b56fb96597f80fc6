/*
 * Checks where interface elements end up on screen and in which order they are drawn. Each test
 * passes a scene-building callback to an InterfaceFixture and captures the elements it creates. It
 * then compares the element's Rect, in canvas units, with ScreenRect, in window pixels. The canvas
 * reference size is 1280x720, and the expected numbers can be worked out by hand from that. Later
 * tests cover letterboxing, inherited scale and alpha, and the contents of DrawList.
 */
using System.Numerics;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// Y grows downwards, so an anchor of 1 is the right or bottom edge. For "pivot" the anchor is
    /// the card's bottom-left corner (340, 560), and the offset (16, -80) gives (356, 480). For
    /// "band" the anchors span the full width, so the size is added to it: 1280 - 100 = 1180,
    /// centred at x 50 and y 360 - 30 = 330.
    /// </summary>
    private static UIElement Build(Scene scene, string which)
    {
        var canvas = UI.Canvas(scene, "Canvas");
        var card = UI.Card(canvas, "Card", 600, 400);                        // centred: (340, 160) 600x400
        return which switch
        {
            "top-left" => UI.Group(canvas, "E").Place(Anchor.TopLeft, 20, 30, 200, 50),
            "bottom-right" => UI.Group(canvas, "E").Place(Anchor.BottomRight, -20, -30, 200, 50),
            "stretch" => UI.Group(canvas, "E").Stretch(10, 20, 30, 40),
            "in-card" => UI.Group(card, "E").Place(Anchor.Top, 0, 24, 300, 60),
            "pivot" => UI.Group(card, "E").Anchors(0, 1, 0, 1).PivotAt(0, 0).At(16, -80).Sized(100, 40),
            "band" => UI.Group(canvas, "E").Anchors(0, 0.5f, 1, 0.5f).Sized(-100, 60),
            _ => throw new ArgumentException(which),
        };
    }

    // Expected canvas rectangles at 1280x720, then the window pixels at 1920x1080 (x1.5) and the canvas
    // rectangle in a wider 1600x720 window (the canvas grows to 1600 units wide).
    [Theory]
    [InlineData("top-left", 20, 30, 200, 50, 20, 30)]
    [InlineData("bottom-right", 1060, 640, 200, 50, 1380, 640)]
    [InlineData("stretch", 10, 20, 1240, 660, 10, 20)]
    [InlineData("in-card", 490, 184, 300, 60, 650, 184)]
    [InlineData("pivot", 356, 480, 100, 40, 516, 480)]
    [InlineData("band", 50, 330, 1180, 60, 50, 330)]
    public void Anchors_pivot_and_size_give_the_rect(string which, float x, float y, float w, float h, float wideX, float wideY)
    {
        // Assigned inside the callback, which must have run by the time the fixture's constructor
        // returns.
        UIElement e = null!;
        using (var f = new InterfaceFixture(s => e = Build(s, which)))
        {
            Assert.Equal(new UIRect(x, y, w, h), e.Rect);
            f.Host.Engine.Input.WindowSize = new Vector2(1920, 1080);
            var px = f.System.ScreenRect(e)!.Value;
            Assert.Equal(new UIRect(x * 1.5f, y * 1.5f, w * 1.5f, h * 1.5f), px);
            // The larger window has the same 16:9 shape, so only the pixels scale and the canvas
            // rectangle stays as it was.
            Assert.Equal(new UIRect(x, y, w, h), e.Rect);
        }
        using (var f = new InterfaceFixture(s => e = Build(s, which), new Vector2(1600, 720)))
        {
            var r = e.Rect;
            Assert.Equal((wideX, wideY), (r.X, r.Y));
            // Elements anchored to both sides take up the extra 1600 - 1280 = 320 units as width,
            // while the others keep their size and may only shift.
            if (which is "stretch" or "band") Assert.Equal(w + 320, r.Width);
        }
    }

    [Fact]
    public void Letterboxing_keeps_the_reference_rect_centred_in_the_window()
    {
        UIElement e = null!;
        using var f = new InterfaceFixture(s =>
        {
            e = Build(s, "top-left");
            e.Canvas!.ScaleMode = CanvasScaleMode.Letterbox;
        }, new Vector2(1600, 720));
        Assert.Equal(new UIRect(20, 30, 200, 50), e.Rect);
        // The 1280 wide reference area sits in the middle of 1600 pixels, leaving (1600 - 1280) /
        // 2 = 160 on each side, so x becomes 20 + 160 = 180.
        Assert.Equal(new UIRect(180, 30, 200, 50), f.System.ScreenRect(e));
        Assert.Equal(new Vector2(180 + 100, 30 + 25), f.System.ScreenCentre(e.SceneObject));
    }

    [Fact]
    public void Scale_and_alpha_apply_to_the_subtree_around_the_pivot()
    {
        UIPanel card = null!;
        UIElement inner = null!;
        using var f = new InterfaceFixture(s =>
        {
            var canvas = UI.Canvas(s, "Canvas");
            card = UI.Card(canvas, "Card", 600, 400);
            inner = UI.Group(card, "Inner").Place(Anchor.TopLeft, 0, 0, 100, 100);
        });
        var tween = (ITweenable)card;
        tween.TweenScale = new Vector2(0.5f);
        tween.TweenAlpha = 0.5f;
        inner.WithAlpha(0.5f);
        f.System.UpdateLayout();
        // The card shrinks around its centre (640, 360), so half of 600x400 starts at (490, 260).
        // The inner element keeps to the card's top-left corner and is halved with it.
        Assert.Equal(new UIRect(490, 260, 300, 200), f.System.ScreenRect(card));
        Assert.Equal(new UIRect(490, 260, 50, 50), f.System.ScreenRect(inner));
        // The card's 0.5 multiplies the element's own 0.5.
        Assert.Equal(0.25f, inner.DrawAlpha, 4);
        tween.TweenPosition = new Vector2(10, 0);
        Assert.Equal(new Vector2(10, 0), card.AnchoredPosition);
    }

    [Fact]
    public void Siblings_draw_in_hierarchy_order_reordered_by_order_and_hidden_ones_are_skipped()
    {
        using var f = new InterfaceFixture(s =>
        {
            var canvas = UI.Canvas(s, "Canvas");
            // Created before the images of the other canvas, yet its order of 5 puts its content
            // last.
            var top = UI.Canvas(s, "Top", 5);
            UI.Image(top, "OnTop", Color.Red);
            UI.Image(canvas, "First", Color.Red).Ordered(2);
            var second = UI.Image(canvas, "Second", Color.Red);
            UI.Image(second, "Child", Color.Red);
            UI.Image(canvas, "Gone", Color.Red).Hidden();
            var off = UI.Image(canvas, "Off", Color.Red);
            // Disabling the element stops its own drawing but not that of its children, unlike
            // Hidden, which takes the object out of the normal Find as well.
            off.Enabled = false;
            UI.Image(off, "UnderOff", Color.Red);
        });
        f.System.UpdateLayout();
        var names = f.System.DrawList.Select(e => e.Name);
        // "First" has order 2 and so follows its siblings, and "Child" comes straight after its
        // parent.
        Assert.Equal(new[] { "Second", "Child", "UnderOff", "First", "OnTop" }, names);
        Assert.Null(f.System.ScreenCentre(f.Host.Scene.FindIncludingInactive("Gone")!));
        Assert.Null(f.System.ScreenCentre(f.Host.Scene.Find("Off")!));
        Assert.Throws<InvalidOperationException>(() => f.Host.ClickButton("Off"));

        // A position that is not a number drops the element together with its child, and the rest
        // of the list must survive.
        f.Host.Scene.Find("Second")!.GetComponent<UIImage>()!.AnchoredPosition = new Vector2(float.NaN, 0);
        f.System.UpdateLayout();
        Assert.Equal(new[] { "UnderOff", "First", "OnTop" }, f.System.DrawList.Select(e => e.Name));
    }
}
