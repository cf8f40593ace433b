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
/// against an unturned box; a capsule against a box, turned or not (fighters against zones and blades); and a
/// sphere against a sphere, a capsule or a turned box (fists and fireballs against fighters and swords). Everything else is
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
        if (aIsBox) return Settled(RoundAgainstBox(b, orientationB, positionB, boxB, boxA), b, orientationB, positionB, a, orientationA, positionA);
        if (bIsBox) return Settled(RoundAgainstBox(a, orientationA, positionA, boxA, boxB), a, orientationA, positionA, b, orientationB, positionB);
        if (a is SphereColliderShape ballA) return BallAgainst(positionA, ballA.Radius, b, orientationB, positionB);
        if (b is SphereColliderShape ballB) return BallAgainst(positionB, ballB.Radius, a, orientationA, positionA);
        if (a is CapsuleColliderShape capsuleA && b is BoxColliderShape boxShapeB) return CapsuleAgainstBox(capsuleA, orientationA, positionA, boxShapeB, orientationB, positionB);
        if (b is CapsuleColliderShape capsuleB && a is BoxColliderShape boxShapeA) return CapsuleAgainstBox(capsuleB, orientationB, positionB, boxShapeA, orientationA, positionA);
        return Overlap.Unknown;
    }

    /// <summary>A capsule against an unturned box that none of its three balls reaches into: the whole axis is measured.</summary>
    static Overlap Settled(Overlap quick, RigidBodyShape round, JQuaternion roundOrientation, Vector3 roundPosition, RigidBodyShape box, JQuaternion boxOrientation, Vector3 boxPosition) =>
        quick == Overlap.Unknown && round is CapsuleColliderShape capsule
            ? CapsuleAgainstBox(capsule, roundOrientation, roundPosition, (BoxColliderShape)box, boxOrientation, boxPosition)
            : quick;

    /// <summary>
    /// A capsule (a fighter) against a turned box (a sword's blade, a statue): whether the capsule's axis comes
    /// nearer the box than its radius, worked out in the box's own axes.
    /// </summary>
    static Overlap CapsuleAgainstBox(CapsuleColliderShape capsule, JQuaternion capsuleOrientation, Vector3 capsulePosition,
        BoxColliderShape box, JQuaternion boxOrientation, Vector3 boxPosition)
    {
        var toBox = Quaternion.Conjugate((Quaternion)boxOrientation);
        var half = Vector3.Transform(Vector3.UnitY, (Quaternion)capsuleOrientation) * (capsule.Length * 0.5f);
        var start = Vector3.Transform(capsulePosition - half - boxPosition, toBox);
        var along = Vector3.Transform(half * 2f, toBox);
        var reach = capsule.Radius;
        return SegmentBoxDistanceSquared(start, along, (Vector3)box.Size * 0.5f) < reach * reach ? Overlap.Yes : Overlap.No;
    }

    /// <summary>
    /// The least squared distance from the segment <paramref name="start"/> + t <paramref name="along"/> (t in 0..1)
    /// to the box of half extents <paramref name="halfSize"/> about the origin. The squared distance is convex in t
    /// and quadratic between the places where the segment crosses a face's plane, so each such piece's least value
    /// is found exactly and the smallest kept.
    /// </summary>
    internal static float SegmentBoxDistanceSquared(Vector3 start, Vector3 along, Vector3 halfSize)
    {
        Span<float> cuts = stackalloc float[8];
        var count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var d = along[axis];
            if (d == 0f) continue;
            for (var side = -1; side <= 1; side += 2)
            {
                var t = (side * halfSize[axis] - start[axis]) / d;
                if (t > 0f && t < 1f) cuts[count++] = t;
            }
        }
        // Insertion sort: at most eight cuts.
        for (var i = 1; i < count; i++)
        {
            var t = cuts[i];
            var j = i - 1;
            for (; j >= 0 && cuts[j] > t; j--) cuts[j + 1] = cuts[j];
            cuts[j + 1] = t;
        }
        var best = float.MaxValue;
        for (var i = 0; i + 1 < count; i++)
        {
            var from = cuts[i];
            var to = cuts[i + 1];
            // Between two cuts each axis is below, inside or above the box throughout: the distance along it is a line in t.
            var middle = (from + to) * 0.5f;
            float slopes = 0f, products = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var x = start[axis] + along[axis] * middle;
                var h = halfSize[axis];
                if (x > h) { products += (start[axis] - h) * along[axis]; slopes += along[axis] * along[axis]; }
                else if (x < -h) { products += (start[axis] + h) * along[axis]; slopes += along[axis] * along[axis]; }
            }
            var at = slopes > 0f ? Math.Clamp(-products / slopes, from, to) : from;
            best = MathF.Min(best, PointBoxDistanceSquared(start + along * at, halfSize));
        }
        return best;
    }

    static float PointBoxDistanceSquared(Vector3 point, Vector3 halfSize) =>
        Vector3.DistanceSquared(point, Vector3.Clamp(point, -halfSize, halfSize));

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
