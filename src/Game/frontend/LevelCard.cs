using System.Globalization;
using HillRoute.Game.Scenes;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>
/// A level's card: its stops and checkpoints, time limit, reward, best time and medal times. It fills itself
/// each time its object is shown, for the level chosen in the home scene's menu (<see cref="FromChoice"/>) or the
/// one the play scene runs (from the stored mode and level). In free driving it hides itself.
/// </summary>
public sealed class LevelCard : Component
{
    /// <summary>Take the level from the menu controller's choice (home scene) instead of the stored settings.</summary>
    public bool FromChoice;

    public UIText? Title;
    public UIText? Points;
    public UIText? Limit;
    public UIText? Reward;
    public UIText? Best;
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
        if (!Current(out var kind, out int index))
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(kind, index);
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
        Set(Best, best is null ? "BEST   NO TIME YET" : "BEST   " + RecordTexts.Precise(best.Time));
        Set(Medals, RecordTexts.MedalLine(data, kind, index, Medal.None, "\n"));
    }

    private static void Set(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }
}
