using Nightstep.Engine;

namespace Nightstep.Game.Player;

/// <summary>
/// Marks the on-screen movement joystick, so the ninja's controller can find it. It registers itself when
/// created and hides its object: the joystick is shown only while a level is played.
/// </summary>
public sealed class JoystickFinder : Behaviour
{
    public static JoystickFinder? Instance;

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SetActive(false);
    }
}
