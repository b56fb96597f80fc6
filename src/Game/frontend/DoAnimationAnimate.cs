using HillRoute.Platform.Core;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>Restarts one prepared interface animation from a button.</summary>
public class DoAnimationAnimate : Component
{
    public TweenAnimation? animate;

    public void OnButtonClick() => animate?.Restart();
}
