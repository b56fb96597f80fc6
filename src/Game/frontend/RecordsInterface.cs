using HillRoute.Game.Content;
using HillRoute.Game.Mission;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The interface of records and finding the way: on the driving display the pointer to the next stop and the
/// split box, on the complete panel the record and medal lines, the level card and the map legend beside the
/// pause panel, and the full map's caption. <see cref="Wire"/> gives the records and the full map their parts.
/// </summary>
public sealed class RecordsInterface
{
    public RunRecords Records { get; private set; } = null!;
    public NextStopArrow Pointer { get; private set; } = null!;
    public LevelCard PauseCard { get; private set; } = null!;
    public SceneObject FullMapCaption { get; private set; } = null!;

    /// <summary>Builds into the driving display, the complete card and the pause panel's content.</summary>
    public static RecordsInterface Build(Scene scene, UIPanel hud, UIPanel completeCard, UIElement pauseContent)
    {
        var ui = new RecordsInterface();
        var holder = scene.CreateObject("RunRecords");
        ui.Records = holder.AddComponent<RunRecords>();

        // Between the indicators: the pointer and the distance.
        // The pointer runs on a slot and shows its box only while a point is open (never in free driving).
        var slot = UI.Group(hud, "NextStop").Place(Anchor.Top, 0, 24, 92, 96);
        var box = UI.Image(slot, "NextStopBox", UITheme.PanelColor).Stretch().Rounded(UITheme.SmallRadius).Raycast(false);
        var arrow = UI.Image(box, "NextStopArrow", MapGlyphs.Pointer(0), RecordTexts.GoldColor).Place(Anchor.Top, 0, 6, 56, 56).Raycast(false);
        arrow.PreserveAspect = true;
        var distance = UI.Text(box, "NextStopDistance", "0 M", UITheme.SmallSize - 2).Place(Anchor.Bottom, 0, -6, 88, 26).AsBold().Raycast(false);
        distance.Wrap = false;
        ui.Pointer = slot.SceneObject.AddComponent<NextStopArrow>(a => { a.Arrow = arrow; a.Distance = distance; a.Holder = box.SceneObject; });

        // Below the indicators: the split of the point just reached.
        var split = UI.Image(hud, "SplitBox", UITheme.PanelColor).Place(Anchor.Top, 0, 132, 560, 50).Rounded(UITheme.ButtonRadius).Raycast(false);
        var splitText = UI.Text(split, "SplitText", string.Empty, UITheme.BodySize).AsBold().Raycast(false);
        splitText.Wrap = false;
        ui.Records.SplitBox = split.SceneObject;
        ui.Records.SplitText = splitText;

        // The full map's caption, on the map below the split box.
        var caption = UI.Image(hud, "FullMapCaption", UITheme.PanelColor).Place(Anchor.Top, 0, 188, 380, 36).Rounded(UITheme.SmallRadius).Raycast(false);
        KeyedUI.Text(caption, "Text", "map.close_hint", UITheme.SmallSize, UITheme.TextColor).AsBold().Raycast(false).Wrap = false;
        ui.FullMapCaption = caption.SceneObject;
        caption.SceneObject.SetActive(false);

        // The complete panel: the time against the record, and the medals.
        ui.Records.RecordText = UI.Text(completeCard, "CompleteRecordText", string.Empty, UITheme.SmallSize + 2).Place(Anchor.Top, 0, 366, 680, 28).AsBold();
        ui.Records.MedalText = UI.Text(completeCard, "CompleteMedalText", string.Empty, UITheme.SmallSize - 2).Place(Anchor.Top, 0, 396, 680, 24).AsBold();

        // Beside the pause card: the level's card on the left, the map's legend on the right.
        ui.PauseCard = BuildLevelCard(pauseContent, "PauseLevelCard", fromChoice: false).Place(Anchor.Center, -450, 0, 300, 460)
            .SceneObject.GetComponent<LevelCard>()!;
        BuildLegend(pauseContent, "PauseMapLegend").Place(Anchor.Center, 450, 0, 300, 330);
        return ui;
    }

    /// <summary>Hands the mission to the records and gives the minimap its full map (centred on the world).</summary>
    public void Wire(MissionManager? mission, SceneObject? minimap)
    {
        if (mission != null) Records.Follow(mission);
        if (minimap?.GetComponent<Minimap>() is not { } map) return;
        var roads = LevelData.Default.Roads.SelectMany(r => r.Points).Select(p => new System.Numerics.Vector3(p[0], 0f, p[^1]));
        var (centre, size) = FullMap.Bounds(roads, 30f);
        var marker = minimap.Scene.CreateObject("FullMapCentre");
        marker.Transform.Position = centre;
        var full = minimap.GetComponent<FullMap>() ?? minimap.AddComponent<FullMap>();
        full.Map = map;
        full.Centre = marker.Transform;
        full.WorldSize = size;
        full.Caption = FullMapCaption;
    }

