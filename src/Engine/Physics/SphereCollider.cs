/*
 * Derives one world radius from the local radius and the scale, and builds the physics shape,
 * volume and debug sphere from it so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightstep.Engine.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value);
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; a result below MinExtent is raised to it.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereColliderShape(this, ScaledRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// The size is the diameter: a scaled radius of 1.5 gives 3 on each axis.
    /// </summary>
    internal override (DebugShapeKind Kind, Vector3 Size) DebugGeometry(Vector3 scale) => (DebugShapeKind.Sphere, new Vector3(2f * ScaledRadius(scale)));
}
