using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>
/// What a level list shows of each level beside its label: the medal of the best run, the best time, the time
/// limit and the reward. It sits on the list's grid and fills every entry each time the list is shown.
/// </summary>
public sealed class LevelListInfo : Component
{
    private readonly List<Entry> _entries = new();

    private sealed record Entry(RunKind Kind, int Index, UIImage Medal, UIText Best, UIText Details);

    public int Count => _entries.Count;

    protected override void OnEnabled() => Refresh();

    /// <summary>Adds the medal, best time and details to a level button; the list's grid holds one of these.</summary>
    public static void Decorate(UIElement grid, UIButton button, RunKind kind, int index)
    {
        var info = grid.SceneObject.GetComponent<LevelListInfo>() ?? grid.SceneObject.AddComponent<LevelListInfo>();
        float w = button.Size.X;
        if (kind == RunKind.Level)
        {
            // The label and its icon move up to make room for a line of details below them.
            button.SceneObject.FindChild("Icon")?.GetComponent<UIElement>()?.Place(Anchor.TopLeft, 12, 6, 44, 44);
            button.SceneObject.FindChild("LevelText")?.GetComponent<UIText>()?.Place(Anchor.TopLeft, 64, 2, w - 110, 54);
        }
        else
        {
            button.SceneObject.FindChild("Title")?.GetComponent<UIText>()?.Place(Anchor.Left, 86, -30, 150, 32);
            button.SceneObject.FindChild("Stops")?.GetComponent<UIText>()?.Place(Anchor.Left, 86, -2, 150, 26);
        }
        var medal = UI.Image(button, "Medal", MapGlyphs.Shape(HillRoute.Platform.Minimap.MinimapIconShape.Circle), RecordTexts.NoMedalColor).Place(Anchor.TopRight, -10, 8, 30, 30).Raycast(false);
        medal.PreserveAspect = true;
        // A level's label may take two lines: its best time goes on the line below, at the right.
        var best = UI.Text(button, "Best", string.Empty, UITheme.SmallSize - 5).Align(TextAlign.Right).AsBold().Raycast(false);
        if (kind == RunKind.Level) best.Place(Anchor.BottomRight, -10, -6, 80, 22);
        else best.Place(Anchor.TopRight, -46, 12, 90, 22);
        best.Wrap = false;
        var details = UI.Text(button, "Details", string.Empty, UITheme.SmallSize - 5, MenuKit.Muted)
            .Place(Anchor.BottomLeft, kind == RunKind.Level ? 12 : 86, -6, kind == RunKind.Level ? w - 104 : w - 96, 22).Raycast(false);
        details.Alignment = TextAlign.Left;
        details.Wrap = false;
        info._entries.Add(new Entry(kind, index, medal, best, details));
    }

    public void Refresh()
    {
        var data = LevelData.Default;
        var book = RecordBook.Of(Engine);
        var texts = Texts.Of(Engine);
        foreach (var e in _entries)
        {
            var record = book.Best(e.Kind, e.Index);
            var medal = record is null ? Medal.None : data.MedalFor(e.Kind, e.Index, record.Time);
            e.Medal.Color = record is null ? RecordTexts.NoMedalColor.WithAlpha(0.35f) : RecordTexts.MedalColor(medal);
            e.Best.Text = record is null ? texts["levels.no_time"] : RecordTexts.Precise(record.Time, texts.Culture);
            var (low, high) = data.Reward(e.Kind, e.Index);
            string reward = low == high ? low.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", low, high);
            e.Details.Text = texts.Format("levels.details", RecordTexts.Whole(data.TimeLimit(e.Kind, e.Index)), reward);
        }
    }

    /// <summary>The medal shown for entry <paramref name="i"/> and its best-time text (tests).</summary>
    public (RunKind Kind, int Index, string Best, string Details) EntryAt(int i) =>
        (_entries[i].Kind, _entries[i].Index, _entries[i].Best.Text, _entries[i].Details.Text);
}
