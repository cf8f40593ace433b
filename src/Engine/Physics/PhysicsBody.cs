using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// One Jitter body and the colliders it carries: the body of a <see cref="Rigidbody"/>, or the private body of a
/// collider without one (static, or kinematic for a <see cref="CharacterMover"/>). The body sits at its
/// transform's pose plus an offset: the centre of mass for a rigidbody, the collider's centre for a single collider.
/// This file builds shapes and mass; <c>PhysicsBody.Sync.cs</c> keeps body and transform in step.
/// </summary>
internal sealed partial class PhysicsBody : IWorldPoseWatcher
{
    readonly PhysicsWorld world;
    readonly List<Collider> colliders = [];
    Vector3 offsetPosition;
    Quaternion offsetRotation = Quaternion.Identity;

    /// <summary>A new, unbound body; the world binds it to a rigidbody or a collider with <see cref="Bind"/>.</summary>
    public PhysicsBody(PhysicsWorld world)
    {
        this.world = world;
        Jitter = world.Jitter.CreateRigidBody();
        Jitter.Tag = this;
        Jitter.Damping = (0f, 0f); // drag is applied by the world, per second rather than per step
        Jitter.BeginCollide += world.Contacts.OnBeginCollide;
        ReserveContactRoom();
        Transform = null!;
        IsParked = true;
    }

