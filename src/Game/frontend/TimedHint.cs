using System.Collections;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Frontend;

/// <summary>Shows its object for <see cref="Seconds"/> of game time after the scene starts, then hides it.</summary>
public sealed class TimedHint : Component
{
    public float Seconds = 5f;

    protected override void OnStart() => StartRoutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(Seconds);
        SceneObject.SetActive(false);
    }
}
