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
    LeftStick, RightStick, Count,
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

    public bool IsDown(Key k) => _down[(int)k];
    public bool WasPressed(Key k) => _pressed[(int)k];
    public bool WasReleased(Key k) => _released[(int)k];
    public bool IsDown(GamepadButton b) => _padDown[(int)b];
    public bool WasPressed(GamepadButton b) => _padPressed[(int)b];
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
        int i = (int)k;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true;
        else _released[i] = true;
    }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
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
        float h = (IsDown(Key.Right) || IsDown(Key.D) ? 1f : 0f) - (IsDown(Key.Left) || IsDown(Key.A) ? 1f : 0f);
        float v = (IsDown(Key.Up) || IsDown(Key.W) ? 1f : 0f) - (IsDown(Key.Down) || IsDown(Key.S) ? 1f : 0f);
        float sx = Axis(GamepadAxis.LeftX), sy = -Axis(GamepadAxis.LeftY);
        if (MathF.Abs(sx) > 0.15f && MathF.Abs(sx) > MathF.Abs(h)) h = sx;
        if (MathF.Abs(sy) > 0.15f && MathF.Abs(sy) > MathF.Abs(v)) v = sy;
        float step = AxisSensitivity * unscaledDt;
        _horizontal = MathUtil.MoveTowards(_horizontal, h, step);
        _vertical = MathUtil.MoveTowards(_vertical, v, step);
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
