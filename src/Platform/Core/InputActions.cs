using System.Globalization;

namespace HillRoute.Platform.Core;

/// <summary>The three inputs an action can be bound to.</summary>
public enum BindingSlot { Key, AltKey, Button }

/// <summary>
/// A named action bound to up to two keys and one gamepad button. <see cref="Key.None"/> and a null
/// button mean unbound. Change bindings through <see cref="InputActions"/>, which keeps them unique.
/// </summary>
public sealed class InputAction
{
    internal InputAction(int index, string id, string label, Key key, Key altKey, GamepadButton? button)
    {
        Index = index;
        Id = id;
        Label = label;
        Key = DefaultKey = key;
        AltKey = DefaultAltKey = altKey;
        Button = DefaultButton = button;
    }

    public int Index { get; }
    /// <summary>Short identifier, part of the stored keys.</summary>
    public string Id { get; }
    /// <summary>What the player reads.</summary>
    public string Label { get; }
    public Key Key { get; internal set; }
    public Key AltKey { get; internal set; }
    public GamepadButton? Button { get; internal set; }
    public Key DefaultKey { get; }
    public Key DefaultAltKey { get; }
    public GamepadButton? DefaultButton { get; }

    public bool IsDown(InputState input) =>
        input.IsDown(Key) || input.IsDown(AltKey) || (Button is { } b && input.IsDown(b));

    public bool WasPressed(InputState input) =>
        input.WasPressed(Key) || input.WasPressed(AltKey) || (Button is { } b && input.WasPressed(b));

    /// <summary>How far the bound gamepad button is pressed, 0 to 1 (a trigger's travel).</summary>
    public float ButtonAmount(InputState input) => Button is { } b ? input.Amount(b) : 0f;

    public Key KeyIn(BindingSlot slot) => slot == BindingSlot.AltKey ? AltKey : Key;

    public override string ToString() => Id;
}

/// <summary>
/// A table of input actions with their bindings. An input belongs to at most one slot of one action:
/// binding it elsewhere unbinds it from its old place. Bindings are kept in the stored settings under
/// <c>{prefix}{id}_key</c>, <c>_key2</c> (key numbers, 0 unbound) and <c>_pad</c> (button numbers, −1
/// unbound); an absent key means the default. The key and button numbers are those of <see cref="Key"/>
/// and <see cref="GamepadButton"/>, which therefore only grow at their end.
/// </summary>
public sealed class InputActions
{
    private readonly List<InputAction> _actions = new();
    private readonly IStoredInts? _settings;
    private readonly EngineLog? _log;
    private readonly string _prefix;

    public InputActions(IStoredInts? settings = null, EngineLog? log = null, string prefix = "bind_")
    {
        _settings = settings;
        _log = log;
        _prefix = prefix;
    }

    public IReadOnlyList<InputAction> All => _actions;

    /// <summary>Raised after any binding changed (rebinding, defaults, loading).</summary>
    public event Action? Changed;

    /// <summary>Keys that can never be bound (the host's own).</summary>
    public HashSet<Key> ReservedKeys { get; } = new();

    public InputAction Add(string id, string label, Key key, Key altKey = Key.None, GamepadButton? button = null)
    {
        if (Find(id) != null) throw new ArgumentException($"Action \"{id}\" exists already.", nameof(id));
        var a = new InputAction(_actions.Count, id, label, key, altKey, button);
        _actions.Add(a);
        return a;
    }

    public InputAction? Find(string id)
    {
        foreach (var a in _actions) if (a.Id == id) return a;
        return null;
    }

