/*
 * Builds the home scene's menus as interface objects on three canvases (menus, prompts and
 * loading) and wires their buttons, mostly to the menu controller, GameManager. The builder
 * methods put numbered panels into an array and hand tweens, texts and images to the controller as
 * they go. Finish then passes the arrays over and hides the numbered panels except the main menu,
 * so it has to run after the builders. After that the object lives on through its button
 * callbacks, such as those that open the reset prompt or look up the consent component when
 * clicked.
 */
using System.Globalization;
using System.Numerics;
using HillRoute.Game.Ads;
using HillRoute.Game.Content;
using HillRoute.Game.Effects;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Scenes;

/// <summary>
/// Builds the home scene's interface and hands every panel, text, image and animation to the menu
/// controller. Panels follow the controller's numbering: 0 main menu, 1 garage, 2 mode selection,
/// 3 career list, 4 timed list, 5 unused, 6 exit, 7 settings, 8 free-mode areas.
/// </summary>
internal sealed class HomeSceneMenus
{
    /// <summary>Career levels in the list: as many as the level file holds.</summary>
    public static int CareerLevels => LevelData.Default.CareerLevels;
    /// <summary>Timed runs in the list, from the level file.</summary>
    public static int TimedLevels => LevelData.Default.TimedRuns;

    /// <summary>
    /// Kept beyond building, because the consent buttons search this scene when they are clicked.
    /// </summary>
    private readonly Scene _scene;
    private readonly GameManager _gm;
    /// <summary>
    /// The quality buttons call this component directly instead of going through the controller.
    /// </summary>
    private readonly QualityManual _quality;
    private readonly Canvas _menu;
    private readonly Canvas _prompts;
    private readonly Canvas _loading;
    /// <summary>
    /// Indexed by HomePanel number. A slot stays null until its builder has run, and a panel added
    /// after Finish would miss the loop that hides the panels.
    /// </summary>
    private readonly SceneObject?[] _panels = new SceneObject?[HomePanel.Count];
    /// <summary>
    /// Indexed by PromptNumber. This class fills the info and privacy slots and leaves the rest
    /// null; the bonus, consent and reset prompts are reached through references of their own.
    /// </summary>
    private readonly SceneObject?[] _promptPanels = new SceneObject?[PromptNumber.Count];

    /// <summary>
    /// Creates the canvases up front because builders share them: the main menu and the settings
    /// already put pages on the prompt canvas before BuildPrompts runs.
    /// </summary>
    public HomeSceneMenus(Scene scene, GameManager gm, QualityManual quality)
    {
        _scene = scene;
        _gm = gm;
        _quality = quality;
        _menu = UI.Canvas(scene, "MenuCanvas", 0);
        _prompts = UI.Canvas(scene, "PromptCanvas", Canvas.PromptLayer);
        // One hundred layers above the prompts, so the loading panel also covers a prompt that is
        // still open.
        _loading = UI.Canvas(scene, "LoadingCanvas", Canvas.PromptLayer + 100);
    }

    /// <summary>The consent prompt, for the consent component.</summary>
    public SceneObject? ConsentPrompt { get; private set; }

    // ------------------------------------------------------------------ 0 main menu

