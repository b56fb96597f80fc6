using HillRoute.Game.Ads;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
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
/// The play scene's menu controller and its panels: 0 driving display, 1 pause, 2 mission failed,
/// 3 mission complete, 4 career list, 5 timed list, and the loading panel. The pause and completion panels
/// carry the mode-dependent objects the controller shows at start (level, free driving, random level).
/// The driving display, the failed panel and the completion panel are frames: the mission work adds its
/// texts and buttons to <see cref="DrivingDisplay"/>, <see cref="FailedContent"/> and <see cref="CompleteContent"/>.
/// </summary>
public sealed class PlaySceneMenus
{
    /// <summary>Career levels in the list: as many as the level file holds.</summary>
    public static int CareerLevels => LevelData.Default.CareerLevels;
    /// <summary>The pause panel's button that plays the level again.</summary>
    public const string RestartButtonName = "PauseRestartBtn";
    /// <summary>Timed runs in the list, from the level file.</summary>
    public static int TimedLevels => LevelData.Default.TimedRuns;

    private PlaySceneMenus(GameManager manager) => Manager = manager;

    // The panel (1 pause, 3 mission complete) a level list was opened from. The career list goes back
    // through the controller's own record; the timed list has none, so its back button uses this one.
    private int _listOpenedFrom = PlayPanel.Pause;

    public GameManager Manager { get; }
    public Canvas Canvas { get; private set; } = null!;
    /// <summary>The driving display's root (panel 0).</summary>
    public UIPanel DrivingDisplay { get; private set; } = null!;
    /// <summary>The pause panel's level text, for the mission controller's <c>PauseLevelText</c>.</summary>
    public UIText PauseLevelText { get; private set; } = null!;
    public UIPanel FailedContent { get; private set; } = null!;
    public UIPanel CompleteContent { get; private set; } = null!;
    /// <summary>The mission's interface on these panels; <see cref="PlaySceneInterface.Wire"/> hands it on.</summary>
    public PlaySceneInterface Interface { get; private set; } = null!;
    /// <summary>Records, splits, the next-stop pointer, the level card and the full map.</summary>
    public RecordsInterface Records { get; private set; } = null!;

    /// <summary>Builds the menu controller of the play scene with its panels, and the scene's
    /// rewarded-video components.</summary>
    public static PlaySceneMenus Build(Scene scene)
    {
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>(g => g.SceneName = GameScene.play);
        var menus = new PlaySceneMenus(gm);
        menus.BuildAll(scene);
        var ads = scene.CreateObject("Advertising");
        ads.AddComponent<RewardedAds>();
        ads.AddComponent<ShowRewardedVideoScript>();
        // Made after the mission and menu controllers, so it starts after they set the time scale to 1.
        ads.AddComponent<AdHold>();
        scene.CreateObject("RunOverHold").AddComponent<RunOverHold>();
        return menus;
    }

    /// <summary>A play scene whose content comes from <paramref name="content"/>, with these menus added
    /// after it (until the play scene's own definition builds them itself).</summary>
    public static SceneDefinition Around(SceneDefinition content) => new WithMenus(content);

    private sealed class WithMenus(SceneDefinition content) : SceneDefinition
    {
        public override string Name => content.Name;

        public override IEnumerable<float> Build(Scene scene)
        {
            foreach (float p in content.Build(scene)) yield return p * 0.9f;
            var menus = PlaySceneMenus.Build(scene);
            var mission = scene.FindComponent<MissionManager>(includeInactive: true);
            menus.Wire(mission, scene.FindComponent<VehicleManager>(includeInactive: true), scene.FindIncludingInactive("Minimap"));
            yield return 1f;
        }
    }

    /// <summary>Hands the panels' texts, the driving display and the minimap to the scene's controllers
    /// (either may be absent).</summary>
    public void Wire(MissionManager? mission, VehicleManager? vehicles, SceneObject? minimap)
    {
        if (mission != null && mission.PauseLevelText is null) mission.PauseLevelText = PauseLevelText;
        Interface.Wire(Manager, mission, vehicles, minimap);
        Records.Wire(mission, minimap);
    }

