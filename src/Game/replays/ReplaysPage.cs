using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.Frontend;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Replays;

/// <summary>
/// The replays page of the home menus: the saved replays, newest first, six a page, each with its level, time and
/// outcome, vehicle, date and version, and WATCH and DELETE (pressed twice: "SURE?"); a replay of another version or
/// a damaged file says so and cannot be watched. The ghost option ("ghosts") is switched here too.
/// </summary>
public sealed class ReplaysPage : Component
{
    public const int RowsPerPage = 6;

    public GameManager? Menu;
    public UIText? PageText, MessageText;
    public UIButton? GhostButton;
    public UIText?[] RowTexts = [];
    public UIText?[] RowDetails = [];
    public UIButton?[] WatchButtons = [];
    public UIButton?[] DeleteButtons = [];
    public SceneObject?[] Rows = [];

    private List<ReplayEntry> _entries = new();
    private int _page;
    private int _confirm = -1;

    private ReplaySession Session => ReplaySession.Of(Engine);

    protected override void OnEnabled() => Reload();

    public void Reload()
    {
        _entries = Session.Store.List();
        _confirm = -1;
        _page = Math.Clamp(_page, 0, Math.Max(0, Pages - 1));
        if (MessageText != null)
            MessageText.Text = Session.Store.Folder is null ? "Replays are kept only until the game closes (the settings are not saved)." : "";
        Show();
    }

