using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Level;

/// <summary>
/// When a level starts: shows the on-screen controls (the game manager hides them when it ends), then begins
/// the tutorial step of the level, once.
/// </summary>
public sealed class PlayControls : Behaviour
{
    public SceneObject? joystick;

    /// <summary>The ability buttons and power-up timers (the game manager's power-up menu).</summary>
    public SceneObject? abilities;

    readonly Action show;

    public PlayControls() => show = Show;

    protected override void OnEnabled() => SA.onStart += show;

    protected override void OnDisabled() => SA.onStart -= show;

    void Show()
    {
        joystick?.SetActive(true);
        abilities?.SetActive(true);
        TutorialManager.Instance?.CheckTutorialStart();
    }
}
