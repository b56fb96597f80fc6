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
        var (stops, checkpoints) = data.PointsOf(kind, index);
        Set(Title, kind == RunKind.Timed
            ? string.Format(CultureInfo.InvariantCulture, "RUN {0}", index + 1)
            : string.Format(CultureInfo.InvariantCulture, "LEVEL {0:00}", index + 1));
        Set(Points, string.Format(CultureInfo.InvariantCulture, "{0} {1}   {2} {3}",
            stops, stops == 1 ? "STOP" : "STOPS", checkpoints, checkpoints == 1 ? "CHECKPOINT" : "CHECKPOINTS"));
        Set(Limit, "TIME LIMIT   " + RecordTexts.Whole(data.TimeLimit(kind, index)));
        var (low, high) = data.Reward(kind, index);
        Set(Reward, "REWARD   " + (low == high
            ? low.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0} TO {1}", low, high)));
        var best = RecordBook.Of(Engine).Best(kind, index);
        Set(Best, best is null ? "BEST   NO TIME YET" : "BEST   " + RecordTexts.Precise(best.Time, Texts.Of(Engine).Culture));
        Set(BestBy, best is null ? string.Empty : RecordTexts.SetBy(best));
        Set(Medals, RecordTexts.MedalLine(data, kind, index, Medal.None, "\n"));
    }

    private static void Set(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
