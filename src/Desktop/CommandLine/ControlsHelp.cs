using Nightstep.Engine.Input;
using Nightstep.Game.Player;

namespace Nightstep.Desktop.CommandLine;

/// <summary>The desktop controls as <c>--help</c> lists them; the action keys and buttons come from the game's one table of bindings.</summary>
public static class ControlsHelp
{
    public static string Text =>
        "Controls:\n" +
        "  A/D or the arrows (or drag in the lower left, or a gamepad's left stick)  run; W/S or up/down take the stairs\n" +
        Line(PlayerAction.Stealth, "stealth") + Line(PlayerAction.Whirlwind, "whirlwind") + Line(PlayerAction.FireShield, "fire shield") +
        "      (or click or tap the ability buttons on the right)\n" +
        $"  {ControlBindings.KeyLabel(PlayerAction.Restart)}  restart the level    Escape or Start  pause    F11 or Alt+Enter  fullscreen    F3  debug overlay";

    static string Line(PlayerAction action, string what) =>
        $"  {ControlBindings.KeyLabel(action),-5} {what} (gamepad: {ButtonName(ControlBindings.Get(action).Button)})\n";

    static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "bottom face button",
        GamepadButton.East => "right face button",
        GamepadButton.West => "left face button",
        GamepadButton.North => "top face button",
        GamepadButton.LeftShoulder => "left shoulder",
        GamepadButton.RightShoulder => "right shoulder",
        _ => button.ToString(),
    };
}
