using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Finds what each trigger overlaps after every step and turns the difference from the last step into
/// enter, stay and exit events. A trigger overlaps any enabled collider of another body whose layer touches its
/// own, solid or trigger, moving or not. Pairs are keyed by the two colliders' slots and kept sorted, so events
/// come in a stable order. A trigger that moved far in one step is tested along its path, so a fast bullet
/// does not skip a thin target.
/// </summary>
internal sealed class TriggerTracker
{
    const int MaxPathSamples = 16;

    readonly PhysicsWorld world;
    readonly List<IDynamicTreeProxy> candidates = [];
    List<ulong> previous = [];
    List<ulong> current = [];

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => previous.Count;

    /// <summary>Finds this step's pairs and queues the events; with <paramref name="retestAll"/> no pair is taken from the last step.</summary>
    public void Update(bool retestAll)
    {
        current.Clear();
        var triggers = world.TriggerColliders;
        for (var i = 0; i < triggers.Count; i++) Collect(triggers[i], retestAll);
        current.Sort();
        Diff();
        (previous, current) = (current, previous);
    }

    void Collect(Collider trigger, bool retestAll)
    {
        var shape = trigger.Shape;
        var body = trigger.Body;
        if (shape is null || body is null) return;
        var jb = body.Jitter;
        var position = jb.Position;
        var orientation = jb.Orientation;
        shape.CalculateBoundingBox(in orientation, in position, out var box);

        // The path since the last step, when it is long against the trigger's own size.
        var travel = (Vector3)position - body.PreStepPosition;
        var size = box.Max - box.Min;
        var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        var samples = 1;
        if (body.Type != BodyType.Static && travel.LengthSquared() > smallest * smallest * 0.25f)
        {
            samples = Math.Min(MaxPathSamples, (int)MathF.Ceiling(travel.Length() / MathF.Max(smallest * 0.5f, 1e-3f)));
            JVector back = -travel;
            var min = JVector.Min(in box.Min, box.Min + back);
            var max = JVector.Max(in box.Max, box.Max + back);
            box = new JBoundingBox(min, max);
        }

        var triggerChanged = retestAll || body.MayHaveChanged;
        candidates.Clear();
        var sink = new PhysicsQueries.ProxySink(candidates);
        world.Jitter.DynamicTree.Query(ref sink, in box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs) continue;
            var other = cs.Collider;
            if (ReferenceEquals(other, trigger) || ReferenceEquals(other.Body, body)) continue;
            // Two triggers find each other; the one in the lower slot keeps the pair.
            if (other.IsTrigger && other.Slot < trigger.Slot) continue;
            var key = Key(trigger.Slot, other.Slot);
            if (!triggerChanged && !other.Body!.MayHaveChanged)
            {
                // Neither side moved, changed shape or layer: the answer is last step's.
                if (previous.BinarySearch(key) >= 0) current.Add(key);
                continue;
            }
            if (!world.Layers.Collide(trigger.Layer, other.Layer)) continue;
            if (!Overlaps(shape, jb.Orientation, position, travel, samples, other)) continue;
            current.Add(key);
        }
    }

    static bool Overlaps(Jitter2.Collision.Shapes.RigidBodyShape shape, JQuaternion orientation, JVector position, Vector3 travel, int samples, Collider other)
    {
        var otherShape = other.Shape!;
        var ob = other.Body!.Jitter;
        var otherOrientation = ob.Orientation;
        var otherPosition = ob.Position;
        for (var s = samples; s >= 1; s--)
        {
            // From the end of the path back toward its start.
            JVector at = (Vector3)position - travel * (1f - (float)s / samples);
            if (NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in at, in otherPosition)) return true;
        }
        return false;
    }

    /// <summary>Merges the sorted old and new pair lists into exit, enter and stay events.</summary>
    void Diff()
    {
        var slots = world.Slots;
        int i = 0, j = 0;
        while (i < previous.Count || j < current.Count)
        {
            var oldKey = i < previous.Count ? previous[i] : ulong.MaxValue;
            var newKey = j < current.Count ? current[j] : ulong.MaxValue;
            PhysicsEventKind kind;
            ulong key;
            if (oldKey == newKey) { kind = PhysicsEventKind.TriggerStay; key = newKey; i++; j++; }
            else if (oldKey < newKey) { kind = PhysicsEventKind.TriggerExit; key = oldKey; i++; }
            else { kind = PhysicsEventKind.TriggerEnter; key = newKey; j++; }
            var a = slots[(int)(key >> 32)];
            var b = slots[(int)(uint)key];
            if (a is null || b is null) continue;
            var e = PhysicsEvent.Between(kind, a, b);
            world.Events.Queue(in e);
        }
    }

    /// <summary>A collider leaves the world: its pairs end now and their exits are delivered after the next step.</summary>
    public void OnColliderRemoved(Collider c)
    {
        var slots = world.Slots;
        var kept = 0;
        for (var i = 0; i < previous.Count; i++)
        {
            var key = previous[i];
            var lo = (int)(key >> 32);
            var hi = (int)(uint)key;
            if (lo != c.Slot && hi != c.Slot)
            {
                previous[kept++] = key;
                continue;
            }
            if (slots[lo] is { } a && slots[hi] is { } b)
            {
                var e = PhysicsEvent.Between(PhysicsEventKind.TriggerExit, a, b);
                world.Events.QueueRemovalExit(in e);
            }
        }
        previous.RemoveRange(kept, previous.Count - kept);
    }

    static ulong Key(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
