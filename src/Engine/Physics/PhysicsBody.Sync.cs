using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>Keeping the body and its transform in step, motion settings, freezing and sleep.</summary>
internal sealed partial class PhysicsBody
{
    Vector3 lastPosition;
    Quaternion lastRotation = Quaternion.Identity;
    Constraint? rotationLock;
    BodyConstraints rotationLockAxes;

    /// <summary>The transform's world version when the body last matched its pose (-1: read it next step).</summary>
    int seenPoseVersion = -1;

    /// <summary>Kinematic or static with collision off: nothing depends on the body, so the step skips it.</summary>
    public bool Dormant { get; private set; }

    /// <summary>Force to spread over the next step (from <see cref="Rigidbody.AddForce"/>).</summary>
    public Vector3 PendingForce
    {
        get => pendingForce;
        set
        {
            pendingForce = value;
            if (value != Vector3.Zero) NoteForSync();
        }
    }

    Vector3 pendingForce;

    // ---- which bodies the step visits ----

    /// <summary>The next body that follows the same transform (two colliders of one object), told of its changes too.</summary>
    PhysicsBody? nextWatcher;

    /// <summary>Whether the body is in the world's list for the next sync.</summary>
    bool notedForSync;

    /// <summary>The sync pass that last visited the body, so a body that is both awake and noted is visited once.</summary>
    int syncedInPass = -1;

    void IWorldPoseWatcher.WorldPoseChanged()
    {
        NoteForSync();
        (nextWatcher as IWorldPoseWatcher)?.WorldPoseChanged();
    }

    /// <summary>
    /// Asks for a visit in the next step's sync. Awake bodies are visited anyway; a sleeping or static one only
    /// when its transform changed (told by the transform) or game code gave it a force or a velocity, so a
    /// level's still and sleeping bodies cost the step nothing.
    /// </summary>
    public void NoteForSync()
    {
        // A dormant body (an animated ragdoll bone) follows nothing; it is placed when it wakes from dormancy.
        if (notedForSync || IsParked || Dormant) return;
        notedForSync = true;
        world.NoteForSync(this);
    }

    /// <summary>The step's visit: once a pass, whether the body was awake, noted or both; false when it was visited already.</summary>
    public bool SyncOnce(float dt, int pass)
    {
        notedForSync = false;
        if (syncedInPass == pass || IsParked) return false;
        syncedInPass = pass;
        // Reading the pose made it current, so the transform tells the next change again.
        SyncFromTransform(dt);
        return true;
    }

    void WatchTransform()
    {
        nextWatcher = Transform.PoseWatcher as PhysicsBody;
        Transform.PoseWatcher = this;
        // Read the pose now: a transform tells only changes made after its pose was last read.
        _ = Transform.WorldVersion;
        NoteForSync();
    }

    void UnwatchTransform()
    {
        if (ReferenceEquals(Transform.PoseWatcher, this))
        {
            Transform.PoseWatcher = nextWatcher;
        }
        else
        {
            for (var b = Transform.PoseWatcher as PhysicsBody; b is not null; b = b.nextWatcher)
            {
                if (!ReferenceEquals(b.nextWatcher, this)) continue;
                b.nextWatcher = nextWatcher;
                break;
            }
        }
        nextWatcher = null;
        notedForSync = false;
    }

    /// <summary>
    /// Set when the body was placed, reshaped or relayered since the last trigger pass; with sleeping and
    /// static bodies unchanged, a trigger's overlap with them is known from the last step. The world lists the
    /// bodies it was set on, so the trigger pass visits only those and the awake ones.
    /// </summary>
    public bool Moved
    {
        get => moved;
        set
        {
            if (value && !moved) world.NoteMoved(this);
            moved = value;
        }
    }

    bool moved;

    /// <summary>Whether the body may have moved or changed since the last trigger pass.</summary>
    public bool MayHaveChanged => Moved || IsAwakeMover;

    /// <summary>A kinematic or dynamic body awake in Jitter: the step may have moved it.</summary>
    public bool IsAwakeMover => Type != BodyType.Static && Jitter.IsActive;

    /// <summary>Velocity and position just before the last step (contact events, trigger sweeps).</summary>
    public Vector3 PreStepVelocity;
    public Vector3 PreStepPosition;

