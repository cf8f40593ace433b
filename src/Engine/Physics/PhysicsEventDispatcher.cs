using System.Numerics;

namespace Nightstep.Engine.Physics;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}

/// <summary>One event between two colliders, as recorded during a step; a collision's details are in a <see cref="ContactRecord"/>.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public int Contact;
    public Collider A;
    public Collider B;
    public SceneObject? BodyObjectA;
    public SceneObject? BodyObjectB;

    public static PhysicsEvent Between(PhysicsEventKind kind, Collider a, Collider b) => new()
    {
        Kind = kind,
        Contact = -1,
        A = a,
        B = b,
        BodyObjectA = a.AttachedRigidbody?.SceneObject,
        BodyObjectB = b.AttachedRigidbody?.SceneObject,
    };
}

/// <summary>The contact of a collision event: points, the normal from A toward B, and both velocities before the step.</summary>
internal struct ContactRecord
{
    public Vector3 Normal;
    public ContactPoints Points;
    public Vector3 VelocityA;
    public Vector3 VelocityB;
}

/// <summary>
/// Delivers a step's events after the step, in the order they were queued: first the exits of colliders that
/// left the world since the last step, then the step's collision enters, then its trigger enter, stay and exit
/// events, both sorted by collider pair so the order is the same in every run. Each event goes to every running behaviour of both colliders'
/// objects, and of their rigidbodies' objects where those differ; stay events, sent every step, only to the
/// behaviours that override their hook. Buffers are reused; nothing allocates.
/// </summary>
internal sealed class PhysicsEventDispatcher
{
    static readonly Comparison<PhysicsEvent> ByColliderPair = static (x, y) =>
        x.A.Serial != y.A.Serial ? x.A.Serial.CompareTo(y.A.Serial) : x.B.Serial.CompareTo(y.B.Serial);

    readonly List<PhysicsEvent> pendingExits = [];
    readonly List<PhysicsEvent> collisions = [];
    readonly List<ContactRecord> contacts = [];
    List<PhysicsEvent> stepEvents = [];
    List<PhysicsEvent> delivering = [];

    /// <summary>Events delivered so far (diagnostics and benchmarks).</summary>
    public long Delivered { get; private set; }

    /// <summary>An exit caused by a collider leaving the world; delivered after the next step.</summary>
    public void QueueRemovalExit(in PhysicsEvent e) => pendingExits.Add(e);

    public void Queue(in PhysicsEvent e) => stepEvents.Add(e);

    /// <summary>
    /// A contact that began. The solver reports them in an order that follows its broad phase, which is not
    /// the same from run to run; they are put in collider order (older collider first) before delivery.
    /// </summary>
    public void QueueCollision(PhysicsEvent e, ContactRecord contact)
    {
        if (e.A.Serial > e.B.Serial)
        {
            (e.A, e.B) = (e.B, e.A);
            (e.BodyObjectA, e.BodyObjectB) = (e.BodyObjectB, e.BodyObjectA);
            (contact.VelocityA, contact.VelocityB) = (contact.VelocityB, contact.VelocityA);
            contact.Normal = -contact.Normal;
        }
        e.Contact = contacts.Count;
        contacts.Add(contact);
        collisions.Add(e);
    }

    public void Deliver()
    {
        if (pendingExits.Count == 0 && stepEvents.Count == 0 && collisions.Count == 0) return;
        // Hooks may queue more (a collider disabled in a callback): those wait for the next step.
        if (pendingExits.Count == 0 && collisions.Count == 0)
        {
            // Most steps have only trigger events: hand their list over instead of copying it.
            (delivering, stepEvents) = (stepEvents, delivering);
        }
        else
        {
            delivering.AddRange(pendingExits);
            pendingExits.Clear();
            collisions.Sort(ByColliderPair);
            delivering.AddRange(collisions);
            collisions.Clear();
            delivering.AddRange(stepEvents);
            stepEvents.Clear();
        }
        for (var i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            // A stay goes only to behaviours that override its hook, and most pairs have none on either side.
            if (e.Kind == PhysicsEventKind.TriggerStay && !AnyHearsStay(in e)) continue;
            var contact = e.Contact >= 0 ? contacts[e.Contact] : default;
            DeliverTo(e.A, e.BodyObjectA, e.B, in e, in contact, towardA: true);
            DeliverTo(e.B, e.BodyObjectB, e.A, in e, in contact, towardA: false);
        }
        Delivered += delivering.Count;
        delivering.Clear();
        contacts.Clear();
    }

    static bool AnyHearsStay(in PhysicsEvent e) =>
        e.A.StayHearers.Any(e.A.SceneObject, e.BodyObjectA) || e.B.StayHearers.Any(e.B.SceneObject, e.BodyObjectB);

    static void DeliverTo(Collider self, SceneObject? bodyObject, Collider other, in PhysicsEvent e, in ContactRecord contact, bool towardA)
    {
        var own = self.SceneObject;
        Walk(own, other, in e, in contact, towardA, self);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) Walk(bodyObject, other, in e, in contact, towardA, self);
    }

    static void Walk(SceneObject obj, Collider other, in PhysicsEvent e, in ContactRecord record, bool towardA, Collider self)
    {
        if (obj.IsDestroyed) return;
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsRunning: true } b) continue;
            if (e.Kind == PhysicsEventKind.TriggerStay && !b.ReceivesTriggerStay) continue;
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.TriggerEnter: b.CallTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: b.CallTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: b.CallTriggerExit(other); break;
                    default:
                        var contact = ContactFor(in record, towardA, self, other);
                        b.CallCollisionEnter(in contact);
                        break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.Fail(b, HookName(e.Kind), ex);
            }
        }
    }

    /// <summary>The contact as the receiver sees it: the normal points toward the receiver, the velocity is its own relative to the other.</summary>
    static Contact ContactFor(in ContactRecord e, bool towardA, Collider self, Collider other)
    {
        var normal = towardA ? -e.Normal : e.Normal;
        var relative = towardA ? e.VelocityA - e.VelocityB : e.VelocityB - e.VelocityA;
        var point = e.Points.Count > 0 ? e.Points[0] : Vector3.Zero;
        return new Contact(other, point, normal, relative) { ThisCollider = self, Points = e.Points };
    }

    static string HookName(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEnter => "OnTriggerEnter",
        PhysicsEventKind.TriggerStay => "OnTriggerStay",
        PhysicsEventKind.TriggerExit => "OnTriggerExit",
        _ => "OnCollisionEnter",
    };
}
