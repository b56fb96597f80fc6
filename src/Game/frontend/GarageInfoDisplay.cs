using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The garage panel's own read-outs: the current vehicle's name, description and number, and the coin
/// balance, redrawn when the menu controller's values change.
/// </summary>
public class GarageInfoDisplay : Component
{
    public UIText? NameText;
    public UIText? DescriptionText;
    public UIText? CounterText;
    public UIText? CoinText;

    /// <summary>
    /// Index last drawn; -1 means none, since vehicle indexes start at 0.
    /// </summary>
    private int _vehicle = -1;
    private int _coins;
    /// <summary>
    /// Needed because a balance of 0 is valid, so _coins alone cannot say "not drawn yet".
    /// </summary>
    private bool _coinsShown;

    protected override void OnEnabled()
    {
        _vehicle = -1;
        _coinsShown = false;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    /// <summary>The key of vehicle <paramref name="number"/>'s name ("garage.vehicle_0") and of its line.</summary>
    public static string NameKey(int number) => VehicleTable.NameKey(number);
    public static string LineKey(int number) => VehicleTable.LineKey(number);

    private void Refresh()
    {
        var gm = GameManager.instance;
        if (gm is null) return;
        if (gm.currentVehicle != _vehicle)
        {
            _vehicle = gm.currentVehicle;
            NameText?.Key(NameKey(_vehicle));
            DescriptionText?.Key(LineKey(_vehicle));
            CounterText?.Key("garage.counter", _vehicle + 1, Math.Max(gm.Vehicles.Length, 1));
        }
        if (!_coinsShown || gm.coinval != _coins)
        {
            _coins = gm.coinval;
            _coinsShown = true;
            if (CoinText != null) CoinText.Text = _coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
