using System.Numerics;

namespace HillRoute.Platform.Tweens;

/// <summary>What an interface element lets a <see cref="Tween"/> animate: its anchored position on the
/// canvas, its scale and its opacity. A tween on an object with such a component animates these instead
/// of the transform.</summary>
public interface ITweenable
{
    Vector2 TweenPosition { get; set; }
    Vector2 TweenScale { get; set; }
    /// <summary>Opacity, 0 (invisible) to 1.</summary>
    float TweenAlpha { get; set; }
}
