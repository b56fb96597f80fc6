using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Frontend;

/// <summary>
/// The controls page: one row per action with its key, second key and gamepad button. Clicking a cell waits
/// for the next key (or, in the gamepad column, button); Escape cancels the wait. An input taken from another
/// action leaves that action unbound, which the status line names and the cell shows in the warning colour.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>The cell buttons by action index: key, second key, gamepad.</summary>
    public UIButton[][] Cells = [];
    public UIText? Status;

    /// <summary>The key of the status line while nothing is waiting.</summary>
    public const string IdleKey = "controls.idle";

    /// <summary>The key of an action's name in the texts ("action.throttle").</summary>
    public static string ActionKey(InputAction action) => "action." + action.Id;

    private string NameOf(InputAction action) => Texts.Of(Engine)[ActionKey(action)];

    private InputAction? _waitingFor;
    private BindingSlot _slot;
    private long _waitFrom;

    public bool IsWaiting => _waitingFor != null;

    protected override void OnEnabled()
    {
        Cancel();
        Refresh();
        // The page opens on the idle line, in the language now chosen.
        SetStatus(Texts.Of(Engine)[IdleKey]);
    }

    protected override void OnDisabled() => Cancel();

    /// <summary>Starts waiting for an input for a cell.</summary>
    public void Capture(int action, BindingSlot slot)
    {
        var actions = KeyBindings.Of(Engine).Actions;
        if ((uint)action >= (uint)actions.All.Count) return;
        _waitingFor = actions.All[action];
        _slot = slot;
        _waitFrom = Time.FrameCount;
        Suspend(true);
        Refresh();
        SetStatus(Texts.Of(Engine).Format(slot == BindingSlot.Button ? "controls.press_button" : "controls.press_key", NameOf(_waitingFor)));
    }

    public void Defaults()
    {
        Cancel();
        KeyBindings.Of(Engine).Actions.ResetToDefaults();
        Refresh();
        SetStatus(Texts.Of(Engine)["controls.reset"]);
    }

    protected override void OnFrame()
    {
        if (_waitingFor is not { } action || Time.FrameCount == _waitFrom) return;
        var input = Engine.Input;
        if (input.WasPressed(Key.Escape))
        {
            Cancel();
            SetStatus(Texts.Of(Engine)[IdleKey]);
            return;
        }
        var actions = KeyBindings.Of(Engine).Actions;
        InputAction? loser;
        string what;
        if (_slot == BindingSlot.Button)
        {
            if (input.FirstPressedButton() is not { } button) return;
            loser = actions.Bind(action, button);
            what = KeyNames.Of(Texts.Of(Engine).Table, button);
        }
        else
        {
            var key = input.FirstPressedKey();
            if (key == Key.None) return;
            if (actions.ReservedKeys.Contains(key))
            {
                SetStatus(Texts.Of(Engine).Format("controls.reserved", KeyNames.Of(Texts.Of(Engine).Table, key)));
                return;
            }
            loser = actions.Bind(action, _slot, key);
            what = KeyNames.Of(Texts.Of(Engine).Table, key);
        }
        Cancel();
        Refresh();
        var texts = Texts.Of(Engine);
        SetStatus(loser is null || loser == action
            ? texts.Format("controls.bound", NameOf(action), what)
            : texts.Format("controls.bound_taken", NameOf(action), what, NameOf(loser)));
    }

    private void Cancel()
    {
        if (_waitingFor is null) return;
        _waitingFor = null;
        Suspend(false);
        Refresh();
    }

    private void Suspend(bool on)
    {
        if (InterfaceSystem.Of(Engine) is { } ui) ui.KeysSuspended = on;
    }

    private void SetStatus(string text)
    {
        if (Status != null) Status.Text = text;
    }

    /// <summary>Writes every cell's text from the bindings.</summary>
    public void Refresh()
    {
        var actions = KeyBindings.Of(Engine).Actions;
        for (int i = 0; i < Cells.Length && i < actions.All.Count; i++)
        {
            var a = actions.All[i];
            var row = Cells[i];
            for (int c = 0; c < row.Length; c++)
            {
                var slot = (BindingSlot)c;
                bool waiting = _waitingFor == a && _slot == slot;
                string text = waiting ? Texts.Of(Engine)["controls.press"] : slot switch
                {
                    BindingSlot.Key => KeyNames.Of(Texts.Of(Engine).Table, a.Key),
                    BindingSlot.AltKey => KeyNames.Of(Texts.Of(Engine).Table, a.AltKey),
                    _ => KeyNames.Of(Texts.Of(Engine).Table, a.Button),
                };
                if (row[c].Label is { } label)
                {
                    // A slot emptied by a conflict (it had an input by default) is shown as unbound.
                    bool unbound = !waiting && (slot switch
                    {
                        BindingSlot.Key => a.Key == Key.None && a.DefaultKey != Key.None,
                        BindingSlot.AltKey => a.AltKey == Key.None && a.DefaultAltKey != Key.None,
                        _ => a.Button is null && a.DefaultButton != null,
                    });
                    label.Text = unbound ? Texts.Of(Engine)["controls.unbound"] : text;
                    label.Color = waiting ? UITheme.Accent : unbound ? UITheme.Danger : UITheme.TextColor;
                }
            }
        }
    }
}
