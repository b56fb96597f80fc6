using HillRoute.Platform.Core;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>Restarts a prompt's appear animation whenever the prompt is shown, for prompts that the code
/// only shows and hides.</summary>
public sealed class PromptAnimator : Component
{
    public TweenAnimation[] Animation = [];

    protected override void OnEnabled()
    {
        foreach (var t in Animation) t?.Restart();
    }
}
