using HillRoute.Platform.Core;
using HillRoute.Platform.Tweens;

namespace HillRoute.Platform.Interface;

/// <summary>Deactivates its object <see cref="Seconds"/> of real time after each activation, restarting
/// <see cref="OnShow"/> (a shake, a fade) as it appears.</summary>
public sealed class HideAfter : Component
{
    public float Seconds = 1.5f;
    public TweenAnimation? OnShow;
    private float _left;

    protected internal override void OnEnabled()
    {
        _left = Seconds;
        OnShow?.Restart();
    }

    protected internal override void OnFrame()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) SceneObject.SetActive(false);
    }
}
