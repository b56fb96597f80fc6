/*
 * Lists the stored replays on a panel of the home menus and lets the player watch or delete them.
 * Build creates the widgets once and wires the buttons to the page's methods. Enabling the
 * component runs Reload, which reads the store into _entries, and Show then writes the current
 * page of that list to the widgets. Buttons pass a row on screen, which Entry turns into a list
 * index through _page, so _entries, _page and _confirm have to agree before Show runs. Watch hands
 * the file to the ReplaySession before it loads the play scene.
 */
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
    /// <summary>
    /// The row arrays run in parallel: Show loops over Rows and uses the same index in the others,
    /// so they need equal lengths. While they are empty Show touches no row.
    /// </summary>
    public UIText?[] RowTexts = [];
    public UIText?[] RowDetails = [];
    public UIButton?[] WatchButtons = [];
    public UIButton?[] DeleteButtons = [];
    public SceneObject?[] Rows = [];

    private List<ReplayEntry> _entries = new();
    private int _page;
    /// <summary>
    /// Index in _entries (not the row on screen) of the replay whose delete waits for its second
    /// press, or -1 for none.
    /// </summary>
    private int _confirm = -1;

    private ReplaySession Session => ReplaySession.Of(Engine);

    protected override void OnEnabled()
    {
        // Subscribed only while enabled, and OnDisabled removes the same handler; without that,
        // each enabling would add one more Reload per change of texts.
        Texts.Of(Engine).Changed += Reload;
        Reload();
    }

    protected override void OnDisabled() => Texts.Of(Engine).Changed -= Reload;

    public void Reload()
    {
        _entries = Session.Store.List();
        // A new list can put another replay at the same index, so a pending delete is dropped.
        _confirm = -1;
        // _page outlives a reload, so it is pulled back if the list has become shorter.
        _page = Math.Clamp(_page, 0, Math.Max(0, Pages - 1));
        if (MessageText != null)
            MessageText.Text = Session.Store.Folder is null ? Texts.Of(Engine)["replays.not_kept"] : "";
        Show();
    }

    /// <summary>
    /// Division rounded up, and at least 1 so that an empty list still has a page 0: 12 entries
    /// give 17 / 6 = 2, 13 give 18 / 6 = 3, none give 5 / 6 = 0, raised to 1.
    /// </summary>
    private int Pages => Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);

    /// <summary>
    /// Stops at the last page instead of wrapping, and turning the page cancels a pending delete.
    /// </summary>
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
            Say(entry.ProblemIn(Texts.Of(Engine)) ?? Texts.Of(Engine)["replays.unreadable"]);
            return;
        }
        if (!file.Playable)
        {
            Say(file.RefusalIn(Texts.Of(Engine).Table)!);
            return;
        }
        // The session must accept the replay before the scene loads; if it refuses, the page stays
        // as it is.
        if (!Session.BeginWatch(file)) return;
        if (Menu != null) Menu.LoadScene(SceneNumbers.Play);
        else Engine.Scenes.LoadAsync(SceneNumbers.Play);
    }

    public void Delete(int row)
    {
        if (Entry(row) is not { } entry) return;
        int index = _page * RowsPerPage + row;
        // The first press only arms this entry, and pressing DELETE on another row moves the
        // arming there. On page 1, row 2 is index 8, so only a second press with _confirm at 8
        // deletes.
        if (_confirm != index)
        {
            _confirm = index;
            Show();
            return;
        }
        bool gone = Session.Store.Delete(entry);
        // Read again whether or not the delete worked, so the rows match the store.
        _entries = Session.Store.List();
        _confirm = -1;
        // Deleting the only replay of the last page steps back: from 7 entries to 6, Pages drops
        // to 1 and _page goes from 1 to 0.
        _page = Math.Clamp(_page, 0, Pages - 1);
        Show();
        Say(Texts.Of(Engine)[gone ? "replays.deleted" : "replays.not_deleted"]);
    }

    private ReplayEntry? Entry(int row)
    {
        int i = _page * RowsPerPage + row;
        // As uint a negative index becomes a huge number, so one comparison rejects both ends;
        // null means the row has no replay.
        return (uint)i < (uint)_entries.Count ? _entries[i] : null;
    }

    private void Say(string text)
    {
        if (MessageText != null) MessageText.Text = text;
    }

    private void Show()
    {
        var texts = Texts.Of(Engine);
        if (PageText != null)
            PageText.Text = _entries.Count == 0 ? texts["replays.none"] : texts.Format("replays.page", _page + 1, Pages, _entries.Count);
        if (GhostButton?.Label is { } ghost) ghost.Text = texts[ReplaySession.GhostsOn(Engine) ? "replays.ghosts_on" : "replays.ghosts_off"];
        for (int row = 0; row < Rows.Length; row++)
        {
            var entry = Entry(row);
            Rows[row]?.SetActive(entry != null);
            // A hidden row keeps its old texts, which are rewritten before it is used again.
            if (entry is null) continue;
            var f = entry.File;
            if (RowTexts[row] is { } text)
                text.Text = f is null ? texts["replays.damaged"]
                    : $"{f.RunNameIn(texts.Table)}   {ReplayFile.Clock(f.Seconds)}   {texts[Outcome(f)]}   {f.VehicleNameIn(texts.Table)}";
            // The date is in local time, but the invariant culture keeps its digits and calendar
            // the same under any system language.
            if (RowDetails[row] is { } detail)
                detail.Text = f is null ? entry.ProblemIn(texts) ?? ""
                    : texts.Format(f.Playable ? "replays.detail" : "replays.detail_other",
                        f.RecordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), f.VersionText);
            // False for a damaged file too, as the pattern fails on null.
            if (WatchButtons[row] is { } watch) watch.Interactable = f is { Playable: true };
            if (DeleteButtons[row]?.Label is { } del) del.Text = texts[_confirm == _page * RowsPerPage + row ? "replays.sure" : "replays.delete"];
        }
    }

    /// <summary>
    /// Gives a text key, not the text itself; any outcome but Complete and Failed counts as not
    /// finished.
    /// </summary>
    private static string Outcome(ReplayFile f) => f.Outcome switch
    {
        RunOutcome.Complete => "replays.complete",
        RunOutcome.Failed => "replays.failed",
        _ => "replays.not_finished",
    };

    /// <summary>The page, hidden, on <paramref name="canvas"/>; <paramref name="open"/> shows it.</summary>
    public static ReplaysPage Build(Canvas canvas, GameManager? menu, out Action open)
    {
        var panel = UI.Panel(canvas, "ReplaysPage", UITheme.Overlay).AsModal();
        panel.KeyboardNavigation = true;
        var card = UI.Card(panel, "Card", 1080, 660).Place(Anchor.Center, 0, 0, 1080, 660);
        KeyedUI.Text(card, "Title", "home.replays", UITheme.HeadingSize).Place(Anchor.Top, 0, 22, 700, 44).AsBold();
        var obj = panel.SceneObject;
        var page = obj.AddComponent<ReplaysPage>();
        page.Menu = menu;
        var back = KeyedUI.Button(card, "ReplaysBackBtn", "menu.back", () => obj.SetActive(false)).Place(Anchor.TopLeft, 24, 20, 140, 48);
        back.Label!.FontSize = UITheme.SmallSize;
        panel.BackButton = back;
        // A plain button, not a keyed one, because its label depends on the setting; Show replaces
        // this text.
        var ghost = UI.Button(card, "ReplaysGhostBtn", "GHOSTS: ON", page.ToggleGhosts).Place(Anchor.TopRight, -24, 20, 200, 48);
        ghost.Label!.FontSize = UITheme.SmallSize;
        page.GhostButton = ghost;
        page.PageText = UI.Text(card, "ReplaysPageText", "", UITheme.SmallSize, MenuKit.Muted).Place(Anchor.Top, 0, 74, 900, 28);

        // Rows are 68 high and 78 apart, leaving gaps of 10; the sixth starts at 110 + 5 * 78 =
        // 500 and ends at 568 on the 660-high card.
        const float top = 110f, step = 78f;
        page.Rows = new SceneObject?[RowsPerPage];
        page.RowTexts = new UIText?[RowsPerPage];
        page.RowDetails = new UIText?[RowsPerPage];
        page.WatchButtons = new UIButton?[RowsPerPage];
        page.DeleteButtons = new UIButton?[RowsPerPage];
        for (int i = 0; i < RowsPerPage; i++)
        {
            // The button handlers need a copy for each pass: they would otherwise share i, which
            // is 6 once the loop ends.
            int row = i;
            var r = UI.Panel(card, "ReplayRow" + i.ToString(CultureInfo.InvariantCulture), MenuKit.LightTrack.WithAlpha(0.06f))
                .Place(Anchor.Top, 0, top + i * step, 1020, 68);
            r.CornerRadius = 10;
            page.Rows[i] = r.SceneObject;
            page.RowTexts[i] = UI.Text(r, "Run", "", UITheme.SmallSize + 2).Place(Anchor.TopLeft, 18, 6, 700, 30).AsBold().NoWrap().Shrink().Align(TextAlign.Left);
            page.RowDetails[i] = UI.Text(r, "Detail", "", UITheme.SmallSize - 4, MenuKit.Muted).Place(Anchor.TopLeft, 18, 38, 700, 24).NoWrap().Shrink().Align(TextAlign.Left);
            page.WatchButtons[i] = KeyedUI.Button(r, "WatchBtn", "replays.watch", () => page.Watch(row)).Place(Anchor.Right, -146, 0, 130, 50).Primary();
            page.DeleteButtons[i] = UI.Button(r, "DeleteBtn", "DELETE", () => page.Delete(row)).Place(Anchor.Right, -10, 0, 126, 50).Danger();
        }
        KeyedUI.Button(card, "ReplaysPrevBtn", "replays.previous", page.PreviousPage).Place(Anchor.BottomLeft, 30, -20, 190, 48);
        KeyedUI.Button(card, "ReplaysNextBtn", "replays.next", page.NextPage).Place(Anchor.BottomRight, -30, -20, 190, 48);
        page.MessageText = UI.Text(card, "ReplaysMessage", "", UITheme.SmallSize - 2, MenuKit.Gold).Place(Anchor.Bottom, 0, -30, 620, 40).Shrink();
        panel.DefaultButton = back;
        open = () => obj.SetActive(true);
        obj.SetActive(false);
        return page;
    }
}
