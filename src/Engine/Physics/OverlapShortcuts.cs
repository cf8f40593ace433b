using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

internal enum Overlap
{
    No,
    Yes,
    Unknown,
}

/// <summary>
/// Cheap exact answers for the overlap tests triggers make most: anything against an unturned box (a level's
/// zones and floors). Boxes apart; two unturned boxes; a shape's bounding box inside an unturned box; a sphere
/// against an unturned box; a capsule whose end or middle ball reaches into one; and a sphere against a sphere, a
/// capsule or a turned box (fists and fireballs against fighters and swords). Everything else is
/// <see cref="Overlap.Unknown"/> and goes to the general test. Touching faces do not count as overlapping.
/// </summary>
internal static class OverlapShortcuts
{
    public static Overlap Test(RigidBodyShape shape, JQuaternion orientation, JVector position, in JBoundingBox box, Collider other)
    {
        var ob = other.Body!.Jitter;
        var otherOrientation = ob.Orientation;
        var otherPosition = ob.Position;
        var otherShape = other.Shape!;
        otherShape.CalculateBoundingBox(in otherOrientation, in otherPosition, out var otherBox);
        return Test(shape, orientation, position, box, otherShape, otherOrientation, otherPosition, otherBox);
    }

    public static Overlap Test(
        RigidBodyShape a, JQuaternion orientationA, JVector positionA, in JBoundingBox boxA,
        RigidBodyShape b, JQuaternion orientationB, JVector positionB, in JBoundingBox boxB)
    {
        if (JBoundingBox.Disjoint(in boxA, in boxB)) return Overlap.No;
        var aIsBox = IsUnturnedBox(a, orientationA);
        var bIsBox = IsUnturnedBox(b, orientationB);
        if (aIsBox && bIsBox) return Penetrate(boxA, boxB) ? Overlap.Yes : Overlap.No;
        if (aIsBox) return RoundAgainstBox(b, orientationB, positionB, boxB, boxA);
        if (bIsBox) return RoundAgainstBox(a, orientationA, positionA, boxA, boxB);
        if (a is SphereColliderShape ballA) return BallAgainst(positionA, ballA.Radius, b, orientationB, positionB);
        if (b is SphereColliderShape ballB) return BallAgainst(positionB, ballB.Radius, a, orientationA, positionA);
        return Overlap.Unknown;
    }

    /// <summary>
    /// A ball (a fist, a fireball, the fire shield) against another ball, a capsule (a guard, the ninja) or a turned
    /// box (a sword, a statue): each is one distance, from the ball's centre to the nearest point of the other shape.
    /// </summary>
    static Overlap BallAgainst(Vector3 centre, float radius, RigidBodyShape other, JQuaternion orientation, Vector3 position)
    {
        switch (other)
        {
            case SphereColliderShape ball:
            {
                var reach = radius + ball.Radius;
                return Vector3.DistanceSquared(centre, position) < reach * reach ? Overlap.Yes : Overlap.No;
            }
            case CapsuleColliderShape capsule:
            {
                var half = Vector3.Transform(Vector3.UnitY, (Quaternion)orientation) * (capsule.Length * 0.5f);
                var along = half.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(centre - position, half) / half.LengthSquared(), -1f, 1f) : 0f;
                var reach = radius + capsule.Radius;
                return Vector3.DistanceSquared(centre, position + half * along) < reach * reach ? Overlap.Yes : Overlap.No;
            }
            case BoxColliderShape box:
            {
                // In the box's own axes the nearest point is the centre clamped to the half extents.
                var local = Vector3.Transform(centre - position, Quaternion.Conjugate((Quaternion)orientation));
                var halfSize = (Vector3)box.Size * 0.5f;
                var nearest = Vector3.Clamp(local, -halfSize, halfSize);
                return Vector3.DistanceSquared(local, nearest) < radius * radius ? Overlap.Yes : Overlap.No;
            }
            default:
                return Overlap.Unknown;
        }
    }

    /// <summary>A box shape whose body is not turned: its bounding box is the shape itself.</summary>
    static bool IsUnturnedBox(RigidBodyShape shape, JQuaternion orientation) =>
        shape is BoxColliderShape && MathF.Abs(orientation.W) > 0.999999f;

    static Overlap RoundAgainstBox(RigidBodyShape shape, JQuaternion orientation, JVector position, in JBoundingBox ownBox, in JBoundingBox box)
    {
        if (JBoundingBox.Contains(in box, in ownBox) && !Touches(ownBox, box)) return Overlap.Yes;
        switch (shape)
        {
            case SphereColliderShape sphere:
                return BallReaches(position, sphere.Radius, box) ? Overlap.Yes : Overlap.No;
            case CapsuleColliderShape capsule:
                var axis = Vector3.Transform(Vector3.UnitY, (Quaternion)orientation) * (capsule.Length * 0.5f);
                Vector3 centre = position;
                if (BallReaches(centre, capsule.Radius, box) || BallReaches(centre + axis, capsule.Radius, box) || BallReaches(centre - axis, capsule.Radius, box))
                    return Overlap.Yes;
                return Overlap.Unknown;
            default:
                return Overlap.Unknown;
        }
    }

    /// <summary>Whether a ball reaches strictly into the box.</summary>
    static bool BallReaches(Vector3 centre, float radius, in JBoundingBox box)
    {
        var nearest = Vector3.Clamp(centre, box.Min, box.Max);
        return Vector3.DistanceSquared(centre, nearest) < radius * radius;
    }

    /// <summary>Boxes that share more than a face.</summary>
    static bool Penetrate(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X &&
        a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y &&
        a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>Whether the inner box lies flat against a face of the outer one (no volume in common if it is thin).</summary>
    static bool Touches(in JBoundingBox inner, in JBoundingBox outer) => !Penetrate(inner, outer);
}
