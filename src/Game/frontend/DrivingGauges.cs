using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Frontend;

/// <summary>
/// Read-outs beside the driving display, for the vehicle the main camera follows: the nitro reserve as a bar
/// (amber, brighter while boosting) and the gear ("R" in reverse). Builds itself into the display panel.
/// </summary>
public sealed class DrivingGauges : Component
{
    public UIImage? NitroFill;
    public UIText? GearText;

    private readonly FollowedVehicle _followed = new();
    private int _shownGear = int.MinValue;

    /// <summary>
    /// Indexed by gear + 1: reverse (-1) is entry 0, first gear entry 2.
    /// </summary>
    private static readonly string[] s_gears = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>Adds the gauges to <paramref name="display"/>, bottom centre, below the speed read-out.</summary>
    public static DrivingGauges Build(UIElement display)
    {
        var strip = UI.Image(display, "Gauges", UITheme.PanelColor).Place(Anchor.Bottom, 0, -6, 380, 26).Rounded(13).Raycast(false);
        KeyedUI.Text(strip, "NitroLabel", "driving.nitro", UITheme.SmallSize - 5, UITheme.TextMuted).Place(Anchor.Left, 14, 0, 60, 22).AsBold().Align(TextAlign.Left);
        var track = UI.Image(strip, "NitroTrack", UITheme.TrackColor).Place(Anchor.Left, 76, 0, 220, 10).Rounded(5).Raycast(false);
        var fill = UI.Image(track, "NitroFill", UITheme.Accent).Stretch().Rounded(5).Filled(FillMethod.Horizontal, 1f).Raycast(false);
        KeyedUI.Text(strip, "GearLabel", "driving.gear", UITheme.SmallSize - 5, UITheme.TextMuted).Place(Anchor.Right, -36, 0, 44, 22).AsBold().Align(TextAlign.Right);
        var gear = UI.Text(strip, "GearText", "1", UITheme.SmallSize - 1).Place(Anchor.Right, -10, 0, 24, 22).AsBold();
        var gauges = strip.SceneObject.AddComponent<DrivingGauges>();
        gauges.NitroFill = fill;
        gauges.GearText = gear;
        return gauges;
    }

    protected override void OnFrame()
    {
        var v = _followed.Of(Scene);
        if (v is null) return;
        if (NitroFill != null)
        {
            NitroFill.FillAmount = v.Nitro01;
            NitroFill.Color = v.IsNitroActive ? UITheme.FocusRing : UITheme.Accent;
        }
        int gear = v.IsReversing ? -1 : Math.Max(1, v.Gear);
        if (GearText != null && gear != _shownGear)
        {
            _shownGear = gear;
            GearText.Text = (uint)(gear + 1) < (uint)s_gears.Length ? s_gears[gear + 1] : gear.ToString(CultureInfo.InvariantCulture);
        }
    }
}
