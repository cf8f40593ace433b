/*
 * Builds the controls part of the help text, which the root command's description includes.
 * Movement, aiming, pause and fullscreen are fixed text, while the action lines ask Keys for a key
 * and a gamepad button. Keys looks the action up in ControlBindings, so a changed binding shows
 * here without an edit.
 */
using Nightstep.Engine.Input;
using Nightstep.Game.Player;

namespace Nightstep.Desktop.CommandLine;

/// <summary>The desktop controls as <c>--help</c> lists them; the action keys and buttons are read from the game's binding table.</summary>
public static class ControlsHelp
{
    public static string Text =>
        "Controls:\n" +
        "  move             drag in the lower left, A/D or the arrows (W/S or up/down take the stairs), left stick\n" +
        "  aim the shuriken drag the aim control (lower right), or hold the right mouse button anywhere and drag,\n" +
        "                   or IJKL, or the right stick; time slows while aiming; let go to throw\n" +
        $"  teleport         {Keys(PlayerAction.Teleport)} or a tap on the shuriken control: to the shuriken in flight\n" +
        $"  slide            {Keys(PlayerAction.Slide)} while running: bullets and fireballs pass\n" +
        $"  stealth          {Keys(PlayerAction.Stealth)}, or its button on the right: guards lose the ninja\n" +
        $"  whirlwind        {Keys(PlayerAction.Whirlwind)}, or its button: catches and grinds the guards near\n" +
        $"  fire shield      {Keys(PlayerAction.FireShield)}, or its button: guards that come close burn\n" +
        $"  restart          {Keys(PlayerAction.Restart)}; pause: Escape or Start; fullscreen: F11 or Alt+Enter";

    /// <summary>
    /// An action bound to Left Shift and the left shoulder reads "Left Shift or the gamepad's left
    /// shoulder".
    /// </summary>
    static string Keys(PlayerAction action) =>
        KeyName(action) + " or the gamepad's " + ButtonName(ControlBindings.Get(action).Button);

    /// <summary>
    /// Only the shift keys are worded here, to tell left from right; other keys keep the game's own
    /// label.
    /// </summary>
    static string KeyName(PlayerAction action) => ControlBindings.Get(action).Key switch
    {
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        _ => ControlBindings.KeyLabel(action),
    };

    /// <summary>
    /// Face buttons are named by position because their printed letters differ between gamepads. A
    /// button without a case shows its enum name.
    /// </summary>
    static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "bottom face button",
        GamepadButton.East => "right face button",
        GamepadButton.West => "left face button",
        GamepadButton.North => "top face button",
        GamepadButton.LeftShoulder => "left shoulder",
        GamepadButton.RightShoulder => "right shoulder",
        GamepadButton.Select => "Select",
        GamepadButton.Start => "Start",
        _ => button.ToString(),
    };
}
