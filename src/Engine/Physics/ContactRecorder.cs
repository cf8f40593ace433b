using System.Numerics;
using Jitter2.Dynamics;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Records solid contacts that begin during the Jitter step (from each body's <c>BeginCollide</c>) as
/// collision-enter events, with the contact points, the normal and both bodies' velocities from before the step.
/// Jitter raises the event once for each of the two bodies; the second call is skipped.
/// </summary>
internal sealed class ContactRecorder
{
    readonly PhysicsWorld world;
    Arbiter? lastArbiter;

    public ContactRecorder(PhysicsWorld world)
    {
        this.world = world;
        OnBeginCollide = Record;
    }

    /// <summary>The one delegate every body subscribes with.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public void BeginStep() => lastArbiter = null;

    void Record(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, lastArbiter)) return;
        lastArbiter = arbiter;

        ref var data = ref arbiter.Handle.Data;
        var first = world.ColliderOfShape(data.Key.Key1);
        var second = world.ColliderOfShape(data.Key.Key2);
        if (first is null || second is null) return;
        // Contact normals point from Body1 toward Body2; make A the collider on Body1.
        if (!ReferenceEquals(first.Body?.Jitter, arbiter.Body1)) (first, second) = (second, first);

        var e = PhysicsEvent.Between(PhysicsEventKind.CollisionEnter, first, second);
        var record = new ContactRecord();
        var p1 = (Vector3)arbiter.Body1.Position;
        var p2 = (Vector3)arbiter.Body2.Position;
        var normal = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            var onFirst = p1 + (Vector3)c.RelativePosition1;
            var onSecond = p2 + (Vector3)c.RelativePosition2;
            record.Points.Add((onFirst + onSecond) * 0.5f);
            if (normal == Vector3.Zero) normal = c.Normal;
        }
        record.Normal = normal;
        record.VelocityA = (arbiter.Body1.Tag as PhysicsBody)?.PreStepVelocity ?? Vector3.Zero;
        record.VelocityB = (arbiter.Body2.Tag as PhysicsBody)?.PreStepVelocity ?? Vector3.Zero;
        world.Events.QueueCollision(e, record);
    }

    static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
