using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

// Mode and level selection: every way to play writes its choice to the stored keys and loads the play scene.
public partial class GameManager
{
    // Keys of the level buttons' labels: levels 1 to 9 are written with a leading 0.
    private const string LevelLabelShort = "levels.button_short";
    private const string LevelLabel = "levels.button";
    private const string LevelDoneLabelShort = "levels.button_done_short";
    private const string LevelDoneLabel = "levels.button_done";

    /// <summary>Whether the last choice was a timed level.</summary>
    public bool isTimeMode;

    /// <summary>The play-scene panel (1 pause, 3 mission complete) the career list returns to.</summary>
    public int panelnumforlevel;

    /// <summary>The free-coin prompt shown before a home-scene level starts.</summary>
    public SceneObject? FreeCointPrompt;

    /// <summary>Labels of the level buttons; its length is the number of buttons the refresh touches.</summary>
    public UIText?[] LevelText = [];
    public UIImage?[] LevelPlayImage = [];
    public UIImage?[] ShadowPlay = [];
    public UIImage?[] ShadowLevelComplete = [];
    public UIImage?[] LevelLockedImage = [];
    public UIImage?[] ShadowLocked = [];
    public Color LevelUnLockedColor = Color.White;

    /// <summary>The mode panel's buttons: 0 career list, 1 free-mode areas, 2 a random level at once.</summary>
    public void SetMode(int num)
    {
        Settings.SetInt(StoredKeys.FreeMode, num);
        switch (num)
        {
            case 1:
                // Selector 0 grants nothing; the area choice does not wait for the video.
                RequestVideo(0);
                SetPanel(HomePanel.FreeMode);
                break;
            case 2:
                RequestVideo(0);
                Settings.SetInt(StoredKeys.LevelNumber, Engine.Random.Range(0, LevelData.Default.CareerLevels - 1));
                LoadScene(1);
                break;
            default:
                LevelPanel();
                break;
        }
    }

    public void LevelPanel()
    {
        SetPanel(HomePanel.CareerList);
        UpdateLevel();
    }

    public void TimeLevelPanel()
    {
        SetPanel(HomePanel.TimedList);
        UpdateLevel();
    }

    public void FreeModePanel() => SetPanel(HomePanel.FreeMode);

    /// <summary>Area 0 starts free driving on level 0, any other area on level 3.</summary>
    public void SetFreeModeLevel(int num)
    {
        Settings.SetInt(StoredKeys.LevelNumber, num != 0 ? 3 : 0);
        LoadScene(1);
    }

    /// <summary>A career level button (index from 0); also the mission controller's next level.</summary>
    public void SetLevel(int num)
    {
        LvlNumber = num;
        isTimeMode = false;
        if (SceneName == GameScene.play) OnSetLevel();
        else FreeCointPrompt?.SetActive(true);
    }

    /// <summary>A timed level button: its number is the index of the first of its five missions.</summary>
    public void SetTimeLevel(int num)
    {
        isTimeMode = true;
        LvlNumber = num;
        if (SceneName == GameScene.play) OnSetTimeLevel();
        else FreeCointPrompt?.SetActive(true);
    }

    public void OnSetLevel()
    {
        Settings.SetInt(StoredKeys.TimeMode, 0);
        Settings.SetInt(StoredKeys.TimeModeStart, 0);
        Settings.SetInt(StoredKeys.LevelNumber, LvlNumber);
        LoadScene(1);
    }

    public void OnSetTimeLevel()
    {
        Settings.SetInt(StoredKeys.TimeMode, 1);
        Settings.SetInt(StoredKeys.TimeModeStart, LvlNumber);
        Settings.SetInt(StoredKeys.LevelNumber, Engine.Random.Range(0, LevelData.TimedPayLevels));
        LoadScene(1);
    }

    /// <summary>The free-coin prompt: true watches a video for 500 coins (the level starts when it was
    /// watched to the end), false starts the level at once.</summary>
    public void FeeCointPromptActive(bool active)
    {
        FreeCointPrompt?.SetActive(false);
        if (active) RequestVideo(5);
        else OnAdCompleteLevel();
    }

    /// <summary>Closes the free-coin prompt; nothing else changes.</summary>
    public void FeeCointPromptActiveClose() => FreeCointPrompt?.SetActive(false);

    public void OnAdCompleteLevel()
    {
        if (isTimeMode) OnSetTimeLevel();
        else OnSetLevel();
    }

    /// <summary>The play scene's level-list button on the pause and mission-complete panels.</summary>
    public void PlayLevelPanel()
    {
        if (Settings.GetInt(StoredKeys.FreeMode) != 1)
        {
            if (Settings.GetInt(StoredKeys.TimeMode) == 1)
            {
                SetPanel(PlayPanel.TimedList);
            }
            else
            {
                if (IsShown(GamePanel, PlayPanel.Pause)) panelnumforlevel = PlayPanel.Pause;
                else if (IsShown(GamePanel, PlayPanel.Complete)) panelnumforlevel = PlayPanel.Complete;
                SetPanel(PlayPanel.CareerList);
            }
        }
        UpdateLevel();
    }

    public void BackFromLevelPanel()
    {
        if (panelnumforlevel == PlayPanel.Complete) SetPanel(PlayPanel.Complete);
        else if (panelnumforlevel == PlayPanel.Pause) SetPanel(PlayPanel.Pause);
    }

    /// <summary>Redraws the level buttons: every level playable, completed ones marked.</summary>
    public void UpdateLevel()
    {
        if (Settings.GetInt(StoredKeys.FreeMode) == 2) return;
        for (int i = 0; i < LevelText.Length; i++)
        {
            var label = LevelText[i];
            int shown = i + 1;
            if (label != null)
            {
                label.Key(i <= 8 ? LevelLabelShort : LevelLabel, shown);
                label.Color = LevelUnLockedColor;
            }
            SetImage(LevelLockedImage, i, false);
            SetImage(ShadowLocked, i, false);
            SetImage(ShadowLevelComplete, i, false);
            SetImage(LevelPlayImage, i, true);
            SetImage(ShadowPlay, i, true);

            if (Settings.GetInt(StoredKeys.LevelComplete(i)) == 1)
            {
                SetImage(ShadowLevelComplete, i, true);
                SetImage(LevelPlayImage, i, false);
                SetImage(ShadowPlay, i, false);
                if (label != null)
                    label.Key(i <= 8 ? LevelDoneLabelShort : LevelDoneLabel, shown);
            }
        }
    }

    /// <summary>Records a finished level: the highest index handed here per mode (career 0, random 2).</summary>
    public void UnlockLevel(int num)
    {
        string key;
        switch (Settings.GetInt(StoredKeys.FreeMode))
        {
            case 2: key = StoredKeys.LevelTimeLock; break;
            case 0: key = StoredKeys.LevelLock; break;
            default: return;
        }
        if (Settings.GetInt(key) <= num) Settings.SetInt(key, num);
    }
}
