using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdolls: holds this object's <see cref="Rigidbody"/> to
/// <see cref="ConnectedBody"/> at <see cref="Anchor"/>, lets it swing within a cone of <see cref="SwingLimit"/>
/// degrees around <see cref="Axis"/> and twist about that axis between <see cref="TwistMinimum"/> and
/// <see cref="TwistMaximum"/>. The limits are measured from the pose the two bodies have when the joint is
/// built (when it is enabled, or when one of its bodies joins the world again), so build ragdolls in their rest
/// pose. The joint acts while at least one of the bodies is dynamic. The connected bodies pass through each
/// other unless <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class BallSocketJoint : Behaviour
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitY;
    float swingLimit = 45f;
    float twistMinimum = -30f;
    float twistMaximum = 30f;
    bool enableCollision;

    PhysicsWorld? world;
    PhysicsBody? ownBody;
    PhysicsBody? otherBody;
    BallSocket? socket;
    ConeLimit? cone;
    TwistAngle? twist;

    /// <summary>The body this object's body hangs from (the parent bone).</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (ReferenceEquals(connectedBody, value)) return;
            connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint's pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Rebuild(); }
    }

    /// <summary>The twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f) throw new ArgumentOutOfRangeException(nameof(value), value, "The axis needs a direction.");
            axis = value;
            Rebuild();
        }
    }

    /// <summary>Half-angle of the swing cone in degrees, 0 to 180.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set
        {
            if (!(value >= 0f && value <= 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The swing limit is 0 to 180 degrees.");
            swingLimit = value;
            Rebuild();
        }
    }

    public float TwistMinimum
    {
        get => twistMinimum;
        set { twistMinimum = CheckTwist(value); Rebuild(); }
    }

    public float TwistMaximum
    {
        get => twistMaximum;
        set { twistMaximum = CheckTwist(value); Rebuild(); }
    }

    /// <summary>Collision between the two connected bodies.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            if (enableCollision == value) return;
            enableCollision = value;
            if (world is not null && ownBody is not null && otherBody is not null)
            {
                world.Filter.SetSeparated(ownBody.Jitter, otherBody.Jitter, !value);
                ownBody.Jitter.ClearContactCache();
            }
        }
    }

    /// <summary>Whether the joint holds its bodies now: its constraints exist and both bodies are in the world.</summary>
    public bool IsBuilt => socket is not null && ownBody is { IsParked: false } && otherBody is { IsParked: false };

    protected override void OnEnabled() => PhysicsWorld.For(Runtime.Current).Add(this);

    // Switched off, the joint keeps its constraints (idle) for when it is switched on again over the same bodies.
    protected override void OnDisabled() => world?.Suspend(this);

    protected override void OnDestroyed() => world?.Remove(this);

    internal bool Uses(Rigidbody rb) => ReferenceEquals(rb, connectedBody) || ReferenceEquals(rb.SceneObject, SceneObject);
    internal bool Uses(PhysicsBody body) => ReferenceEquals(body, ownBody) || ReferenceEquals(body, otherBody);

    void Rebuild()
    {
        if (world is not null) Build(world);
    }

    internal void Build(PhysicsWorld physics)
    {
        world = physics;
        var own = SceneObject.GetComponent<Rigidbody>();
        if (own?.Body is not { } a || connectedBody?.Body is not { } b || ReferenceEquals(a, b))
        {
            // A body switched off keeps its body aside for its rigidbody, so constraints built over the two
            // stay (idle) for when both are back; any other body leaving took them down already.
            if (own?.Body is not null && connectedBody?.Body is not null) Teardown(physics);
            UpdateEnabled();
            return;
        }
        if (socket is { IsValid: true } && !everActive && ReferenceEquals(a, ownBody) && ReferenceEquals(b, otherBody))
        {
            // The same two bodies and no impulse stored yet: only the limits are measured again from this pose.
            Initialize();
            UpdateEnabled();
            return;
        }
        Teardown(physics);
        ownBody = a;
        otherBody = b;

        var jitter = physics.Jitter;
        socket = jitter.CreateConstraint<BallSocket>(b.Jitter, a.Jitter);
        cone = jitter.CreateConstraint<ConeLimit>(b.Jitter, a.Jitter);
        twist = jitter.CreateConstraint<TwistAngle>(b.Jitter, a.Jitter);
        // The constraints filled the bodies' lists of connected bodies: room again for what they will touch,
        // and room in the world for the contacts of a ragdoll falling.
        a.ReserveContactRoom();
        b.ReserveContactRoom();
        PhysicsBody.ReserveWorldContactRoom(physics);
        everActive = false;
        Initialize();
        if (!enableCollision) physics.Filter.SetSeparated(a.Jitter, b.Jitter, true);
        UpdateEnabled();
    }

    /// <summary>Whether the constraints have acted since they were made (then they carry impulses from that time).</summary>
    bool everActive;

    void Initialize()
    {
        JVector pivot = Transform.TransformPoint(anchor);
        JVector worldAxis = Vector3.Normalize(Transform.TransformDirection(axis));
        socket!.Initialize(pivot);
        cone!.Initialize(worldAxis, AngularLimit.FromDegree(0f, swingLimit));
        twist!.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(MathF.Min(twistMinimum, twistMaximum), MathF.Max(twistMinimum, twistMaximum)));
    }

    internal void Teardown(PhysicsWorld physics)
    {
        Remove(physics, socket);
        Remove(physics, cone);
        Remove(physics, twist);
        socket = null;
        cone = null;
        twist = null;
        if (ownBody is not null && otherBody is not null) physics.Filter.SetSeparated(ownBody.Jitter, otherBody.Jitter, false);
        ownBody = null;
        otherBody = null;
    }

    /// <summary>The constraints act only while one of the bodies is dynamic (an animated ragdoll has none).</summary>
    internal void UpdateEnabled()
    {
        var active = IsActiveAndEnabled && IsBuilt && (ownBody!.IsDynamic || otherBody!.IsDynamic);
        everActive |= active;
        if (socket is not null) socket.IsEnabled = active;
        if (cone is not null) cone.IsEnabled = active;
        if (twist is not null) twist.IsEnabled = active;
    }

    static void Remove(PhysicsWorld physics, Constraint? c)
    {
        if (c is not null && c.IsValid) physics.Jitter.Remove(c);
    }

    static float CheckTwist(float degrees)
    {
        if (!(degrees >= -180f && degrees <= 180f)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "Twist limits are -180 to 180 degrees.");
        return degrees;
    }
}
