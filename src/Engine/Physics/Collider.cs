using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// A solid shape or a trigger volume on a scene object. It joins the physics world of the current runtime
/// while it is enabled and its object is active, and leaves it when disabled, deactivated or destroyed
/// (a trigger then reports exit to whatever it was touching). A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or an ancestor; without one it is a static collider that follows its
/// transform when game code moves it. Layer and tag are the object's.
/// <para>Triggers never push anything; they report <c>OnTriggerEnter</c>, <c>OnTriggerStay</c> (every physics
/// step) and <c>OnTriggerExit</c> to the behaviours of both objects. Solid colliders of dynamic bodies report
/// <c>OnCollisionEnter</c>.</para>
/// <para>Sizes are scaled by the transform's scale when the collider joins the world or one of its fields
/// changes.</para>
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    Vector3 center;

    /// <summary>A trigger volume reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => SetShape(ref isTrigger, value);
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider is part of a physics world (enabled and active).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>The world-space box around the shape as the physics world last placed it (from the transform when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape is { } shape && Body is { } body && body.HasShape(this))
            {
                var orientation = body.Jitter.Orientation;
                var position = body.Jitter.Position;
                // Asked many times a frame of a body that has not moved (every guard looks at the ninja's capsule).
                if (ReferenceEquals(shape, boundsShape) && BitwiseEquality.Same(position, boundsPosition)
                    && BitwiseEquality.Same(orientation, boundsOrientation)) return placedBounds;
                shape.CalculateBoundingBox(in orientation, in position, out var box);
                boundsShape = shape;
                boundsPosition = position;
                boundsOrientation = orientation;
                placedBounds = new Bounds(box.Min, box.Max);
                return placedBounds;
            }
            var local = PlainShape();
            JQuaternion rotation = WorldCenterRotation;
            JVector at = WorldCenter;
            local.CalculateBoundingBox(in rotation, in at, out var fallback);
            return new Bounds(fallback.Min, fallback.Max);
        }
    }

    /// <summary>The shape's centre in world space, from the transform.</summary>
    public virtual Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>The shape's orientation in world space, from the transform (a capsule's height runs along its local Y).</summary>
    public virtual Quaternion WorldCenterRotation => Transform.WorldRotation * ShapeRotation;

    // ---- world bookkeeping ----

    internal PhysicsWorld? World { get; set; }
    internal PhysicsBody? Body { get; set; }
    internal RigidBodyShape? Shape
    {
        get => worldShape;
        set
        {
            worldShape = value;
            boundsShape = null;
        }
    }

    RigidBodyShape? worldShape;

    // The last box worked out in the world and the shape and pose it was worked out for.
    RigidBodyShape? boundsShape;
    Vector3 boundsPosition;
    Quaternion boundsOrientation;
    Bounds placedBounds;

    /// <summary>Whether the collider's object or its body's object has a behaviour that hears trigger stays.</summary>
    internal StayHearerCache StayHearers;

    /// <summary>Index in the world's collider table while in the world; reused after removal.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Order in which colliders joined the world; sorts query results stably.</summary>
    internal long Serial { get; set; }

    /// <summary>The layer seen at the last step, to notice layer changes that must drop old contacts.</summary>
    internal int SeenLayer { get; set; }

    /// <summary>A trigger's world box while it stays still, kept by the trigger pass from step to step.</summary>
    internal JBoundingBox StillBox;

    /// <summary>Whether <see cref="StillBox"/> holds the box of the trigger where it is now.</summary>
    internal bool StillBoxKnown;

    /// <summary>The plain shape in the collider's own frame (centred, axes along <see cref="ShapeRotation"/>).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    RigidBodyShape? plainShape;
    Vector3 plainShapeScale;
    int geometryVersion;
    int plainShapeVersion = -1;
    OffsetColliderShape? offsetShape;
    JVector offsetTranslation;
    Quaternion offsetRotation;

    /// <summary>The plain shape, made again only when a field or the scale changed (re-enabling a collider allocates nothing).</summary>
    internal RigidBodyShape PlainShape()
    {
        var scale = Scale();
        if (plainShape is null || plainShapeVersion != geometryVersion || plainShapeScale != scale)
        {
            plainShape = CreateShape(scale);
            plainShapeScale = scale;
            plainShapeVersion = geometryVersion;
            offsetShape = null;
        }
        return plainShape;
    }

    /// <summary>The plain shape moved and turned within a body; kept for the next time the same placement is asked for.</summary>
    internal RigidBodyShape OffsetShape(JVector translation, Quaternion rotation)
    {
        var plain = PlainShape();
        if (offsetShape is not null && ReferenceEquals(offsetShape.OriginalShape, plain) && offsetTranslation == translation && offsetRotation == rotation) return offsetShape;
        if (offsetShape is not null && ReferenceEquals(offsetShape.OriginalShape, plain) && offsetShape.RigidBody is null)
        {
            // Placed anew (a collider on a moving child of its body, switched on again): the shape out of the
            // world takes the new placement itself rather than being made again.
            offsetShape.Translation = translation;
            offsetShape.Transformation = JMatrix.CreateFromQuaternion(rotation);
            boundsShape = null;
        }
        else
        {
            offsetShape = new OffsetColliderShape(this, plain, translation, JMatrix.CreateFromQuaternion(rotation));
        }
        offsetTranslation = translation;
        offsetRotation = rotation;
        return offsetShape;
    }

    /// <summary>Rotation from the object's axes to the shape's axes (a capsule lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Volume of the scaled shape, used to place a body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Kind and full size of the scaled shape for the debug view.</summary>
    internal abstract (DebugShapeKind Kind, Vector3 Size) DebugGeometry(Vector3 scale);

    /// <summary>The absolute scale of the transform.</summary>
    internal Vector3 Scale() => Vector3.Abs(Transform.LossyScale);

    protected sealed override void OnEnabled()
    {
        PhysicsWorld.For(Runtime.Current).Add(this);
        OnJoinedWorld();
    }

    protected sealed override void OnDisabled()
    {
        World?.Remove(this);
    }

    /// <summary>Called after the collider joined the world (the character mover places itself here).</summary>
    internal virtual void OnJoinedWorld() { }

    /// <summary>Rebuilds the shape after a field changed.</summary>
    protected void ShapeChanged()
    {
        geometryVersion++;
        World?.Rebuild(this);
    }

    /// <summary>Sets a field the shape is made from; the shape is rebuilt only when the value changed.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShapeChanged();
    }

    /// <summary>Sets a size the shape is made from: throws for a negative or non-finite one, and rebuilds on a change.</summary>
    protected void SetSize(ref float field, float value)
    {
        CheckSize(value, nameof(value));
        SetShape(ref field, value);
    }

    /// <summary>Throws for sizes that are negative or not numbers.</summary>
    protected static float CheckSize(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "A collider size must be a finite number of at least 0.");
        return value;
    }

    /// <summary>Shapes need some thickness; degenerate sizes get a thin but valid one.</summary>
    internal const float MinExtent = 1e-3f;
}
