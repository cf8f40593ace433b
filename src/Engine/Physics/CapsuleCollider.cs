/*
 * Keeps a capsule's radius, height and axis, and derives its collision shape, volume and debug
 * size from them. All three results go through ScaledDimensions, so they agree on one scaled
 * radius and straight length. The debug size is laid out along Y; ShapeRotation gives the turn
 * from Y to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightstep.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends. <see cref="Height"/> is the full length including
/// both ends (never less than the diameter) and runs along the local axis <see cref="Direction"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetSize(ref height, value);
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    /// <summary>
    /// The quarter turns carry +Y onto +X (-90° about Z) or onto +Z (+90° about X).
    /// </summary>
    internal override Quaternion ShapeRotation => direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scaled radius and length of the straight part.</summary>
    internal (float Radius, float CylinderLength) ScaledDimensions(Vector3 scale)
    {
        // The section stays round under uneven scale, so the larger of the two cross scales sets
        // the radius.
        var (axis, across) = direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var r = MathF.Max(radius * across, MinExtent);
        // Radius 0.5 and height 2 along Y at scale (1, 3, 2), with MinExtent below 1: r = 1,
        // length = 6 - 2 = 4. A scaled height below the diameter gives 0, a sphere.
        var length = MathF.Max(height * axis - 2f * r, 0f);
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = ScaledDimensions(scale);
        return new CapsuleColliderShape(this, r, length);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = ScaledDimensions(scale);
        // The two half-sphere ends add up to one whole sphere.
        return MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override (DebugShapeKind Kind, Vector3 Size) DebugGeometry(Vector3 scale)
    {
        var (r, length) = ScaledDimensions(scale);
        return (DebugShapeKind.Capsule, new Vector3(2f * r, length + 2f * r, 2f * r));
    }
}
