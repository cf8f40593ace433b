using Nightstep.Engine;
using Nightstep.Engine.Input;

namespace Nightstep.Game.Player;

/// <summary>The player's actions that a key or a gamepad button triggers.</summary>
public enum PlayerAction
{
    Stealth,
    Whirlwind,
    FireShield,
    Teleport,
    Slide,
    Restart,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuSelect,
}

/// <summary>
/// The one table of which key and gamepad button trigger each <see cref="PlayerAction"/>. Game code asks this
/// table, never a key directly, so a settings screen can rebind an action by writing its row; the on-screen
/// buttons read <see cref="KeyLabel"/> to show the key that presses them.
/// </summary>
public static class ControlBindings
{
    /// <summary>One action's key and gamepad button.</summary>
    public readonly record struct Binding(Key Key, GamepadButton Button);

    static readonly Binding[] defaults =
    [
        new(Key.Q, GamepadButton.West),           // Stealth
        new(Key.E, GamepadButton.North),          // Whirlwind
        new(Key.F, GamepadButton.East),           // FireShield
        new(Key.T, GamepadButton.RightShoulder),  // Teleport
        new(Key.LeftShift, GamepadButton.South),  // Slide
        new(Key.R, GamepadButton.Select),         // Restart
        new(Key.Up, GamepadButton.DpadUp),        // MenuUp
        new(Key.Down, GamepadButton.DpadDown),    // MenuDown
        new(Key.Left, GamepadButton.DpadLeft),    // MenuLeft
        new(Key.Right, GamepadButton.DpadRight),  // MenuRight
        new(Key.Enter, GamepadButton.South),      // MenuSelect
    ];

    static readonly Binding[] table = (Binding[])defaults.Clone();

    static InputState Input => Runtime.Current.Input;

    /// <summary>The key and button bound to <paramref name="action"/>.</summary>
    public static Binding Get(PlayerAction action) => table[(int)action];

    /// <summary>Binds <paramref name="action"/> to another key and button.</summary>
    public static void Set(PlayerAction action, Binding binding) => table[(int)action] = binding;

    /// <summary>Puts every action back on its shipped key and button.</summary>
    public static void ResetToDefaults() => defaults.CopyTo(table, 0);

    /// <summary>True in the frame the action's key or button went down.</summary>
    public static bool Pressed(PlayerAction action)
    {
        var b = table[(int)action];
        return Input.GetKeyDown(b.Key) || Input.GetButtonDown(b.Button);
    }

    /// <summary>True while the action's key or button is held.</summary>
    public static bool Held(PlayerAction action)
    {
        var b = table[(int)action];
        return Input.GetKey(b.Key) || Input.GetButton(b.Button);
    }

    /// <summary>The short name of the action's key, as a button shows it ("Q", "SHIFT").</summary>
    public static string KeyLabel(PlayerAction action) => table[(int)action].Key switch
    {
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.Space => "SPACE",
        var k => k.ToString().ToUpperInvariant(),
    };
}
