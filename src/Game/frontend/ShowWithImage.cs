using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>Shows its text exactly while <see cref="Image"/> is enabled, so an image switched on and off by
/// the game takes its caption along.</summary>
public sealed class ShowWithImage : Component
{
    public UIImage? Image;

    protected override void OnFrame()
    {
        var text = GetComponent<UIText>();
        if (text is null || Image is null) return;
        if (text.Enabled != Image.Enabled) text.Enabled = Image.Enabled;
    }
}
