using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Player;

/// <summary>
/// Starts the ninja's slide when the slide key (or button) is pressed while it runs along a floor. The slide's
/// own clip does the rest: its events raise the slide and its speed, and end it (<see cref="SlidingEnder"/>).
/// Nothing happens while the game is paused or not running, in the air, on the stairs, or mid-slide.
/// </summary>
public sealed class SlideControl : Behaviour
{
    /// <summary>Horizontal deflection beyond which the ninja counts as running.</summary>
    public const float RunDeflection = 0.1f;

    public PlayerScript? playerScript;

    protected override void OnFrame()
    {
        if (!ControlBindings.Pressed(PlayerAction.Slide)) return;
        if (playerScript is not { IsActiveAndEnabled: true } ninja) return;
        if (!SA.IsGame || GamePause.IsPaused) return;
        if (!ninja.canPlayerMove || ninja.sliding || !ninja.groundedPlayer) return;
        if (MathF.Abs(ninja.InputDirection.X) <= RunDeflection) return;
        ninja.AnimController?.Slide();
    }
}
