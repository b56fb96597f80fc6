/*
 * Polls the menu controller each frame and rewrites the garage texts only when the vehicle or the
 * held balance differs from what was last drawn; enabling the panel forgets both, so everything is
 * redrawn.
 */
using System.Globalization;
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

    private void Refresh()
    {
        var gm = GameManager.instance;
        // Nothing is marked as drawn here, so a later frame tries again.
        if (gm is null) return;
        if (gm.currentVehicle != _vehicle)
        {
            _vehicle = gm.currentVehicle;
            var design = PlayerVehicleDesigns.For(_vehicle);
            if (NameText != null) NameText.Text = design.Name.ToUpperInvariant();
            if (DescriptionText != null) DescriptionText.Text = design.Description;
            // Index 0 of 5 vehicles reads "1 / 5"; an empty list gives "1 / 1", not "1 / 0".
            if (CounterText != null)
                CounterText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _vehicle + 1, Math.Max(gm.Vehicles.Length, 1));
        }
        if (!_coinsShown || gm.coinval != _coins)
        {
            _coins = gm.coinval;
            _coinsShown = true;
            if (CoinText != null) CoinText.Text = _coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
