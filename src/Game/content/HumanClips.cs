using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Content;

/// <summary>The numbers the walkers write to the "AnimeNum" parameter and the clips they play.</summary>
public static class HumanClips
{
    /// <summary>The walkers' animator parameter.</summary>
    public const string AnimeNum = "AnimeNum";

    /// <summary>0 and 1 stand (1 is a path point's default), 2 walks, 3 waves, 4 sits, 5 waits, 6 runs,
    /// 7 talks on the phone; any other number stands.</summary>
    public static readonly IReadOnlyDictionary<int, HumanClip> Numbers = new Dictionary<int, HumanClip>
    {
        [0] = HumanClip.Stand,
        [1] = HumanClip.Stand,
        [2] = HumanClip.Walk,
        [3] = HumanClip.Wave,
        [4] = HumanClip.Sit,
        [5] = HumanClip.Wait,
        [6] = HumanClip.Run,
        [7] = HumanClip.Talk,
    };

    public static HumanClip ForNumber(int number) => Numbers.TryGetValue(number, out var clip) ? clip : HumanClip.Stand;

    /// <summary>Makes <paramref name="animator"/> a walker's: clips chosen by "AnimeNum" with the numbers above.</summary>
    public static Animator Use(Animator animator)
    {
        animator.StateParameter = AnimeNum;
        animator.ClipNumbers = Numbers;
        return animator;
    }
}
