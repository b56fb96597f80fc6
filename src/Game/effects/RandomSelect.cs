using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Effects;

/// <summary>Shows one of <see cref="ExitAdImage"/>, chosen at random, on <see cref="ExitAd"/> each time it is
/// enabled. With no pictures it logs a warning and hides the image instead of showing a blank one.</summary>
public sealed class RandomSelect : Component
{
    public Sprite[] ExitAdImage = [];
    public UIImage? ExitAd;
    /// <summary>Index of the picture chosen last.</summary>
    public int num;

    private bool _hidden;

    protected override void OnEnabled()
    {
        if (ExitAd is null)
        {
            Log.Warning($"RandomSelect on {Name}: no image to show a picture on.");
            return;
        }
        if (ExitAdImage is not { Length: > 0 })
        {
            Log.Warning($"RandomSelect on {Name}: no pictures to choose from; the image stays hidden.");
            ExitAd.Sprite = null;
            ExitAd.Enabled = false;
            _hidden = true;
            return;
        }
        num = Engine.Random.Range(0, ExitAdImage.Length);
        ExitAd.Sprite = ExitAdImage[num];
        if (_hidden)
        {
            ExitAd.Enabled = true;
            _hidden = false;
        }
    }
}