    private int Pages => Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);

    public void NextPage() { _page = Math.Min(Pages - 1, _page + 1); _confirm = -1; Show(); }
    public void PreviousPage() { _page = Math.Max(0, _page - 1); _confirm = -1; Show(); }

    public void ToggleGhosts()
    {
        Engine.Settings.SetInt(OptionKeys.Ghosts, ReplaySession.GhostsOn(Engine) ? 0 : 1);
        Show();
    }

    public void Watch(int row)
    {
        if (Entry(row) is not { } entry) return;
        if (entry.File is not { } file)
        {
            Say(entry.Problem ?? "The replay cannot be read.");
            return;
        }
        if (!file.Playable)
        {
            Say(file.RefusalMessage!);
            return;
        }
        if (!Session.BeginWatch(file)) return;
        if (Menu != null) Menu.LoadScene(SceneNumbers.Play);
        else Engine.Scenes.LoadAsync(SceneNumbers.Play);
    }

    public void Delete(int row)
    {
        if (Entry(row) is not { } entry) return;
        int index = _page * RowsPerPage + row;
        if (_confirm != index)
        {
            _confirm = index;
            Show();
            return;
        }
        bool gone = Session.Store.Delete(entry);
        _entries = Session.Store.List();
        _confirm = -1;
        _page = Math.Clamp(_page, 0, Pages - 1);
        Show();
        Say(gone ? "The replay was deleted." : "The replay could not be deleted.");
    }

    private ReplayEntry? Entry(int row)
    {
        int i = _page * RowsPerPage + row;
        return (uint)i < (uint)_entries.Count ? _entries[i] : null;
    }

    private void Say(string text)
    {
        if (MessageText != null) MessageText.Text = text;
    }

    private void Show()
    {
        if (PageText != null)
            PageText.Text = _entries.Count == 0 ? "No replays saved yet: finish a run and press SAVE REPLAY."
                : string.Create(CultureInfo.InvariantCulture, $"PAGE {_page + 1} / {Pages}   ·   {_entries.Count} REPLAYS");
        if (GhostButton?.Label is { } ghost) ghost.Text = ReplaySession.GhostsOn(Engine) ? "GHOSTS: ON" : "GHOSTS: OFF";
        for (int row = 0; row < Rows.Length; row++)
        {
            var entry = Entry(row);
            Rows[row]?.SetActive(entry != null);
            if (entry is null) continue;
            var f = entry.File;
            if (RowTexts[row] is { } text)
                text.Text = f is null ? "DAMAGED FILE"
                    : $"{f.RunName}   {ReplayFile.Clock(f.Seconds)}   {Outcome(f)}   {f.VehicleName}";
            if (RowDetails[row] is { } detail)
                detail.Text = f is null ? entry.Problem ?? ""
                    : f.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   ·   version " + f.VersionText
                      + (f.Playable ? "" : "   ·   OTHER VERSION");
            if (WatchButtons[row] is { } watch) watch.Interactable = f is { Playable: true };
            if (DeleteButtons[row]?.Label is { } del) del.Text = _confirm == _page * RowsPerPage + row ? "SURE?" : "DELETE";
        }
    }

    private static string Outcome(ReplayFile f) => f.Outcome switch
    {
        RunOutcome.Complete => "COMPLETE",
        RunOutcome.Failed => "FAILED",
        _ => "NOT FINISHED",
    };

    /// <summary>The page, hidden, on <paramref name="canvas"/>; <paramref name="open"/> shows it.</summary>
    public static ReplaysPage Build(Canvas canvas, GameManager? menu, out Action open)
    {
        var panel = UI.Panel(canvas, "ReplaysPage", UITheme.Overlay).AsModal();
        panel.KeyboardNavigation = true;
        var card = UI.Card(panel, "Card", 1080, 660).Place(Anchor.Center, 0, 0, 1080, 660);
        UI.Text(card, "Title", "REPLAYS", UITheme.HeadingSize).Place(Anchor.Top, 0, 22, 700, 44).AsBold();
        var obj = panel.SceneObject;
        var page = obj.AddComponent<ReplaysPage>();
        page.Menu = menu;
        var back = UI.Button(card, "ReplaysBackBtn", "\u2039  BACK", () => obj.SetActive(false)).Place(Anchor.TopLeft, 24, 20, 140, 48);
        back.Label!.FontSize = UITheme.SmallSize;
        panel.BackButton = back;
        var ghost = UI.Button(card, "ReplaysGhostBtn", "GHOSTS: ON", page.ToggleGhosts).Place(Anchor.TopRight, -24, 20, 200, 48);
        ghost.Label!.FontSize = UITheme.SmallSize;
        page.GhostButton = ghost;
        page.PageText = UI.Text(card, "ReplaysPageText", "", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.Top, 0, 74, 900, 28);

        const float top = 110f, step = 78f;
        page.Rows = new SceneObject?[RowsPerPage];
        page.RowTexts = new UIText?[RowsPerPage];
        page.RowDetails = new UIText?[RowsPerPage];
        page.WatchButtons = new UIButton?[RowsPerPage];
        page.DeleteButtons = new UIButton?[RowsPerPage];
        for (int i = 0; i < RowsPerPage; i++)
        {
            int row = i;
            var r = UI.Panel(card, "ReplayRow" + i.ToString(CultureInfo.InvariantCulture), MenuKit.LightTrack.WithAlpha(0.06f))
                .Place(Anchor.Top, 0, top + i * step, 1020, 68);
            r.CornerRadius = 10;
            page.Rows[i] = r.SceneObject;
            page.RowTexts[i] = UI.Text(r, "Run", "", UITheme.SmallSize + 2).Place(Anchor.TopLeft, 18, 6, 700, 30).AsBold().NoWrap().Shrink().Align(TextAlign.Left);
            page.RowDetails[i] = UI.Text(r, "Detail", "", UITheme.SmallSize - 4, MenuKit.Muted).Place(Anchor.TopLeft, 18, 38, 700, 24).NoWrap().Shrink().Align(TextAlign.Left);
            page.WatchButtons[i] = UI.Button(r, "WatchBtn", "WATCH", () => page.Watch(row)).Place(Anchor.Right, -146, 0, 130, 50).Primary();
            page.DeleteButtons[i] = UI.Button(r, "DeleteBtn", "DELETE", () => page.Delete(row)).Place(Anchor.Right, -10, 0, 126, 50).Danger();
        }
        UI.Button(card, "ReplaysPrevBtn", "\u2039  PREVIOUS", page.PreviousPage).Place(Anchor.BottomLeft, 30, -20, 190, 48);
        UI.Button(card, "ReplaysNextBtn", "NEXT  \u203A", page.NextPage).Place(Anchor.BottomRight, -30, -20, 190, 48);
        page.MessageText = UI.Text(card, "ReplaysMessage", "", UITheme.SmallSize - 2, MenuKit.Gold).Place(Anchor.Bottom, 0, -30, 620, 40).Shrink();
        panel.DefaultButton = back;
        open = () => obj.SetActive(true);
        obj.SetActive(false);
        return page;
    }
}
