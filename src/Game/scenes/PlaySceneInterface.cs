/*
 * Builds the widgets of the driving display and of the failed and complete cards, and keeps
 * references to those that other controllers need. Build comes first, because the properties hold
 * null until BuildHud, BuildFailed and BuildComplete have filled them; Wire then copies them to
 * the menu controller, the vehicle manager and the mission controller. Mission buttons do not
 * depend on that wiring: they go through Mission, which looks up the current controller at the
 * moment of the press. The stored free and timed modes are read during the build, so labels, goal
 * text and the default button follow the mode stored at that time.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The play scene's mission interface: the driving display (clock, mission counter, health bar, speed,
/// indicators, engine and gear buttons, the five driving buttons), the texts and buttons of the
/// mission-failed and mission-complete panels, and the mission's audio source. <see cref="Wire"/> hands the
/// references to the mission controller, the vehicle manager and the menu controller.
/// </summary>
public sealed class PlaySceneInterface
{
    private static readonly Color Lamp = new(0.3f, 0.95f, 0.4f);
    /// <summary>
    /// The fourth value is alpha, so the driving buttons let some of the scene show through.
    /// </summary>
    private static readonly Color Pedal = new(0.16f, 0.2f, 0.27f, 0.78f);

    public UIText TimeText { get; private set; } = null!;
    public UIText MissionText { get; private set; } = null!;
    public UIText SpeedText { get; private set; } = null!;
    /// <summary>
    /// The health bar, despite its name: BuildHud puts it under the health label with a range of 0
    /// to 100.
    /// </summary>
    public UISlider FireSlider { get; private set; } = null!;
    public UIImage LeftLightUI { get; private set; } = null!;
    public UIImage RightLightUI { get; private set; } = null!;
    /// <summary>
    /// GearDriveUI and GearBackUI are two faces stacked on one gear button. One should be enabled
    /// at a time, or both captions show over each other.
    /// </summary>
    public UIImage GearDriveUI { get; private set; } = null!;
    public UIImage GearBackUI { get; private set; } = null!;
    /// <summary>
    /// RaceUI and BrackUI are the two faces of the accelerator button, not of the brake; they start
    /// with the gas face enabled and the reverse face disabled.
    /// </summary>
    public UIImage RaceUI { get; private set; } = null!;
    public UIImage BrackUI { get; private set; } = null!;
    public SceneObject TurnOn { get; private set; } = null!;
    /// <summary>
    /// Holds the scale tween that sits on the engine button, not the button itself.
    /// </summary>
    public TweenAnimation EngineBtn { get; private set; } = null!;
    /// <summary>The play controls: the five driving buttons with their holder.</summary>
    public SceneObject PlayControls { get; private set; } = null!;
    public MobileButtons Buttons { get; private set; } = null!;
    /// <summary>
    /// The two steering pads are shared: MobileButtons gets them in BuildHud, and the vehicle
    /// manager gets the same objects in Wire.
    /// </summary>
    public SceneObject LeftArrow { get; private set; } = null!;
    public SceneObject RightArrow { get; private set; } = null!;

    public UIText FailedTitleText { get; private set; } = null!;
    public UIText FailedText2 { get; private set; } = null!;
    public UIText FailedText3 { get; private set; } = null!;
    public UIText FailedLevelText { get; private set; } = null!;
    public UIText FailedTimerText { get; private set; } = null!;

    /// <summary>
    /// The heading is given its text by key in BuildComplete; the other complete texts start empty
    /// and show nothing until something writes to them.
    /// </summary>
    public UIText CompleteHeadText { get; private set; } = null!;
    public UIText CompleteLevelText { get; private set; } = null!;
    public UIText CompleteCoinText { get; private set; } = null!;
    public UIText CompleteTimeText { get; private set; } = null!;
    public UIText CompleteBonusText { get; private set; } = null!;
    public UIText CompleteHealthBonusText { get; private set; } = null!;
    public UIText CompleteTotalText { get; private set; } = null!;

    /// <summary>The mission's audio source (checkpoint chime, passenger, crash).</summary>
    public AudioSource MissionAudio { get; private set; } = null!;

    /// <summary>Builds the driving display into <paramref name="hud"/> and the panel contents into the failed
    /// and complete cards; the buttons act on the scene's mission controller when pressed.</summary>
    internal static PlaySceneInterface Build(Scene scene, GameManager gm, UIPanel hud, UIPanel failedPanel, UIPanel failed, UIPanel completePanel, UIPanel complete, UIElement completeButtons)
    {
        // The cards must already hold the buttons and groups made elsewhere, such as FailedHomeBtn
        // and CompleteLevelObj, because the builders look them up by name and skip what they do
        // not find.
        var ui = new PlaySceneInterface();
        ui.BuildHud(hud);
        ui.BuildFailed(failedPanel, failed);
        ui.BuildComplete(completePanel, complete, completeButtons, gm);
        var audio = scene.CreateObject("MissionAudio");
        ui.MissionAudio = audio.AddComponent<AudioSource>(a => a.Volume = 0.9f);
        return ui;
    }

    /// <summary>Hands the interface to the mission controller and the vehicle manager, and the play controls
    /// and minimap to the menu controller. Either controller may be absent.</summary>
    public void Wire(GameManager gm, MissionManager? mission, VehicleManager? vehicles, SceneObject? minimap)
    {
        // The menu controller is served before the check for a missing mission controller, so the
        // menus get their play controls even in a scene without a mission.
        gm.PlayComponent = PlayControls;
        gm.UIButtons = Buttons;
        // Without a minimap the menu controller keeps whatever it already had, instead of having
        // it overwritten with null.
        if (minimap != null) gm.MinimapObj = minimap;
        if (vehicles != null)
        {
            vehicles.LeftArrow = LeftArrow;
            vehicles.RightArrow = RightArrow;
        }
        // Everything below needs a mission controller, so wiring for anyone else has to go above
        // this return.
        if (mission is null) return;
        mission.TimeText = TimeText;
        mission.MissionText = MissionText;
        mission.SpeedText = SpeedText;
        mission.FireSlider = FireSlider;
        mission.LeftLightUI = LeftLightUI;
        mission.RightLightUI = RightLightUI;
        mission.GearDriveUI = GearDriveUI;
        mission.GearBackUI = GearBackUI;
        mission.RaceUI = RaceUI;
        mission.BrackUI = BrackUI;
        mission.TurnOn = TurnOn;
        mission.EngineBtn = EngineBtn;
        mission.FailedTitleText = FailedTitleText;
        mission.FailedText2 = FailedText2;
        mission.FailedText3 = FailedText3;
        mission.FailedLevelText = FailedLevelText;
        mission.FailedTimerText = FailedTimerText;
        mission.CompleteHeadText = CompleteHeadText;
        mission.CompleteLevelText = CompleteLevelText;
        mission.CompleteCoinText = CompleteCoinText;
        mission.CompleteTimeText = CompleteTimeText;
        mission.CompleteBonusText = CompleteBonusText;
        mission.CompleteHealthBonusText = CompleteHealthBonusText;
        mission.CompleteTotalText = CompleteTotalText;
        // A source or clip already set on the controller is kept; these fill in the empty ones.
        // Calling Wire again therefore replaces the texts above but not the sounds.
        mission.AudioSounds ??= MissionAudio;
        mission.CheckPoint ??= GeneratedClips.CheckpointChime;
        mission.Shout ??= GeneratedClips.PassengerShout;
        mission.Crash ??= GeneratedClips.CrashThud;
    }

    /// <summary>
    /// Runs the action on the controller that exists when the button is pressed, so buttons can be
    /// built before there is one. With no controller the press does nothing.
    /// </summary>
    private static void Mission(Action<MissionManager> act)
    {
        if (MissionManager.instance is { } mission) act(mission);
    }

    // ------------------------------------------------------------------ driving display

    private void BuildHud(UIPanel hud)
    {
        // Clock, counter and health: one card at the top left.
        var card = UI.Image(hud, "StatusCard", UITheme.PanelColor).Place(Anchor.TopLeft, 24, 24, 330, 150).Rounded(UITheme.PanelRadius).Raycast(false);
        // A free ride has no stops: its card shows the ride's time and says it is a free ride.
        bool free = hud.Engine.Settings.GetInt(StoredKeys.FreeMode) == 1;
        // Free mode 1 alone counts as a free ride here; mode 2 keeps the ordinary time label and
        // the stop counter.
        KeyedUI.Text(card, "TimeLabel", free ? "driving.ride_time" : "driving.time", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.TopLeft, 22, 14, 170, 24).Align(TextAlign.Left).AsBold();
        TimeText = UI.Text(card, "TimeText", "00:00", 44f).Place(Anchor.TopLeft, 20, 38, 170, 52).Align(TextAlign.Left).AsBold();
        var stopsLabel = KeyedUI.Text(card, "MissionLabel", "driving.stops", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.TopLeft, 200, 14, 110, 24).Align(TextAlign.Left).AsBold();
        MissionText = UI.Text(card, "MissionText", "0/0", 44f, MenuKit.Gold).Place(Anchor.TopLeft, 198, 38, 120, 52).Align(TextAlign.Left).AsBold();
        if (free)
        {
            // The counter is switched off rather than left out, so MissionText is still a real
            // object for Wire to hand to the mission controller. The free ride caption takes its
            // place on the card.
            stopsLabel.SceneObject.SetActive(false);
            MissionText.SceneObject.SetActive(false);
            KeyedUI.Text(card, "FreeRideText", "driving.free_ride", UITheme.SmallSize + 2, MenuKit.Gold).Place(Anchor.TopLeft, 200, 18, 120, 70).Align(TextAlign.Left).AsBold();
        }
        KeyedUI.Text(card, "HealthLabel", "driving.health", UITheme.SmallSize - 2, MenuKit.Muted).Place(Anchor.TopLeft, 22, 100, 100, 20).Align(TextAlign.Left).AsBold();
        // The bar runs from 22 to 308 on a card 330 wide, leaving the same 22 margin on both
        // sides.
        FireSlider = UI.Slider(card, "FireSlider", 0, 100, 100, UITheme.Success).Place(Anchor.TopLeft, 22, 124, 286, 12);
        // What a hit just cost, beside the bar's end.
        HealthLossMark.Build(card, FireSlider, 338, 110);

        // Speed, bottom centre.
        SpeedText = UI.Text(hud, "SpeedText", "0 MPH", 56f).Place(Anchor.Bottom, 0, -34, 360, 70).AsBold().Outlined(3f);

        // Indicators, top centre: the lamp images blink while the indicator is on.
        LeftLightUI = Indicator(hud, "LeftIndecatorBtn", "<", -90, 1);
        RightLightUI = Indicator(hud, "RightIndecatorBtn", ">", 90, 2);
        hud.SceneObject.AddComponent<IndicatorKeys>();

        // Engine and gear, either side of the speed.
        var engine = KeyedUI.Button(hud, "EngineBtn", "driving.engine", () => Mission(m => m.EngineActive())).Place(Anchor.BottomLeft, 24, -170, 276, 56);
        // The engine, gear and indicator buttons are all taken out of interface navigation, so
        // keyboard focus does not move onto them.
        engine.Navigable = false;
        // A lamp on the button shows whether the engine runs.
        var lamp = UI.Image(engine, "EngineLamp", new Color(0.3f, 0.32f, 0.36f)).Place(Anchor.Left, 22, 0, 16, 16).Rounded(8f).Raycast(false);
        lamp.SceneObject.AddComponent<EngineLamp>();
        var pulse = engine.SceneObject.AddComponent<Tween>();
        // The pulse works between 1.18 times the normal size and the normal size, with a duration
        // of 0.5.
        pulse.Setup(TweenKind.Scale, new Vector3(1.18f, 1.18f, 1), Vector3.One, 0.5f, Ease.OutBack);
        EngineBtn = pulse;
        // Shares the offset of -196 and the width of 140 with the brake button, so it stands right
        // above it: the brake ends 24 + 130 = 154 above the bottom edge and this starts at 170, a
        // gap of 16. The engine button lines up with the two steering pads in the same way, from
        // 24 to 300.
        var gear = UI.Button(hud, "GearBtn", string.Empty, () => Mission(m => m.GearDriveActive())).Place(Anchor.BottomRight, -196, -170, 140, 56);
        gear.Navigable = false;
        GearDriveUI = Captioned(gear, "GearDriveUI", "driving.drive", UITheme.Success);
        GearBackUI = Captioned(gear, "GearBackUI", "driving.reverse", UITheme.Danger);
        // Leaves the drive face showing at the start; the reverse caption hides with its image
        // through ShowWithImage.
        GearBackUI.Enabled = false;

        // What to do, for the first seconds of the mission.
        var goal = UI.Image(hud, "StartHint", UITheme.PanelColor).Place(Anchor.Top, 0, 196, 700, 52).Rounded(UITheme.ButtonRadius).Raycast(false);
        // GoalText returns a key, not the sentence itself. Wrapping is off, so the line depends on
        // the box being wide enough, which the TextScaledBox below takes care of.
        KeyedUI.Text(goal, "Text", GoalText(hud.Engine.Settings.GetInt(StoredKeys.FreeMode), hud.Engine.Settings.GetInt(StoredKeys.TimeMode)),
            UITheme.SmallSize + 2, UITheme.TextColor).AsBold().Raycast(false).Wrap = false;
        // The box's y of 196 is repeated as BaseY just below, and BaseSize is read from the box
        // after it is placed, so a change of position has to be made in both places.
        goal.SceneObject.AddComponent<TimedHint>();
        // Larger text sizes widen the box (and, once wide, move it below the minimap) so the line fits.
        goal.SceneObject.AddComponent<TextScaledBox>(b => { b.BaseSize = goal.Size; b.BaseY = 196f; b.WideY = 250f; });

        var hint = UI.Image(hud, "TurnOn", UITheme.PanelColor).Place(Anchor.Center, 0, -120, 520, 64).Rounded(UITheme.ButtonRadius).Raycast(false);
        KeyedUI.Text(hint, "Text", "driving.turn_on", UITheme.BodySize, UITheme.Accent).AsBold();
        TurnOn = hint.SceneObject;
        // Hidden from the start; the object is kept in TurnOn so that the mission controller can
        // reach it after Wire.
        TurnOn.SetActive(false);

        // The five driving buttons.
        var controls = UI.Group(hud, "PlayControls").Stretch();
        PlayControls = controls.SceneObject;
        // The component sits on the holder of the pads, the same object the menu controller
        // receives as PlayComponent. Its button references are filled further down, once the pads
        // exist.
        Buttons = PlayControls.AddComponent<MobileButtons>();
        LeftArrow = Hold(controls, "LeftButton", "<", Anchor.BottomLeft, 24, -24, 130, 130).SceneObject;
        RightArrow = Hold(controls, "RightButton", ">", Anchor.BottomLeft, 170, -24, 130, 130).SceneObject;
        var brake = Hold(controls, "BrakeButton", "driving.brake", Anchor.BottomRight, -196, -24, 140, 130);
        // The label is empty because this pad takes its captions from the two faces below; a label
        // of its own would be drawn together with them.
        var accel = Hold(controls, "AcclButton", string.Empty, Anchor.BottomRight, -24, -24, 156, 170);
        accel.SceneObject.AddComponent<EngineHintOnPress>();
        RaceUI = Captioned(accel, "RaceUI", "driving.gas", UITheme.Accent);
        BrackUI = Captioned(accel, "BrackUI", "driving.rev", UITheme.Danger);
        BrackUI.Enabled = false;
        // Sits above the accelerator with the same width: that one ends 24 + 170 = 194 above the
        // bottom edge and this starts at 210.
        var nitro = Hold(controls, "NitroButton", "driving.nitro", Anchor.BottomRight, -24, -210, 156, 70);
        Buttons.LeftButton = LeftArrow;
        Buttons.RightButton = RightArrow;
        Buttons.BrakeButton = brake.SceneObject;
        Buttons.AcclButton = accel.SceneObject;
        Buttons.NitroButton = nitro.SceneObject;
    }

    /// <summary>
    /// Free mode 1 wins over the timed mode: (1, 1) gives the free goal, (0, 1) and (2, 1) the
    /// timed one, and (0, 0) the plain one.
    /// </summary>
    private static string GoalText(int freeMode, int timeMode) => freeMode switch
    {
        1 => "driving.goal_free",
        _ when timeMode == 1 => "driving.goal_timed",
        _ => "driving.goal",
    };

    /// <summary>
    /// Returns the lamp image instead of the button, since the lamp is what goes on and off. The
    /// side passed to the controller is 1 for left and 2 for right. Lamp and arrow ignore raycasts,
    /// so a press on them reaches the button underneath.
    /// </summary>
    private static UIImage Indicator(UIPanel hud, string name, string arrow, float x, int side)
    {
        var button = UI.Button(hud, name, string.Empty, () => Mission(m => m.IndecatorTurn(side))).Place(Anchor.Top, x, 24, 84, 64);
        button.Navigable = false;
        var lamp = UI.Image(button, "Lamp", Lamp).Stretch(6, 6, 6, 6).Rounded(UITheme.SmallRadius).Raycast(false);
        lamp.Enabled = false;
        UI.Text(button, "Arrow", arrow, 40f).AsBold().Outlined(2f).Raycast(false);
        return lamp;
    }

    /// <summary>An image filling <paramref name="parent"/> whose caption (a key) shows only while the image is enabled.</summary>
    private static UIImage Captioned(UIElement parent, string name, string caption, Color color)
    {
        var image = UI.Image(parent, name, color.WithAlpha(0.85f)).Stretch(5, 5, 5, 5).Rounded(UITheme.SmallRadius).Raycast(false);
        // The caption is a sibling of the image, not its child, so disabling the image would leave
        // the text standing; ShowWithImage ties the two together.
        var text = KeyedUI.Text(parent, name + "Text", caption, UITheme.BodySize, UITheme.OnAccent).AsBold().Raycast(false);
        text.SceneObject.AddComponent<ShowWithImage>(s => s.Image = image);
        return image;
    }

    /// <summary>
    /// Makes a pad from an image with a PressButton instead of a UIButton. The label's length
    /// decides how it is drawn: "driving.brake" is looked up as a key, "&lt;" is drawn as it is,
    /// and an empty label adds no text. A key of one character would therefore be drawn literally.
    /// </summary>
    private static UIImage Hold(UIElement parent, string name, string label, Anchor anchor, float x, float y, float w, float h)
    {
        var pad = UI.Image(parent, name, Pedal).Place(anchor, x, y, w, h).Rounded(UITheme.ButtonRadius).Border(UITheme.ButtonBorder, 2f);
        pad.SceneObject.AddComponent<PressButton>();
        // A word is a key of the texts; an arrow is drawn as it stands.
        if (label.Length > 1) KeyedUI.Text(pad, "Label", label, UITheme.BodySize).AsBold().Outlined(2f).Raycast(false);
        else if (label.Length > 0) UI.Text(pad, "Label", label, 54f).AsBold().Outlined(2f).Raycast(false);
        return pad;
    }

    // ------------------------------------------------------------------ panels

    private void BuildFailed(UIPanel panel, UIPanel card)
    {
        FailedTitleText = UI.Text(card, "FailedTitleText", string.Empty, UITheme.TitleSize, UITheme.Danger).Place(Anchor.Top, 0, 30, 600, 60).AsBold();
        FailedText2 = UI.Text(card, "FailedText2", string.Empty, UITheme.BodySize).Place(Anchor.Top, 0, 104, 580, 40);
        FailedText3 = UI.Text(card, "FailedText3", string.Empty, UITheme.SmallSize, MenuKit.Muted).Place(Anchor.Top, 0, 150, 580, 52);
        // Level and timer share a line: each is 260 wide and shifted 130 from the centre, so they
        // meet in the middle without overlapping.
        FailedLevelText = UI.Text(card, "FailedLevelText", string.Empty, UITheme.HeadingSize - 4, MenuKit.Gold).Place(Anchor.Top, -130, 222, 260, 44).AsBold();
        FailedTimerText = UI.Text(card, "FailedTimerText", string.Empty, UITheme.HeadingSize - 4, MenuKit.Muted).Place(Anchor.Top, 130, 222, 260, 44).AsBold();
        var go = KeyedUI.Button(card, "FailedContinueBtn", "failed.continue", () => Mission(m => m.GameOverContinue()))
            .Place(Anchor.Bottom, 0, -110, 440, 64).Primary();
        KeyedUI.Button(card, "FailedRetryBtn", "failed.retry", () => Mission(m => m.Reload())).Place(Anchor.Bottom, 160, -30, 260, 60);
        // The home button is not created here but found in the card and moved to the left of
        // retry. With both 260 wide at -160 and 160, a gap of 60 remains between them. If it is
        // missing, the rest of the card is still built.
        if (card.SceneObject.FindChild("FailedHomeBtn")?.GetComponent<UIButton>() is { } home)
            home.Place(Anchor.Bottom, -160, -30, 260, 60);
        // The default is set on the panel, while the button itself lives in the card.
        panel.DefaultButton = go;
    }

    private void BuildComplete(UIPanel panel, UIPanel card, UIElement buttons, GameManager gm)
    {
        CompleteHeadText = KeyedUI.Text(card, "CompleteHeadText", "complete.ride_over", UITheme.TitleSize, MenuKit.Gold).Place(Anchor.Top, 0, 24, 660, 60).AsBold();
        CompleteLevelText = UI.Text(card, "CompleteLevelText", string.Empty, UITheme.HeadingSize - 4).Place(Anchor.Top, 0, 88, 660, 40).AsBold();
        CompleteTimeText = UI.Text(card, "CompleteTimeText", string.Empty, UITheme.SmallSize + 2, MenuKit.Muted).Place(Anchor.Top, 0, 130, 660, 32);
        // Rows are 40 high and 44 apart; the third ends at 306, just above the rule at 312, and
        // the total follows at 326. Adding a row means moving the rule and the total down.
        CompleteCoinText = Row(card, "CompleteCoinText", "complete.reward", 178, UITheme.TextColor);
        CompleteBonusText = Row(card, "CompleteBonusText", "complete.time_bonus", 222, UITheme.TextColor);
        CompleteHealthBonusText = Row(card, "CompleteHealthBonusText", "complete.health_bonus", 266, UITheme.TextColor);
        UI.Image(card, "Rule", MenuKit.LightTrack).Place(Anchor.Top, 0, 312, 520, 2).Raycast(false);
        CompleteTotalText = Row(card, "CompleteTotalText", "complete.total", 326, MenuKit.Gold);

        // Level mode: the lists, the same level again, home, and the next level.
        var levelObj = buttons.SceneObject.FindChild("CompleteLevelObj")?.GetComponent<UIGroup>();
        if (levelObj != null)
        {
            // NEXT LEVEL, the way on, gets the room its label needs.
            levelObj.SceneObject.FindChild("CompleteLevelsBtn")?.GetComponent<UIButton>()?.Place(Anchor.Left, 0, 0, 136, 62);
            // The left group is laid out with gaps of 12: levels from 0 to 136, replay from 148 to
            // 284, home from 296 to 408. The next button is anchored right with a width of 220, so
            // the group needs at least 628 to avoid an overlap.
            KeyedUI.Button(levelObj, "CompleteReplayBtn", "complete.replay", () => Mission(m => m.Reload())).Place(Anchor.Left, 148, 0, 136, 62);
            // Bound to the menu controller passed to Build, unlike the replay and next buttons,
            // which look up the mission controller when pressed.
            KeyedUI.Button(levelObj, "CompleteHomeBtn", "complete.home", gm.HomeWithAd).Place(Anchor.Left, 296, 0, 112, 62);
            var next = KeyedUI.Button(levelObj, "CompleteNextBtn", "complete.next", () => Mission(m => m.NextLevel())).Place(Anchor.Right, 0, 0, 220, 62).Primary();
            next.SceneObject.AddComponent<NextLevelAvailability>();
        }
        var randomObj = buttons.SceneObject.FindChild("CompleteRandomObj")?.GetComponent<UIGroup>();
        if (randomObj != null)
            KeyedUI.Button(randomObj, "CompleteRandomHomeBtn", "pause.main_menu", gm.HomeWithAd).Place(Anchor.Left, 0, 0, 260, 62);

        // The keyboard's default is the main way on in the mode this scene runs.
        string preferred = gm.Engine.Settings.GetInt(StoredKeys.FreeMode) switch
        {
            1 => "CompleteFreeHomeBtn",
            2 => "CompleteRandomBtn",
            _ => "CompleteNextBtn",
        };
        // This has to come after the buttons above, because CompleteNextBtn is created in this
        // method and is searched for by name inside its group. If the preferred button is not
        // found, the panel's default stays as it was.
        if (buttons.SceneObject.FindInChildren(preferred)?.GetComponent<UIButton>() is { } chosen) panel.DefaultButton = chosen;
    }

    /// <summary>
    /// Returns the value text alone; the label is fixed. The label spans -260 to 20 and the value
    /// 40 to 260 around the centre, which together match the 520 width of the rule.
    /// </summary>
    private static UIText Row(UIPanel card, string name, string label, float y, Color color)
    {
        KeyedUI.Text(card, name + "Label", label, UITheme.BodySize - 2, MenuKit.Muted).Place(Anchor.Top, -120, y, 280, 40).Align(TextAlign.Left).AsBold();
        return UI.Text(card, name, string.Empty, UITheme.BodySize + 4, color).Place(Anchor.Top, 150, y, 220, 40).Align(TextAlign.Right).AsBold();
    }
}
