using HillRoute.Platform.Animation;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Traffic;

/// <summary>Holds its figure's animator; the foot weights and object are scene data nothing reads.</summary>
public class AnimatorIkCall : Component
{
    public float leftFootPositionWeight;
    public float leftFootRotationWeight;
    public Transform? leftFootObj;
    public Animator? animator;

    protected override void OnStart() => animator = GetComponent<Animator>();
}