    /// <summary>A level card (title, points, time limit, reward, best time and the three medal times) in a holder
    /// of the card's size, which callers place.</summary>
    public static UIGroup BuildLevelCard(UIElement parent, string name, bool fromChoice, bool whileLoadingPlay = false)
    {
        var holder = UI.Group(parent, name);
        var card = UI.Card(holder, "Card", 300, 460);
        card.Stretch();
        var c = holder.SceneObject.AddComponent<LevelCard>(l =>
        {
            l.FromChoice = fromChoice;
            l.WhileLoadingPlay = whileLoadingPlay;
            l.Card = card.SceneObject;
        });
        c.Title = UI.Text(card, "Title", string.Empty, UITheme.HeadingSize, MenuKit.Gold).Place(Anchor.Top, 0, 22, 260, 44).AsBold();
        c.Points = Line(card, "Points", 82, UITheme.SmallSize - 2);
        c.Limit = Line(card, "Limit", 124, UITheme.SmallSize);
        c.Reward = Line(card, "Reward", 160, UITheme.SmallSize);
        c.Best = Line(card, "Best", 196, UITheme.SmallSize);
        c.BestBy = UI.Text(card, "BestBy", string.Empty, UITheme.SmallSize - 5, MenuKit.Muted).Place(Anchor.Top, 0, 224, 280, 22).AsBold();
        c.BestBy.Wrap = false;
        KeyedUI.Text(card, "MedalsLabel", "card.medal_times", UITheme.SmallSize - 2, MenuKit.Muted).Place(Anchor.Top, 0, 250, 260, 26).AsBold();
        c.Medals = UI.Text(card, "Medals", string.Empty, UITheme.SmallSize).Place(Anchor.Top, 0, 280, 260, 100).AsBold();
        c.Medals.LineSpacing = 1.3f;
        return holder;
    }

    private static UIText Line(UIPanel card, string name, float y, float size)
    {
        var t = UI.Text(card, name, string.Empty, size).Place(Anchor.Top, 0, y, 270, 30).AsBold();
        t.Wrap = false;
        return t;
    }

    private static readonly (MinimapIconShape Shape, Color Color, string Text)[] LegendRows =
    [
        (MinimapIconShape.Arrow, Color.White, "map.you"),
        (MinimapIconShape.Diamond, MissionInfo.StopColour, "map.stop"),
        (MinimapIconShape.Diamond, MissionInfo.CheckpointColour, "map.checkpoint"),
        (MinimapIconShape.Square, new Color(1f, 0.82f, 0.25f), "map.shelter"),
        (MinimapIconShape.Circle, new Color(0.85f, 0.3f, 0.28f), "map.traffic"),
    ];

    /// <summary>The legend in one row (how to play): each marker's shape, colour and name.</summary>
    public static UIGroup BuildLegendRow(UIElement parent, string name, float width)
    {
        var row = UI.Group(parent, name);
        float cell = width / LegendRows.Length;
        for (int i = 0; i < LegendRows.Length; i++)
        {
            var (shape, color, text) = LegendRows[i];
            float x = i * cell;
            UI.Image(row, "Icon" + i, MapGlyphs.Shape(shape), color).Place(Anchor.TopLeft, x + (cell - 28) / 2, 0, 28, 28).Raycast(false).PreserveAspect = true;
            KeyedUI.Text(row, "Label" + i, text, UITheme.SmallSize - 4, MenuKit.Muted).Place(Anchor.TopLeft, x, 32, cell, 24).AsBold().Wrap = false;
        }
        return row;
    }

    /// <summary>The minimap's legend: each kind of marker with its shape and colour, and the full map's key.</summary>
    public static UIPanel BuildLegend(UIElement parent, string name)
    {
        var card = UI.Card(parent, name, 300, 330);
        KeyedUI.Text(card, "Heading", "map.title", UITheme.HeadingSize - 4, MenuKit.Gold).Place(Anchor.Top, 0, 20, 260, 40).AsBold();
        var rows = LegendRows;
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 74 + i * 40;
            UI.Image(card, "Icon" + i, MapGlyphs.Shape(rows[i].Shape), rows[i].Color).Place(Anchor.TopLeft, 34, y, 30, 30).Raycast(false).PreserveAspect = true;
            KeyedUI.Text(card, "Label" + i, rows[i].Text, UITheme.SmallSize).Place(Anchor.TopLeft, 80, y, 200, 30).Align(TextAlign.Left).AsBold();
        }
        KeyedUI.Text(card, "Keys", "map.open_hint", UITheme.SmallSize - 4, MenuKit.Muted).Place(Anchor.Bottom, 0, -18, 270, 26).AsBold();
        return card;
    }
}
