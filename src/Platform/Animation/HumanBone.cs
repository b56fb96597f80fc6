using HillRoute.Platform.Core;

namespace HillRoute.Platform.Animation;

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
