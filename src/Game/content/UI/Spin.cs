using Nightstep.Engine;

namespace Nightstep.Game.Content.UI;

/// <summary>Turns its object about the screen axis in real time (a spinning emblem on the loading screen).</summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second; positive turns clockwise on screen.</summary>
    public float degreesPerSecond = 90f;

    float angle;

    protected override void OnLateFrame()
    {
        angle = (angle + degreesPerSecond * Clock.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Rotation.Euler(0f, 0f, angle);
    }
}
