using System.Globalization;
using HillRoute.Game.Ads;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.Vehicles;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The interface controller of both scenes: panels and prompts with their animations, coins, pause,
/// input reset and leaving (this file); mode and level selection, settings, scene loading and the garage
/// buttons live in the other GameManager files. Most public operations are bound to buttons by the
/// scene data and have no caller in code.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The menu controller of the running engine's scene.</summary>
    public static GameManager? instance { get => EngineSlot<GameManager>.Value; set => EngineSlot<GameManager>.Value = value; }

    public const string PlaySceneName = "Play";

    public GameManager() => Wallet = new Wallet(() => Engine.Settings);

    // --- scene
    public GameScene SceneName = GameScene.Home;

    // --- panels and prompts
    /// <summary>Panel objects by panel number (home: 0 menu … 8 free-mode areas; play: 0 driving … 5 timed list).</summary>
    public SceneObject?[] GamePanel = [];
    /// <summary>Prompt objects: entry 1 information, entry 3 privacy.</summary>
    public SceneObject?[] PromptPanel = [];
    public SceneObject? NoAdPromptActive;
    public TweenAnimation? NoAdPromptActiveAnim;

    // --- tween groups, one per panel number 0 to 8, and the prompts'
    public TweenAnimation[] HomeAimate = [];
    public TweenAnimation[] GarageAimate = [];
    public TweenAnimation[] ModeAimate = [];
    public TweenAnimation[] LevelAimate = [];
    public TweenAnimation[] LevelTimeAimate = [];
    public TweenAnimation[] Panel5Aimate = [];
    public TweenAnimation[] ExitAnimate = [];
    public TweenAnimation[] SettingAnimate = [];
    public TweenAnimation[] FreeModeAnimate = [];
    public TweenAnimation[] InfoAnimate = [];
    public TweenAnimation[] PrivacyAnimate = [];
    public TweenAnimation[] StartTutAnimate = [];

    // --- coins
    /// <summary>The coin balance, stored and held (<see cref="coinval"/>); every payer and the garage use it.</summary>
    public Wallet Wallet { get; }
    /// <summary>The balance held in memory; "money" is the stored one.</summary>
    public int coinval
    {
        get => Wallet.Balance;
        set => Wallet.Balance = value;
    }
    public UIText? CoinText;

    // --- home summary
    public UIText? VersionText;
    public UIText? CurrentLevelText;
    public UIImage? CurrentLevelBar;
    /// <summary>The stored level at home start; then the level (career) or timed-level number (timed) last chosen.</summary>
    public int LvlNumber;

    // --- web links (scene data)
    public string ExitAdUrl = "";
    public string MoreGameUrl = "";
    public string PrivacyUrl = "";

    // --- play-scene references used by the mission, outcome and driving-controls components
    public SceneObject? PlayComponent;
    public SceneObject? MinimapObj;
    public MobileButtons? UIButtons;
    public UIButton? DoubleRewBtn;
    public SceneObject? PauseLevelBtn;
    public SceneObject? PauseLeaveBtn;
    public SceneObject? PauseRandomBtn;
    public SceneObject? CompleteLevelObj;
    public SceneObject? CompleteFreeObj;
    public SceneObject? CompleteRandomObj;

    private StoredSettings Settings => Engine.Settings;

    protected override void OnCreate()
    {
        instance = this;
        OfferPorts();
        Engine.App.KeepAwake = true;
        DesktopOptions.OnCreate(Engine);
    }

    protected override void OnDestroyed()
    {
        // A destroyed scene's controller must not receive calls meant for the next scene's.
        if (instance == this) instance = null;
        WithdrawPorts();
    }

    protected override void OnStart()
    {
        issceneloading = false;
        if (SceneName == GameScene.Home) StartHome();
        else StartPlay();
        StartMusicAndSound();
        DesktopOptions.OnStart(Engine, Scene, SceneName == GameScene.play);
        SetPanel(SceneName == GameScene.Home ? HomePanel.MainMenu : PlayPanel.Driving);
    }

    private void StartHome()
    {
        Time.TimeScale = 1f;
        VersionText?.Key("home.version", Engine.App.Version);

        if (Wallet.HasStored)
        {
            coinval = Wallet.Stored;
            UpdateCoin(coinval);
        }
        else
        {
            UpdateCoin(coinval);
            int cost = VehiclesCoin.Length > 0 ? VehiclesCoin[0] : 0;
            if (coinval >= cost) UpdateCoin(coinval - cost);
        }

        LvlNumber = Settings.GetInt(StoredKeys.LevelNumber);
        CurrentLevelText?.Key("home.level", LvlNumber);
        // The image clamps the fill, so a hand-edited level beyond the last (or below 0) shows a full (or empty) bar.
        if (CurrentLevelBar != null) CurrentLevelBar.FillAmount = LvlNumber / (float)LevelData.Default.CareerLevels;

        if (!Settings.HasKey(StoredKeys.Controls)) SetControls(StoredKeys.DefaultControls);
        GetControlUI(Settings.GetInt(StoredKeys.Controls));

        if (NextVehicleBtn != null) NextVehicleBtn.Interactable = currentVehicle != LastVehicle;
        if (PrevVehicleBtn != null) PrevVehicleBtn.Interactable = currentVehicle != 0;
    }

    private void StartPlay()
    {
        int mode = Settings.GetInt(StoredKeys.FreeMode);
        Log.Info("freemode " + mode.ToString(CultureInfo.InvariantCulture));
        bool free = mode == 1, random = mode == 2, level = !free && !random;
        PauseLeaveBtn?.SetActive(free);
        CompleteFreeObj?.SetActive(free);
        PauseRandomBtn?.SetActive(random);
        CompleteRandomObj?.SetActive(random);
        PauseLevelBtn?.SetActive(level);
        CompleteLevelObj?.SetActive(level);
    }

    // ------------------------------------------------------------------ panels

    /// <summary>Shows panel <paramref name="num"/> alone, animates it in and refreshes the lists. A number
    /// outside <see cref="GamePanel"/> is logged and changes nothing.</summary>
    public void SetPanel(int num)
    {
        if (SceneName == GameScene.play && num == PlayPanel.Pause)
        {
            var mission = MissionManager.instance;
            if (mission?.PauseLevelText != null)
                PauseLine(mission, mission.PauseLevelText);
        }

        if ((uint)num >= (uint)GamePanel.Length || GamePanel[num] is null)
        {
            Log.Warning($"GameManager: no panel {num}; the panels stay as they are.");
            return;
        }
        foreach (var panel in GamePanel) panel?.SetActive(false);
        GamePanel[num]!.SetActive(true);

        AnimatePanelCall(num);

        if (SceneName == GameScene.Home) CheckSavedVehcile();
        UpdateLevel();
        resetInput();
    }

    /// <summary>What the pause panel says is being played: the level, the timed run, or the free ride.</summary>
    private void PauseLine(MissionManager mission, UIText text)
    {
        if (mission.IsFreeMode) text.Key("pause.free_ride");
        else if (mission.IsTimeMode) text.Key("pause.run", Settings.GetInt(StoredKeys.TimeModeStart) + 1L);
        else text.Key("pause.level", mission.LvlNumver + 1L);
    }

    /// <summary>Plays every panel group backwards, then restarts the group of <paramref name="num"/> (0 to 8).</summary>
    public void AnimatePanelCall(int num)
    {
        DoReset();
        var group = PanelGroup(num);
        if (group != null) DoAnimate(group, true);
    }

    public void DoReset()
    {
        DoAnimate(HomeAimate, false);
        DoAnimate(LevelAimate, false);
        DoAnimate(GarageAimate, false);
        DoAnimate(ModeAimate, false);
        DoAnimate(LevelTimeAimate, false);
        DoAnimate(Panel5Aimate, false);
        DoAnimate(ExitAnimate, false);
        DoAnimate(SettingAnimate, false);
        if (SceneName == GameScene.Home) DoAnimate(FreeModeAnimate, false);
    }

    /// <summary>Restarts every tween of the group (true) or plays it backwards (false).</summary>
    public void DoAnimate(TweenAnimation[]? group, bool active)
    {
        if (group is null) return;
        foreach (var tween in group)
        {
            if (tween is null) continue;
            if (active) tween.Restart();
            else tween.PlayBackwards();
        }
    }

    private TweenAnimation[]? PanelGroup(int num) => num switch
    {
        0 => HomeAimate,
        1 => GarageAimate,
        2 => ModeAimate,
        3 => LevelAimate,
        4 => LevelTimeAimate,
        5 => Panel5Aimate,
        6 => ExitAnimate,
        7 => SettingAnimate,
        8 => FreeModeAnimate,
        _ => null,
    };

    // ------------------------------------------------------------------ prompts

    public void AnimatePrompt(bool active, TweenAnimation[]? group)
    {
        DoAnimate(group, false);
        if (active) DoAnimate(group, true);
    }

    public void InfoPrompt(bool active)
    {
        ShowPrompt(PromptNumber.Info, active);
        AnimatePrompt(active, InfoAnimate);
    }

    public void PricacyPrompt(bool active)
    {
        ShowPrompt(PromptNumber.Privacy, active);
        AnimatePrompt(active, PrivacyAnimate);
    }

    /// <summary>Shows prompt <paramref name="num"/> alone, without animation. A number outside
    /// <see cref="PromptPanel"/> hides every prompt and shows none.</summary>
    public void SetPrompt(int num)
    {
        if (PromptPanel.Length == 0) return;
        foreach (var prompt in PromptPanel) prompt?.SetActive(false);
        if ((uint)num < (uint)PromptPanel.Length) PromptPanel[num]?.SetActive(true);
        else Log.Warning($"GameManager: no prompt {num}.");
    }

    public void StartTutPrompt(bool active) => DoAnimate(StartTutAnimate, active);

    /// <summary>Opens the no-video prompt; its own close button hides it.</summary>
    public void NoAdsAvailabePrompt()
    {
        NoAdPromptActive?.SetActive(true);
        NoAdPromptActiveAnim?.Restart();
    }

    private void ShowPrompt(int num, bool active)
    {
        if ((uint)num < (uint)PromptPanel.Length && PromptPanel[num] is { } prompt) prompt.SetActive(active);
        else Log.Warning($"GameManager: no prompt {num}.");
    }

    // ------------------------------------------------------------------ coins

    /// <summary>Sets the balance: stored, shown and held.</summary>
    public void UpdateCoin(int num) => ShowCoins(Wallet.Set(num));

    /// <summary>Adds to the stored balance (not to <see cref="coinval"/>), which mission rewards may have
    /// changed since. The sum stops at the integer limits instead of wrapping round.</summary>
    public void AddCoins(int num) => ShowCoins(Wallet.Add(num));

    private void ShowCoins(int num)
    {
        if (CoinText != null) CoinText.Text = num.ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ pause and input

    public void GamePause(bool active) => Time.TimeScale = active ? 0f : 1f;

    /// <summary>Resets the input axes and, in the play scene, lets go of every on-screen driving button, so
    /// a button held across a panel change stops acting until it is pressed again.</summary>
    public void resetInput()
    {
        Engine.App.ResetInputAxes();
        if (Engine.Scenes.ActiveSceneName != PlaySceneName || UIButtons is null) return;
        Release(UIButtons.AcclButton);
        Release(UIButtons.BrakeButton);
        Release(UIButtons.RightButton);
        Release(UIButtons.LeftButton);
        Release(UIButtons.NitroButton);
    }

    private static void Release(SceneObject? button)
    {
        var press = button?.GetComponent<PressButton>();
        if (press != null) press.pressing = false;
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>Ends free driving from the pause panel: the completion panel, filled and paid.</summary>
    public void LeavePanel()
    {
        SetPanel(PlayPanel.Complete);
        var mission = MissionManager.instance;
        if (mission != null) mission.CompleteMissionUI();
        else Log.Warning("GameManager: no mission controller to fill the completion panel.");
    }

    public void HomeWithAd() => LoadScene(0);

    public void QuitGame() => Engine.App.Quit();

    /// <summary>Hands the address to the platform, which opens only http and https addresses.</summary>
    public void OpenUrl(string url) => Engine.App.OpenUrl(url);

    public void ExitAds() => OpenUrl(ExitAdUrl);
    public void MoreGames() => OpenUrl(MoreGameUrl);
    public void PrivacyInfo() => OpenUrl(PrivacyUrl);

    /// <summary>Deletes every stored key; what is in memory keeps its values until the next scene start.</summary>
    public void ResetAll() => Settings.DeleteAll();

    // ------------------------------------------------------------------ helpers

    private static void SetImage(UIImage? image, bool enabled)
    {
        if (image != null) image.Enabled = enabled;
    }

    private static void SetImage(UIImage?[] images, int index, bool enabled)
    {
        if ((uint)index < (uint)images.Length) SetImage(images[index], enabled);
    }

    private static bool IsShown(SceneObject?[] panels, int index) =>
        (uint)index < (uint)panels.Length && panels[index] is { ActiveSelf: true };

    private void RequestVideo(int selector)
    {
        var ads = RewardedAds.instance;
        if (ads != null) ads.buttonIndexShow(selector);
        else Log.Warning($"GameManager: no rewarded-video controller in this scene for selector {selector}.");
    }
}
