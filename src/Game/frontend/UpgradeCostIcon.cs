using HillRoute.Game.Content;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>The coin beside an upgrade's cost, hidden once the cost reads "DONE" (nothing left to buy).</summary>
public sealed class UpgradeCostIcon : Component
{
    public UIText? Cost;

    private UIImage? _image;

    protected override void OnEnabled() => _image = GetComponent<UIImage>();

    protected override void OnFrame()
    {
        if (_image is null || Cost is null) return;
        _image.Enabled = Cost.Text != Texts.Of(this)[VehicleUpgrader.DoneKey];
    }
}
