using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Content.Hazards;

/// <summary>Floats a pickup's look up and down and sways it about the vertical (game time), so it catches the eye.</summary>
public sealed class PickupBob : Behaviour
{
    public float height = 0.12f;
    public float period = 1.6f;
    public float swayDegrees = 25f;

    Vector3 rest;
    float time;

    protected override void OnStart() => rest = Transform.LocalPosition;

    protected override void OnFrame()
    {
        time = (time + Clock.DeltaTime) % period;
        var phase = MathF.Tau * time / period;
        Transform.LocalPosition = rest + new Vector3(0f, MathF.Sin(phase) * height, 0f);
        Transform.LocalRotation = Rotation.Euler(0f, MathF.Sin(phase * 0.5f) * swayDegrees, 0f);
    }
}
