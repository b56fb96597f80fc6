/*
 * Drives the advertising overlay through simulated clicks, keys and time, and checks it against
 * the playback state. Start builds a scene with one large menu button and shortens the video to 3
 * seconds. A test then shows a video through the secondary service and runs a frame, after which
 * the overlay's objects can be found by name.
 */
using System.Numerics;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Platform.Tests.Interface;

public class AdOverlayTests
{
    /// <summary>
    /// The menu button lies beneath the video and records its clicks in calls, so a click that
    /// passes through the overlay becomes visible there. The caller disposes the fixture.
    /// </summary>
    private static (InterfaceFixture f, AdServices ads, List<string> calls) Start()
    {
        var calls = new List<string>();
        var f = new InterfaceFixture(scene =>
        {
            var canvas = UI.Canvas(scene, "Canvas");
            UI.Button(canvas, "Menu", "MENU", () => calls.Add("menu")).Place(Anchor.Center, 0, 0, 1200, 700);
        });
        var ads = AdServices.Of(f.Host.Engine);
        ads.VideoSeconds = 3f;
        return (f, ads, calls);
    }

    [Theory]
    [InlineData("skip button", AdShowResult.Skipped)]
    [InlineData("escape", AdShowResult.Skipped)]
    [InlineData("watch", AdShowResult.Finished)]
    public void The_overlay_shows_the_video_and_skip_or_escape_ends_it(string how, AdShowResult expected)
    {
        var (f, ads, calls) = Start();
        using var _ = f;
        AdShowResult? result = null;
        ads.Secondary.Show("rewardedVideo", r => result = r);
        f.Host.RunFrame();
        Assert.Equal("Reward in 3", f.Host.Find("AdCountdown")!.GetComponent<UIText>()!.Text);

        // The video covers the scene: a click beneath reaches nothing.
        f.Host.ClickButton("AdVideo");
        Assert.Empty(calls);
        Assert.Equal(1, ads.Playback.Clicks);

        switch (how)
        {
            case "skip button": f.Host.ClickButton(AdOverlay.SkipButtonName); break;
            case "escape": f.Host.TapKey(Key.Escape); break;
            case "watch": f.Host.RunSeconds(3.2f); break;
        }
        // Leaves time for the queued result to be delivered and for the overlay to be removed
        // before both are checked.
        f.Host.RunFrames(2);
        Assert.Equal(expected, result);
        Assert.False(ads.Playback.IsShowing);
        Assert.Null(f.Host.Find(AdOverlay.SkipButtonName));

        f.Host.ClickButton("Menu");
        Assert.Equal(new[] { "menu" }, calls);
    }

    [Fact]
    public void The_overlay_follows_the_playback_and_is_built_again_in_a_new_scene()
    {
        var (f, ads, _) = Start();
        using var __ = f;
        ads.Secondary.Show("a", null);
        // After 1.05 of 3 seconds the progress is 0.35, and the remaining 1.95 seconds are rounded
        // up to 2.
        f.Host.RunSeconds(1.05f);
        var progress = f.Host.Find("AdProgress")!.GetComponent<UISlider>()!;
        Assert.InRange(progress.Value, 0.3f, 0.4f);
        Assert.Equal("Reward in 2", f.Host.Find("AdCountdown")!.GetComponent<UIText>()!.Text);

        // Loading a scene removes the overlay's objects while the playback, held by the engine,
        // goes on. The next frame has to build the overlay again, with a working skip button.
        f.Host.LoadScene(0);
        Assert.True(ads.Playback.IsShowing);
        f.Host.RunFrame();
        Assert.NotNull(f.Host.Find(AdOverlay.SkipButtonName));
        f.Host.ClickButton(AdOverlay.SkipButtonName);
        Assert.False(ads.Playback.IsShowing);
    }
}
