using Nightstep.Engine;
using Nightstep.Engine.Input;

namespace StandardAssets;

/// <summary>
/// Presses the <see cref="ButtonClick"/> on its object when one of its keys or gamepad buttons goes down while
/// the button is shown: keyboard and gamepad players reach the same controls as a tap.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key[] keys = [];
    public GamepadButton[] buttons = [];

    ButtonClick? button;

    protected override void OnStart() => button = GetComponent<ButtonClick>();

    protected override void OnFrame()
    {
        if (button is not null && Pressed()) button.Fire();
    }

    bool Pressed()
    {
        // Alt+Enter belongs to the window (fullscreen), not to the button.
        var alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);
        for (var i = 0; i < keys.Length && !alt; i++)
        {
            if (Input.GetKeyDown(keys[i])) return true;
        }
        for (var i = 0; i < buttons.Length; i++)
        {
            if (Input.GetButtonDown(buttons[i])) return true;
        }
        return false;
    }
}