    private void BuildAll(Scene scene)
    {
        var gm = Manager;
        Canvas = UI.Canvas(scene, "PlayCanvas", 0);
        var panels = new SceneObject?[PlayPanel.Count];

        // 0: driving display, with the pause button.
        var hud = UI.Panel(Canvas, "DrivingDisplay");
        hud.RaycastTarget = false;
        var pause = UI.Button(hud, "PauseBtn", "II", () => { gm.SetPanel(PlayPanel.Pause); gm.GamePause(true); })
            .Place(Anchor.TopRight, -256, 24, 64, 64);
        pause.Label!.FontSize = 26;
        pause.Navigable = false;
        hud.BackButton = pause;
        DrivingDisplay = hud;
        panels[PlayPanel.Driving] = hud.SceneObject;

        // 1: pause.
        var pausePanel = MenuKit.Screen(Canvas, "PausePanel", out var pauseContent, out var pauseAnim, UITheme.Overlay, slide: 24f);
        gm.GarageAimate = pauseAnim;
        panels[PlayPanel.Pause] = pausePanel.SceneObject;
        var pauseCard = UI.Card(pauseContent, "Card", 560, 656);
        KeyedUI.Text(pauseCard, "Heading", "pause.title", UITheme.TitleSize).Place(Anchor.Top, 0, 34, 500, 60).AsBold();
        PauseLevelText = UI.Text(pauseCard, "PauseLevelText", "", UITheme.HeadingSize - 4, MenuKit.Muted).Place(Anchor.Top, 0, 100, 500, 40);
        var resume = KeyedUI.Button(pauseCard, "ResumeBtn", "pause.resume", () => { gm.SetPanel(PlayPanel.Driving); gm.GamePause(false); })
            .Place(Anchor.Top, 0, 166, 380, 70).Primary();
        resume.Label!.FontSize = 30;
        pausePanel.BackButton = resume;
        pausePanel.DefaultButton = resume;
        // The level again from its start, as the failed panel's RETRY does.
        KeyedUI.Button(pauseCard, RestartButtonName, "pause.restart", () => MissionManager.instance?.Reload()).Place(Anchor.Top, 0, 252, 380, 60);
        var levelBtn = KeyedUI.Button(pauseCard, "PauseLevelBtn", "pause.choose_level", () => OpenList(PlayPanel.Pause)).Place(Anchor.Top, 0, 328, 380, 60);
        var leaveBtn = KeyedUI.Button(pauseCard, "PauseLeaveBtn", "pause.end_ride", gm.LeavePanel).Place(Anchor.Top, 0, 328, 380, 60);
        var randomBtn = KeyedUI.Button(pauseCard, "PauseRandomBtn", "pause.new_random", () => gm.SetMode(2)).Place(Anchor.Top, 0, 328, 380, 60);
        gm.PauseLevelBtn = levelBtn.SceneObject;
        gm.PauseLeaveBtn = leaveBtn.SceneObject;
        gm.PauseRandomBtn = randomBtn.SceneObject;
        KeyedUI.Button(pauseCard, "PauseHomeBtn", "pause.main_menu", gm.HomeWithAd).Place(Anchor.Top, 0, 404, 380, 60);
        SoundSwitches(pauseCard, gm, 488);
        OptionsPages.AddPageButtons(pauseCard, UI.Canvas(scene, "OptionsCanvas", Canvas.PromptLayer), scene.Engine, 566);

        // 2: mission failed (filled by the mission work).
        var failed = MenuKit.Screen(Canvas, "FailedPanel", out var failedContent, out var failedAnim, UITheme.Overlay, slide: 24f);
        gm.ModeAimate = failedAnim;
        panels[PlayPanel.Failed] = failed.SceneObject;
        PanelSound(failed.SceneObject, GeneratedClips.MissionFailed);
        FailedContent = UI.Card(failedContent, "Card", 640, 520);
        failed.DefaultButton = KeyedUI.Button(FailedContent, "FailedHomeBtn", "pause.main_menu", gm.HomeWithAd).Place(Anchor.Bottom, 0, -30, 300, 60);

        // 3: mission complete, with one object per mode.
        var complete = MenuKit.Screen(Canvas, "CompletePanel", out var completeContent, out var completeAnim, UITheme.Overlay, slide: 24f);
        gm.LevelAimate = completeAnim;
        panels[PlayPanel.Complete] = complete.SceneObject;
        PanelSound(complete.SceneObject, GeneratedClips.MissionComplete);
        CompleteContent = UI.Card(completeContent, "Card", 720, 580);
        var buttons = UI.Group(CompleteContent, "Buttons").Place(Anchor.Bottom, 0, -30, 640, 62);
        var levelObj = UI.Group(buttons, "CompleteLevelObj");
        KeyedUI.Button(levelObj, "CompleteLevelsBtn", "complete.levels", () => OpenList(PlayPanel.Complete)).Place(Anchor.Left, 0, 0, 200, 62);
        var freeObj = UI.Group(buttons, "CompleteFreeObj");
        KeyedUI.Button(freeObj, "CompleteFreeHomeBtn", "pause.main_menu", gm.HomeWithAd).Place(Anchor.Center, 0, 0, 260, 62).Primary();
        var randomObj = UI.Group(buttons, "CompleteRandomObj");
        KeyedUI.Button(randomObj, "CompleteRandomBtn", "pause.new_random", () => gm.SetMode(2)).Place(Anchor.Right, 0, 0, 300, 62).Primary();
        gm.CompleteLevelObj = levelObj.SceneObject;
        gm.CompleteFreeObj = freeObj.SceneObject;
        gm.CompleteRandomObj = randomObj.SceneObject;
        var doubleBtn = KeyedUI.Button(CompleteContent, "DoubleRewBtn", "complete.doubled", null).Place(Anchor.Bottom, 0, -106, 320, 52);
        doubleBtn.Interactable = false;
        // Every completion pays double before the panel shows, so the button reads as a badge, not as a
        // button that cannot be pressed.
        doubleBtn.Navigable = false;
        doubleBtn.Look = new ButtonLook { Normal = Color.White, Hover = Color.White, Pressed = Color.White, Disabled = Color.White };
        doubleBtn.Color = MenuKit.Gold.WithAlpha(0.14f);
        doubleBtn.BorderColor = MenuKit.Gold.WithAlpha(0.8f);
        doubleBtn.BorderWidth = 2f;
        if (doubleBtn.Label != null) doubleBtn.Label.Color = MenuKit.Gold;
        gm.DoubleRewBtn = doubleBtn;
        Interface = PlaySceneInterface.Build(scene, gm, hud, failed, FailedContent, complete, CompleteContent, buttons);
        Records = RecordsInterface.Build(scene, hud, CompleteContent, pauseContent);

        // 4: career list; 5: timed list. Both return to the panel the list was opened from.
        var career = MenuKit.Screen(Canvas, "CareerLevels", out var careerContent, out var careerAnim, new Color(0.03f, 0.04f, 0.07f, 0.9f));
        gm.LevelTimeAimate = careerAnim;
        panels[PlayPanel.CareerList] = career.SceneObject;
        MenuKit.Heading(careerContent, "levels.choose_level", "levels.choose_level.line");
        MenuKit.BackButton(career, careerContent, gm.BackFromLevelPanel);
        career.DefaultButton = MenuKit.CareerGrid(careerContent, gm, CareerLevels, 150);

        var timed = MenuKit.Screen(Canvas, "TimedLevels", out var timedContent, out var timedAnim, new Color(0.03f, 0.04f, 0.07f, 0.9f));
        gm.Panel5Aimate = timedAnim;
        panels[PlayPanel.TimedList] = timed.SceneObject;
        MenuKit.Heading(timedContent, "levels.choose_run", "levels.choose_run.line");
        MenuKit.BackButton(timed, timedContent, () => gm.SetPanel(_listOpenedFrom));
        timed.DefaultButton = MenuKit.TimedGrid(timedContent, gm, TimedLevels, 160);

        gm.GamePanel = panels;
        for (int i = 1; i < panels.Length; i++) panels[i]!.SetActive(false);

        // Over the panels: the end of the career, and the prompt a continue opens when no video can be shown.
        var prompts = UI.Canvas(scene, "PromptCanvas", Canvas.PromptLayer + 10);
        CareerEnding.Build(prompts, gm);
        NoVideoPrompt.Build(prompts, gm).SceneObject.SetActive(false);

        BuildLoading(scene, gm);
    }

