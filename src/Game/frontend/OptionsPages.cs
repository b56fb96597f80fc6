/*
 * Builds two modal pages, one for the control bindings and one for display and sound, and the pair
 * of buttons that open them. A page is built once and left hidden; the caller receives an open
 * action that activates it and replays its pop-in, and the back button deactivates it again. On
 * the display page the settings themselves hold the state: each row adds a refresher that reads
 * its setting back into the widgets, and these run on opening and after a language change. On the
 * controls page the ControlsPage component gets the binding cells and handles clicks on them.
 */
using System.Globalization;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;

namespace HillRoute.Game.Frontend;

/// <summary>The pages opened from the settings panel: the controls page (bindings) and the display and
/// sound page. Each is a modal screen with a back button that closes it.</summary>
internal static class OptionsPages
{
    /// <summary>
    /// The slot's numeric value is used as the index into a row of cells, so the values must run
    /// from 0 to one less than the number of columns. The suffix ends the object names of the head
    /// and its cells. Columns are 15 apart and the last ends at x = 1000, inside the card's 1060.
    /// </summary>
    private static readonly (BindingSlot Slot, string Suffix, string Title, float X, float Width)[] s_columns =
    [
        (BindingSlot.Key, "_key", "controls.key", 330, 200),
        (BindingSlot.AltKey, "_key2", "controls.second_key", 545, 200),
        (BindingSlot.Button, "_pad", "controls.gamepad", 760, 240),
    ];

    /// <summary>The controls page, hidden; <paramref name="open"/> receives the operation that shows it.</summary>
    public static UIPanel BuildControls(Canvas canvas, KeyBindings bindings, out Action open)
    {
        var panel = UI.Panel(canvas, "ControlsPage", UITheme.Overlay).AsModal();
        panel.KeyboardNavigation = true;
        var card = UI.Card(panel, "Card", 1060, 680).Place(Anchor.Center, 0, 0, 1060, 680);
        KeyedUI.Text(card, "Title", "settings.controls", UITheme.HeadingSize).Place(Anchor.Top, 0, 22, 900, 44).AsBold();
        // The component is added before the cells because their click handlers call it.
        var page = panel.SceneObject.AddComponent<ControlsPage>();
        var obj = panel.SceneObject;
        var back = KeyedUI.Button(card, "ControlsBackBtn", "menu.back", () => obj.SetActive(false)).Place(Anchor.TopLeft, 24, 20, 140, 48);
        back.Label!.FontSize = UITheme.SmallSize;
        panel.BackButton = back;

        KeyedUI.Text(card, "HeadAction", "controls.action", UITheme.SmallSize - 2, UITheme.Accent).Place(Anchor.TopLeft, 40, 82, 260, 24).AsBold().Align(TextAlign.Left);
        foreach (var c in s_columns)
            KeyedUI.Text(card, "Head" + c.Suffix, c.Title, UITheme.SmallSize - 2, UITheme.Accent).Place(Anchor.TopLeft, c.X, 82, c.Width, 24).AsBold();

        var actions = bindings.Actions.All;
        var cells = new UIButton[actions.Count][];
        // Rows as tall as fit between the heads and the card's foot (the status line, DEFAULTS and the note).
        const float top = 110f, cardHeight = 680f, foot = 92f;
        // The space for rows is 680 - 110 - 92 = 478. Up to 14 actions get the full 34; 20 actions
        // get 23.9 each, so more actions shrink the rows and do not push the foot off the card.
        // The divisor is kept at 1 or more for an empty list.
        float rowHeight = MathF.Min(34f, (cardHeight - top - foot) / Math.Max(1, actions.Count));
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            // A copy for the click handlers, which would otherwise all see the loop variable's
            // final value.
            int index = i;
            float y = top + i * rowHeight;
            KeyedUI.Text(card, "Action_" + a.Id, ControlsPage.ActionKey(a), UITheme.SmallSize).Place(Anchor.TopLeft, 40, y, 280, rowHeight - 6).Align(TextAlign.Left);
            cells[i] = new UIButton[s_columns.Length];
            foreach (var c in s_columns)
            {
                var slot = c.Slot;
                var b = UI.Button(card, "Bind_" + a.Id + c.Suffix, "—", () => page.Capture(index, slot)).Place(Anchor.TopLeft, c.X, y, c.Width, rowHeight - 6);
                b.Label!.FontSize = UITheme.SmallSize - 2;
                // Indexed by slot value and not by column position, so reordering the columns
                // leaves the lookup intact.
                cells[i][(int)slot] = b;
            }
            // Keyboard navigation starts at the first action's first cell; with no actions no
            // default button is set.
            if (i == 0) panel.DefaultButton = cells[0][0];
        }
        // The component receives the cells once all rows are complete, in the order of the actions
        // list, which is also the index passed to Capture.
        page.Cells = cells;

