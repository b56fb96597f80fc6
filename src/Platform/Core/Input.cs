using System.Numerics;

namespace HillRoute.Platform.Core;

/// <summary>Keys the game and the host know about (host-independent).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStick, RightStick,
    /// <summary>The analogue triggers read as buttons (pressed past half way).</summary>
    LeftTrigger, RightTrigger,
    Count,
}

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// Input for one frame. The host writes the raw state before the frame (<see cref="BeginFrame"/>,
/// <see cref="SetKey"/>, …); components read it. Pointer coordinates are window pixels; the interface
/// converts them to its reference canvas.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padPressed = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private float _horizontal, _vertical;

    public Vector2 WindowSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>True while the pointer is over an interface element that takes input (set by the interface).</summary>
    public bool PointerOverInterface { get; set; }

    /// <summary>Smoothed steering and throttle axes in [-1, 1] from the arrow keys, WASD and the left stick.</summary>
    public float Horizontal => _horizontal;
    public float Vertical => _vertical;
    /// <summary>Axis change per second towards the keys' target.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    public bool IsDown(Key k) => (uint)k < (uint)Key.Count && _down[(int)k];
    public bool WasPressed(Key k) => (uint)k < (uint)Key.Count && _pressed[(int)k];
    public bool WasReleased(Key k) => (uint)k < (uint)Key.Count && _released[(int)k];
    public bool IsDown(GamepadButton b) => (uint)b < (uint)GamepadButton.Count && _padDown[(int)b];
    public bool WasPressed(GamepadButton b) => (uint)b < (uint)GamepadButton.Count && _padPressed[(int)b];

    /// <summary>How far a button is pressed, 0 to 1: the trigger's travel for the two triggers, else 0 or 1.</summary>
    public float Amount(GamepadButton b) => b switch
    {
        GamepadButton.LeftTrigger => Math.Clamp(Axis(GamepadAxis.LeftTrigger), 0f, 1f),
        GamepadButton.RightTrigger => Math.Clamp(Axis(GamepadAxis.RightTrigger), 0f, 1f),
        _ => IsDown(b) ? 1f : 0f,
    };

    /// <summary>The first key pressed this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstPressedKey()
    {
        for (int i = 1; i < _pressed.Length; i++) if (_pressed[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first gamepad button pressed this frame, or null.</summary>
    public GamepadButton? FirstPressedButton()
    {
        for (int i = 0; i < _padPressed.Length; i++) if (_padPressed[i]) return (GamepadButton)i;
        return null;
    }

    /// <summary>Keys that push <see cref="Horizontal"/> to +1 (right) and −1 (left), and <see cref="Vertical"/>
    /// to +1 (up) and −1 (down). Arrows and WASD unless the game binds others.</summary>
    public Key[] RightKeys { get; set; } = [Key.Right, Key.D];
    public Key[] LeftKeys { get; set; } = [Key.Left, Key.A];
    public Key[] UpKeys { get; set; } = [Key.Up, Key.W];
    public Key[] DownKeys { get; set; } = [Key.Down, Key.S];
    public float Axis(GamepadAxis a) => _padAxes[(int)a];

    /// <summary>Clears the one-frame flags; call once before writing a frame's state.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
    }

    public void SetKey(Key k, bool down)
    {
        if (k == Key.None || (uint)k >= (uint)Key.Count) return;
        int i = (int)k;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true;
        else _released[i] = true;
    }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if ((uint)b >= (uint)GamepadButton.Count) return;
        int i = (int)b;
        if (down && !_padDown[i]) _padPressed[i] = true;
        _padDown[i] = down;
    }

    public void SetGamepadAxis(GamepadAxis a, float value) =>
        _padAxes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>Moves the smoothed axes towards the held keys; the engine calls it once a frame.</summary>
    internal void UpdateAxes(float unscaledDt)
    {
        float h = (AnyDown(RightKeys) ? 1f : 0f) - (AnyDown(LeftKeys) ? 1f : 0f);
        float v = (AnyDown(UpKeys) ? 1f : 0f) - (AnyDown(DownKeys) ? 1f : 0f);
        float sx = Axis(GamepadAxis.LeftX), sy = -Axis(GamepadAxis.LeftY);
        if (MathF.Abs(sx) > 0.15f && MathF.Abs(sx) > MathF.Abs(h)) h = sx;
        if (MathF.Abs(sy) > 0.15f && MathF.Abs(sy) > MathF.Abs(v)) v = sy;
        float step = AxisSensitivity * unscaledDt;
        _horizontal = MathUtil.MoveTowards(_horizontal, h, step);
        _vertical = MathUtil.MoveTowards(_vertical, v, step);
    }

    private bool AnyDown(Key[] keys)
    {
        foreach (var k in keys) if ((uint)k < (uint)Key.Count && k != Key.None && _down[(int)k]) return true;
        return false;
    }

    /// <summary>Sets the smoothed axes back to 0 (keys still held push them again).</summary>
    public void ResetAxes()
    {
        _horizontal = 0;
        _vertical = 0;
    }

    /// <summary>Forgets every held key and button (scene switch, focus loss).</summary>
    public void ResetAll()
    {
        Array.Clear(_down);
        Array.Clear(_padDown);
        Array.Clear(_padAxes);
        PointerHeld = false;
        ResetAxes();
    }
}