    private void OpenList(int from)
    {
        _listOpenedFrom = from;
        Manager.PlayLevelPanel();
    }

    private static void SoundSwitches(UIPanel card, GameManager gm, float y)
    {
        var music = UI.Button(card, "PauseMusicBtn", string.Empty, gm.SetMusicOnOff).Place(Anchor.Top, -96, y, 180, 60);
        KeyedUI.Text(music, "Label", "settings.music", UITheme.SmallSize).Place(Anchor.Left, 14, 0, 80, 40).AsBold().NoWrap().Shrink().Align(TextAlign.Left);
        gm.MusicOff = UI.Image(music, "MusicOff", MenuKit.SwitchOffSprite).Place(Anchor.Right, -10, 0, 70, 36).Raycast(false);
        gm.MusicOn = UI.Image(music, "MusicOn", MenuKit.SwitchOnSprite).Place(Anchor.Right, -10, 0, 70, 36).Raycast(false);
        var sound = UI.Button(card, "PauseSoundBtn", string.Empty, gm.SetSoundOnOff).Place(Anchor.Top, 96, y, 180, 60);
        KeyedUI.Text(sound, "Label", "settings.sound", UITheme.SmallSize).Place(Anchor.Left, 14, 0, 80, 40).AsBold().NoWrap().Shrink().Align(TextAlign.Left);
        gm.SoundOff = UI.Image(sound, "SoundOff", MenuKit.SwitchOffSprite).Place(Anchor.Right, -10, 0, 70, 36).Raycast(false);
        gm.SoundOn = UI.Image(sound, "SoundOn", MenuKit.SwitchOnSprite).Place(Anchor.Right, -10, 0, 70, 36).Raycast(false);
    }

    private static void BuildLoading(Scene scene, GameManager gm)
    {
        var canvas = UI.Canvas(scene, "LoadingCanvas", Canvas.PromptLayer + 100);
        var panel = MenuKit.LoadingPanel(canvas, out var text, out var fill);
        gm.LoadingPanel = panel.SceneObject;
        gm.m_Text = text;
        gm.LoadingFill = fill;
    }

    private static void PanelSound(SceneObject panel, AudioClip clip)
    {
        panel.AddComponent<AudioSource>();
        panel.AddComponent<ShowSound>(c => c.Clip = clip);
    }
}
