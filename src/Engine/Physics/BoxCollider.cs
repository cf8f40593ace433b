/*
 * Turns a box's edge lengths, multiplied by the scale passed in, into a collision shape, a volume
 * and debug geometry.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightstep.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full edge length along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // The three edges are checked before the field is handed on, so a throw here leaves
            // the old size whole.
            CheckSize(value.X, nameof(value));
            CheckSize(value.Y, nameof(value));
            CheckSize(value.Z, nameof(value));
            SetShape(ref size, value);
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxColliderShape(this, Vector3.Max(size * scale, new Vector3(MinExtent)));

    /// <summary>
    /// Edges get the same MinExtent floor as in CreateShape, so volume and shape agree;
    /// DebugGeometry leaves it out.
    /// </summary>
    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Max(size * scale, new Vector3(MinExtent));
        return s.X * s.Y * s.Z;
    }

    internal override (DebugShapeKind Kind, Vector3 Size) DebugGeometry(Vector3 scale) => (DebugShapeKind.Box, size * scale);
}
