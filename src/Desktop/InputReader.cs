/*
 * Polls raylib and writes what it finds into the engine's InputState, so that one engine frame
 * works from one snapshot. Two static tables translate between the libraries; both are indexed by
 * the engine's enum values, so reordering those enums without the tables would mix up the
 * controls. Read writes keys, pointer, wheel and gamepad in turn, and reports a missing gamepad as
 * released buttons and centred axes.
 */
using Raylib_cs;
using HillRoute.Platform.Core;
using static Raylib_cs.Raylib;
using PGamepadAxis = HillRoute.Platform.Core.GamepadAxis;
using PGamepadButton = HillRoute.Platform.Core.GamepadButton;
using RGamepadAxis = Raylib_cs.GamepadAxis;
using RGamepadButton = Raylib_cs.GamepadButton;

namespace HillRoute.Desktop;

/// <summary>Copies raylib's keyboard, mouse and first gamepad into the engine's input state once a frame.</summary>
internal static class InputReader
{
    /// <summary>
    /// The index is the engine's Key value. Entries that BuildKeyMap does not fill stay at
    /// KeyboardKey.Null, which Read skips.
    /// </summary>
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();
    /// <summary>
    /// Entry i feeds the engine button whose value is i, so the order here must follow that enum.
    /// The two analogue triggers are missing because Read derives them from their axes.
    /// </summary>
    private static readonly RGamepadButton[] s_buttons =
    {
        RGamepadButton.RightFaceDown, RGamepadButton.RightFaceRight, RGamepadButton.RightFaceLeft, RGamepadButton.RightFaceUp,
        RGamepadButton.LeftTrigger1, RGamepadButton.RightTrigger1, RGamepadButton.MiddleLeft, RGamepadButton.MiddleRight,
        RGamepadButton.LeftFaceUp, RGamepadButton.LeftFaceDown, RGamepadButton.LeftFaceLeft, RGamepadButton.LeftFaceRight,
        RGamepadButton.LeftThumb, RGamepadButton.RightThumb,
    };

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // These three loops rely on both enums numbering the range without gaps: Key.C lies 2
        // after Key.A and so maps to KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.D0; k <= Key.D9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }

    public static void Read(InputState input)
    {
        input.BeginFrame();
        input.WindowSize = new System.Numerics.Vector2(GetScreenWidth(), GetScreenHeight());
        // Starts at 1, so the Key with value 0 is not written.
        for (int i = 1; i < s_keys.Length; i++)
        {
            var rk = s_keys[i];
            if (rk == KeyboardKey.Null) continue;
            input.SetKey((Key)i, IsKeyDown(rk));
        }
        // The keypad's Enter works as Enter.
        if (IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);
        input.SetPointer(GetMousePosition(), IsMouseButtonDown(MouseButton.Left));
        input.ScrollDelta = GetMouseWheelMove();

        bool pad = IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        // The pad test also releases buttons when the gamepad is unplugged while one is held.
        for (int i = 0; i < s_buttons.Length; i++)
            input.SetGamepadButton((PGamepadButton)i, pad && IsGamepadButtonDown(0, s_buttons[i]));
        input.SetGamepadAxis(PGamepadAxis.LeftX, pad ? GetGamepadAxisMovement(0, RGamepadAxis.LeftX) : 0f);
        input.SetGamepadAxis(PGamepadAxis.LeftY, pad ? GetGamepadAxisMovement(0, RGamepadAxis.LeftY) : 0f);
        input.SetGamepadAxis(PGamepadAxis.RightX, pad ? GetGamepadAxisMovement(0, RGamepadAxis.RightX) : 0f);
        input.SetGamepadAxis(PGamepadAxis.RightY, pad ? GetGamepadAxisMovement(0, RGamepadAxis.RightY) : 0f);
        // raylib reports triggers from −1 (released) to 1 (pressed); the engine wants 0 to 1.
        input.SetGamepadAxis(PGamepadAxis.LeftTrigger, pad ? (GetGamepadAxisMovement(0, RGamepadAxis.LeftTrigger) + 1f) * 0.5f : 0f);
        input.SetGamepadAxis(PGamepadAxis.RightTrigger, pad ? (GetGamepadAxisMovement(0, RGamepadAxis.RightTrigger) + 1f) * 0.5f : 0f);
        // Reads back the axes written just above, so it has to follow them. A raw value of 0.2
        // becomes 0.6 and counts as pressed; a raw 0 becomes 0.5 and does not.
        input.SetGamepadButton(PGamepadButton.LeftTrigger, input.Axis(PGamepadAxis.LeftTrigger) > 0.5f);
        input.SetGamepadButton(PGamepadButton.RightTrigger, input.Axis(PGamepadAxis.RightTrigger) > 0.5f);
    }
}
