using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was made for, so tree queries and contacts map back to components.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxColliderShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float cylinderLength) : CapsuleShape(radius, cylinderLength), IColliderShape
{
    public Collider Collider { get; } = collider;

    // Solved exactly rather than by Jitter's general iterative test: rays against guards' capsules are frequent.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ShapeRays.Capsule(Radius, Length * 0.5f, in origin, in direction, out normal, out lambda);
}

/// <summary>
/// A collider's shape placed away from its body's centre of mass (a centre offset or a child collider of a body).
/// Its transformation is always a pure rotation (made from a quaternion).
/// </summary>
internal sealed class OffsetColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    // The ray moved into the inner shape's frame, where its own exact test answers (a rotation keeps lambda and
    // lengths), instead of Jitter's general test against the placed support map.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var rotation = Transformation;
        var innerOrigin = JVector.TransposedTransform(origin - Translation, rotation);
        var innerDirection = JVector.TransposedTransform(direction, rotation);
        var hit = OriginalShape.LocalRayCast(in innerOrigin, in innerDirection, out var innerNormal, out lambda);
        normal = JVector.Transform(innerNormal, rotation);
        return hit;
    }
}
