using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Animation;

/// <summary>A pose of a humanoid figure: each bone's rotation from its rest pose, and how far the hips
/// move from their rest position (in figure units before the figure's scale).</summary>
internal sealed class HumanPose
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];
    public Vector3 HipsOffset;

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>This = a blended towards b by w (0 gives a).</summary>
    public void Blend(HumanPose a, HumanPose b, float w)
    {
        for (int i = 0; i < BoneCount; i++) Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], w);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, w);
    }
}

/// <summary>
/// The procedural clips. In the rest pose every limb hangs straight down (−Y) and the figure faces +Z, so
/// with the engine's Euler angles (degrees): a negative X turn swings a limb forward, a positive X turn
/// bends a knee; a negative X turn bends an elbow; a positive X turn leans the spine or head forward;
/// a negative Z turn lifts the left arm sideways, a positive Z turn the right.
/// </summary>
internal static class HumanPoses
{
    private const float Tau = MathF.Tau;

    public static void Evaluate(HumanClip clip, float cycle, float time, HumanPose pose)
    {
        pose.Reset();
        switch (clip)
        {
            case HumanClip.Walk: Gait(pose, cycle, thigh: 24f, knee: 42f, arm: 20f, elbow: 14f, lean: 3f); break;
            case HumanClip.Run: Gait(pose, cycle, thigh: 42f, knee: 85f, arm: 38f, elbow: 80f, lean: 11f); break;
            case HumanClip.Sit: Sit(pose, time); break;
            case HumanClip.Wait: Wait(pose, time); break;
            case HumanClip.Wave: Wave(pose, time); break;
            case HumanClip.Talk: Talk(pose, time); break;
            default: Stand(pose, time); break;
        }
    }

    private static void Set(HumanPose p, HumanBone bone, float x, float y = 0f, float z = 0f) =>
        p.Rotations[(int)bone] = MathUtil.FromEuler(x, y, z);

    private static float Wave01(float time, float period, float offset = 0f) => MathF.Sin(Tau * (time / period + offset));

    private static void Breathe(HumanPose p, float time, float lean = 0f)
    {
        float b = Wave01(time, 3.8f);
        Set(p, HumanBone.Spine, lean + 1.2f * b);
        Set(p, HumanBone.Head, -1f - 1.2f * b, 5f * Wave01(time, 9f, 0.3f));
    }

    private static void RelaxedArms(HumanPose p, float time)
    {
        float b = Wave01(time, 3.8f, 0.1f);
        Set(p, HumanBone.LeftUpperArm, 1.5f * b, 0f, -5f);
        Set(p, HumanBone.RightUpperArm, 1.5f * b, 0f, 5f);
        Set(p, HumanBone.LeftLowerArm, -9f);
        Set(p, HumanBone.RightLowerArm, -9f);
    }

    private static void Stand(HumanPose p, float time)
    {
        Breathe(p, time);
        RelaxedArms(p, time);
        Ground(p, 0f, 0f, 0f, 0f);
    }

    /// <summary>A walk or run cycle; <paramref name="cycle"/> counts strides (one step of each foot).</summary>
    private static void Gait(HumanPose p, float cycle, float thigh, float knee, float arm, float elbow, float lean)
    {
        float phi = Tau * cycle;
        float s = MathF.Sin(phi);
        // Each thigh swings forward and back; the knee bends most while its leg swings through.
        float thighL = -thigh * s, thighR = thigh * s;
        float kneeL = 5f + knee * Swing(MathF.Cos(phi)), kneeR = 5f + knee * Swing(-MathF.Cos(phi));
        Set(p, HumanBone.LeftUpperLeg, thighL);
        Set(p, HumanBone.RightUpperLeg, thighR);
        Set(p, HumanBone.LeftLowerLeg, kneeL);
        Set(p, HumanBone.RightLowerLeg, kneeR);
        // Feet stay close to flat on the ground.
        Set(p, HumanBone.LeftFoot, -0.8f * (thighL + kneeL));
        Set(p, HumanBone.RightFoot, -0.8f * (thighR + kneeR));
        // Arms swing against the legs, the pelvis turns with the forward leg and the chest against it.
        Set(p, HumanBone.LeftUpperArm, arm * s, 0f, -5f);
        Set(p, HumanBone.RightUpperArm, -arm * s, 0f, 5f);
        Set(p, HumanBone.LeftLowerArm, -elbow - 10f * MathF.Max(0f, -s));
        Set(p, HumanBone.RightLowerArm, -elbow - 10f * MathF.Max(0f, s));
        Set(p, HumanBone.Hips, 0f, 5f * s);
        Set(p, HumanBone.Spine, lean, -9f * s);
        Set(p, HumanBone.Head, -lean * 0.6f, 4f * s);
        Ground(p, thighL, kneeL, thighR, kneeR);
    }

    private static float Swing(float c) => c <= 0f ? 0f : MathF.Pow(c, 1.5f);

