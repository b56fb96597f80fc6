using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// A level's card: its stops and checkpoints, time limit, reward, best time and medal times. It fills itself
/// each time its object is shown, for the level chosen in the home scene's menu (<see cref="FromChoice"/>) or the
/// one stored to run next (the play scene's, or the one being loaded). In free driving, or on a loading panel
/// that loads the home scene, it hides its <see cref="Card"/>.
/// </summary>
public sealed class LevelCard : Component
{
    /// <summary>Take the level from the menu controller's choice (home scene) instead of the stored settings.</summary>
    public bool FromChoice;
    /// <summary>Shown only while the menu controller loads the play scene (on the loading panel).</summary>
    public bool WhileLoadingPlay;
    /// <summary>The card itself, a child of this object: shown when there is a level to show.</summary>
    public SceneObject? Card;

    public UIText? Title;
    public UIText? Points;
    public UIText? Limit;
    public UIText? Reward;
    public UIText? Best;
    /// <summary>Who set the best time: the vehicle, its upgrade levels and the day.</summary>
    public UIText? BestBy;
    public UIText? Medals;

    protected override void OnEnabled() => Refresh();

    /// <summary>The level or timed run the card is for; false when there is none (free driving).</summary>
    public bool Current(out RunKind kind, out int index)
    {
        var data = LevelData.Default;
        if (FromChoice && GameManager.instance is { } gm)
        {
            kind = gm.isTimeMode ? RunKind.Timed : RunKind.Level;
            index = Math.Clamp(gm.LvlNumber, 0, (kind == RunKind.Timed ? data.TimedRuns : data.CareerLevels) - 1);
            return true;
        }
        var plan = LevelPlan.FromSettings(Engine.Settings, data);
        kind = plan.Timed ? RunKind.Timed : RunKind.Level;
        index = plan.Timed ? plan.TimedStart : plan.Level;
        return !plan.Free;
    }

    public void Refresh()
    {
        bool loadingOther = WhileLoadingPlay && GameManager.instance is { } gm && gm.scenenum != (int)GameScene.play;
        bool show = Current(out var kind, out int index) && !loadingOther;
        Card?.SetActive(show);
        if (show) Show(kind, index);
    }

    public void Show(RunKind kind, int index)
    {
        var data = LevelData.Default;
        var texts = Texts.Of(Engine);
        var (stops, checkpoints) = data.PointsOf(kind, index);
        Set(Title, kind == RunKind.Timed ? texts.Format("card.run", index + 1) : texts.Format("card.level", index + 1));
        Set(Points, texts.Format(stops == 1 ? "card.stop" : "card.stops", stops) + "   "
            + texts.Format(checkpoints == 1 ? "card.checkpoint" : "card.checkpoints", checkpoints));
        Set(Limit, texts.Format("card.limit", RecordTexts.Whole(data.TimeLimit(kind, index))));
        var (low, high) = data.Reward(kind, index);
        Set(Reward, low == high ? texts.Format("card.reward", low) : texts.Format("card.reward_range", low, high));
        var best = RecordBook.Of(Engine).Best(kind, index);
        Set(Best, best is null ? texts["card.no_best"] : texts.Format("card.best", RecordTexts.Precise(best.Time, texts.Culture)));
        Set(BestBy, best is null ? string.Empty : RecordTexts.SetBy(best, texts.Table));
        Set(Medals, RecordTexts.MedalLine(data, kind, index, Medal.None, "\n", texts: texts.Table));
    }

    private static void Set(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
