using System.Numerics;

namespace Nightstep.Engine.Input;

/// <summary>Writes this frame's raw input into the <see cref="InputState"/>: the window's backend, or a test script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// The input of the current frame, written once at the start of the frame by an <see cref="IInputSource"/>
/// and read by game code. Pointer positions are in screen pixels, origin at the top left, y downward.
/// "Pressed" and "released" are true only in the frame the change happened.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    readonly bool[] keys = new bool[KeyCount];
    readonly bool[] previousKeys = new bool[KeyCount];
    readonly bool[] buttons = new bool[ButtonCount];
    readonly bool[] previousButtons = new bool[ButtonCount];
    readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    bool pointerHeld;
    bool previousPointerHeld;
    bool secondaryHeld;
    bool previousSecondaryHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => pointerHeld && !previousPointerHeld;
    public bool PointerUp => !pointerHeld && previousPointerHeld;

    /// <summary>
    /// The secondary pointer (the right mouse button) is held. It shares <see cref="PointerPosition"/> with the
    /// primary pointer, sends no UI pointer events, and a touch screen never holds it.
    /// </summary>
    public bool SecondaryPointerHeld => secondaryHeld;
    public bool SecondaryPointerDown => secondaryHeld && !previousSecondaryHeld;
    public bool SecondaryPointerUp => !secondaryHeld && previousSecondaryHeld;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    public bool GamepadConnected { get; private set; }

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool GetButton(GamepadButton b) => buttons[(int)b];
    public bool GetButtonDown(GamepadButton b) => buttons[(int)b] && !previousButtons[(int)b];
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>Keeps last frame's state for edge detection; the source then writes the new state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(buttons, previousButtons, buttons.Length);
        previousPointerHeld = pointerHeld;
        previousSecondaryHeld = secondaryHeld;
        TypedText = "";
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public void SetPointer(bool held, Vector2 position)
    {
        pointerHeld = held;
        PointerPosition = position;
    }

    public void SetSecondaryPointer(bool held) => secondaryHeld = held;

    public void SetGamepad(bool connected) => GamepadConnected = connected;
    public void SetButton(GamepadButton b, bool held) => buttons[(int)b] = held;
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);
    public void SetTypedText(string text) => TypedText = text;

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(buttons);
        Array.Clear(axes);
        pointerHeld = false;
        secondaryHeld = false;
    }
}