    public void BuildMainMenu()
    {
        // The screen's own slide is set to zero because the button column gets a separate slide
        // below.
        var panel = MenuKit.Screen(_menu, "MainMenu", out var content, out var anim, slide: 0f);
        _gm.HomeAimate = anim;
        _panels[HomePanel.MainMenu] = panel.SceneObject;

        // A darker band behind the menu column keeps the text readable over the 3D view.
        var band = UI.Image(content, "Band", new Color(0.04f, 0.06f, 0.09f, 0.62f)).Place(Anchor.TopLeft, 0, 0, 470, 0);
        // With the anchors spread from 0 to 1 vertically, the height counts as a difference from
        // the parent's height, so 0 gives a band of full height on any screen.
        band.AnchorMax = new Vector2(0, 1);
        band.Size = new Vector2(470, 0);
        // Without this the band could catch pointer input meant for what lies behind it.
        band.RaycastTarget = false;

        var column = UI.Group(content, "Column").Place(Anchor.TopLeft, 56, 0, 380, 720);
        // Stretched like the band, which replaces the height of 720 passed to Place.
        column.AnchorMax = new Vector2(0, 1);
        column.Size = new Vector2(380, 0);
        var slideIn = column.SceneObject.AddComponent<Tween>();
        // The slide ends at x = 56, the same place the column is given above. Change both
        // together, or the column comes to rest somewhere other than its laid-out position.
        slideIn.Setup(TweenKind.Move, new Vector3(16, 0, 0), new Vector3(56, 0, 0), 0.35f, Ease.OutCubic);
        // Replaces the array assigned above with one that adds the column's slide, so playing
        // HomeAimate runs both. A further tween for this panel has to be added here too.
        _gm.HomeAimate = [.. anim, slideIn];

        var title = KeyedUI.Text(column, "GameTitle", "home.title", 66).Place(Anchor.TopLeft, 0, 64, 400, 80).AsBold().Shadowed();
        title.Alignment = TextAlign.Left;
        title.Wrap = false;
        KeyedUI.Text(column, "Tagline", "home.tagline", UITheme.SmallSize, MenuKit.Muted)
            .Place(Anchor.TopLeft, 2, 146, 380, 28).Align(TextAlign.Left);
        UI.Image(column, "Rule", UITheme.Accent).Place(Anchor.TopLeft, 2, 186, 64, 4).Raycast(false).CornerRadius = 2;

        var play = KeyedUI.Button(column, "PlayBtn", "home.play", () => _gm.SetPanel(HomePanel.ModeSelection)).Place(Anchor.TopLeft, 0, 226, 360, 78).Primary();
        play.Label!.FontSize = 34;
        panel.DefaultButton = play;
        KeyedUI.Button(column, "GarageBtn", "home.garage", _gm.VehiclePanel).Place(Anchor.TopLeft, 0, 322, 360, 62);
        KeyedUI.Button(column, "SettingsBtn", "home.settings", () => _gm.SetPanel(HomePanel.Settings)).Place(Anchor.TopLeft, 0, 398, 360, 62);
        // Built before its button because the action that opens the page comes back through the
        // out parameter.
        Replays.ReplaysPage.Build(_prompts, _gm, out var openReplays);
        KeyedUI.Button(column, "ReplaysBtn", "home.replays", openReplays).Place(Anchor.TopLeft, 0, 474, 360, 62);
        var exit = KeyedUI.Button(column, "ExitBtn", "home.exit", () => _gm.SetPanel(HomePanel.Exit)).Place(Anchor.TopLeft, 0, 550, 360, 62);
        // Going back from the main menu does the same as the Exit button: it leads to the exit
        // panel, where the player still has to confirm.
        panel.BackButton = exit;

        var version = UI.Text(column, "VersionText", "", UITheme.SmallSize - 2, MenuKit.Muted).Place(Anchor.BottomLeft, 2, -26, 300, 24);
        version.Alignment = TextAlign.Left;
        _gm.VersionText = version;

        // Status cards, top right: level progress and coins.
        var status = UI.Group(content, "Status").Place(Anchor.TopRight, -28, 28, 560, 72);
        var levelCard = UI.Card(status, "LevelCard", 250, 72).Place(Anchor.TopLeft, 0, 0, 250, 72);
        var levelText = KeyedUI.Text(levelCard, "CurrentLevelText", "home.level", UITheme.BodySize, null, 0).Place(Anchor.TopLeft, 20, 10, 210, 30).AsBold();
        levelText.Alignment = TextAlign.Left;
        _gm.CurrentLevelText = levelText;
        UI.Image(levelCard, "LevelBarTrack", MenuKit.LightTrack).Place(Anchor.TopLeft, 20, 46, 210, 10).Raycast(false).CornerRadius = 5;
        // Shares the track's rectangle and starts empty. The fill is a fraction of the 210 px
        // width, so 0.5 would cover 105 px of the track.
        var bar = UI.Image(levelCard, "CurrentLevelBar", UITheme.Accent).Place(Anchor.TopLeft, 20, 46, 210, 10)
            .Filled(FillMethod.Horizontal, 0f).Raycast(false);
        bar.CornerRadius = 5;
        _gm.CurrentLevelBar = bar;

        var coinCard = UI.Card(status, "CoinCard", 290, 72).Place(Anchor.TopRight, 0, 0, 290, 72);
        UI.Image(coinCard, "CoinIcon", MenuKit.CoinSprite).Place(Anchor.Left, 16, 0, 44, 44).Raycast(false).PreserveAspect = true;
        // The icon ends at 16 + 44 = 60 and the text runs from 72 to 222, just short of the video
        // button at 290 - 14 - 48 = 228. Shrink keeps a long balance inside that space.
        var coins = UI.Text(coinCard, "CoinText", "0", 32).Place(Anchor.Left, 72, 0, 150, 44).AsBold().Shrink();
        coins.Alignment = TextAlign.Left;
        coins.Color = MenuKit.Gold;
        _gm.CoinText = coins;
        // A video for 500 coins (reward selector 1).
        var more = UI.Button(coinCard, "CoinVideoBtn", "+", () => RewardedAds.instance?.buttonIndexShow(1))
            .Place(Anchor.Right, -14, 0, 48, 48).Primary();
        more.Label!.FontSize = 30;

        // Links, bottom right.
        var links = UI.Group(content, "Links").Place(Anchor.BottomRight, -28, -28, 560, 52);
        // The row is laid out from the right with 14 px gaps, each offset being the sum of what
        // stands to its right: 52 + 14 = 66, then 66 + 160 + 14 = 240, then 240 + 190 + 14 = 444.
        // Changing one width moves every offset after it.
        UI.Button(links, "InfoBtn", "?", () => _gm.InfoPrompt(true)).Place(Anchor.Right, 0, 0, 52, 52);
        Small(KeyedUI.Button(links, "PrivacyBtn", "home.privacy", () => _gm.PricacyPrompt(true)).Place(Anchor.Right, -66, 0, 160, 52));
        Small(KeyedUI.Button(links, "MoreGamesBtn", "home.more_games", _gm.MoreGames).Place(Anchor.Right, -240, 0, 190, 52));
        Small(EffectsKit.NewMapButton(links, _scene, -444, 180));
    }

