using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Content;

/// <summary>
/// Turns its object about one of its own axes at a steady rate: effects in game time (slow motion slows
/// them, a pause stops them), screen decorations in real time.
/// </summary>
public sealed class Spin : Behaviour
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 90f;

    /// <summary>The local axis it turns about (the vertical by default; the screen axis for UI).</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Turn in real time rather than game time.</summary>
    public bool realTime;

    float angle;

    protected override void OnLateFrame()
    {
        angle = (angle + degreesPerSecond * (realTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(axis, angle * Rotation.Deg2Rad);
    }
}
