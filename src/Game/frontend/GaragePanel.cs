/*
 * Builds the garage screen once in code and wires it to the objects that run it. Build creates the
 * upgrader first, because the three upgrade rows bind their plus buttons to its methods, then lays
 * out the card, step buttons, balance and notice under the content element. Item makes one row and
 * hands its four controls back to be stored on the upgrader. The remaining texts go to a
 * GarageInfoDisplay on the panel, and the step buttons go to the game manager. No prices,
 * percentages or vehicle data are worked out here; the controls only get starting values.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The garage panel's controls: the vehicle card (name, description, engine / steering / brakes with cost
/// or "DONE", percentage, bar and plus button), the step buttons with the vehicle count, the coin balance
/// and the "not enough coins" notice; and the upgrader that drives them.
/// </summary>
internal static class GaragePanel
{

    public static VehicleUpgrader Build(Scene scene, UIPanel panel, UIElement content, GameManager gm)
    {
        var upgrader = VehicleUpgrader.Create(scene);
        upgrader.RefusedClip = GeneratedClips.Denied;
        upgrader.BoughtClip = GeneratedClips.Confirm;
        // The source lives on the upgrader's own object, not on the panel's.
        upgrader.GarageSounds = upgrader.SceneObject.AddComponent<AudioSource>(a => a.Volume = 0.8f);

        // Sits on the panel's object although the texts it is given below are built under the
        // content element.
        var info = panel.SceneObject.AddComponent<GarageInfoDisplay>();

        // The vehicle card, left.
        var card = UI.Card(content, "VehicleCard", 430, 430).Place(Anchor.TopLeft, 32, 168, 430, 430);
        var name = UI.Text(card, "VehicleName", "", UITheme.HeadingSize).Place(Anchor.TopLeft, 26, 20, 380, 40).AsBold();
        name.Alignment = TextAlign.Left;
        name.Wrap = false;
        var description = UI.Text(card, "VehicleDescription", "", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.TopLeft, 26, 64, 380, 50);
        description.Alignment = TextAlign.TopLeft;
        info.NameText = name;
        info.DescriptionText = description;

        // Rows are 84 high and start 98 apart, leaving gaps of 14; the last ends at 324 + 84 =
        // 408, inside the card's 430. A fourth row would need a taller card.
        var engine = Item(card, "Engine", "garage.engine", 128, upgrader.EngineUp, UpgradePlusLook.Item.Engine);
        var steer = Item(card, "Steer", "garage.steering", 226, upgrader.SteerUp, UpgradePlusLook.Item.Steer);
        var brake = Item(card, "Brake", "garage.brakes", 324, upgrader.BrakeUp, UpgradePlusLook.Item.Brake);
        (upgrader.EngineMoneyText, upgrader.EnginePercentText, upgrader.EngineImage, upgrader.EnginePlus) = engine;
        (upgrader.SteerMoneyText, upgrader.SteerPercentText, upgrader.SteerImage, upgrader.SteerPlus) = steer;
        (upgrader.BrakeMoneyText, upgrader.BrakePercentText, upgrader.BrakeImage, upgrader.BrakePlus) = brake;

        // Step buttons and the count, bottom centre.
        var steps = UI.Group(content, "Steps").Place(Anchor.Bottom, 0, -44, 420, 70);
        // The handlers are bound to this game manager instance, the same one that receives both
        // buttons below.
        var prev = UI.Button(steps, "PrevVehicleBtn", "\u2039", gm.PrevVehicle).Place(Anchor.Left, 0, 0, 84, 70);
        prev.Label!.FontSize = 44;
        var next = UI.Button(steps, "NextVehicleBtn", "\u203A", gm.NextVehicle).Place(Anchor.Right, 0, 0, 84, 70);
        next.Label!.FontSize = 44;
        var pill = UI.Image(steps, "CounterBack", new Color(0.03f, 0.04f, 0.07f, 0.7f)).Place(Anchor.Center, 0, 0, 150, 48).Raycast(false);
        // Half the pill's height of 48, which makes its ends fully round.
        pill.CornerRadius = 24;
        var counter = UI.Text(pill, "VehicleCounter", "1 / 5", UITheme.BodySize).Place(Anchor.Center, 0, 0, 140, 40).AsBold();
        info.CounterText = counter;
        gm.NextVehicleBtn = next;
        gm.PrevVehicleBtn = prev;

        // The balance, top right, with the refusal notice under it.
        var coins = UI.Card(content, "GarageCoinCard", 250, 64).Place(Anchor.TopRight, -28, 40, 250, 64);
        UI.Image(coins, "CoinIcon", MenuKit.CoinSprite).Place(Anchor.Left, 14, 0, 40, 40).Raycast(false).PreserveAspect = true;
        var coinText = UI.Text(coins, "GarageCoinText", "0", 30).Place(Anchor.Left, 64, 0, 170, 40).AsBold().Shrink();
        coinText.Alignment = TextAlign.Left;
        coinText.Color = MenuKit.Gold;
        info.CoinText = coinText;

        // The balance card ends at 40 + 64 = 104, so a top of 116 leaves a gap of 12 beneath it.
        var notice = UI.Image(content, "NotEnoughCoins", UITheme.Danger).Place(Anchor.TopRight, -28, 116, 250, 44).Raycast(false);
        notice.CornerRadius = 22;
        KeyedUI.Text(notice, "Text", "garage.not_enough", UITheme.SmallSize).Place(Anchor.Center, 0, 0, 240, 40).AsBold();
        // Read after placing, so the shake starts from the laid-out position and swings 10 units
        // to the right of it. Moving the notice later would leave the tween with the old position.
        var rest = notice.AnchoredPosition;
        var shake = notice.SceneObject.AddComponent<Tween>();
        shake.Setup(TweenKind.Move, new Vector3(rest.X, rest.Y, 0), new Vector3(rest.X + 10, rest.Y, 0), 0.05f, Ease.InOutSine);
        shake.Loops = 6;
        shake.Yoyo = true;
        notice.SceneObject.AddComponent<HideAfter>(h => { h.Seconds = 1.6f; h.OnShow = shake; });
        // Starts inactive; the upgrader gets the object itself below, so it can be switched on
        // when a purchase is refused.
        notice.SceneObject.SetActive(false);
        upgrader.NotEnoughCoins = notice.SceneObject;
        return upgrader;
    }

    /// <summary>One upgrade row: name (a key) and percentage, the bar, the next level's cost and the plus button.</summary>
    private static (UIText Cost, UIText Percent, UIImage Bar, UIButton Plus) Item(UIElement card, string key, string title, float y, Action onPlus, UpgradePlusLook.Item item)
    {
        // The key only prefixes object names, so "Engine" gives "EngineItem" and "EnginePlus"; the
        // title is the text key for the visible label.
        var row = UI.Group(card, key + "Item").Place(Anchor.TopLeft, 26, y, 380, 84);
        var label = KeyedUI.Text(row, "Label", title, UITheme.SmallSize + 2).Place(Anchor.TopLeft, 0, 0, 200, 28).AsBold();
        label.Alignment = TextAlign.Left;
        var percent = UI.Text(row, key + "PercentText", "0%", UITheme.SmallSize + 2, MenuKit.Gold).Place(Anchor.TopLeft, 200, 0, 94, 28).AsBold();
        percent.Alignment = TextAlign.Right;
        UI.Image(row, "Track", MenuKit.LightTrack).Place(Anchor.TopLeft, 0, 36, 294, 12).Raycast(false).CornerRadius = 6;
        // Covers exactly the track's rectangle and starts with a fill of 0, so at first only the
        // track shows.
        var bar = UI.Image(row, key + "Image", UITheme.Accent).Place(Anchor.TopLeft, 0, 36, 294, 12)
            .Filled(FillMethod.Horizontal, 0f).Raycast(false);
        bar.CornerRadius = 6;
        var icon = UI.Image(row, "CostIcon", MenuKit.CoinSprite).Place(Anchor.TopLeft, 0, 56, 22, 22).Raycast(false);
        icon.PreserveAspect = true;
        var cost = UI.Text(row, key + "MoneyText", "", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.TopLeft, 30, 54, 200, 26);
        cost.Alignment = TextAlign.Left;
        // Added after the cost text exists, because the icon's component needs a reference to it.
        icon.SceneObject.AddComponent<UpgradeCostIcon>(c => c.Cost = cost);
        var plus = UI.Button(row, key + "Plus", "+", onPlus).Place(Anchor.TopRight, 0, 4, 64, 64).Primary();
        plus.Label!.FontSize = 38;
        // The upgrader plays the purchase or refusal sound: no click on top.
        plus.SceneObject.AddComponent<OwnSoundButton>();
        plus.SceneObject.AddComponent<UpgradePlusLook>(l => l.Of = item);
        // The caller unpacks this by position. Cost and percent have the same type, so swapping
        // them would still compile but put each value in the other's place.
        return (cost, percent, bar, plus);
    }
}