    // ------------------------------------------------------------------ 1 garage

    public void BuildGarage()
    {
        var panel = MenuKit.Screen(_menu, "Garage", out var content, out var anim);
        _gm.GarageAimate = anim;
        _panels[HomePanel.Garage] = panel.SceneObject;
        // The garage shows the 3D view undimmed; a band behind the heading keeps it readable over the sky.
        UI.Image(content, "HeadingBand", new Color(0.03f, 0.04f, 0.07f, 0.6f)).Place(Anchor.Top, 0, 0, 0, 148).Stretchwise(0).Raycast(false);
        MenuKit.Heading(content, "garage.title", "garage.subtitle");
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.MainMenu));
        var next = KeyedUI.Button(content, "VehiclePanelNextButton", "garage.drive", () => _gm.SetPanel(HomePanel.ModeSelection))
            .Place(Anchor.BottomRight, -40, -40, 260, 70).Primary();
        next.Label!.FontSize = 30;
        panel.DefaultButton = next;
        // The controller receives the scene object, not the button component.
        _gm.VehiclePanelNextButton = next.SceneObject;
        GaragePanel.Build(_scene, panel, content, _gm);
    }

    // ------------------------------------------------------------------ 2 mode selection

    public void BuildModeSelection()
    {
        var panel = MenuKit.Screen(_menu, "ModeSelect", out var content, out var anim, Dim());
        _gm.ModeAimate = anim;
        _panels[HomePanel.ModeSelection] = panel.SceneObject;
        MenuKit.Heading(content, "modes.title", "modes.subtitle");
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.MainMenu));

        // Wide enough for four cards of 272 px at a pitch of 296: 3 * 296 + 272 = 1160. A fifth
        // card would need a wider row.
        var row = UI.Group(content, "Modes").Place(Anchor.Center, 0, 30, 1160, 340);
        (string Name, string Title, string Text, Sprite Icon, Color Accent, Action Click)[] modes = // names, then keys of the title and the line
        [
            ("CareerBtn", "modes.career", "modes.career.line", MenuKit.PlaySprite, UITheme.Accent, () => _gm.SetMode(0)),
            ("TimedBtn", "modes.timed", "modes.timed.line", MenuKit.ClockSprite, new Color(0.38f, 0.7f, 1f),
                () => { _gm.SetMode(0); _gm.TimeLevelPanel(); }),
            ("FreeRideBtn", "modes.free", "modes.free.line", MenuKit.PeaksSprite, UITheme.Success, () => _gm.SetMode(1)),
            ("RandomBtn", "modes.random", "modes.random.line", MenuKit.DiceSprite, new Color(0.85f, 0.5f, 1f), () => _gm.SetMode(2)),
        ];
        // The timed card sets mode 0 just as the career card does; what sets it apart is the
        // TimeLevelPanel call that follows, so the two calls belong together in that order.
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            var card = MenuKit.ChoiceCard(row, m.Name, m.Title, m.Text, m.Icon, m.Accent, m.Click)
                .Place(Anchor.Left, i * 296f, 0, 272, 320);
            // The career card comes first in the array and so becomes the default; reordering the
            // array moves the default with it.
            if (i == 0) panel.DefaultButton = card;
        }
    }

    // ------------------------------------------------------------------ 3 career list

    public void BuildCareerList()
    {
        var panel = MenuKit.Screen(_menu, "CareerLevels", out var content, out var anim, Dim());
        _gm.LevelAimate = anim;
        _panels[HomePanel.CareerList] = panel.SceneObject;
        MenuKit.Heading(content, "career.title", "career.subtitle");
        // Back goes one step up to mode selection, not to the main menu, and the timed and
        // free-mode panels do the same.
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.ModeSelection));

        // The grid takes its number of levels from the level file and returns the button that
        // should be the default, so a longer file needs no change here.
        panel.DefaultButton = MenuKit.CareerGrid(content, _gm, CareerLevels, 150);
    }

    // ------------------------------------------------------------------ 4 timed list

    public void BuildTimedList()
    {
        var panel = MenuKit.Screen(_menu, "TimedLevels", out var content, out var anim, Dim());
        _gm.LevelTimeAimate = anim;
        _panels[HomePanel.TimedList] = panel.SceneObject;
        MenuKit.Heading(content, "timed.title", "timed.subtitle");
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.ModeSelection));

        panel.DefaultButton = MenuKit.TimedGrid(content, _gm, TimedLevels, 160);
    }

    // ------------------------------------------------------------------ 6 exit

    public void BuildExit()
    {
        var panel = MenuKit.Screen(_menu, "ExitPanel", out var content, out var anim, UITheme.Overlay, slide: 24f);
        _gm.ExitAnimate = anim;
        _panels[HomePanel.Exit] = panel.SceneObject;
        // Number 5 has no panel, so an empty, inactive object fills the slot and code that indexes
        // the array finds an object there, not null.
        _panels[HomePanel.None] = _scene.CreateObject("UnusedPanel5", _menu.SceneObject);
        _panels[HomePanel.None]!.SetActive(false);

        var card = UI.Card(content, "Card", 600, 474);
        EffectsKit.ExitPicture(card, 170, 320, 120);
        KeyedUI.Text(card, "Heading", "exit.title", UITheme.HeadingSize).Place(Anchor.Top, 0, 34, 540, 44).AsBold();
        KeyedUI.Text(card, "Body", "exit.body", UITheme.BodySize - 2, MenuKit.Muted)
            .Place(Anchor.Top, 0, 92, 520, 70);
        var stay = KeyedUI.Button(card, "StayBtn", "exit.stay", () => _gm.SetPanel(HomePanel.MainMenu)).Place(Anchor.Bottom, -130, -100, 230, 62);
        KeyedUI.Button(card, "QuitBtn", "exit.quit", _gm.QuitGame).Place(Anchor.Bottom, 130, -100, 230, 62).Danger();
        Small(KeyedUI.Button(card, "ExitMoreBtn", "exit.more_games", _gm.ExitAds).Place(Anchor.Bottom, 0, -26, 260, 44));
        // Looks the button up again by the name given one line earlier. If the two names differ,
        // the lookup yields null and this line throws while the scene is being built.
        var link = card.SceneObject.FindChild("ExitMoreBtn")!.GetComponent<UIButton>()!;
        // A clear background without a border makes the button read as a text link, though it
        // still works as a button.
        link.Color = Color.Clear;
        link.BorderWidth = 0;
        link.Label!.Color = UITheme.Accent;
        // Staying is both the back action and the default, so quitting takes a deliberate choice
        // of the other button.
        panel.BackButton = stay;
        panel.DefaultButton = stay;
    }

    // ------------------------------------------------------------------ 7 settings

    public void BuildSettings()
    {
        var panel = MenuKit.Screen(_menu, "Settings", out var content, out var anim, Dim());
        _gm.SettingAnimate = anim;
        _panels[HomePanel.Settings] = panel.SceneObject;
        MenuKit.Heading(content, "settings.title", "settings.subtitle");
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.MainMenu));

        var card = UI.Card(content, "Card", 1000, 490).Place(Anchor.Top, 0, 150, 1000, 490);

        // Audio row.
        Section(card, "AUDIO", "settings.audio", 28);
        panel.DefaultButton = Toggle(card, "Music", "settings.music", 40, 70, _gm.SetMusicOnOff, out var musicOn, out var musicOff);
        // The controller gets both images of the switch, since the state they show changes after
        // this method has finished.
        _gm.MusicOn = musicOn;
        _gm.MusicOff = musicOff;
        // The second switch starts at 40 + 440 + 40 = 520 and ends at 960, which leaves the same
        // 40 px margin on the right as on the left.
        Toggle(card, "Sound", "settings.sound", 520, 70, _gm.SetSoundOnOff, out var soundOn, out var soundOff);
        _gm.SoundOn = soundOn;
        _gm.SoundOff = soundOff;

        // Controls row.
        Section(card, "DRIVING CONTROLS", "settings.driving", 158);
        (string Name, string Label, string Line, int Scheme)[] schemes = // names, keys of the label and the line, scheme
        [
            ("SteerBtn", "settings.scheme_keys", "settings.scheme_keys.line", 1),
            ("ArrowsBtn", "settings.scheme_buttons", "settings.scheme_buttons.line", 2),
            ("TiltBtn", "settings.scheme_mouse", "settings.scheme_mouse.line", 3),
        ];
        var highlights = new UIImage[3];
        // Three buttons spanning the same 920 px as the rows above and below.
        const float schemeWidth = (920f - 2 * 16f) / 3f;
        // Each button is (920 - 32) / 3 = 296 px wide, so the three start at 40, 352 and 664 and
        // the last ends at 960.
        for (int i = 0; i < schemes.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own scheme.
            var s = schemes[i];
            float x = 40 + i * (schemeWidth + 16f);
            // Made before the button and 4 px larger on every side, so what shows around the
            // button is a rim. Its position and size must follow the button's.
            var glow = UI.Image(card, s.Name + "Highlight", UITheme.Accent.WithAlpha(0.18f)).Place(Anchor.TopLeft, x - 4, 196, schemeWidth + 8, 68).Raycast(false);
            glow.CornerRadius = UITheme.ButtonRadius + 4;
            glow.BorderColor = UITheme.Accent;
            glow.BorderWidth = 3;
            highlights[i] = glow;
            var scheme = KeyedUI.Button(card, s.Name, s.Label, () => _gm.SetControls(s.Scheme)).Place(Anchor.TopLeft, x, 200, schemeWidth, 60);
            scheme.Label!.FontSize = UITheme.SmallSize + 2;
            // Moves the label up to make room for the explanation: in a button 60 px high the
            // label takes 4 to 34 and the explanation 34 to 56.
            scheme.Label.Place(Anchor.Top, 0, 4, schemeWidth - 16, 30).AsBold().NoWrap().Shrink();
            KeyedUI.Text(scheme, "Explanation", s.Line, UITheme.SmallSize - 5, MenuKit.Muted).Place(Anchor.Bottom, 0, -4, schemeWidth - 16, 22).NoWrap().Shrink();
        }
        // Indices follow the order of the array above: schemes 1, 2 and 3. Reordering that array
        // without changing these lines would light up the wrong button.
        _gm.SteerControlImage = highlights[0];
        _gm.KeyControlImage = highlights[1];
        _gm.AccelControlImage = highlights[2];

        // Quality row: one button per engine quality level.
        Section(card, "GRAPHICS QUALITY", "settings.quality", 290);
        int levels = QualitySettings.Levels.Count;
        var dots = new UIImage?[levels];
        // Shares 920 px among the levels with 10 px gaps. Six levels give (920 - 50) / 6 = 145 px
        // each, and the last one ends at 40 + 5 * 155 + 145 = 960.
        float bw = (920f - (levels - 1) * 10f) / levels;
        for (int i = 0; i < levels; i++)
        {
            // The copy is needed because a for loop has one variable shared by all its lambdas.
            // Capturing i would make every button ask for the value after the loop, one past the
            // last level.
            int level = i;
            var b = UI.Button(card, "Quality" + i.ToString(CultureInfo.InvariantCulture), string.Empty, () => _quality.SetQuality(level))
                .Place(Anchor.TopLeft, 40 + i * (bw + 10f), 330, bw, 60);
            // Every dot starts with the off sprite; the controller gets the dots and both sprites
            // below so that the current level can be marked.
            dots[i] = UI.Image(b, "QualtiyImage", MenuKit.RadioOffSprite).Place(Anchor.Left, 10, 0, 26, 26).Raycast(false);
            // A level beyond the list of names reuses the last name, so an engine with more levels
            // does not index past the array.
            KeyedUI.Text(b, "Label", QualityKeys[Math.Min(i, QualityKeys.Length - 1)], UITheme.SmallSize - 2).Place(Anchor.Left, 42, 0, bw - 48, 40)
                .AsBold().NoWrap().Shrink().Align(TextAlign.Left);
        }
        _gm.QualtiyImage = dots;
        _gm.QualtiyOnImage = MenuKit.RadioOnSprite;
        _gm.QualtiyOffImage = MenuKit.RadioOffSprite;

        // This opens the confirmation and erases nothing by itself.
        Small(KeyedUI.Button(card, "ResetBtn", "settings.reset", () => ShowResetPrompt(true)).Place(Anchor.BottomRight, -40, -22, 230, 44)).Danger();

        // The desktop options open as pages above the settings.
        OptionsPages.BuildControls(_prompts, KeyBindings.Of(_scene.Engine), out var openControls);
        OptionsPages.BuildDisplay(_prompts, _scene.Engine, out var openDisplay);
        Small(KeyedUI.Button(card, "ControlsBtn", "settings.controls", openControls).Place(Anchor.BottomLeft, 40, -22, 200, 44));
        // Starts 16 px after the controls button: 40 + 200 + 16 = 256.
        Small(KeyedUI.Button(card, "DisplayBtn", "settings.display", openDisplay).Place(Anchor.BottomLeft, 256, -22, 260, 44));
    }

    // ------------------------------------------------------------------ 8 free-mode areas

    public void BuildFreeMode()
    {
        var panel = MenuKit.Screen(_menu, "FreeMode", out var content, out var anim, Dim());
        _gm.FreeModeAnimate = anim;
        _panels[HomePanel.FreeMode] = panel.SceneObject;
        MenuKit.Heading(content, "free.title", "free.subtitle");
        MenuKit.BackButton(panel, content, () => _gm.SetPanel(HomePanel.ModeSelection));
        // Two cards of 340 px, anchored to opposite ends of 720 px, leave a gap of 40 between
        // them.
        var row = UI.Group(content, "Areas").Place(Anchor.Center, 0, 30, 720, 340);
        panel.DefaultButton = MenuKit.ChoiceCard(row, "AreaValleyBtn", "free.valley", "free.valley.line",
            MenuKit.PlaySprite, UITheme.Success, () => _gm.SetFreeModeLevel(0)).Place(Anchor.Left, 0, 0, 340, 320);
        MenuKit.ChoiceCard(row, "AreaSummitBtn", "free.summit", "free.summit.line",
            MenuKit.PeaksSprite, new Color(0.38f, 0.7f, 1f), () => _gm.SetFreeModeLevel(1)).Place(Anchor.Right, 0, 0, 340, 320);
    }

    // ------------------------------------------------------------------ prompts

    private SceneObject? _resetPrompt;
    /// <summary>
    /// Set through an out parameter in BuildPrompts; the empty array until then lets
    /// ShowResetPrompt loop without a null check.
    /// </summary>
    private TweenAnimation[] _resetAnimation = [];

    public void BuildPrompts()
    {
        // 1: how to play.
        var info = MenuKit.Prompt(_prompts, "InfoPrompt", "info.title", "info.body", 720, 520, out var infoCard, out var infoAnim);
        // The map's markers: the minimap's legend (M opens the full map).
        KeyedUI.Text(infoCard, "LegendHeading", "info.legend", UITheme.SmallSize - 2, UITheme.TextColor)
            .Place(Anchor.Top, 0, 318, 660, 26).AsBold();
        // The legend ends at 352 + 60 = 412 and the close button begins at 520 - 30 - 62 = 428, so
        // a taller legend would need a taller card.
        RecordsInterface.BuildLegendRow(infoCard, "MapLegend", 660).Place(Anchor.Top, 0, 352, 660, 60);
        var infoClose = KeyedUI.Button(infoCard, "InfoCloseBtn", "info.close", () => _gm.InfoPrompt(false)).Place(Anchor.Bottom, 0, -30, 240, 62).Primary();
        info.BackButton = infoClose;
        info.DefaultButton = infoClose;
        _gm.InfoAnimate = infoAnim;
        _promptPanels[PromptNumber.Info] = info.SceneObject;

        // 3: privacy.
        var privacy = MenuKit.Prompt(_prompts, "PrivacyPrompt", "privacy.title", "privacy.body",
            720, 310, out var privacyCard, out var privacyAnim);
        KeyedUI.Button(privacyCard, "PrivacyPolicyBtn", "privacy.read", _gm.PrivacyInfo).Place(Anchor.Bottom, -140, -30, 260, 62);
        var privacyClose = KeyedUI.Button(privacyCard, "PrivacyCloseBtn", "privacy.close", () => _gm.PricacyPrompt(false)).Place(Anchor.Bottom, 140, -30, 260, 62).Primary();
        privacy.BackButton = privacyClose;
        privacy.DefaultButton = privacyClose;
        _gm.PrivacyAnimate = privacyAnim;
        _promptPanels[PromptNumber.Privacy] = privacy.SceneObject;

        // Free coins before a level.
        var free = MenuKit.Prompt(_prompts, "FreeCointPrompt", "bonus.title",
            "bonus.body", 640, 330, out var freeCard, out var freeAnim);
        UI.Image(freeCard, "Coin", MenuKit.CoinSprite).Place(Anchor.Top, 0, 138, 64, 64).Raycast(false).PreserveAspect = true;
        KeyedUI.Button(freeCard, "FreeCoinWatchBtn", "bonus.watch", () => _gm.FeeCointPromptActive(true)).Place(Anchor.Bottom, 140, -30, 250, 62).Primary();
        // The true and false of this call separate watching from skipping, while the cross has a
        // call of its own. Skipping is the default, so confirming at once does not start a video.
        var justPlay = KeyedUI.Button(freeCard, "FreeCoinSkipBtn", "bonus.skip", () => _gm.FeeCointPromptActive(false)).Place(Anchor.Bottom, -140, -30, 250, 62);
        var freeClose = CloseCross(freeCard, "FreeCoinCloseBtn", _gm.FeeCointPromptActiveClose);
        free.BackButton = freeClose;
        free.DefaultButton = justPlay;
        PlayWhenShown(free, freeAnim);
        _gm.FreeCointPrompt = free.SceneObject;
        // What the chosen level asks and what its best run was, beside the prompt.
        RecordsInterface.BuildLevelCard(free, "FreeCoinLevelCard", fromChoice: true).Place(Anchor.Center, -478, 0, 300, 460);

        // No video available.
        var noAd = NoVideoPrompt.Build(_prompts, _gm);

        // Consent for personalised advertising.
        var consent = MenuKit.Prompt(_prompts, "ConsentPrompt", "consent.title",
            "consent.body", 720, 310, out var consentCard, out var consentAnim);
        // A local that both click handlers capture, so each can hide the prompt after passing on
        // the answer.
        var consentObject = consent.SceneObject;
        // No answer is picked for the player: the keyboard starts on the refusal.
        consent.DefaultButton = KeyedUI.Button(consentCard, "ConsentDenyBtn", "consent.deny", () => { Consent()?.SetGameConsent((int)GDPRConsent.Deny); consentObject.SetActive(false); })
            .Place(Anchor.Bottom, -140, -30, 250, 62);
        KeyedUI.Button(consentCard, "ConsentAcceptBtn", "consent.accept", () => { Consent()?.SetGameConsent((int)GDPRConsent.Accept); consentObject.SetActive(false); })
            .Place(Anchor.Bottom, 140, -30, 250, 62).Primary();
        PlayWhenShown(consent, consentAnim);
        // Null until this point; the scene reads it after the menus are finished and gives it to
        // the consent component.
        ConsentPrompt = consentObject;

        // Confirmation before everything is erased.
        var reset = MenuKit.Prompt(_prompts, "ResetPrompt", "reset.title",
            "reset.body", 640, 300, out var resetCard, out _resetAnimation);
        var cancel = KeyedUI.Button(resetCard, "ResetCancelBtn", "reset.cancel", () => ShowResetPrompt(false)).Place(Anchor.Bottom, -140, -30, 250, 62);
        // The menu starts again from the erased settings, so the player sees everything start over at once.
        KeyedUI.Button(resetCard, "ResetConfirmBtn", "reset.erase", () => { _gm.ResetAll(); ShowResetPrompt(false); _gm.LoadScene(GameScenes.Home); })
            .Place(Anchor.Bottom, 140, -30, 250, 62).Danger();
        // Cancel is both the back action and the default, so a quick key press cannot erase
        // progress.
        reset.BackButton = cancel;
        reset.DefaultButton = cancel;
        _resetPrompt = reset.SceneObject;

        // Finish hides the numbered panels but not the prompts, so a new prompt must join this
        // list or it would still be showing when the scene opens.
        foreach (var p in new[] { info, privacy, free, noAd, consent, reset }) p.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Does nothing if called before BuildPrompts, when the prompt is null and there are no tweens.
    /// </summary>
    private void ShowResetPrompt(bool show)
    {
        _resetPrompt?.SetActive(show);
        // The tweens are restarted at every showing, after the prompt is active, because a
        // finished tween would not play again by itself. Hiding is immediate.
        if (show) foreach (var t in _resetAnimation) t.Restart();
    }

    /// <summary>
    /// Searched for at click time because the scene adds this component after the menus are built.
    /// If none is found, the answer buttons still hide the prompt but no answer is recorded.
    /// </summary>
    private MyAppStart? Consent() => _scene.FindComponent<MyAppStart>();

    // ------------------------------------------------------------------ loading

    public void BuildLoading()
    {
        // Goes to the controller through its own properties and not through the panel array, so
        // Finish does not touch it.
        var panel = MenuKit.LoadingPanel(_loading, out var text, out var fill);
        _gm.LoadingPanel = panel.SceneObject;
        _gm.m_Text = text;
        _gm.LoadingFill = fill;
    }

    public void Finish()
    {
        // Handed over here, once the builders have filled the arrays.
        _gm.GamePanel = _panels;
        _gm.PromptPanel = _promptPanels;
        // Starts at 1 to leave panel 0, the main menu, showing; null slots are skipped.
        for (int i = 1; i < _panels.Length; i++) _panels[i]?.SetActive(false);
    }

    // ------------------------------------------------------------------ pieces

    private static Color Dim() => new(0.03f, 0.04f, 0.07f, 0.72f);

    /// <summary>
    /// Returns the same button so that calls can be chained, as the reset button does with Danger.
    /// A button without a label passes through unchanged.
    /// </summary>
    private static UIButton Small(UIButton b)
    {
        if (b.Label != null) b.Label.FontSize = UITheme.SmallSize;
        return b;
    }

    // The quality levels' names, by level.
    internal static readonly string[] QualityKeys =
        ["settings.quality.very_low", "settings.quality.low", "settings.quality.medium", "settings.quality.high", "settings.quality.very_high", "settings.quality.ultra"];

    /// <summary>
    /// The name goes only into the object's name; the text shown comes from the key in title.
    /// </summary>
    private static void Section(UIElement card, string name, string title, float y) =>
        KeyedUI.Text(card, "Section" + name, title, UITheme.SmallSize, UITheme.Accent).Place(Anchor.TopLeft, 40, y, 600, 28).AsBold().Align(TextAlign.Left);

    /// <summary>A labelled switch: a button whose two images show on and off; exactly one is enabled.</summary>
    private static UIButton Toggle(UIElement card, string name, string label, float x, float y, Action onClick, out UIImage on, out UIImage off)
    {
        // The button's own text stays empty because the label and the two images are separate
        // children laid over it.
        var row = UI.Button(card, name + "Btn", string.Empty, onClick).Place(Anchor.TopLeft, x, y, 440, 66);
        row.Color = UITheme.CardColor;
        row.BorderColor = UITheme.PanelBorder;
        KeyedUI.Text(row, "Label", label, UITheme.ButtonTextSize).Place(Anchor.Left, 24, 0, 260, 40).AsBold().Align(TextAlign.Left);
        // Both images occupy the same place and neither is disabled here, so the caller has to
        // pass them on to whatever picks the one to show.
        off = UI.Image(row, name + "Off", MenuKit.SwitchOffSprite).Place(Anchor.Right, -18, 0, 92, 46).Raycast(false);
        on = UI.Image(row, name + "On", MenuKit.SwitchOnSprite).Place(Anchor.Right, -18, 0, 92, 46).Raycast(false);
        return row;
    }

    private static UIButton CloseCross(UIPanel card, string name, Action onClick)
    {
        var b = UI.Button(card, name, "\u2715", onClick).Place(Anchor.TopRight, -14, 14, 48, 48);
        // The background is invisible, but the clickable area remains 48 by 48 px, much larger
        // than the glyph.
        b.Color = Color.Clear;
        b.BorderWidth = 0;
        b.Label!.FontSize = 24;
        b.Label.Color = MenuKit.Muted;
        return b;
    }

    /// <summary>Prompts the code only shows and hides animate in when they are shown.</summary>
    private static void PlayWhenShown(UIPanel prompt, TweenAnimation[] animation) =>
        prompt.SceneObject.AddComponent<PromptAnimator>(a => a.Animation = animation);
}
