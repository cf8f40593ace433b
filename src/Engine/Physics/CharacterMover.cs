using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Nightstep.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told, by a displacement, sliding along the solid colliders it
/// meets (walls, floors, ceilings; no automatic step-up). It is not pushed by anything, but it is a collider:
/// triggers see it, queries find it, and dynamic bodies bump into it. The capsule's bottom sits at
/// <see cref="Collider.Center"/> − <see cref="Height"/> / 2 in the object's space; its object's rotation does not
/// tilt it. While disabled, <see cref="Move"/> does nothing and the capsule blocks nothing.
/// </summary>
public sealed class CharacterMover : Collider
{
    float radius = 0.5f;
    float height = 2f;
    float skinWidth = 0.02f;

    public float Radius
    {
        get => radius;
        set => SetSize(ref radius, value);
    }

    /// <summary>Full height including both rounded ends (never less than the diameter).</summary>
    public float Height
    {
        get => height;
        set => SetSize(ref height, value);
    }

    /// <summary>The gap kept between the capsule and what it touches, so it never starts a move stuck inside.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The skin width must be a positive finite number.");
            skinWidth = value;
        }
    }

    /// <summary>
    /// The world depth (z) the capsule's centre is held at, or null (the default) for a capsule free to move every
    /// way. Held, it moves only within that plane: a displacement's depth is ignored, and it is pushed out of what
    /// it overlaps and slides along what it hits within the plane, never around a collider through the depth (a
    /// character kept on one plane would only be put back inside it).
    /// </summary>
    public float? HeldDepth
    {
        get => heldDepth;
        set
        {
            if (value is { } depth && !float.IsFinite(depth)) throw new ArgumentOutOfRangeException(nameof(value), value, "The held depth must be a finite number.");
            heldDepth = value;
        }
    }

    float? heldDepth;

    /// <summary>Whether the capsule stands on something (touched below in the last move, or found ground just under it).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags Collisions { get; private set; }

    /// <summary>The displacement actually made by the last move, per second of the frame time it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="displacement"/>, sliding along what it hits; returns where it touched. The
    /// object's transform is moved; the physics world sees the new position at once.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled || World is null || Body is null) return CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            throw new ArgumentOutOfRangeException(nameof(displacement), displacement, "The displacement must be finite.");

        var before = Transform.Position;
        var result = World.Mover.Move(this, displacement);
        Collisions = result.Flags;
        IsGrounded = result.Grounded;
        var dt = Runtime.Current.Clock.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        return result.Flags;
    }

    /// <summary>
    /// Whether a sphere swept from <paramref name="origin"/> hits a solid collider on <paramref name="layerMask"/>'s
    /// layers: the answer of <see cref="Physics.SphereCast(Vector3, float, Vector3, float, int, QueryTriggers)"/>,
    /// found for a ground probe under a character standing on a floor without sweeping.
    /// </summary>
    public static bool ProbeGround(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask layerMask) =>
        PhysicsWorld.Current.Mover.SphereHits(origin, radius, direction, maxDistance, layerMask.Value);

    /// <summary>Scaled radius and half the length of the straight part.</summary>
    internal (float Radius, float HalfLength) Dimensions()
    {
        var scale = Scale();
        var r = MathF.Max(radius * MathF.Max(scale.X, scale.Z), MinExtent);
        var half = MathF.Max(height * scale.Y * 0.5f - r, 0f);
        return (r, half);
    }

    /// <summary>The capsule's centre in world space: the object's position plus the scaled centre, unrotated.</summary>
    internal Vector3 CapsuleCenter => Transform.Position + Center * Transform.LossyScale;

    public override Vector3 WorldCenter => CapsuleCenter;

    /// <summary>Always upright.</summary>
    public override Quaternion WorldCenterRotation => Quaternion.Identity;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = Dimensions();
        return new CapsuleColliderShape(this, r, 2f * half);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Dimensions();
        return MathF.PI * r * r * 2f * half + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override (DebugShapeKind Kind, Vector3 Size) DebugGeometry(Vector3 scale)
    {
        var (r, half) = Dimensions();
        return (DebugShapeKind.Capsule, new Vector3(2f * r, 2f * (half + r), 2f * r));
    }

    internal override void OnJoinedWorld()
    {
        IsGrounded = false;
        Collisions = CollisionFlags.None;
        Velocity = Vector3.Zero;
    }
}
