using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Player;

/// <summary>
/// Keeps the shuriken's aiming arrow on the ninja, shifted by the aim, and stretches the arrow graphic with
/// the aim: a full sideways or upward aim makes it 1.5 times as long, a full diagonal twice.
/// </summary>
public sealed class Follow : Behaviour
{
    public static Follow? instance;

    public Transform? Target;
    public Vector3 offset;
    public SceneObject? arrow;

    protected override void OnCreated() => instance = this;

    protected override void OnFrame()
    {
        if (Target is null) return;
        if (arrow is not null) arrow.Transform.LocalScale = new Vector3(1f, 1f + (MathF.Abs(offset.X) + MathF.Abs(offset.Y)) / 2f, 1f);
        Transform.Position = Target.Position + offset;
    }
}
