using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Desktop.Demo;

/// <summary>Turns its object about an axis and bobs it up and down, so the demonstration scene is alive.</summary>
sealed class Spinner : Behaviour
{
    Vector3 home;

    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 30f;
    public float BobHeight { get; set; }
    public float Phase { get; set; }

    protected override void OnStart() => home = Transform.LocalPosition;

    protected override void OnFrame()
    {
        Transform.LocalRotation = Rotation.AngleAxis(DegreesPerSecond * Clock.DeltaTime, Axis) * Transform.LocalRotation;
        if (BobHeight != 0f) Transform.LocalPosition = home + new Vector3(0f, BobHeight * MathF.Sin((float)Clock.Time * 2f + Phase), 0f);
    }
}
