using System.Numerics;
using HillRoute.Platform.Core;

namespace HillRoute.Platform.Tweens;

/// <summary>What a <see cref="Tween"/> changes.</summary>
public enum TweenKind
{
    /// <summary>An element's anchored position, else the local position.</summary>
    Move,
    /// <summary>An element's scale, else the local scale.</summary>
    Scale,
    /// <summary>An element's opacity, from <see cref="Tween.From"/>.X to <see cref="Tween.To"/>.X.</summary>
    Fade,
    /// <summary>The local rotation, as Euler angles in degrees.</summary>
    Rotate,
}

/// <summary>
/// A prepared interface animation on one object: moves, scales, fades or turns it from
/// <see cref="From"/> to <see cref="To"/>. Interface elements are reached through <see cref="ITweenable"/>
/// (the X and Y of the values are used); plain objects through their transform.
/// </summary>
public sealed class Tween : TweenAnimation
{
    private ITweenable? _element;
    private bool _resolved;
    private SceneObject? _target;

    public TweenKind Kind { get; set; } = TweenKind.Move;
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    /// <summary>The object animated; its own object when unset.</summary>
    public SceneObject? Target
    {
        get => _target;
        set { _target = value; _resolved = false; }
    }

    /// <summary>Sets kind, values, duration and ease in one call; returns this tween.</summary>
    public Tween Setup(TweenKind kind, Vector3 from, Vector3 to, float duration, Ease ease = Ease.OutQuad, float delay = 0f)
    {
        Kind = kind;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Delay = delay;
        return this;
    }

    /// <summary>A fade from one opacity to another.</summary>
    public Tween SetupFade(float from, float to, float duration, Ease ease = Ease.Linear, float delay = 0f) =>
        Setup(TweenKind.Fade, new Vector3(from, 0, 0), new Vector3(to, 0, 0), duration, ease, delay);

    /// <summary>The value at an eased point of the timeline (0 = <see cref="From"/>, 1 = <see cref="To"/>).</summary>
    public Vector3 ValueAt(float eased) => From + (To - From) * eased;

    protected override void Apply(float eased)
    {
        var obj = _target ?? SceneObject;
        if (!_resolved)
        {
            _element = obj.GetComponent<ITweenable>();
            _resolved = true;
        }
        var v = ValueAt(eased);
        switch (Kind)
        {
            case TweenKind.Move:
                if (_element != null) _element.TweenPosition = new Vector2(v.X, v.Y);
                else obj.Transform.LocalPosition = v;
                break;
            case TweenKind.Scale:
                if (_element != null) _element.TweenScale = new Vector2(v.X, v.Y);
                else obj.Transform.LocalScale = v;
                break;
            case TweenKind.Fade:
                if (_element != null) _element.TweenAlpha = Math.Clamp(v.X, 0f, 1f);
                else WarnOnce($"nothing to fade on {obj.Name}: it has no interface element.");
                break;
            case TweenKind.Rotate:
                obj.Transform.LocalEulerAngles = v;
                break;
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _element = null;
        _resolved = false;
    }
}