    public PhysicsWorld World => world;
    public RigidBody Jitter { get; }
    public Rigidbody? Owner { get; private set; }
    public Collider? Single { get; private set; }
    public Transform Transform { get; private set; }
    public BodyType Type { get; private set; }
    public long Serial { get; private set; }
    public int Depth { get; private set; }
    public IReadOnlyList<Collider> Colliders => colliders;
    public bool IsDynamic => Type == BodyType.Dynamic;
    /// <summary>Whether the body is a character mover's capsule; kept from binding, since every step's sync asks it of every awake body.</summary>
    public bool IsMover { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the body waits in the world's pool, shapeless, static and asleep.</summary>
    public bool IsParked { get; private set; }

    /// <summary>Gives a parked body to a rigidbody or to a single collider; attach colliders and rebuild afterwards.</summary>
    public void Bind(Transform transform, Rigidbody? owner, Collider? single, BodyType type)
    {
        Debug.Assert(IsParked, "Only a parked body can be bound.");
        Debug.Assert(owner is null != single is null, "A body belongs to a rigidbody or to a single collider.");
        IsParked = false;
        Transform = transform;
        WatchTransform();
        Owner = owner;
        Single = single;
        IsMover = single is CharacterMover;
        Type = type;
        Serial = world.NextSerial();
        Depth = HierarchyDepth(transform);
        seenPoseVersion = -1;
        Dormant = false;
        Jitter.Friction = DefaultFriction;
        Jitter.Restitution = 0f;
        Jitter.EnableCcd = false;
        Jitter.AffectedByGravity = true;
        ApplySleepThreshold(owner?.SleepThreshold ?? SleepThreshold.Default);
        ApplyMotionType();
        if (single is not null) AttachCollider(single);
    }

    /// <summary>Friction of colliders without a rigidbody (and the default of rigidbodies).</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>
    /// Takes the body out of the simulation without removing it from Jitter (which cannot take a body back):
    /// no shapes, static, asleep, bound to nothing. The world pools parked bodies, so enabling and disabling
    /// colliders (pooled objects, opening gates) allocates nothing.
    /// <para>A body kept for its rigidbody (<paramref name="keepMotionType"/>) stays of its kind, still, without
    /// gravity and asleep instead of turning static: turning a jointed body static makes garbage inside Jitter
    /// (about 190 bytes a ragdoll bone), each time a ragdoll is switched off.</para>
    /// </summary>
    public void Park(bool keepMotionType = false)
    {
        DisableRotationLock();
        foreach (var c in colliders)
        {
            RemoveShape(c);
            c.Body = null;
        }
        colliders.Clear();
        HasSolidShape = false;
        if (keepMotionType)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            Jitter.AffectedByGravity = false;
            // Jitter prepared the next step's change of velocity (a step of gravity) at the end of the last one;
            // applied to a body kept aside it left it drifting, too fast to sleep under a strict threshold.
            ref var data = ref Jitter.Data;
            data.DeltaVelocity = JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
        }
        else if (Jitter.MotionType != MotionType.Static)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            Jitter.MotionType = MotionType.Static;
        }
        if (Jitter.AllowedMotion != MotionAxes.All) Jitter.AllowedMotion = MotionAxes.All;
        Jitter.SetActivationState(false);
        PendingForce = Vector3.Zero;
        Dormant = false;
        Owner = null;
        Single = null;
        IsMover = false;
        UnwatchTransform();
        Transform = null!;
        IsParked = true;
    }

    /// <summary>How still the body must stay, and how long, before Jitter may put its island to sleep.</summary>
    void ApplySleepThreshold(SleepThreshold sleep)
    {
        // Written only when it changes: a body that never had its own keeps Jitter's exact defaults.
        if (Jitter.DeactivationThreshold != (sleep.AngularSpeed, sleep.Speed)) Jitter.DeactivationThreshold = (sleep.AngularSpeed, sleep.Speed);
        var time = TimeSpan.FromSeconds(sleep.Seconds);
        if (Jitter.DeactivationTime != time) Jitter.DeactivationTime = time;
    }

    /// <summary>How far from the body's position any of its shapes reaches, however it turns.</summary>
    public float Reach { get; private set; }

    /// <summary>Whether a shape of the body in the Jitter world is solid (not a trigger): only then can it touch anything.</summary>
    public bool HasSolidShape { get; private set; }

    /// <summary>Whether the collider's shape is in the Jitter world as part of this body.</summary>
    public bool HasShape(Collider c) => c.Shape is not null && ReferenceEquals(c.Body, this);

    bool DetectsCollisions => Owner?.DetectCollisions ?? true;

    /// <summary>Adds a collider without rebuilding; call <see cref="RebuildShapes"/> afterwards.</summary>
    public void AttachCollider(Collider c)
    {
        Debug.Assert(c.Body is null, "Detach a collider before attaching it elsewhere.");
        colliders.Add(c);
        c.Body = this;
    }

    /// <summary>Removes a collider's shape and forgets the collider.</summary>
    public void DetachCollider(Collider c)
    {
        RemoveShape(c);
        colliders.Remove(c);
        c.Body = null;
    }

    /// <summary>Recreates every shape from the colliders' current fields and the transforms' current poses.</summary>
    public void RebuildShapes()
    {
        foreach (var c in colliders) RemoveShape(c);

        if (Owner is not null)
        {
            offsetPosition = CentreOfMass();
            offsetRotation = Quaternion.Identity;
        }
        else
        {
            offsetPosition = Single!.Center * Single.Transform.LossyScale;
            offsetRotation = Single.ShapeRotation;
        }

        Reach = 0f;
        HasSolidShape = false;
        if (DetectsCollisions)
        {
            foreach (var c in colliders)
            {
                HasSolidShape |= !c.IsTrigger;
                var shape = Owner is null ? c.PlainShape() : PlacedShape(c);
                Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shape = shape;
                world.RememberShape(shape, c);
                shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                Reach = MathF.Max(Reach, ((Vector3)JVector.Max(JVector.Abs(box.Min), JVector.Abs(box.Max))).Length());
            }
        }
        else if (Owner is not null)
        {
            // Shapes are made (and cached on their colliders) even while collision is off, so switching it on
            // later, as a ragdoll does at death, makes none.
            foreach (var c in colliders) PlacedShape(c);
        }
        UpdateMass();
        PlaceAtTransform();
        UpdateDormancy();
        // New shapes brought their pairs with them: grow the pair set ahead of Jitter before the step adds more.
        world.PairSizing.Fit();
    }

    void RemoveShape(Collider c)
    {
        if (c.Shape is null) return;
        Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        world.ForgetShape(c.Shape);
        c.Shape = null;
    }

    /// <summary>Removes the body from the Jitter world for good; its colliders are left detached.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        RemoveRotationLock();
        foreach (var c in colliders)
        {
            if (c.Shape is not null) world.ForgetShape(c.Shape);
            c.Shape = null;
            c.Body = null;
        }
        colliders.Clear();
        Jitter.BeginCollide -= world.Contacts.OnBeginCollide;
        world.Jitter.Remove(Jitter);
        IsDestroyed = true;
    }

    // ---- shape placement and mass ----

    /// <summary>Pose of a collider's shape relative to the rigidbody's transform, before the centre-of-mass shift.</summary>
    (Vector3 Position, Quaternion Rotation) RelativePose(Collider c)
    {
        var inverse = Quaternion.Inverse(Transform.WorldRotation);
        var position = Vector3.Transform(c.WorldCenter - Transform.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * c.WorldCenterRotation);
        return (position, rotation);
    }

    RigidBodyShape PlacedShape(Collider c)
    {
        var (position, rotation) = RelativePose(c);
        var translation = position - offsetPosition;
        var turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (translation.LengthSquared() < 1e-12f && !turned) return c.PlainShape();
        return c.OffsetShape(translation, rotation);
    }

    /// <summary>The volume-weighted centre of the solid colliders (of all colliders when every one is a trigger).</summary>
    Vector3 CentreOfMass()
    {
        var solidOnly = false;
        foreach (var c in colliders) solidOnly |= !c.IsTrigger;
        Vector3 sum = Vector3.Zero;
        var volume = 0f;
        foreach (var c in colliders)
        {
            if (solidOnly && c.IsTrigger) continue;
            var v = c.Volume(c.Scale());
            sum += RelativePose(c).Position * v;
            volume += v;
        }
        return volume > 0f ? sum / volume : Vector3.Zero;
    }

    /// <summary>Sets the rigidbody's mass with an inertia from its solid shapes about the centre of mass.</summary>
    public void UpdateMass()
    {
        if (Owner is null || Type != BodyType.Dynamic) return;
        var mass = Owner.Mass;
        var total = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || c.Shape is null) continue;
            var plain = c.Shape is OffsetColliderShape offset ? offset.OriginalShape : c.Shape;
            plain.CalculateMassInertia(out var inertia, out _, out var m);
            var (position, rotation) = RelativePose(c);
            Add(ref total, RotatedDiagonal(inertia, rotation));
            var d = position - offsetPosition;
            Add(ref total, ParallelAxis(d, m));
            volume += m;
        }
        JSymmetricMatrix scaled;
        if (volume > 0f)
        {
            scaled = JSymmetricMatrix.Multiply(in total, mass / volume);
        }
        else
        {
            // No solid shape: the inertia of a solid ball of radius 0.5.
            var i = 0.4f * mass * 0.25f;
            scaled = JSymmetricMatrix.CreateScale(i, i, i);
        }
        Jitter.SetMassInertia(in scaled, mass, false);
    }

    static JSymmetricMatrix RotatedDiagonal(in JSymmetricMatrix local, Quaternion rotation)
    {
        // The primitive shapes have a diagonal inertia in their own frame: I' = sum over k of d_k * r_k r_k^T.
        var d = new Vector3(local.M11, local.M22, local.M33);
        var r0 = Vector3.Transform(Vector3.UnitX, rotation);
        var r1 = Vector3.Transform(Vector3.UnitY, rotation);
        var r2 = Vector3.Transform(Vector3.UnitZ, rotation);
        float E(int i, int j) => d.X * r0[i] * r0[j] + d.Y * r1[i] * r1[j] + d.Z * r2[i] * r2[j];
        return new JSymmetricMatrix(E(0, 0), E(0, 1), E(0, 2), E(1, 1), E(1, 2), E(2, 2));
    }

    static JSymmetricMatrix ParallelAxis(Vector3 d, float m)
    {
        var dd = d.LengthSquared();
        return new JSymmetricMatrix(
            m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z,
            m * (dd - d.Y * d.Y), -m * d.Y * d.Z,
            m * (dd - d.Z * d.Z));
    }

    static void Add(ref JSymmetricMatrix a, in JSymmetricMatrix b) => a = JSymmetricMatrix.Add(in a, in b);

    static int HierarchyDepth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    public override string ToString() => IsParked ? "PhysicsBody(parked)" : $"PhysicsBody({Transform.SceneObject.Name}, {Type})";
}
