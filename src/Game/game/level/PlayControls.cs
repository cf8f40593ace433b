using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>Shows the on-screen controls when a level starts (the game manager hides them when it ends).</summary>
public sealed class PlayControls : Behaviour
{
    public SceneObject? joystick;

    protected override void OnEnabled() => SA.onStart += Show;

    protected override void OnDisabled() => SA.onStart -= Show;

    void Show() => joystick?.SetActive(true);
}
