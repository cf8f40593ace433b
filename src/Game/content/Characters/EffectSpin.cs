using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Content.Characters;

/// <summary>Turns an effect object about its vertical axis at a steady rate (game time) while it is shown.</summary>
public sealed class EffectSpin : Behaviour
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 540f;

    float angle;

    protected override void OnFrame()
    {
        angle = (angle + degreesPerSecond * Clock.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Rotation.Deg2Rad);
    }
}
