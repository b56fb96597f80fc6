using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The end of the career: when the mission-complete panel shows after the last career level, a card over it
/// says so with the career's totals (levels completed, coins its levels paid, and the medals of the levels'
/// records when there are records); CONTINUE closes it and leaves the usual panel with its buttons. Shown once
/// per completion.
/// </summary>
public sealed class CareerEnding : Component
{
    public const string PanelName = "CareerCompletePanel";

    public GameManager? Menu;
    public UIText? LevelsText, CoinsText, MedalsText;
    /// <summary>The card's overlay, shown by <see cref="Show"/>.</summary>
    public SceneObject? PanelObject;
    public TweenAnimation[] PopIn = [];

    private bool _completeShown;

    /// <summary>Builds the (hidden) card on <paramref name="canvas"/>, over the panels of <paramref name="gm"/>.</summary>
    public static CareerEnding Build(Canvas canvas, GameManager gm)
    {
        var panel = MenuKit.Prompt(canvas, PanelName, "career_end.title",
            "career_end.body", 680, 460, out var card, out var animation);
        var heading = card.SceneObject.FindChild("Heading")?.GetComponent<UIText>();
        if (heading != null) heading.Color = MenuKit.Gold;
        var levels = Row(card, "CareerLevels", "career_end.levels", 170);
        var coins = Row(card, "CareerCoins", "career_end.coins", 218);
        var medals = UI.Text(card, "CareerMedalsText", string.Empty, UITheme.BodySize - 2, MenuKit.Gold).Place(Anchor.Top, 0, 272, 600, 40).AsBold();
        var go = KeyedUI.Button(card, "CareerContinueBtn", "career_end.continue", () => panel.SceneObject.SetActive(false))
            .Place(Anchor.Bottom, 0, -30, 260, 62).Primary();
        panel.BackButton = go;
        panel.DefaultButton = go;
        var ending = canvas.SceneObject.AddComponent<CareerEnding>(e =>
        {
            e.Menu = gm;
            e.LevelsText = levels;
            e.CoinsText = coins;
            e.MedalsText = medals;
            e.PopIn = animation;
            e.PanelObject = panel.SceneObject;
        });
        panel.SceneObject.SetActive(false);
        return ending;
    }

    private static UIText Row(UIPanel card, string name, string label, float y)
    {
        KeyedUI.Text(card, name + "Label", label, UITheme.BodySize - 2, MenuKit.Muted).Place(Anchor.Top, -110, y, 300, 40).Align(TextAlign.Left).AsBold();
        return UI.Text(card, name + "Text", string.Empty, UITheme.BodySize + 4, MenuKit.Gold).Place(Anchor.Top, 160, y, 200, 40).Align(TextAlign.Right).AsBold();
    }

    protected override void OnFrame()
    {
        var panels = Menu?.GamePanel;
        bool complete = panels is { Length: > PlayPanel.Complete } && panels[PlayPanel.Complete] is { ActiveSelf: true };
        if (complete == _completeShown) return;
        _completeShown = complete;
        if (complete && IsCareerEnd()) Show();
    }

    /// <summary>Whether the scene plays the last career level as a career level.</summary>
    public bool IsCareerEnd()
    {
        if (MissionManager.instance is not { } mission || mission.IsFreeMode || mission.IsTimeMode) return false;
        var settings = Engine.Settings;
        int levels = mission.StartPos.Count;
        return settings.GetInt(StoredKeys.FreeMode) == 0 && levels > 0 && settings.GetInt(StoredKeys.LevelNumber) == levels - 1;
    }

    /// <summary>"MEDALS   g GOLD   s SILVER   b BRONZE" over the career levels' records, or nothing when no
    /// level has a record.</summary>
    public string MedalsLine(int levels)
    {
        var book = RecordBook.Of(Engine);
        var data = LevelData.Default;
        int gold = 0, silver = 0, bronze = 0, recorded = 0;
        for (int i = 0; i < Math.Min(levels, data.CareerLevels); i++)
        {
            float best = book.BestTime(RunKind.Level, i);
            if (!float.IsFinite(best)) continue;
            recorded++;
            switch (data.MedalFor(RunKind.Level, i, best))
            {
                case Medal.Gold: gold++; break;
                case Medal.Silver: silver++; break;
                case Medal.Bronze: bronze++; break;
            }
        }
        return recorded == 0 ? string.Empty
            : Texts.Of(Engine).Format("career_end.medals", gold, silver, bronze);
    }

    private void Show()
    {
        var settings = Engine.Settings;
        int levels = MissionManager.instance!.StartPos.Count, done = 0;
        for (int i = 0; i < levels; i++)
            if (settings.GetInt(StoredKeys.LevelComplete(i)) == 1) done++;
        if (LevelsText != null) LevelsText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", done, levels);
        if (CoinsText != null) CoinsText.Text = Math.Max(0, settings.GetInt(StoredKeys.CareerCoins)).ToString(CultureInfo.InvariantCulture);
        if (MedalsText != null) MedalsText.Text = MedalsLine(levels);
        PanelObject?.SetActive(true);
        foreach (var t in PopIn) t.Restart();
    }
}
