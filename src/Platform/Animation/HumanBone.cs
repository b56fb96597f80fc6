namespace HillRoute.Platform;

/// <summary>The bones of a <see cref="HumanoidFigure"/>. Left is −X, the figure faces +Z.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>The procedural clips an <see cref="Animator"/> plays on a humanoid figure.</summary>
public enum HumanClip
{
    /// <summary>Standing, breathing, a slight sway of the head.</summary>
    Stand,
    Walk,
    /// <summary>Raising the right hand and waving it (hailing a vehicle).</summary>
    Wave,
    /// <summary>Seated on a bench of <see cref="HumanoidFigure.SeatHeight"/>, hands on the thighs.</summary>
    Sit,
    /// <summary>Standing with crossed arms, shifting weight and looking around.</summary>
    Wait,
    Run,
    /// <summary>Standing with a phone at the right ear, the other hand gesturing.</summary>
    Talk,
}

/// <summary>The numbers the walkers write to the "AnimeNum" parameter and the clips they play.</summary>
public static class HumanClips
{
    /// <summary>0 and 1 stand (1 is a path point's default), 2 walks, 3 waves, 4 sits, 5 waits, 6 runs,
    /// 7 talks on the phone; any other number stands.</summary>
    public static HumanClip ForNumber(int number) => number switch
    {
        2 => HumanClip.Walk,
        3 => HumanClip.Wave,
        4 => HumanClip.Sit,
        5 => HumanClip.Wait,
        6 => HumanClip.Run,
        7 => HumanClip.Talk,
        _ => HumanClip.Stand,
    };

    /// <summary>Whether the clip cycles with the figure's steps rather than with time alone.</summary>
    internal static bool IsGait(HumanClip clip) => clip is HumanClip.Walk or HumanClip.Run;
}
