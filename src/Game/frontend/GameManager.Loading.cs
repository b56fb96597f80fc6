using System.Collections;
using System.Globalization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

// Scene loading behind the loading panel.
public partial class GameManager
{
    // "0%" … "100%", built once so the loading routine formats nothing per frame.
    private static readonly string[] s_percentTexts = BuildPercentTexts();

    /// <summary>The scene number to load; read by the loading routine one frame after it starts.</summary>
    public int scenenum;
    /// <summary>Whether the loading routine runs in this scene; cleared when the scene starts.</summary>
    public bool issceneloading;
    public SceneObject? LoadingPanel;
    public UIText? m_Text;
    public UIImage? LoadingFill;

    private SceneLoadOperation? _sceneLoad;
    private Camera? _viewUnderPanel;

    /// <summary>Loads scene <paramref name="num"/> in the background behind the loading panel. A second call
    /// while loading only shows the panel again and replaces the target, until the routine has read it.</summary>
    public void LoadScene(int num)
    {
        scenenum = num;
        LoadingPanel?.SetActive(true);
        HideViewUnderPanel();
        if (issceneloading) return;
        issceneloading = true;
        StartRoutine(LoadSceneM3());
    }

    /// <summary>The loading routine: counts frames, not game time, so it runs while the game is paused.</summary>
    public IEnumerator LoadSceneM3()
    {
        yield return null;
        SceneLoadOperation load;
        try
        {
            load = Engine.Scenes.LoadAsync(scenenum);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"GameManager: cannot load scene {scenenum}: {e.Message}");
            issceneloading = false;
            LoadingPanel?.SetActive(false);
            ShowViewAgain();
            yield break;
        }
        load.AllowSceneActivation = false;
        _sceneLoad = load;
        while (!load.IsDone)
        {
            float progress = load.Progress;
            if (progress >= 0.9f)
            {
                if (m_Text != null) m_Text.Text = "99%";
                if (LoadingFill != null) LoadingFill.FillAmount = 1f;
                load.AllowSceneActivation = true;
            }
            else
            {
                if (m_Text != null) m_Text.Text = PercentText(progress);
                if (LoadingFill != null) LoadingFill.FillAmount = progress;
            }
            yield return null;
        }
    }

    /// <summary>The opaque loading panel covers the window, so the 3D view beneath it is not drawn while the next
    /// scene builds: the main camera is switched off until the switch (or a failed load) ends.</summary>
    private void HideViewUnderPanel()
    {
        if (LoadingPanel is not { ActiveInHierarchy: true } || _viewUnderPanel != null) return;
        var camera = Camera.Main(Scene);
        if (camera is null) return;
        camera.Enabled = false;
        _viewUnderPanel = camera;
    }

    private void ShowViewAgain()
    {
        if (_viewUnderPanel != null) _viewUnderPanel.Enabled = true;
        _viewUnderPanel = null;
    }

    /// <summary>The progress times 100 with no decimals, followed by "%".</summary>
    internal static string PercentText(float progress)
    {
        float percent = progress * 100f;
        if (!float.IsFinite(percent)) percent = 0f;
        int rounded = (int)MathF.Round(Math.Clamp(percent, 0f, 100f), MidpointRounding.AwayFromZero);
        return s_percentTexts[rounded];
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
