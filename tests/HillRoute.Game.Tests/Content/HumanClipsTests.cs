/*
 * Checks that an animator prepared by HumanClips.Use and the direct lookup ForNumber agree on the
 * clip for a number, and that numbers outside 0 to 7 fall back to Stand.
 */
using HillRoute.Game.Content;
using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Tests.Content;

public class HumanClipsTests
{
    [Theory]
    [InlineData(0, HumanClip.Stand)]
    [InlineData(1, HumanClip.Stand)]
    [InlineData(2, HumanClip.Walk)]
    [InlineData(3, HumanClip.Wave)]
    [InlineData(4, HumanClip.Sit)]
    [InlineData(5, HumanClip.Wait)]
    [InlineData(6, HumanClip.Run)]
    [InlineData(7, HumanClip.Talk)]
    [InlineData(99, HumanClip.Stand)]
    [InlineData(-3, HumanClip.Stand)]
    public void A_walkers_anime_num_selects_its_clip(int number, HumanClip clip)
    {
        var animator = HumanClips.Use(new Animator());
        animator.SetInteger(HumanClips.AnimeNum, number);
        // Reading back through StateParameter also proves that Use made AnimeNum the state
        // parameter.
        Assert.Equal(clip, animator.ClipForNumber(animator.GetInteger(animator.StateParameter)));
        Assert.Equal(clip, HumanClips.ForNumber(number));
    }
}
