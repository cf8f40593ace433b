using System.Numerics;

namespace Nightstep.Engine.Input;

/// <summary>Writes this frame's raw input into the <see cref="InputState"/>: the window's backend, or a test script.</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>A press or release of the primary pointer, in the order it happened between two frames.</summary>
public readonly record struct PointerTransition(bool Down, Vector2 Position);

/// <summary>
/// The input of the current frame, written once at the start of the frame by an <see cref="IInputSource"/>
/// and read by game code. Pointer positions are in screen pixels, origin at the top left, y downward.
/// "Pressed" and "released" are true only in the frame the change happened. Besides the state held now, a
/// source can report every press and release since the last frame, so a press and release that both fell
/// between two frames (a short tap) still count: that frame sees the key pressed and released, and a
/// press, release and press again are all seen.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer presses and releases kept per frame; a source reporting more loses the rest.</summary>
    public const int MaxPointerTransitions = 16;

    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    readonly bool[] keys = new bool[KeyCount];
    readonly bool[] previousKeys = new bool[KeyCount];
    readonly bool[] buttons = new bool[ButtonCount];
    readonly bool[] previousButtons = new bool[ButtonCount];
    readonly float[] axes = new float[Enum.GetValues<GamepadAxis>().Length];
    readonly bool[] keyPressedSince = new bool[KeyCount];
    readonly bool[] keyReleasedSince = new bool[KeyCount];
    readonly PointerTransition[] pointerTransitions = new PointerTransition[MaxPointerTransitions];
    int pointerTransitionCount;
    bool pointerPressedSince;
    bool pointerReleasedSince;
    bool pointerHeld;
    bool previousPointerHeld;
    bool secondaryHeld;
    bool previousSecondaryHeld;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => pointerHeld;
    public bool PointerDown => (pointerHeld && !previousPointerHeld) || pointerPressedSince;
    public bool PointerUp => (!pointerHeld && previousPointerHeld) || pointerReleasedSince;

    /// <summary>The pointer's presses and releases reported since the last frame, oldest first.</summary>
    public ReadOnlySpan<PointerTransition> PointerTransitions => pointerTransitions.AsSpan(0, pointerTransitionCount);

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
    public bool GetKeyDown(Key key) => (keys[(int)key] && !previousKeys[(int)key]) || keyPressedSince[(int)key];
    public bool GetKeyUp(Key key) => (!keys[(int)key] && previousKeys[(int)key]) || keyReleasedSince[(int)key];

    public bool GetButton(GamepadButton b) => buttons[(int)b];
    public bool GetButtonDown(GamepadButton b) => buttons[(int)b] && !previousButtons[(int)b];
    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>Keeps last frame's state for edge detection; the source then writes the new state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(buttons, previousButtons, buttons.Length);
        previousPointerHeld = pointerHeld;
        Array.Clear(keyPressedSince);
        Array.Clear(keyReleasedSince);
        pointerTransitionCount = 0;
        pointerPressedSince = false;
        pointerReleasedSince = false;
        previousSecondaryHeld = secondaryHeld;
        TypedText = "";
    }

    /// <summary>Whether the key is held now. A change from the last frame counts as a press or release.</summary>
    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>The key went down since the last frame, whether or not it is still held.</summary>
    public void AddKeyPress(Key key) => keyPressedSince[(int)key] = true;

    /// <summary>The key came up since the last frame, whether or not it is held again.</summary>
    public void AddKeyRelease(Key key) => keyReleasedSince[(int)key] = true;

    /// <summary>The pointer went down (<paramref name="down"/>) or up at <paramref name="position"/> since the last frame; call in the order they happened.</summary>
    public void AddPointerTransition(bool down, Vector2 position)
    {
        if (down) pointerPressedSince = true;
        else pointerReleasedSince = true;
        if (pointerTransitionCount < pointerTransitions.Length) pointerTransitions[pointerTransitionCount++] = new PointerTransition(down, position);
    }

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
