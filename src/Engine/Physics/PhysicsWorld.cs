using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Nightstep.Engine.Physics;

/// <summary>
/// The physics of one runtime: a Jitter world in deterministic, single-threaded mode, the colliders, bodies
/// and joints that components register while they are enabled, the layer collision matrix, queries, triggers
/// and contact events. Made on first use with <see cref="For"/>, it registers itself as the runtime's physics
/// system, so its <see cref="Step"/> runs after every behaviour's <c>OnPhysicsStep</c>.
/// <para>Registration (this file) takes effect at once, so a collider made in a frame is seen by queries in the
/// same frame. The step's phases are in <c>PhysicsWorld.Step.cs</c>.</para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSystem
{
    readonly List<Collider?> slots = [];
    readonly Stack<int> freeSlots = new();
    readonly List<PhysicsBody> bodies = [];
    readonly List<Collider> triggers = [];
    readonly List<BallSocketJoint> joints = [];
    readonly Dictionary<ulong, Collider> shapeOwners = [];
    readonly List<Collider> scratchColliders = [];
    long nextSerial;

    public PhysicsWorld()
    {
        Jitter = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            Gravity = new Vector3(0f, -9.81f, 0f),
        };
        Layers = new LayerCollisionMatrix();
        Filter = new CollisionFilter(Layers);
        Jitter.BroadPhaseFilter = Filter;
        Jitter.DynamicTree.Filter = CollisionFilter.TreeFilter;
        PairSizing = new PotentialPairSizing(Jitter.DynamicTree);
        Contacts = new ContactRecorder(this);
        Events = new PhysicsEventDispatcher();
        Triggers = new TriggerTracker(this);
        Queries = new PhysicsQueries(this);
        Mover = new MoverSolver(this);
    }

    /// <summary>The physics world of <paramref name="runtime"/>, made and registered as its physics system on first use.</summary>
    public static PhysicsWorld For(Runtime runtime) => runtime.GetService(static r =>
    {
        var world = new PhysicsWorld();
        r.AddPhysicsSystem(world);
        return world;
    });

    /// <summary>The physics world of the current runtime.</summary>
    public static PhysicsWorld Current => For(Runtime.Current);

    internal World Jitter { get; }
    internal CollisionFilter Filter { get; }
    internal PotentialPairSizing PairSizing { get; }

    /// <summary>Contact pairs Jitter's pools were last given room for (<see cref="PhysicsBody.ReserveWorldContactRoom"/>).</summary>
    internal int ReservedContactRoom;
    internal ContactRecorder Contacts { get; }
    internal PhysicsEventDispatcher Events { get; }
    internal TriggerTracker Triggers { get; }
    internal PhysicsQueries Queries { get; }
    internal MoverSolver Mover { get; }

    public LayerCollisionMatrix Layers { get; }

    /// <summary>
    /// Acceleration of every dynamic body that uses gravity, in units per second squared. Jitter adds a step's
    /// gravity to the velocity at the start of the following step, so a body's velocity read after a step
    /// lags its gravity by one step (positions do not; sleeping depends on it, so it stays Jitter's).
    /// </summary>
    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Solver substeps per physics step: more make joints and impacts stiffer and cost more.</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
            Jitter.SubstepCount = value;
        }
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True inside the Jitter step; the world cannot be changed then.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Incremented whenever a collider joins, leaves or changes shape (floor graphs rebuild on it).</summary>
    public int GeometryVersion { get; private set; }

    /// <summary>
    /// Counts bodies placed at their transforms outside the step's own motion (a teleport, a character mover, a
    /// reshaped body). With <see cref="StepCount"/> it tells a reader of bodies' poses (the navigation's obstacle
    /// boxes) that no body can have moved since it last looked.
    /// </summary>
    internal int Placements { get; private set; }

    internal void NotePlacement() => Placements++;

    /// <summary>Colliders in the world, by slot; empty slots are null.</summary>
    internal IReadOnlyList<Collider?> Slots => slots;
    internal IReadOnlyList<Collider> TriggerColliders => triggers;
    internal IReadOnlyList<PhysicsBody> Bodies => bodies;

    internal long NextSerial() => nextSerial++;

    internal Collider? ColliderOfShape(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);
    internal void RememberShape(RigidBodyShape shape, Collider c) => shapeOwners[shape.ShapeId] = c;
    internal void ForgetShape(RigidBodyShape shape) => shapeOwners.Remove(shape.ShapeId);

    // ---- colliders ----

    internal void Add(Collider c)
    {
        if (c.World is not null) return;
        ThrowIfStepping();
        c.World = this;
        c.Serial = NextSerial();
        c.SeenLayer = c.Layer;
        if (freeSlots.Count > 0)
        {
            c.Slot = freeSlots.Pop();
            slots[c.Slot] = c;
        }
        else
        {
            c.Slot = slots.Count;
            slots.Add(c);
            // Room for every slot to come free, so that switching colliders off later (a dead body) never grows it.
            freeSlots.EnsureCapacity(slots.Count);
        }
        if (c.IsTrigger) triggers.Add(c);
        Attach(c);
        GeometryVersion++;
    }

    internal void Remove(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        ThrowIfStepping();
        Triggers.OnColliderRemoved(c);
        if (c.IsTrigger) triggers.Remove(c);
        Detach(c);
        slots[c.Slot] = null;
        freeSlots.Push(c.Slot);
        c.Slot = -1;
        c.World = null;
        GeometryVersion++;
    }

    /// <summary>Rebuilds a collider's shape after its fields changed (size, centre, trigger flag).</summary>
    internal void Rebuild(Collider c)
    {
        if (!ReferenceEquals(c.World, this)) return;
        ThrowIfStepping();
        var listed = triggers.Contains(c);
        if (c.IsTrigger && !listed) triggers.Add(c);
        else if (!c.IsTrigger && listed) triggers.Remove(c);
        c.Body?.RebuildShapes();
        GeometryVersion++;
    }

    /// <summary>Puts a collider on the nearest registered rigidbody above it, or on a body of its own.</summary>
    void Attach(Collider c)
    {
        var owner = c is CharacterMover ? null : OwnerOf(c);
        if (owner?.Body is { } body)
        {
            body.AttachCollider(c);
            body.RebuildShapes();
            return;
        }
        var single = RentBody();
        single.Bind(c.Transform, null, c, c is CharacterMover ? BodyType.Kinematic : BodyType.Static);
        bodies.Add(single);
        single.RebuildShapes();
    }

    void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        if (ReferenceEquals(body.Single, c))
        {
            ReturnBody(body);
            return;
        }
        body.DetachCollider(c);
        body.RebuildShapes();
    }

    static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.Body is not null) return rb;
        }
        return null;
    }

    // ---- rigidbodies ----

    internal void Add(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        ThrowIfStepping();
        var body = rb.KeptBody ?? RentBody();
        rb.KeptBody = null;
        body.Bind(rb.Transform, rb, null, rb.BodyType);
        rb.Body = body;
        bodies.Add(body);
        MarkWriteBackOrderDirty();

        // Claim the colliders below that now have this body as their nearest one.
        scratchColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (!ReferenceEquals(c.World, this) || c is CharacterMover || !ReferenceEquals(OwnerOf(c), rb)) continue;
            Detach(c);
            body.AttachCollider(c);
        }
        scratchColliders.Clear();
        body.RebuildShapes();
        body.ApplySettings();
        RefreshJoints(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        ThrowIfStepping();
        scratchColliders.Clear();
        scratchColliders.AddRange(body.Colliders);
        rb.Body = null;
        if (UsedByJoint(rb)) KeepAside(rb, body);
        else ReturnBody(body);
        foreach (var c in scratchColliders) Attach(c);
        scratchColliders.Clear();
        RefreshJoints(rb);
    }

    /// <summary>A destroyed rigidbody gives back the body it kept aside.</summary>
    internal void Release(Rigidbody rb)
    {
        if (rb.KeptBody is not { } body) return;
        ThrowIfStepping();
        rb.KeptBody = null;
        ReturnBody(body);
    }

    bool UsedByJoint(Rigidbody rb)
    {
        foreach (var joint in joints)
        {
            if (joint.Uses(rb)) return true;
        }
        return false;
    }

    /// <summary>
    /// Parks the body of a jointed rigidbody switched off but keeps it for that rigidbody, constraints and all
    /// (they stop acting while a body is parked): a ragdoll hidden and shown again builds no constraints anew,
    /// and one switched off for good removes none.
    /// </summary>
    void KeepAside(Rigidbody rb, PhysicsBody body)
    {
        body.Park(keepMotionType: true);
        bodies.Remove(body);
        MarkWriteBackOrderDirty();
        rb.KeptBody = body;
        OnBodyTypeChanged(body);
    }

    // ---- the pool of parked bodies ----

    /// <summary>Parked bodies kept for reuse; beyond this many they are removed from Jitter for good.</summary>
    const int MaxParkedBodies = 256;

    readonly Stack<PhysicsBody> parked = new(MaxParkedBodies);

    PhysicsBody RentBody() => parked.Count > 0 ? parked.Pop() : new PhysicsBody(this);

    void ReturnBody(PhysicsBody body)
    {
        DropJointConstraints(body);
        body.Park();
        bodies.Remove(body);
        MarkWriteBackOrderDirty();
        if (parked.Count < MaxParkedBodies) parked.Push(body);
        else body.Destroy();
    }

    // ---- joints ----

    internal void Add(BallSocketJoint joint)
    {
        if (joints.Contains(joint)) return;
        ThrowIfStepping();
        joints.Add(joint);
        joint.Build(this);
    }

    /// <summary>A joint switched off stays listed with its constraints, which stop acting until it is switched on again.</summary>
    internal void Suspend(BallSocketJoint joint)
    {
        if (!joints.Contains(joint)) return;
        ThrowIfStepping();
        joint.UpdateEnabled();
    }

    /// <summary>A destroyed joint leaves the world with its constraints.</summary>
    internal void Remove(BallSocketJoint joint)
    {
        if (!joints.Remove(joint)) return;
        ThrowIfStepping();
        joint.Teardown(this);
    }

    /// <summary>Rebuilds the joints that use <paramref name="rb"/> after its body appeared or went away.</summary>
    void RefreshJoints(Rigidbody rb)
    {
        foreach (var joint in joints)
        {
            if (joint.IsActiveAndEnabled && joint.Uses(rb)) joint.Build(this);
        }
    }

    void DropJointConstraints(PhysicsBody body)
    {
        foreach (var joint in joints)
        {
            if (joint.Uses(body)) joint.Teardown(this);
        }
    }

    /// <summary>Joints switch on while one of their bodies is dynamic.</summary>
    internal void OnBodyTypeChanged(PhysicsBody body)
    {
        foreach (var joint in joints)
        {
            if (joint.Uses(body)) joint.UpdateEnabled();
        }
    }

    void ThrowIfStepping()
    {
        if (IsStepping) throw new InvalidOperationException("The physics world cannot change during its step.");
    }
}
