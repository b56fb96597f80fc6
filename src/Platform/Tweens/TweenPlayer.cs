using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tweens;

/// <summary>Advances the playing animations of one scene once a frame, in the animation pass.
/// Only playing animations are on its list, so idle ones cost nothing.</summary>
public sealed class TweenPlayer : ISceneSystem
{
    public FrameStage Stage => FrameStage.Tweens;

    internal static readonly Func<Scene, TweenPlayer> Create = static s => new TweenPlayer(s);
    private static readonly Predicate<TweenAnimation?> s_isHole = static t => t is null;

    private readonly Scene _scene;
    private readonly List<TweenAnimation?> _playing = new();

    private TweenPlayer(Scene scene) => _scene = scene;

    /// <summary>Animations currently on the list (playing, or stopped since the last frame).</summary>
    public int Count => _playing.Count;

    internal void Add(TweenAnimation tween) => _playing.Add(tween);

    void ISceneSystem.Animate(float dt)
    {
        float unscaled = _scene.Engine.Time.UnscaledDeltaTime;
        bool holes = false;
        // Animations started by end handlers join the list and first move next frame.
        int count = _playing.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _playing[i]!;
            // An end handler that restarts its own animation keeps it on the list (Advance returns true).
            if (t.Advance(unscaled, dt)) continue;
            t.Dequeued();
            _playing[i] = null;
            holes = true;
        }
        if (holes) _playing.RemoveAll(s_isHole);
    }

    void ISceneSystem.Unload()
    {
        foreach (var t in _playing) t?.Dequeued();
        _playing.Clear();
    }
}
