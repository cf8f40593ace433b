/*
 * Copies the state of the window's input devices into an InputState once per Poll. Poll releases
 * everything first, then writes keys, pointers, typed text and the gamepad on top, so a key that
 * isn't down is simply not written. Keys go through a table built once at construction and indexed
 * by the engine's Key value; pad axes and buttons are translated to the engine's own enums.
 */
using System.Numerics;
using System.Text;
using Nightstep.Engine.Input;
using Raylib_cs;
using GamepadAxis = Nightstep.Engine.Input.GamepadAxis;
using GamepadButton = Nightstep.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Nightstep.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, touch and first gamepad into the engine's input each frame. The first
/// touch, or else the left mouse button, is the primary pointer; the right button is the secondary pointer. Stick axes are written with y up and a
/// small dead zone. Nothing is held while the window is out of focus.
/// </summary>
sealed class RaylibInput : IInputSource
{
    const float StickDeadZone = 0.15f;
    readonly KeyboardKey[] keyMap = BuildKeyMap();
    readonly StringBuilder typed = new();

    /// <summary>Where the game area starts in the window; pointer positions are taken relative to it.</summary>
    public Vector2 Offset { get; set; }

    public void Poll(InputState input)
    {
        // Must come before the focus check: the early return then leaves nothing held, where a key
        // down when focus was lost would otherwise stay down.
        input.ReleaseAll();
        if (!Raylib.IsWindowFocused()) return;

        // Entries left at Null are engine keys with no counterpart in the table. Index 0 is
        // skipped, so the Key whose value is 0 is never set here.
        for (var k = 1; k < keyMap.Length; k++)
        {
            if (keyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[k])) input.SetKey((Key)k, true);
        }

        if (Raylib.GetTouchPointCount() > 0) input.SetPointer(true, Raylib.GetTouchPosition(0) - Offset);
        else input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition() - Offset);
        input.SetSecondaryPointer(Raylib.IsMouseButtonDown(MouseButton.Right));

        ReadTyping(input);
        ReadGamepad(input);
    }

    void ReadTyping(InputState input)
    {
        // Each call takes one code point off the library's queue and gives 0 once it is empty, so
        // the loop below drains it.
        var c = Raylib.GetCharPressed();
        if (c == 0) return;
        typed.Clear();
        while (c != 0)
        {
            // ConvertFromUtf32 throws on surrogates and on values past 0x10FFFF, so those are
            // dropped. A code point above 0xFFFF, such as 0x1F600, is appended as two chars.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
            c = Raylib.GetCharPressed();
        }
        input.SetTypedText(typed.ToString());
    }

    static void ReadGamepad(InputState input)
    {
        // Button reads pad 0 through its own literal, so a change of pad has to be made in both
        // places.
        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        input.SetGamepad(connected);
        if (!connected) return;
        input.SetAxis(GamepadAxis.LeftX, DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX)));
        input.SetAxis(GamepadAxis.LeftY, -DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY)));
        input.SetAxis(GamepadAxis.RightX, DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX)));
        input.SetAxis(GamepadAxis.RightY, -DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY)));
        // Maps the trigger's range of -1 (released) to 1 (fully pressed) onto 0 to 1: -1 gives 0,
        // 0 gives 0.5.
        input.SetAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger) + 1f) / 2f);
        input.SetAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, RlAxis.RightTrigger) + 1f) / 2f);
        Button(input, GamepadButton.South, RlButton.RightFaceDown);
        Button(input, GamepadButton.East, RlButton.RightFaceRight);
        Button(input, GamepadButton.West, RlButton.RightFaceLeft);
        Button(input, GamepadButton.North, RlButton.RightFaceUp);
        Button(input, GamepadButton.LeftShoulder, RlButton.LeftTrigger1);
        Button(input, GamepadButton.RightShoulder, RlButton.RightTrigger1);
        Button(input, GamepadButton.Start, RlButton.MiddleRight);
        Button(input, GamepadButton.Select, RlButton.MiddleLeft);
        Button(input, GamepadButton.DpadUp, RlButton.LeftFaceUp);
        Button(input, GamepadButton.DpadDown, RlButton.LeftFaceDown);
        Button(input, GamepadButton.DpadLeft, RlButton.LeftFaceLeft);
        Button(input, GamepadButton.DpadRight, RlButton.LeftFaceRight);
    }

    static void Button(InputState input, GamepadButton ours, RlButton theirs) => input.SetButton(ours, Raylib.IsGamepadButtonDown(0, theirs));

    /// <summary>
    /// Rescales what lies beyond the dead zone so the output rises from 0 at its edge instead of
    /// jumping to 0.15: 0.575 gives (0.575 - 0.15) / 0.85 = 0.5, and 1 still gives 1. CopySign
    /// mirrors this for negative input.
    /// </summary>
    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : (v - MathF.CopySign(StickDeadZone, v)) / (1f - StickDeadZone);

    static KeyboardKey[] BuildKeyMap()
    {
        // The length is the number of Key values, so indexing by value needs them to run from 0
        // without gaps.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // These three loops rely on both enums listing each range in the same unbroken order:
        // Key.C is 2 past Key.A and so becomes KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