    private static void Sit(HumanPose p, float time)
    {
        Breathe(p, time, lean: -3f);
        Set(p, HumanBone.LeftUpperLeg, -88f, 0f, -4f);
        Set(p, HumanBone.RightUpperLeg, -88f, 0f, 4f);
        Set(p, HumanBone.LeftLowerLeg, 86f);
        Set(p, HumanBone.RightLowerLeg, 86f);
        Set(p, HumanBone.LeftUpperArm, -24f, 0f, -7f);
        Set(p, HumanBone.RightUpperArm, -24f, 0f, 7f);
        Set(p, HumanBone.LeftLowerArm, -48f);
        Set(p, HumanBone.RightLowerArm, -48f);
        // Hips down to the seat and back onto it.
        p.HipsOffset = new Vector3(0f, HumanoidFigure.SeatHeight + HumanoidFigure.HipAboveSeat - HumanoidFigure.HipsHeight, -0.06f);
    }

    private static void Wait(HumanPose p, float time)
    {
        // Weight from one leg to the other every few seconds; the free knee relaxes.
        float shift = Wave01(time, 7f);
        float kneeL = 9f * MathF.Max(0f, shift), kneeR = 9f * MathF.Max(0f, -shift);
        Set(p, HumanBone.LeftUpperLeg, -0.4f * kneeL, 0f, -2f * shift);
        Set(p, HumanBone.RightUpperLeg, -0.4f * kneeR, 0f, -2f * shift);
        Set(p, HumanBone.LeftLowerLeg, kneeL);
        Set(p, HumanBone.RightLowerLeg, kneeR);
        Set(p, HumanBone.LeftFoot, -0.6f * kneeL);
        Set(p, HumanBone.RightFoot, -0.6f * kneeR);
        Set(p, HumanBone.Hips, 0f, 0f, 2f * shift);
        // Looks one way, holds, looks the other.
        float look = 38f * Math.Clamp(1.7f * Wave01(time, 8.5f, 0.15f), -1f, 1f);
        float b = Wave01(time, 3.8f);
        Set(p, HumanBone.Spine, 1f + 1f * b, 0.25f * look, -2f * shift);
        Set(p, HumanBone.Head, -1f - b, 0.75f * look, 1.5f * shift);
        // Arms crossed over the chest.
        Set(p, HumanBone.LeftUpperArm, -24f, 0f, 10f);
        Set(p, HumanBone.RightUpperArm, -24f, 0f, -10f);
        Set(p, HumanBone.LeftLowerArm, -96f, 62f);
        Set(p, HumanBone.RightLowerArm, -92f, -62f);
        Ground(p, -0.4f * kneeL, kneeL, -0.4f * kneeR, kneeR);
        p.HipsOffset.X = 0.03f * shift;
    }

    private static void Wave(HumanPose p, float time)
    {
        Breathe(p, time, lean: -2f);
        Set(p, HumanBone.LeftUpperArm, 0f, 0f, -5f);
        Set(p, HumanBone.LeftLowerArm, -10f);
        Set(p, HumanBone.RightUpperArm, -12f, 0f, 150f);
        Set(p, HumanBone.RightLowerArm, 0f, 0f, 22f + 24f * Wave01(time, 0.8f));
        Set(p, HumanBone.RightHand, 0f, 0f, 8f * Wave01(time, 0.8f, 0.1f));
        Ground(p, 0f, 0f, 0f, 0f);
    }

    private static void Talk(HumanPose p, float time)
    {
        Breathe(p, time);
        float g = Wave01(time, 2.3f), h = Wave01(time, 1.4f, 0.2f);
        Set(p, HumanBone.Head, -2f, 8f * Wave01(time, 5f), -7f);
        // Phone hand up at the right ear, the other hand talking along.
        Set(p, HumanBone.RightUpperArm, -28f, 0f, 28f);
        Set(p, HumanBone.RightLowerArm, -145f, -28f);
        Set(p, HumanBone.LeftUpperArm, -14f + 6f * g, 0f, -8f);
        Set(p, HumanBone.LeftLowerArm, -62f + 14f * h, 10f);
        Set(p, HumanBone.LeftHand, 10f * h);
        Ground(p, 0f, 0f, 0f, 0f);
    }

    /// <summary>Lowers the hips so the lower of the two feet rests on the ground (legs bent in X only).</summary>
    private static void Ground(HumanPose p, float thighL, float kneeL, float thighR, float kneeR)
    {
        float rest = HumanoidFigure.ThighLength + HumanoidFigure.ShinLength;
        float drop = MathF.Max(LegDrop(thighL, kneeL), LegDrop(thighR, kneeR));
        p.HipsOffset = new Vector3(p.HipsOffset.X, drop - rest, p.HipsOffset.Z);
    }

    private static float LegDrop(float thighX, float kneeX) =>
        HumanoidFigure.ThighLength * MathF.Cos(thighX * MathUtil.Deg2Rad) +
        HumanoidFigure.ShinLength * MathF.Cos((thighX + kneeX) * MathUtil.Deg2Rad);
}
