/*
 * Animators add themselves here when enabled and leave when disabled; the scene's animation pass
 * then poses them in registration order.
 */
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Animation;

/// <summary>Runs the scene's enabled <see cref="Animator"/>s once per frame in the animation pass.</summary>
public sealed class AnimationSystem : ISceneSystem
{
    public FrameStage Stage => FrameStage.Animation;

    private readonly List<Animator> _animators = new();

    public static AnimationSystem Of(Scene scene) => scene.GetSystem(static _ => new AnimationSystem());

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator a)
    {
        // A second entry would advance the animator twice a frame, doubling its playback speed.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    void ISceneSystem.Animate(float dt)
    {
        // Indexing tolerates a list changed mid-pass, where foreach would throw.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            // Caught per animator, so one failure leaves the rest animated.
            try { a.Animate(dt); }
            catch (Exception e) { a.Engine.Log.Exception(e, $"animation of {a}"); }
        }
    }

    void ISceneSystem.Unload() => _animators.Clear();
}
