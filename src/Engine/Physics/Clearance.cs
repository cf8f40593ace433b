using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Lower bounds on the distance between round shapes (spheres and capsules, each a segment with a radius) and the
/// region an upright capsule covers as it sweeps along a straight line (a parallelogram with a radius). Every bound
/// is a gap between the two shapes' projections on some axis, which no pair of their points can beat whatever the
/// axis, so rounding in choosing the axis can only make a bound smaller, never wrong. The axes tried are those on
/// which the true distance lies: the one joining the closest points of the round shape's segment and each edge of
/// the parallelogram, and the parallelogram's normal.
/// </summary>
internal static class Clearance
{
    /// <summary>
    /// The segment (<paramref name="centre"/> ± <paramref name="half"/>) and radius of a sphere or capsule shape, plain
    /// or placed within its body, with the body at the pose; false for other shapes.
    /// </summary>
    public static bool RoundParts(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out Vector3 centre, out Vector3 half, out float radius)
    {
        centre = position;
        // The capsule's axis is its local Y.
        var axis = JVector.UnitY;
        if (shape is TransformedShape placed)
        {
            centre = position + JVector.Transform(placed.Translation, orientation);
            axis = JVector.Transform(axis, placed.Transformation);
            shape = placed.OriginalShape;
        }
        switch (shape)
        {
            case CapsuleShape capsule:
                half = (Vector3)JVector.Transform(axis, orientation) * (capsule.Length * 0.5f);
                radius = capsule.Radius;
                return true;
            case SphereShape sphere:
                half = Vector3.Zero;
                radius = sphere.Radius;
                return true;
            default:
                half = Vector3.Zero;
                radius = 0f;
                return false;
        }
    }

    /// <summary>
    /// A lower bound on the distance between the segment from <paramref name="a0"/> to <paramref name="a1"/> and the
    /// parallelogram with corner <paramref name="corner"/> and sides <paramref name="side1"/> and <paramref name="side2"/>
    /// (a side may be zero: the parallelogram is then a segment or a point).
    /// </summary>
    public static float SegmentToParallelogram(Vector3 a0, Vector3 a1, Vector3 corner, Vector3 side1, Vector3 side2)
    {
        var best = 0f;
        best = MathF.Max(best, GapOnAxis(ClosestAxis(a0, a1, corner, corner + side1), a0, a1, corner, side1, side2));
        best = MathF.Max(best, GapOnAxis(ClosestAxis(a0, a1, corner, corner + side2), a0, a1, corner, side1, side2));
        best = MathF.Max(best, GapOnAxis(ClosestAxis(a0, a1, corner + side1, corner + side1 + side2), a0, a1, corner, side1, side2));
        best = MathF.Max(best, GapOnAxis(ClosestAxis(a0, a1, corner + side2, corner + side1 + side2), a0, a1, corner, side1, side2));
        var normal = Vector3.Cross(side1, side2);
        if (normal.LengthSquared() > 1e-12f) best = MathF.Max(best, GapOnAxis(Vector3.Normalize(normal), a0, a1, corner, side1, side2));
        return best;
    }

    /// <summary>The gap between the projections of the segment and of the parallelogram on the unit axis (0 where they overlap, or without an axis).</summary>
    static float GapOnAxis(Vector3 axis, Vector3 a0, Vector3 a1, Vector3 corner, Vector3 side1, Vector3 side2)
    {
        if (axis == Vector3.Zero) return 0f;
        var p0 = Vector3.Dot(axis, a0);
        var p1 = Vector3.Dot(axis, a1);
        var c = Vector3.Dot(axis, corner);
        var s1 = Vector3.Dot(axis, side1);
        var s2 = Vector3.Dot(axis, side2);
        var low = c + MathF.Min(0f, s1) + MathF.Min(0f, s2);
        var high = c + MathF.Max(0f, s1) + MathF.Max(0f, s2);
        return MathF.Max(0f, MathF.Max(MathF.Min(p0, p1) - high, low - MathF.Max(p0, p1)));
    }

    /// <summary>The unit direction between the closest points of two segments (zero where they meet).</summary>
    static Vector3 ClosestAxis(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var between = Between(p1, q1, p2, q2);
        var length = between.Length();
        return length > 1e-9f ? between / length : Vector3.Zero;
    }

    /// <summary>
    /// The first moment an upright capsule (its segment from <paramref name="foot"/> up <paramref name="up"/>) swept along
    /// the unit <paramref name="direction"/> comes within <paramref name="reach"/> (the two radii) of the segment
    /// <paramref name="a0"/>–<paramref name="a1"/>: the distance along the sweep, and the unit normal from the segment's
    /// closest point toward the capsule's. The distance between the two segments is convex along the sweep, so each
    /// Newton step toward the reach (along the line between the closest points, which is the distance's slope) stops
    /// short of the first touch, never past it. A capsule that starts within reach touches at 0, with no normal.
    /// False when they never come within reach before <paramref name="maxDistance"/>, or when the steps did not settle.
    /// </summary>
    public static bool SweepTouch(Vector3 foot, Vector3 up, Vector3 direction, float maxDistance, Vector3 a0, Vector3 a1, float reach,
        out float distance, out Vector3 normal, out bool settled)
    {
        distance = 0f;
        normal = Vector3.Zero;
        settled = true;
        for (var step = 0; step < MaxTouchSteps; step++)
        {
            var at = foot + direction * distance;
            // From the other segment's closest point toward the capsule's.
            var between = -Between(at, at + up, a0, a1);
            var length = between.Length();
            var gap = length - reach;
            if (gap <= TouchTolerance)
            {
                if (step == 0 && gap < 0f) return true;
                normal = length > 1e-9f ? between / length : Vector3.Zero;
                return true;
            }
            var closing = -Vector3.Dot(direction, between) / length;
            if (!(closing > 1e-7f)) return false;
            distance += gap / closing;
            if (distance > maxDistance) return false;
        }
        settled = false;
        return false;
    }

    /// <summary>How close to the reach a sweep's touch is taken as found: far below a skin gap, well above float rounding at level coordinates.</summary>
    const float TouchTolerance = 1e-6f;

    const int MaxTouchSteps = 24;

    /// <summary>From the closest point of the segment <paramref name="p1"/>–<paramref name="q1"/> to that of <paramref name="p2"/>–<paramref name="q2"/>.</summary>
    public static Vector3 Between(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            s = t = 0f;
        }
        else if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > 1e-9f * a * e ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return p2 + d2 * t - (p1 + d1 * s);
    }
}