    /// <summary>The action holding <paramref name="key"/> in either key slot, if any.</summary>
    public InputAction? HolderOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in _actions) if (a.Key == key || a.AltKey == key) return a;
        return null;
    }

    public InputAction? HolderOf(GamepadButton button)
    {
        foreach (var a in _actions) if (a.Button == button) return a;
        return null;
    }

    public static bool IsValidKey(Key key) => key > Key.None && key < Key.Count;
    public static bool IsValidButton(GamepadButton button) => button >= 0 && button < GamepadButton.Count;

    /// <summary>Binds <paramref name="key"/> to a key slot of <paramref name="action"/>. Returns the action
    /// that lost the key (possibly the same action's other slot), or null. A reserved or invalid key is refused
    /// (nothing changes, null).</summary>
    public InputAction? Bind(InputAction action, BindingSlot slot, Key key)
    {
        if (slot == BindingSlot.Button) throw new ArgumentException("A key goes in a key slot.", nameof(slot));
        if (!IsValidKey(key) || ReservedKeys.Contains(key)) return null;
        if (action.KeyIn(slot) == key) return null;
        var holder = HolderOf(key);
        if (holder != null)
        {
            if (holder.Key == key) holder.Key = Key.None;
            if (holder.AltKey == key) holder.AltKey = Key.None;
            Store(holder);
        }
        if (slot == BindingSlot.Key) action.Key = key;
        else action.AltKey = key;
        Store(action);
        Changed?.Invoke();
        return holder;
    }

    /// <summary>Binds a gamepad button; returns the action that lost it, or null.</summary>
    public InputAction? Bind(InputAction action, GamepadButton button)
    {
        if (!IsValidButton(button) || action.Button == button) return null;
        var holder = HolderOf(button);
        if (holder != null)
        {
            holder.Button = null;
            Store(holder);
        }
        action.Button = button;
        Store(action);
        Changed?.Invoke();
        return holder;
    }

    public void Unbind(InputAction action, BindingSlot slot)
    {
        switch (slot)
        {
            case BindingSlot.Key: action.Key = Key.None; break;
            case BindingSlot.AltKey: action.AltKey = Key.None; break;
            default: action.Button = null; break;
        }
        Store(action);
        Changed?.Invoke();
    }

    /// <summary>Every action back to its defaults; stored keys that exist are rewritten with them.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            a.Key = a.DefaultKey;
            a.AltKey = a.DefaultAltKey;
            a.Button = a.DefaultButton;
            if (_settings != null && (_settings.HasKey(StoredKey(a, BindingSlot.Key)) || _settings.HasKey(StoredKey(a, BindingSlot.AltKey))
                                      || _settings.HasKey(StoredKey(a, BindingSlot.Button))))
                Store(a);
        }
        Changed?.Invoke();
    }

    public string StoredKey(InputAction action, BindingSlot slot) => _prefix + action.Id + slot switch
    {
        BindingSlot.Key => "_key",
        BindingSlot.AltKey => "_key2",
        _ => "_pad",
    };

    /// <summary>
    /// Reads the stored bindings. A value of the wrong type, not a known key or button, a reserved key, or an
    /// input already taken by an action earlier in the table falls back to that slot's default (unbound when the
    /// default is taken too); each such case is logged and rewritten.
    /// </summary>
    public void Load()
    {
        if (_settings is null) return;
        foreach (var a in _actions)
        {
            a.Key = ReadKey(a, BindingSlot.Key, a.DefaultKey);
            a.AltKey = ReadKey(a, BindingSlot.AltKey, a.DefaultAltKey);
            a.Button = ReadButton(a);
        }

        var keys = new HashSet<Key>();
        var buttons = new HashSet<GamepadButton>();
        foreach (var a in _actions)
        {
            bool changed = false;
            a.Key = Unique(a, BindingSlot.Key, a.Key, a.DefaultKey, keys, ref changed);
            a.AltKey = Unique(a, BindingSlot.AltKey, a.AltKey, a.DefaultAltKey, keys, ref changed);
            if (a.Button is { } b)
            {
                if (!buttons.Add(b))
                {
                    var d = a.DefaultButton;
                    a.Button = d is { } db && buttons.Add(db) ? db : null;
                    _log?.Warning($"Stored bindings: gamepad button {b} of \"{a.Id}\" is bound twice; \"{a.Id}\" takes {(a.Button?.ToString() ?? "none")}.");
                    changed = true;
                }
            }
            if (changed) Store(a);
        }
        Changed?.Invoke();
    }

    private Key Unique(InputAction a, BindingSlot slot, Key key, Key fallback, HashSet<Key> used, ref bool changed)
    {
        if (key == Key.None || used.Add(key)) return key;
        var chosen = fallback != Key.None && used.Add(fallback) ? fallback : Key.None;
        _log?.Warning($"Stored bindings: key {key} of \"{a.Id}\" is bound twice; \"{a.Id}\" takes {chosen}.");
        changed = true;
        return chosen;
    }

    private Key ReadKey(InputAction a, BindingSlot slot, Key fallback)
    {
        string name = StoredKey(a, slot);
        if (!_settings!.HasKey(name)) return fallback;
        if (_settings.TryGetInt(name, out int v) && (v == 0 || (IsValidKey((Key)v) && !ReservedKeys.Contains((Key)v))))
            return (Key)v;
        _log?.Warning($"Stored bindings: \"{name}\" does not name a usable key; the default {fallback} is used.");
        _settings.SetInt(name, (int)fallback);
        return fallback;
    }

    private GamepadButton? ReadButton(InputAction a)
    {
        string name = StoredKey(a, BindingSlot.Button);
        var fallback = a.DefaultButton;
        if (!_settings!.HasKey(name)) return fallback;
        if (_settings.TryGetInt(name, out int v))
        {
            if (v == -1) return null;
            if (IsValidButton((GamepadButton)v)) return (GamepadButton)v;
        }
        _log?.Warning($"Stored bindings: \"{name}\" does not name a gamepad button; the default {fallback?.ToString() ?? "none"} is used.");
        _settings.SetInt(name, fallback is { } f ? (int)f : -1);
        return fallback;
    }

    private void Store(InputAction a)
    {
        if (_settings is null) return;
        _settings.SetInt(StoredKey(a, BindingSlot.Key), (int)a.Key);
        _settings.SetInt(StoredKey(a, BindingSlot.AltKey), (int)a.AltKey);
        _settings.SetInt(StoredKey(a, BindingSlot.Button), a.Button is { } b ? (int)b : -1);
    }

    /// <summary>A key's name as the player reads it ("—" when unbound).</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string ButtonName(GamepadButton? button) => button switch
    {
        null => "—",
        GamepadButton.South => "South button",
        GamepadButton.East => "East button",
        GamepadButton.West => "West button",
        GamepadButton.North => "North button",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        GamepadButton.LeftStick => "Left stick press",
        GamepadButton.RightStick => "Right stick press",
        _ => button.Value.ToString(),
    };
}