    /// <summary>Applies the rigidbody's settings: motion type, gravity, material, continuous collision, freezing.</summary>
    public void ApplySettings()
    {
        var rb = Owner;
        if (rb is not null)
        {
            if (Type != rb.BodyType)
            {
                Type = rb.BodyType;
                ApplyMotionType();
                world.MarkWriteBackOrderDirty();
                world.OnBodyTypeChanged(this);
            }
            Jitter.AffectedByGravity = rb.UseGravity;
            Jitter.Friction = rb.Friction;
            Jitter.Restitution = rb.Restitution;
            ApplySleepThreshold(rb.SleepThreshold);
        }
        UpdateMass();
        ApplyFreeze();
        UpdateDormancy();
        NoteForSync();
    }

    void ApplyMotionType()
    {
        var type = Type switch
        {
            BodyType.Static => MotionType.Static,
            BodyType.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        // Written only when it changes: a body taken back from being kept aside is mostly of its kind already.
        if (Jitter.MotionType == type) return;
        var wasDynamic = Jitter.MotionType == MotionType.Dynamic;
        Jitter.MotionType = type;
        if (wasDynamic != (type == MotionType.Dynamic)) FindTreePairsAgain();
    }

    /// <summary>
    /// The broad phase keeps no pair of two bodies that are neither dynamic (see <see cref="CollisionFilter.TreeFilter"/>),
    /// and looks for pairs only when a shape is put back in its tree. A body that turns dynamic where it lies (a
    /// kinematic crate let go inside a platform) would meet nothing until it left its box: its shapes go back in
    /// the tree now, so its pairs are found. (Pairs a body kept when it stopped being dynamic are turned away by
    /// <see cref="CollisionFilter.Filter"/> until their boxes part.)
    /// </summary>
    void FindTreePairsAgain()
    {
        var tree = world.Jitter.DynamicTree;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape is { } shape && HasShape(colliders[i])) tree.Update(shape);
        }
    }

    /// <summary>Enters or leaves the dormant state after a change of type or of collision detection.</summary>
    public void UpdateDormancy()
    {
        var dormant = Owner is not null && Type != BodyType.Dynamic && !DetectsCollisions;
        // Continuous collision only for a body in the simulation that can touch something: the step sweeps every
        // body that asks for it, through the broad phase, and a body of triggers only (a fireball, a bullet) makes
        // no contacts to find; the trigger pass follows its path itself.
        var ccd = !dormant && Owner is { ContinuousCollision: true } && HasSolidShape;
        if (Jitter.EnableCcd != ccd) Jitter.EnableCcd = ccd;
        if (dormant == Dormant) return;
        Dormant = dormant;
        if (dormant)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            Jitter.SetActivationState(false);
        }
        else
        {
            PlaceAtTransform();
        }
    }

    /// <summary>Moves the body to its transform at once (a teleport) and wakes it.</summary>
    public void PlaceAtTransform()
    {
        world.NotePlacement();
        var (position, rotation) = TransformPose();
        if (!IsFinite(position) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            // Game code wrote garbage: the object goes back to where its body is.
            Log.Warning($"'{Transform.SceneObject.HierarchyPath}' was given a position or rotation that is not a number; it stays where it was.", Transform.SceneObject);
            var (goodPosition, goodRotation) = TransformPoseFromBody();
            Transform.SetPositionAndRotation(goodPosition, IsMover ? Transform.WorldRotation : goodRotation);
            if (!float.IsFinite(Transform.WorldRotation.W)) Transform.WorldRotation = Quaternion.Identity;
            (lastPosition, lastRotation) = TransformPose();
            return;
        }
        JQuaternion bodyRotation = rotation * offsetRotation;
        JVector bodyPosition = position + Vector3.Transform(offsetPosition, rotation);
        // Each setter moves the shapes in the tree; skip what did not change.
        if (Jitter.Position != bodyPosition) Jitter.Position = bodyPosition;
        if (Jitter.Orientation != bodyRotation) Jitter.Orientation = bodyRotation;
        lastPosition = position;
        lastRotation = rotation;
        seenPoseVersion = Transform.WorldVersion;
        Moved = true;
        // The next sync records where the step starts from (trigger paths, contact velocities).
        NoteForSync();
        if (rotationLock is { IsValid: true, IsEnabled: true }) ApplyFreeze();
        if (!Dormant && Type != BodyType.Static) Jitter.SetActivationState(true);
    }

    /// <summary>Before a step: follow the transform (static, kinematic, teleported dynamic), apply drag and forces.</summary>
    public void SyncFromTransform(float dt)
    {
        if (Dormant) return;
        // Most bodies' transforms did not change since the last step (the static level, sleeping bodies, bodies
        // whose only change was this body's own write-back): the world version says so without reading the pose.
        var version = Transform.WorldVersion;
        var moved = false;
        Vector3 position = lastPosition;
        Quaternion rotation = lastRotation;
        if (version != seenPoseVersion)
        {
            (position, rotation) = TransformPose();
            moved = position != lastPosition || rotation != lastRotation;
            seenPoseVersion = version;
        }
        switch (Type)
        {
            case BodyType.Static when IsDriven:
                FollowByVelocity(moved, position, rotation, dt);
                break;
            case BodyType.Static:
                if (!moved) return;
                if (Owner is null && !IsMover && IsShortMove(BodyPoseAt(position, rotation)))
                {
                    StartFollowingByVelocity();
                    FollowByVelocity(moved, position, rotation, dt);
                    break;
                }
                PlaceAtTransform();
                PreStepVelocity = Vector3.Zero;
                PreStepPosition = Jitter.Position;
                return;
            case BodyType.Kinematic when IsMover:
                if (moved) PlaceAtTransform();
                break;
            case BodyType.Kinematic:
                if (moved || Jitter.IsActive) DriveToward(position, rotation, dt);
                break;
            default:
                if (moved) PlaceAtTransform();
                ApplyDragAndForce(dt);
                break;
        }
        PreStepVelocity = Jitter.Velocity;
        PreStepPosition = Jitter.Position;
    }

    // ---- static colliders that game code keeps moving ----

    /// <summary>Farthest a moved static collider is carried by velocity in one step; a longer jump is a teleport.</summary>
    const float MaxDrivenStep = 0.5f;

    /// <summary>Largest turn (radians) a moved static collider makes by velocity in one step; a larger one is a teleport.</summary>
    const float MaxDrivenTurn = 1f;

    /// <summary>
    /// A collider without a rigidbody that game code moves (a walking guard's capsule, a sliding gate). Placing a
    /// static body takes it out of the broad phase and puts it back, and drops its contacts, every time it moves;
    /// so once one moves a short way its Jitter body turns kinematic and is carried to the transform's pose by
    /// velocity over the step, like a kinematic rigidbody (the broad phase then updates it only when it leaves its
    /// enlarged box, and its contacts last). To the rest of the layer it stays a static collider.
    /// </summary>
    public bool IsDriven => Jitter.MotionType == MotionType.Kinematic && Type == BodyType.Static;

    bool IsShortMove((Vector3 Position, Quaternion Rotation) target)
    {
        if (Vector3.DistanceSquared(target.Position, Jitter.Position) > MaxDrivenStep * MaxDrivenStep) return false;
        return MathF.Abs(Quaternion.Dot(target.Rotation, Jitter.Orientation)) >= CosHalfMaxDrivenTurn;
    }

    /// <summary>Where the Jitter body goes for a transform pose: the pose plus the body's offset.</summary>
    (Vector3 Position, Quaternion Rotation) BodyPoseAt(Vector3 position, Quaternion rotation) =>
        (offsetPosition == Vector3.Zero ? position : position + Vector3.Transform(offsetPosition, rotation),
         offsetRotation.IsIdentity ? rotation : rotation * offsetRotation);

    static readonly float CosHalfMaxDrivenTurn = MathF.Cos(MaxDrivenTurn * 0.5f);

    void StartFollowingByVelocity()
    {
        Jitter.MotionType = MotionType.Kinematic;
        Jitter.AffectedByGravity = false;
    }

    /// <summary>A moved static collider: carried there by velocity over the step, or placed at once after a long jump; once still, at rest exactly on its pose.</summary>
    void FollowByVelocity(bool moved, Vector3 position, Quaternion rotation, float dt)
    {
        if (moved)
        {
            var target = BodyPoseAt(position, rotation);
            if (IsShortMove(target)) DriveTo(target, dt);
            else PlaceAtTransform();
            lastPosition = position;
            lastRotation = rotation;
            Moved = true;
        }
        else if (Jitter.IsActive && (Jitter.Velocity != JVector.Zero || Jitter.AngularVelocity != JVector.Zero))
        {
            // Arrived: stop, and remove the rounding the integration left, so a still collider sits exactly
            // where its transform says and can fall asleep. The broad phase keeps its box up to date while it is awake.
            ref var data = ref Jitter.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            var (at, turn) = BodyPoseAt(position, rotation);
            data.Position = at;
            data.Orientation = turn;
            Moved = true;
        }
        else if (Jitter.IsActive && Jitter.Contacts.Count == 0)
        {
            // At rest since the last step, whose broad phase boxed it where it rests: it sleeps now instead of
            // being visited and boxed again every step for the second Jitter waits. Touching nothing, it is an
            // island of its own, so no other body sleeps with it; its next move wakes it.
            Jitter.SetActivationState(false);
        }
    }

    /// <summary>The transform's world pose; a character mover's capsule ignores the rotation (it stays upright).</summary>
    (Vector3 Position, Quaternion Rotation) TransformPose() =>
        IsMover ? (Transform.Position, Quaternion.Identity) : (Transform.Position, Transform.WorldRotation);

    /// <summary>A kinematic body reaches its transform's pose by the end of the step through velocity, so it pushes properly.</summary>
    void DriveToward(Vector3 position, Quaternion rotation, float dt)
    {
        DriveTo(BodyPoseAt(position, rotation), dt);
        lastPosition = position;
        lastRotation = rotation;
    }

    void DriveTo((Vector3 Position, Quaternion Rotation) target, float dt)
    {
        var (targetPosition, targetRotation) = target;
        var velocity = (targetPosition - (Vector3)Jitter.Position) / dt;
        Quaternion orientation = Jitter.Orientation;
        // Most moves do not turn (a guard walking straight): no angle to work out.
        var angular = targetRotation == orientation ? Vector3.Zero : AngularVelocity(orientation, targetRotation, dt);
        if ((Vector3)Jitter.Velocity != velocity) Jitter.Velocity = velocity;
        if ((Vector3)Jitter.AngularVelocity != angular) Jitter.AngularVelocity = angular;
        if (velocity != Vector3.Zero || angular != Vector3.Zero) Jitter.SetActivationState(true);
    }

    static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>The force of <see cref="Rigidbody.AddForce"/> and drag, as velocity changes over this step.</summary>
    void ApplyDragAndForce(float dt)
    {
        var rb = Owner;
        if (rb is null) return;
        if (PendingForce != Vector3.Zero)
        {
            JVector impulse = PendingForce * dt;
            Jitter.ApplyImpulse(in impulse, true);
            PendingForce = Vector3.Zero;
        }
        if (!Jitter.IsActive) return;
        // Through the body's data: the velocity setters would count as a push and keep the body from sleeping.
        ref var data = ref Jitter.Data;
        if (rb.Drag > 0f) data.Velocity = (Vector3)data.Velocity / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0f) data.AngularVelocity = (Vector3)data.AngularVelocity / (1f + rb.AngularDrag * dt);
    }

    /// <summary>After a step: a moving dynamic body writes its pose to the transform.</summary>
    public void SyncToTransform()
    {
        if (Type != BodyType.Dynamic || !Jitter.IsActive) return;
        if (!IsFinite())
        {
            Log.Warning($"The body of '{Transform.SceneObject.HierarchyPath}' left the numbers; it is put back at rest.", Transform.SceneObject);
            ResetToTransform();
            return;
        }
        var (position, rotation) = TransformPoseFromBody();
        // The body is awake, so the next sync visits it anyway: its own write need not put it on the list.
        var noted = notedForSync;
        notedForSync = true;
        Transform.SetPositionAndRotation(position, rotation);
        notedForSync = noted;
        lastPosition = Transform.Position;
        lastRotation = Transform.WorldRotation;
        // The body wrote this pose itself: the next step need not read it back.
        seenPoseVersion = Transform.WorldVersion;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Whether position, orientation and velocities are all numbers.</summary>
    public bool IsFinite()
    {
        Quaternion q = Jitter.Orientation;
        return IsFinite(Jitter.Position) && IsFinite(Jitter.Velocity) && IsFinite(Jitter.AngularVelocity) &&
            float.IsFinite(q.X + q.Y + q.Z + q.W);
    }

    /// <summary>After a failed step: back at the transform's last good pose, at rest.</summary>
    public void ResetToTransform()
    {
        if (Type != BodyType.Static)
        {
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
        PendingForce = Vector3.Zero;
        Jitter.ClearContactCache();
        PlaceAtTransform();
    }

    /// <summary>The transform's pose implied by the body (for a rigidbody's position and rotation).</summary>
    public (Vector3 Position, Quaternion Rotation) TransformPoseFromBody()
    {
        Quaternion bodyRotation = Jitter.Orientation;
        // A rigidbody's shapes sit in its own axes (no turn) and often about its origin (no shift): skip that arithmetic.
        var rotation = offsetRotation.IsIdentity ? Quaternion.Normalize(bodyRotation) : Quaternion.Normalize(bodyRotation * Quaternion.Inverse(offsetRotation));
        Vector3 position = Jitter.Position;
        return (offsetPosition == Vector3.Zero ? position : position - Vector3.Transform(offsetPosition, rotation), rotation);
    }

    // ---- freezing ----

    /// <summary>
    /// Frozen position axes restrict the body's allowed motion; frozen rotation axes are held by an angular
    /// constraint against the world, since restricting rotation of round shapes through allowed motion is unstable.
    /// The constraint is kept across re-placements and parking and only re-aimed, so pooled bodies that freeze
    /// their rotation allocate nothing when they are placed again or switched off and on.
    /// </summary>
    public void ApplyFreeze()
    {
        var frozen = Owner?.Constraints ?? BodyConstraints.None;
        if (Type != BodyType.Dynamic)
        {
            DisableRotationLock();
            if (Jitter.AllowedMotion != MotionAxes.All) Jitter.AllowedMotion = MotionAxes.All;
            return;
        }
        var allowed = MotionAxes.All;
        if ((frozen & BodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((frozen & BodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((frozen & BodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if (Jitter.AllowedMotion != allowed) Jitter.AllowedMotion = allowed;

        var rotation = frozen & BodyConstraints.FreezeRotation;
        if (rotation == BodyConstraints.None)
        {
            DisableRotationLock();
            return;
        }
        if (rotationLock is not { IsValid: true } || rotationLockAxes != rotation)
        {
            RemoveRotationLock();
            rotationLock = CreateRotationLock(rotation);
            rotationLockAxes = rotation;
        }
        AimRotationLock(rotation);
        if (!rotationLock.IsEnabled) rotationLock.IsEnabled = true;
    }

    Constraint CreateRotationLock(BodyConstraints rotation)
    {
        var nullBody = world.Jitter.NullBody;
        if (rotation == BodyConstraints.FreezeRotation) return world.Jitter.CreateConstraint<FixedAngle>(nullBody, Jitter);
        // With one axis free: a hinge about it; with one axis frozen: a twist lock about it.
        return BitCount((int)rotation) == 2
            ? world.Jitter.CreateConstraint<HingeAngle>(nullBody, Jitter)
            : world.Jitter.CreateConstraint<TwistAngle>(nullBody, Jitter);
    }

    /// <summary>Holds the body's rotation as it is now about the frozen axes.</summary>
    void AimRotationLock(BodyConstraints rotation)
    {
        switch (rotationLock)
        {
            case FixedAngle fixedAngle:
                fixedAngle.Initialize();
                break;
            case HingeAngle hinge:
                var free = (rotation & BodyConstraints.FreezeRotationX) == 0 ? JVector.UnitX
                    : (rotation & BodyConstraints.FreezeRotationY) == 0 ? JVector.UnitY : JVector.UnitZ;
                hinge.Initialize(free, AngularLimit.Full);
                break;
            case TwistAngle twist:
                var axis = (rotation & BodyConstraints.FreezeRotationX) != 0 ? JVector.UnitX
                    : (rotation & BodyConstraints.FreezeRotationY) != 0 ? JVector.UnitY : JVector.UnitZ;
                twist.Initialize(axis, axis, AngularLimit.Fixed);
                break;
        }
    }

    /// <summary>Stops the rotation lock acting but keeps it for the next time this body freezes the same axes.</summary>
    void DisableRotationLock()
    {
        if (rotationLock is { IsValid: true, IsEnabled: true }) rotationLock.IsEnabled = false;
    }

    void RemoveRotationLock()
    {
        if (rotationLock is null) return;
        if (rotationLock.IsValid) world.Jitter.Remove(rotationLock);
        rotationLock = null;
        rotationLockAxes = BodyConstraints.None;
    }

    static int BitCount(int v) => System.Numerics.BitOperations.PopCount((uint)v);
}
