using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Traffic;

/// <summary>
/// Aims the figure's left hand at <see cref="Target"/> after each animation pass, then turns it further by
/// the Euler angles <see cref="Offset"/> (degrees), composed after the look rotation.
/// </summary>
public class IKTarget : Component
{
    public Transform? Target;
    /// <summary>Euler angles in degrees, applied after the look rotation.</summary>
    public System.Numerics.Vector3 Offset;
    public Animator? anim;
    public Transform? bone;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
        bone = anim?.GetBoneTransform(HumanBone.LeftHand);
    }

    protected override void OnAfterAnimation()
    {
        if (bone is null || Target is null) return;
        bone.LookAt(Target.Position);
        bone.Rotation = bone.Rotation * MathUtil.FromEuler(Offset);
    }
}
