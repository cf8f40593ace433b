using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Decides which overlapping shapes may make contacts: never a trigger (triggers are tracked apart, so they
/// never push), never two layers the matrix keeps apart, never two bodies that are both non-dynamic, and not
/// the two bodies of a joint that switched their collision off.
/// </summary>
internal sealed class CollisionFilter(LayerCollisionMatrix layers) : IBroadPhaseFilter
{
    readonly HashSet<(ulong, ulong)> separatedPairs = [];

    /// <summary>
    /// The tree's own pair filter: pairs with a trigger, and pairs of two bodies neither of which is dynamic, never
    /// become potential contacts at all, so the solver does not walk them every step (a crowd of walking guards,
    /// kinematic capsules brushing each other, made hundreds). A shape that stops or starts being a trigger is put
    /// in the tree again, and so are the shapes of a body that turns dynamic or stops being so
    /// (<see cref="PhysicsBody"/>'s motion type), so this holds for their whole stay there. Layers can change at any
    /// time and are checked in <see cref="Filter"/>.
    /// </summary>
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter = static (a, b) =>
    {
        var bodyA = BodyOf(a, out var triggerA);
        if (triggerA) return false;
        var bodyB = BodyOf(b, out var triggerB);
        if (triggerB) return false;
        // Proxies that are no body's shape are for whoever put them there; two shapes of one body never touch.
        if (bodyA is null || bodyB is null) return true;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    };

    /// <summary>
    /// The Jitter body a proxy is a shape of (null for any other proxy), and whether it is a trigger's. Jitter asks
    /// for every pair the broad phase meets, a crowd's hundreds a step: a test of the few sealed shape types is
    /// cheaper than a cast to an interface or to a base class.
    /// </summary>
    static RigidBody? BodyOf(IDynamicTreeProxy proxy, out bool trigger)
    {
        switch (proxy)
        {
            case CapsuleColliderShape s:
                trigger = s.Collider.IsTrigger;
                return s.RigidBody;
            case BoxColliderShape s:
                trigger = s.Collider.IsTrigger;
                return s.RigidBody;
            case SphereColliderShape s:
                trigger = s.Collider.IsTrigger;
                return s.RigidBody;
            case OffsetColliderShape s:
                trigger = s.Collider.IsTrigger;
                return s.RigidBody;
            case IColliderShape s:
                trigger = s.Collider.IsTrigger;
                return (proxy as RigidBodyShape)?.RigidBody;
            case RigidBodyShape s:
                trigger = false;
                return s.RigidBody;
            default:
                trigger = false;
                return null;
        }
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!layers.Collide(ca.Layer, cb.Layer)) return false;
        var ba = ca.Body;
        var bb = cb.Body;
        if (ba is null || bb is null) return false;
        if (!ba.IsDynamic && !bb.IsDynamic) return false;
        return separatedPairs.Count == 0 || !separatedPairs.Contains(Key(ba.Jitter, bb.Jitter));
    }

    /// <summary>Keeps two bodies from colliding with each other (or lets them again).</summary>
    public void SetSeparated(RigidBody a, RigidBody b, bool separated)
    {
        if (separated) separatedPairs.Add(Key(a, b));
        else separatedPairs.Remove(Key(a, b));
    }

    static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
}
