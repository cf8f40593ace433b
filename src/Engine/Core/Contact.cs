using System.Numerics;

namespace Nightstep.Engine;

/// <summary>
/// A solid collision reported to <see cref="Behaviour.OnCollisionEnter"/>: the other collider, the contact
/// point and normal (pointing away from the other collider, toward the receiver), and the relative velocity
/// of the receiver against the other body before the step. <see cref="ThisCollider"/> is the receiver's own
/// collider and <see cref="Points"/> holds every contact point of the pair (the first is <see cref="Point"/>).
/// </summary>
public readonly record struct Contact(Component Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Component? ThisCollider { get; init; }
    public ContactPoints Points { get; init; }
}
