using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Exact ray tests for the round shapes, in the shape's own frame, answering as Jitter's ray tests do: the
/// direction need not be unit and the parameter is in its units (the hit is origin + lambda * direction); an
/// origin inside the shape hits at once with lambda 0 and a zero normal; a ray that only leaves the shape, or
/// never reaches it, misses; the normal is the unit outward normal where the ray enters. Jitter's general test
/// walks towards the answer in many small steps against the support map; these solve the quadratic instead.
/// </summary>
internal static class ShapeRays
{
    /// <summary>
    /// A ray against a capsule whose axis runs along Y: the points within <paramref name="radius"/> of the segment
    /// from (0, -<paramref name="halfLength"/>, 0) to (0, +<paramref name="halfLength"/>, 0).
    /// </summary>
    public static bool Capsule(float radius, float halfLength, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var ox = origin.X;
        var oy = origin.Y;
        var oz = origin.Z;
        var radiusSquared = radius * radius;
        var radialSquared = ox * ox + oz * oz;

        var alongAxis = oy - Math.Clamp(oy, -halfLength, halfLength);
        if (radialSquared + alongAxis * alongAxis <= radiusSquared)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return true;
        }

        // The capsule lies inside the infinite cylinder about Y; the ray enters it at 'enter' (or starts inside it).
        // Entering where the cylinder's side belongs to the capsule is the hit; otherwise the ray is beyond one end
        // when it comes within the radius of the axis, and only that end's half sphere can stop it first.
        var dx = direction.X;
        var dz = direction.Z;
        var a = dx * dx + dz * dz;
        var enter = 0f;
        if (radialSquared > radiusSquared)
        {
            var b = ox * dx + oz * dz;
            if (!(b < 0f))
            {
                normal = JVector.Zero;
                lambda = 0f;
                return false;
            }
            var discriminant = b * b - a * (radialSquared - radiusSquared);
            if (discriminant < 0f)
            {
                normal = JVector.Zero;
                lambda = 0f;
                return false;
            }
            // The root where the ray crosses inward, written so that it does not cancel (b < 0 here).
            enter = (radialSquared - radiusSquared) / (-b + MathF.Sqrt(discriminant));
            var y = oy + enter * direction.Y;
            if (y >= -halfLength && y <= halfLength)
            {
                var x = ox + enter * dx;
                var z = oz + enter * dz;
                var length = MathF.Sqrt(x * x + z * z);
                normal = length > 0f ? new JVector(x / length, 0f, z / length) : JVector.Zero;
                lambda = enter;
                return true;
            }
            return Sphere(radius, y > halfLength ? halfLength : -halfLength, in origin, in direction, out normal, out lambda);
        }
        return Sphere(radius, oy > halfLength ? halfLength : -halfLength, in origin, in direction, out normal, out lambda);
    }

    /// <summary>A ray from outside a sphere of <paramref name="radius"/> centred at (0, <paramref name="centreY"/>, 0).</summary>
    static bool Sphere(float radius, float centreY, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var ox = origin.X;
        var oy = origin.Y - centreY;
        var oz = origin.Z;
        var b = ox * direction.X + oy * direction.Y + oz * direction.Z;
        var c = ox * ox + oy * oy + oz * oz - radius * radius;
        if (!(b < 0f) || !(c > 0f))
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        var a = direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z;
        var discriminant = b * b - a * c;
        if (discriminant < 0f)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        lambda = c / (-b + MathF.Sqrt(discriminant));
        var x = ox + lambda * direction.X;
        var y = oy + lambda * direction.Y;
        var z = oz + lambda * direction.Z;
        var length = MathF.Sqrt(x * x + y * y + z * z);
        normal = length > 0f ? new JVector(x / length, y / length, z / length) : JVector.Zero;
        return true;
    }
}
