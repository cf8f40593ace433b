using Nightstep.Engine;

namespace Nightstep.Game.Combat;

/// <summary>
/// A floor button: the ninja stepping into its volume presses it, which turns it from red to green and opens
/// its <see cref="gate"/> for good. Pressing it again changes nothing.
/// </summary>
public sealed class GateButton : Behaviour
{
    public SceneObject? redButton;
    public SceneObject? greenButton;
    bool green;
    public Gate? gate;

    /// <summary>The button has been pressed.</summary>
    public bool IsGreen => green;

    protected override void OnTriggerEnter(Component other)
    {
        if (other.SceneObject.Tag == "Player") Switch();
    }

    public void Switch()
    {
        green = true;
        redButton?.SetActive(false);
        greenButton?.SetActive(true);
        gate?.GateOpen();
    }
}
