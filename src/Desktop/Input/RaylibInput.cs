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
/// The library keeps only the state after its last look at the window's events, so a press and release
/// that arrive between two looks would leave no trace: <see cref="CollectEvents"/>, called after every look,
/// keeps each press and release for the next frame. Key presses come from the library's own queue, and
/// mouse buttons from <see cref="MouseButtonEvents"/> where it could be installed, so a press and release
/// within one look both count; elsewhere the window loop looks again every few milliseconds while it waits
/// for the next frame, which catches all but the shortest clicks.
/// </summary>
sealed class RaylibInput : IInputSource
{
    const float StickDeadZone = 0.15f;
    readonly KeyboardKey[] keyMap = BuildKeyMap();
    readonly Key[] keyOf = BuildReverseMap();
    readonly StringBuilder typed = new();
    readonly bool[] pressed = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] released = new bool[Enum.GetValues<Key>().Length];
    readonly PointerTransition[] transitions = new PointerTransition[InputState.MaxPointerTransitions];
    int transitionCount;
    readonly Action<bool, Vector2> addRecorded;

    public RaylibInput() => addRecorded = (down, position) => AddTransition(down, position - Offset);

    /// <summary>Where the game area starts in the window; pointer positions are taken relative to it.</summary>
    public Vector2 Offset { get; set; }

    public void Poll(InputState input)
    {
        input.ReleaseAll();
        var focused = Raylib.IsWindowFocused();
        if (focused)
        {
            for (var k = 1; k < keyMap.Length; k++)
            {
                if (keyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(keyMap[k])) input.SetKey((Key)k, true);
            }
            input.SetPointer(PointerHeld(), PointerPosition());
            input.SetSecondaryPointer(Raylib.IsMouseButtonDown(MouseButton.Right));
            if (typed.Length > 0) input.SetTypedText(typed.ToString());
            ReadGamepad(input);
            for (var k = 1; k < pressed.Length; k++)
            {
                if (pressed[k]) input.AddKeyPress((Key)k);
                if (released[k]) input.AddKeyRelease((Key)k);
            }
            for (var i = 0; i < transitionCount; i++) input.AddPointerTransition(transitions[i].Down, transitions[i].Position);
        }
        Array.Clear(pressed);
        Array.Clear(released);
        transitionCount = 0;
        typed.Clear();
    }

    /// <summary>Keeps the presses, releases and typed characters of the library's latest look at the window's events; call once after each look.</summary>
    public void CollectEvents()
    {
        if (!Raylib.IsWindowFocused()) return;
        int raw;
        while ((raw = Raylib.GetKeyPressed()) != 0)
        {
            if (raw >= keyOf.Length || keyOf[raw] == Key.None) continue;
            var key = keyOf[raw];
            // Pressed twice in one look, or already up again: it was released in between too.
            if (pressed[(int)key] || !Raylib.IsKeyDown((KeyboardKey)raw)) released[(int)key] = true;
            pressed[(int)key] = true;
        }
        for (var k = 1; k < keyMap.Length; k++)
        {
            if (keyMap[k] != KeyboardKey.Null && Raylib.IsKeyReleased(keyMap[k])) released[k] = true;
        }

        if (MouseButtonEvents.Installed)
        {
            MouseButtonEvents.Drain(addRecorded);
        }
        else
        {
            var position = PointerPosition();
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) AddTransition(true, position);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) AddTransition(false, position);
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        }
    }

    void AddTransition(bool down, Vector2 position)
    {
        if (transitionCount < transitions.Length) transitions[transitionCount++] = new PointerTransition(down, position);
    }

    bool PointerHeld() => Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);

    Vector2 PointerPosition() => (Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()) - Offset;

    static void ReadGamepad(InputState input)
    {
        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        input.SetGamepad(connected);
        if (!connected) return;
        input.SetAxis(GamepadAxis.LeftX, DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX)));
        input.SetAxis(GamepadAxis.LeftY, -DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY)));
        input.SetAxis(GamepadAxis.RightX, DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX)));
        input.SetAxis(GamepadAxis.RightY, -DeadZone(Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY)));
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

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : (v - MathF.CopySign(StickDeadZone, v)) / (1f - StickDeadZone);

    static Key[] BuildReverseMap()
    {
        var keys = BuildKeyMap();
        var max = 0;
        foreach (var k in keys) max = Math.Max(max, (int)k);
        var map = new Key[max + 1];
        for (var k = 1; k < keys.Length; k++)
        {
            if (keys[k] != KeyboardKey.Null) map[(int)keys[k]] = (Key)k;
        }
        return map;
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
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