        // The foot follows the last row: 10 actions put it at 110 + 340 + 6 = 456, and a full list
        // at 594, where the 44 high button still ends inside the card.
        float bottom = top + actions.Count * rowHeight + 6;
        // Not a keyed text: the idle message is looked up once here, and the component holds the
        // element so that it can replace the text.
        page.Status = UI.Text(card, "ControlsStatus", Texts.Of(canvas)[ControlsPage.IdleKey], UITheme.SmallSize - 2, MenuKit.Muted)
            .Place(Anchor.TopLeft, 40, bottom + 4, 700, 28).Align(TextAlign.Left);
        var defaults = KeyedUI.Button(card, "ControlsDefaultsBtn", "controls.defaults", page.Defaults).Place(Anchor.TopLeft, 820, bottom, 180, 44);
        defaults.Label!.FontSize = UITheme.SmallSize;
        KeyedUI.Text(card, "ControlsNote", "controls.note", UITheme.SmallSize - 4, MenuKit.Muted)
            .Place(Anchor.TopLeft, 40, bottom + 32, 700, 22).Align(TextAlign.Left);

        var anim = MenuKit.PopIn(panel, card);
        // The page is activated first and then its tweens restarted, so the pop-in plays from its
        // beginning at each opening.
        open = () =>
        {
            obj.SetActive(true);
            foreach (var t in anim) t.Restart();
        };
        obj.SetActive(false);
        return panel;
    }

    /// <summary>Two small buttons side by side at <paramref name="y"/> in <paramref name="card"/> that open the
    /// controls page and the display and sound page, built on <paramref name="canvas"/> (the pause panel).</summary>
    public static void AddPageButtons(UIElement card, Canvas canvas, Engine engine, float y)
    {
        // The returned panels are not needed here, as the open actions keep hold of them. Each
        // call builds a new pair of pages on the canvas, so call it once per card.
        BuildControls(canvas, KeyBindings.Of(engine), out var openControls);
        BuildDisplay(canvas, engine, out var openDisplay);
        // The offsets of 96 either way with widths of 180 leave a gap of 12 between the two
        // buttons.
        var controls = KeyedUI.Button(card, "PauseControlsBtn", "settings.controls", openControls).Place(Anchor.Top, -96, y, 180, 52);
        var display = KeyedUI.Button(card, "PauseDisplayBtn", "display.short", openDisplay).Place(Anchor.Top, 96, y, 180, 52);
        controls.Label!.FontSize = display.Label!.FontSize = UITheme.SmallSize;
    }

    /// <summary>
    /// The position is the view index that is stored and passed to CameraViewControl, so the order
    /// and number of names must match its views.
    /// </summary>
    private static readonly string[] s_viewNames = ["display.view_chase", "display.view_close", "display.view_driver", "display.view_high"];

    /// <summary>The display and sound page: volumes, window mode, frame cap, vsync, render scale, camera view, text size, speed units and mission markers.</summary>
    public static UIPanel BuildDisplay(Canvas canvas, Engine engine, out Action open)
    {
        var panel = UI.Panel(canvas, "DisplayPage", UITheme.Overlay).AsModal();
        panel.KeyboardNavigation = true;
        var card = UI.Card(panel, "Card", 1000, 700).Place(Anchor.Center, 0, 0, 1000, 700);
        KeyedUI.Text(card, "Title", "settings.display", UITheme.HeadingSize).Place(Anchor.Top, 0, 22, 800, 44).AsBold();
        var obj = panel.SceneObject;
        var back = KeyedUI.Button(card, "DisplayBackBtn", "menu.back", () => obj.SetActive(false)).Place(Anchor.TopLeft, 24, 20, 140, 48);
        back.Label!.FontSize = UITheme.SmallSize;
        panel.BackButton = back;
        // Collects one operation per setting. The click handler of the language row also runs
        // through this list, by which time it is complete.
        var refreshers = new List<Action>();

        Label(card, "MUSIC VOLUME", "display.music_volume", 84);
        var music = Volume(card, "MusicVolume", 84, v => DesktopOptions.SetMusicVolume(engine, v));
        Label(card, "EFFECTS VOLUME", "display.effects_volume", 138);
        var effects = Volume(card, "EffectsVolume", 138, v => DesktopOptions.SetEffectsVolume(engine, v));
        // The values are set without notifying, otherwise showing a stored volume would call the
        // setter and write it again.
        refreshers.Add(() =>
        {
            music.SetValueWithoutNotify(DesktopOptions.MusicVolume(engine));
            effects.SetValueWithoutNotify(DesktopOptions.EffectsVolume(engine));
        });
        KeyedUI.Text(card, "VolumeNote", "display.volume_note", UITheme.SmallSize - 4, MenuKit.Muted)
            .Place(Anchor.TopLeft, 40, 176, 900, 22).Align(TextAlign.Left);

        // One row every RowStep from the language down.
        float y = 208;
        var texts = Texts.Of(engine);
        UI.Text(card, "LabelLanguage", "", UITheme.SmallSize, UITheme.Accent).Place(Anchor.TopLeft, 40, y + 9, 240, 28).AsBold().Align(TextAlign.Left)
            .Key("options.language");
        // The names come from the tables and the choice from the codes, so both lists must be in
        // the same order. A language missing from the codes gives index -1, and no button is
        // marked.
        refreshers.Add(Choice(card, "Language", y, Plain(texts.All.Tables.Select(t => t.Name)),
            () => Array.IndexOf(TextTables.Codes, texts.Language), i =>
            {
                texts.SetLanguage(TextTables.Codes[i]);
                // The speed unit may follow the language, the note names keys in it.
                foreach (var refresh in refreshers) refresh();
            }));
        // The step is added inside the argument, so the label and the Choice that follows share
        // the new y. The nine rows run from 208 to 608.
        Label(card, "WINDOW", "display.window", y += RowStep);
        refreshers.Add(Choice(card, "WindowMode", y, Keys("display.windowed", "display.borderless"),
            () => DisplaySettings.Read(engine).Borderless ? 1 : 0, i => DisplaySettings.SetBorderless(engine, i == 1)));
        Label(card, "FRAME CAP", "display.frame_cap", y += RowStep);
        var caps = OptionKeys.FrameCaps;
        // A cap of 0 means no limit and is shown as a translated word; other caps appear as their
        // digits.
        var capNames = caps.Select(c => c == 0 ? new ChoiceLabel("display.unlimited", true) : new ChoiceLabel(c.ToString(CultureInfo.InvariantCulture), false)).ToArray();
        refreshers.Add(Choice(card, "FrameCap", y, capNames,
            () => Array.IndexOf(caps, DisplaySettings.Read(engine).FrameCap), i => DisplaySettings.SetFrameCap(engine, caps[i])));
        Label(card, "VSYNC", "display.vsync", y += RowStep);
        // On comes first here, so true maps to index 0, the reverse of the window row, where true
        // is index 1.
        refreshers.Add(Choice(card, "VSync", y, Keys("display.on", "display.off"),
            () => DisplaySettings.Read(engine).VSync ? 0 : 1, i => DisplaySettings.SetVSync(engine, i == 0)));
        Label(card, "RENDER SCALE", "display.render_scale", y += RowStep);
        var scales = OptionKeys.RenderScales;
        refreshers.Add(Choice(card, "RenderScale", y, Plain(scales.Select(p => p.ToString(CultureInfo.InvariantCulture) + " %")),
            () => Array.IndexOf(scales, DisplaySettings.RenderScalePercent(engine)), i => DisplaySettings.SetRenderScale(engine, scales[i])));
        Label(card, "CAMERA VIEW", "display.camera_view", y += RowStep);
        // The stored view is read with a default and the limits 0 to ViewCount - 1.
        refreshers.Add(Choice(card, "CameraView", y, Keys(s_viewNames),
            () => StoredOptions.ReadInt(engine.Settings, engine.Log, OptionKeys.CameraView, OptionKeys.DefaultCameraView, 0, CameraViewControl.ViewCount - 1),
            i => CameraViewControl.Choose(engine, i)));
        Label(card, "TEXT SIZE", "display.text_size", y += RowStep);
        var sizes = OptionKeys.TextSizes;
        refreshers.Add(Choice(card, "TextSize", y, Plain(sizes.Select(p => p.ToString(CultureInfo.InvariantCulture) + " %")),
            () => Array.IndexOf(sizes, DesktopOptions.TextSize(engine)), i => DesktopOptions.SetTextSize(engine, sizes[i])));
        Label(card, "SPEED", "display.speed", y += RowStep);
        refreshers.Add(Choice(card, "SpeedUnits", y, Keys("display.mph", "display.kmh"),
            () => SpeedUnits.Of(engine).Metric ? 1 : 0, i => SpeedUnits.Of(engine).SetMetric(i == 1)));
        Label(card, "MISSION MARKERS", "display.markers", y += RowStep);
        refreshers.Add(Choice(card, "Markers", y, Keys("display.standard", "display.high_contrast"),
            () => HighContrastMarkers.IsOn(engine) ? 1 : 0, i => HighContrastMarkers.Set(engine, i == 1)));
        // Sits 60 under the last row, at 668, and ends at 690 in a card 700 high, so another row
        // needs a taller card or a smaller RowStep.
        var note = UI.Text(card, "DisplayNote", "", UITheme.SmallSize - 4, MenuKit.Muted).Place(Anchor.TopLeft, 40, y + 60, 900, 22).Align(TextAlign.Left);
        // The key names are looked up at each refresh, so a changed binding shows the next time
        // the page opens and a new language shows at once.
        refreshers.Add(() =>
        {
            var b = KeyBindings.Of(engine);
            note.Text = texts.Format("display.note", KeyNames.Of(texts.Table, b.Camera.Key), KeyNames.Of(texts.Table, b.LookBack.Key));
        });
        panel.DefaultButton = back;

        var anim = MenuKit.PopIn(panel, card);
        // The refreshers run on each opening because the settings may have changed while the page
        // was hidden. Until the first opening the widgets hold only their initial values.
        open = () =>
        {
            obj.SetActive(true);
            foreach (var r in refreshers) r();
            foreach (var t in anim) t.Restart();
        };
        obj.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The choice buttons are 46 high, so this leaves 4 between rows.
    /// </summary>
    private const float RowStep = 50f;

    /// <summary>
    /// The offset of 9 centres the 28 high label on a 46 high row of buttons.
    /// </summary>
    private static void Label(UIElement card, string name, string key, float y) =>
        KeyedUI.Text(card, "Label" + name, key, UITheme.SmallSize, UITheme.Accent).Place(Anchor.TopLeft, 40, y + 9, 240, 28).AsBold().Align(TextAlign.Left);

    /// <summary>
    /// The slider starts at 1 and gets the stored volume from the page's refresher. The listener is
    /// added after creation, so building the page does not store that initial 1.
    /// </summary>
    private static UISlider Volume(UIElement card, string name, float y, Action<float> changed)
    {
        var s = UI.Slider(card, name, 0f, 1f, 1f).Place(Anchor.TopLeft, 300, y + 12, 600, 24);
        s.Interactable = true;
        var handle = UI.Image(s, "Handle", UITheme.TextColor).Place(Anchor.Left, 0, 0, 28, 28).Raycast(false);
        handle.CornerRadius = 14;
        s.Handle = handle;
        s.OnValueChanged.AddListener(changed);
        return s;
    }

    /// <summary>A choice's label: a key of the texts, or shown as it stands (a number, a language's own name).</summary>
    private readonly record struct ChoiceLabel(string Text, bool IsKey);

    private static ChoiceLabel[] Keys(params string[] keys) => keys.Select(k => new ChoiceLabel(k, true)).ToArray();

    private static ChoiceLabel[] Plain(IEnumerable<string> texts) => texts.Select(t => new ChoiceLabel(t, false)).ToArray();

    /// <summary>A row of radio buttons; returns the operation that shows the current choice.</summary>
    private static Action Choice(UIElement card, string name, float y, ChoiceLabel[] labels, Func<int> current, Action<int> choose)
    {
        var dots = new UIImage[labels.Length];
        // The row is 640 wide in total whatever the number of labels, with gaps of 10: four labels
        // get (640 - 30) / 4 = 152.5 each, two get 315.
        float width = (640f - (labels.Length - 1) * 10f) / labels.Length;
        void Show()
        {
            // Asks the setting itself and keeps no selection of its own. An index outside the
            // labels, such as -1 for a value not on offer, leaves every dot off.
            int c = current();
            for (int i = 0; i < dots.Length; i++) dots[i].Sprite = i == c ? MenuKit.RadioOnSprite : MenuKit.RadioOffSprite;
        }
        for (int i = 0; i < labels.Length; i++)
        {
            int n = i;
            // The choice is applied before Show reads it back, so the marked dot reflects what the
            // setting now reports and not merely what was pressed.
            var b = UI.Button(card, name + n.ToString(CultureInfo.InvariantCulture), string.Empty, () => { choose(n); Show(); })
                .Place(Anchor.TopLeft, 300 + i * (width + 10f), y, width, 46);
            dots[i] = UI.Image(b, "Radio", MenuKit.RadioOffSprite).Place(Anchor.Left, 10, 0, 22, 22).Raycast(false);
            (labels[i].IsKey ? KeyedUI.Text(b, "Label", labels[i].Text, UITheme.SmallSize - 4) : UI.Text(b, "Label", labels[i].Text, UITheme.SmallSize - 4)).Place(Anchor.Left, 38, 0, width - 44, 40).AsBold().NoWrap().Shrink().Align(TextAlign.Left);
        }
        return Show;
    }
}
