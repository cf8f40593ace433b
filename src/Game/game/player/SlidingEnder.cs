using Nightstep.Engine;

namespace Nightstep.Game.Player;

/// <summary>
/// Receives the slide's animation events on the object that plays the ninja's clips: the slide itself and
/// its speed-up at the start, and the end of the slide half a second after the clip's end event.
/// </summary>
public sealed class SlidingEnder : Behaviour
{
    const float EndDelay = 0.5f;

    public PlayerScript? playerScript;
    readonly Action disableDelay;

    public SlidingEnder() => disableDelay = DisableDelay;

    /// <summary>The slide clip's first event: bullets and fireballs pass the ninja from now on.</summary>
    public void SlideBegin()
    {
        if (playerScript is not null) playerScript.sliding = true;
    }

    public void SlideStart() => playerScript?.SlideStart();

    /// <summary>Ends the slide after <see cref="EndDelay"/> seconds of game time ("DisableDelay").</summary>
    public void Disable() => Invoke(disableDelay, EndDelay);

    void DisableDelay() => playerScript?.SlideEnd();
}
