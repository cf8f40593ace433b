using System.Numerics;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children, up to the next rigidbody) one simulated body.
/// Dynamic bodies fall, collide and write their pose to the transform after every physics step; kinematic
/// bodies follow the transform (moved by game code or animation) and push dynamic ones; static bodies stay
/// where the transform puts them. While the component is disabled or its object inactive, the colliders are
/// static colliders.
/// <para><see cref="AddForce"/> spreads a force over the next physics step; <see cref="AddImpulse"/> changes the
/// momentum at once. Velocity changes made in physics callbacks take effect in the next step.</para>
/// </summary>
public sealed class Rigidbody : Behaviour
{
    BodyType bodyType = BodyType.Dynamic;
    float mass = 1f;
    bool useGravity = true;
    float drag;
    float angularDrag = DefaultAngularDrag;
    float friction = PhysicsBody.DefaultFriction;
    float restitution;
    BodyConstraints constraints;
    bool detectCollisions = true;
    bool continuousCollision;
    SleepThreshold sleepThreshold = SleepThreshold.Default;
    Vector3 velocity;
    Vector3 angularVelocity;
    Vector3 pendingForce;

    internal PhysicsBody? Body { get; set; }

    /// <summary>
    /// The body kept aside, parked, while this rigidbody is switched off and a joint uses it: switched on again
    /// it takes the same body back, so the joint's constraints stay as they were built.
    /// </summary>
    internal PhysicsBody? KeptBody { get; set; }

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            SettingsChanged();
        }
    }

    /// <summary>Moved by its transform rather than by the simulation.</summary>
    public bool IsKinematic
    {
        get => bodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive finite number.");
            if (mass == value) return;
            mass = value;
            SettingsChanged();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            SettingsChanged();
        }
    }

    /// <summary>Linear drag per second: each step divides the velocity by (1 + drag × step).</summary>
    public float Drag
    {
        get => drag;
        set => drag = CheckNonNegative(value);
    }

    /// <summary>The angular drag a new rigidbody starts with.</summary>
    public const float DefaultAngularDrag = 0.05f;

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = CheckNonNegative(value);
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = CheckNonNegative(value);
            SettingsChanged();
        }
    }

    /// <summary>Bounciness of contacts, 0 (none) to 1.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution is 0 to 1.");
            restitution = value;
            SettingsChanged();
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn (dynamic bodies only).</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            SettingsChanged();
        }
    }

    /// <summary>With collision detection off the body's colliders touch nothing and no query sees them; a kinematic body then costs nothing.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            if (Body is { } body)
            {
                body.RebuildShapes();
                body.ApplySettings();
            }
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            if (continuousCollision == value) return;
            continuousCollision = value;
            SettingsChanged();
        }
    }

    /// <summary>
    /// How still the body must stay, and for how long, before it falls asleep and costs the step nothing until
    /// something wakes it. Bodies touching or jointed together sleep only when every one of them is that still.
    /// </summary>
    public SleepThreshold SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            if (!(value.Speed >= 0f && value.AngularSpeed >= 0f && value.Seconds >= 0f) ||
                float.IsInfinity(value.Speed + value.AngularSpeed + value.Seconds))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Sleep speeds and time must be finite numbers of at least 0.");
            if (sleepThreshold == value) return;
            sleepThreshold = value;
            SettingsChanged();
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity : velocity;
        set
        {
            CheckFinite(value, nameof(value));
            velocity = value;
            if (Body is { Type: not BodyType.Static } b)
            {
                b.Jitter.Velocity = value;
                if (value != Vector3.Zero) b.Jitter.SetActivationState(true);
                b.NoteForSync();
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity : angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            angularVelocity = value;
            if (Body is { Type: not BodyType.Static } b)
            {
                b.Jitter.AngularVelocity = value;
                if (value != Vector3.Zero) b.Jitter.SetActivationState(true);
                b.NoteForSync();
            }
        }
    }

    /// <summary>The transform's position as the simulation last placed the body.</summary>
    public Vector3 Position => Body is { } b ? b.TransformPoseFromBody().Position : Transform.Position;

    /// <summary>The transform's rotation as the simulation last placed the body.</summary>
    public Quaternion Rotation => Body is { } b ? b.TransformPoseFromBody().Rotation : Transform.WorldRotation;

    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    /// <summary>Adds a force (mass × acceleration) that acts over the next physics step only.</summary>
    public void AddForce(Vector3 force)
    {
        CheckFinite(force, nameof(force));
        if (Body is { } b) b.PendingForce += force;
        else pendingForce += force;
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force) => AddForce(Transform.TransformDirection(force));

    /// <summary>Changes the momentum at once: the velocity changes by impulse / mass (along the axes the body may move).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        CheckFinite(impulse, nameof(impulse));
        if (bodyType != BodyType.Dynamic) return;
        if (Body is { } b)
        {
            JVector j = impulse;
            b.Jitter.ApplyImpulse(in j, true);
            b.NoteForSync();
        }
        else
        {
            velocity += impulse / mass;
        }
    }

    /// <summary>An impulse given in the object's own axes.</summary>
    public void AddRelativeImpulse(Vector3 impulse) => AddImpulse(Transform.TransformDirection(impulse));

    public void WakeUp()
    {
        if (Body is not { } b) return;
        b.Jitter.SetActivationState(true);
        b.NoteForSync();
    }

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    /// <summary>Moves a kinematic body smoothly to a position by the end of the next step (the same as setting the transform).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.WorldRotation = rotation;

    protected override void OnEnabled()
    {
        PhysicsWorld.For(Runtime.Current).Add(this);
        if (Body is { Type: not BodyType.Static } b)
        {
            b.Jitter.Velocity = velocity;
            b.Jitter.AngularVelocity = angularVelocity;
            b.PendingForce = pendingForce;
            pendingForce = Vector3.Zero;
        }
    }

    protected override void OnDisabled()
    {
        if (Body is { } b)
        {
            velocity = b.Jitter.Velocity;
            angularVelocity = b.Jitter.AngularVelocity;
            b.World.Remove(this);
        }
    }

    protected override void OnDestroyed() => KeptBody?.World.Release(this);

    void SettingsChanged() => Body?.ApplySettings();

    static float CheckNonNegative(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number of at least 0.");
        return value;
    }

    static void CheckFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentOutOfRangeException(name, v, "The vector must be finite.");
    }
}

/// <summary>A body counts as still while it moves slower than <paramref name="Speed"/> (units per second) and turns slower than <paramref name="AngularSpeed"/> (radians per second); it sleeps after <paramref name="Seconds"/> of that.</summary>
public readonly record struct SleepThreshold(float Speed, float AngularSpeed, float Seconds)
{
    /// <summary>The physics engine's own: the square root of a tenth of a unit and of a radian per second, for one second.</summary>
    public static SleepThreshold Default => new(MathF.Sqrt(0.1f), MathF.Sqrt(0.1f), 1f);
}
