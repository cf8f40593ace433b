using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Finds what each trigger overlaps after every step and turns the difference from the last step into
/// enter, stay and exit events. A trigger overlaps any enabled collider of another body whose layer touches its
/// own, solid or trigger, moving or not. Pairs are keyed by the two colliders' slots and kept sorted, so events
/// come in a stable order.
/// <para>Most of a level stands still: a pair whose two bodies neither moved nor changed keeps last step's
/// answer; a trigger that did not move is tested only against bodies that did (one box test each) instead of
/// searching the tree. Anything that travelled far in one step is tested along its path, so a fast bullet does
/// not skip a thin target.</para>
/// </summary>
internal sealed class TriggerTracker
{
    const int MaxPathSamples = 16;

    /// <summary>Added to a body's reach before anything is ruled out as too far: far more than the rounding of any box.</summary>
    const float NearMargin = 0.01f;

    /// <summary>From this many still triggers on, a moved collider finds the ones it reaches through the tree instead of a scan.</summary>
    const int TreeSearchTriggers = 48;

    readonly PhysicsWorld world;
    readonly List<IDynamicTreeProxy> candidates = [];
    readonly List<Collider> stillTriggers = [];
    readonly List<JBoundingBox> stillBoxes = [];
    // The still triggers' boxes again, one array per bound and in order of their left edges, so the scan over
    // them stays in cache and stops at the first box to the right of what it looks for; byLeftEdge[i] is the
    // index in stillTriggers of the i-th. Kept from step to step while the same triggers stay still.
    float[] minX = new float[16], maxX = new float[16], minY = new float[16], maxY = new float[16], minZ = new float[16], maxZ = new float[16];
    int[] byLeftEdge = new int[16];
    readonly List<Collider> spreadTriggers = [];
    bool stillSetChanged = true;
    JBoundingBox stillUnion;
    float widestStill;
    int[] stillIndexBySlot = [];
    List<ulong> previous = [];
    List<ulong> current = [];

    public TriggerTracker(PhysicsWorld world) => this.world = world;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int PairCount => previous.Count;

    /// <summary>Finds this step's pairs and queues the events; with <paramref name="retestAll"/> nothing is taken from the last step.</summary>
    public void Update(bool retestAll)
    {
        current.Clear();
        stillTriggers.Clear();
        stillBoxes.Clear();
        var triggers = world.TriggerColliders;
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.Shape is null || t.Body is null) continue;
            if (retestAll || t.Body.MayHaveChanged)
            {
                t.StillBoxKnown = false;
                SearchTree(t);
                continue;
            }
            if (!t.StillBoxKnown)
            {
                // Still since the last step: its box is the one it had then, worked out once.
                var jb = t.Body.Jitter;
                var orientation = jb.Orientation;
                var position = jb.Position;
                t.Shape.CalculateBoundingBox(in orientation, in position, out t.StillBox);
                t.StillBoxKnown = true;
                stillSetChanged = true;
            }
            if (stillTriggers.Count >= spreadTriggers.Count || !ReferenceEquals(spreadTriggers[stillTriggers.Count], t)) stillSetChanged = true;
            stillTriggers.Add(t);
            stillBoxes.Add(t.StillBox);
        }
        if (stillTriggers.Count != spreadTriggers.Count) stillSetChanged = true;
        if (!retestAll && stillTriggers.Count > 0)
        {
            KeepUnchangedPairs();
            SpreadStillBoxes();
            TestMovedAgainstStillTriggers();
        }
        current.Sort();
        Diff();
        (previous, current) = (current, previous);
    }

    /// <summary>A trigger that moved or changed: everything in its box (and along its path) is tested.</summary>
    void SearchTree(Collider trigger)
    {
        var body = trigger.Body!;
        var shape = trigger.Shape!;
        var jb = body.Jitter;
        var position = jb.Position;
        var mask = world.Layers.MaskFor(trigger.Layer);
        // Every shape of the body lies within its reach of its position, and its path within its last step's
        // travel: when nothing it may meet comes near that, there is nothing to test.
        var moved = Vector3.Abs((Vector3)position - body.PreStepPosition);
        if (world.Queries.NoFewWithin(mask, in position, body.Reach + MathF.Max(moved.X, MathF.Max(moved.Y, moved.Z)) + NearMargin)) return;
        var orientation = jb.Orientation;
        shape.CalculateBoundingBox(in orientation, in position, out var box);
        var samples = PathSamples(body, box, out var travel);
        if (samples > 1)
        {
            JVector back = -travel;
            box = new JBoundingBox(JVector.Min(in box.Min, box.Min + back), JVector.Max(in box.Max, box.Max + back));
        }

        candidates.Clear();
        // A trigger whose layer meets only a few colliders (a guard's sword, which meets only the ninja) looks at
        // those; the tree would walk the crowd around it to find them.
        if (!world.Queries.FindFewInBox(mask, in box, candidates))
        {
            var sink = new PhysicsQueries.ProxySink(candidates);
            world.Jitter.DynamicTree.Query(ref sink, in box);
        }
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs) continue;
            var other = cs.Collider;
            if (ReferenceEquals(other, trigger) || ReferenceEquals(other.Body, body)) continue;
            // Two triggers find each other; when both search, the one in the lower slot keeps the pair.
            if (other.IsTrigger && other.Slot < trigger.Slot && other.Body!.MayHaveChanged) continue;
            if (!world.Layers.Collide(trigger.Layer, other.Layer)) continue;
            var quick = samples == 1 ? OverlapShortcuts.Test(shape, orientation, position, box, other) : Overlap.Unknown;
            if (quick == Overlap.No || (quick == Overlap.Unknown && !Overlaps(shape, orientation, position, travel, samples, other))) continue;
            current.Add(Key(trigger.Slot, other.Slot));
        }
        candidates.Clear();
    }

    /// <summary>Pairs of a still trigger with a body that did not change either: last step's answer stands.</summary>
    void KeepUnchangedPairs()
    {
        var slots = world.Slots;
        for (var i = 0; i < previous.Count; i++)
        {
            var key = previous[i];
            var a = slots[(int)(key >> 32)];
            var b = slots[(int)(uint)key];
            if (a?.Body is null || b?.Body is null || a.Body.MayHaveChanged || b.Body.MayHaveChanged) continue;
            current.Add(key);
        }
    }

    /// <summary>Lays the still triggers' boxes out for the scan, unless the same triggers were still with the same boxes last step.</summary>
    void SpreadStillBoxes()
    {
        if (!stillSetChanged) return;
        stillSetChanged = false;
        spreadTriggers.Clear();
        spreadTriggers.AddRange(stillTriggers);
        var n = stillBoxes.Count;
        if (minX.Length < n)
        {
            var size = Math.Max(n, minX.Length * 2);
            minX = new float[size]; maxX = new float[size]; minY = new float[size]; maxY = new float[size]; minZ = new float[size]; maxZ = new float[size];
            byLeftEdge = new int[size];
        }
        for (var i = 0; i < n; i++) byLeftEdge[i] = i;
        // Insertion sort: the set is small and changes little from one rebuild to the next (and allocates nothing).
        for (var i = 1; i < n; i++)
        {
            var index = byLeftEdge[i];
            var left = stillBoxes[index].Min.X;
            var j = i - 1;
            for (; j >= 0 && (stillBoxes[byLeftEdge[j]].Min.X > left || (stillBoxes[byLeftEdge[j]].Min.X == left && byLeftEdge[j] > index)); j--) byLeftEdge[j + 1] = byLeftEdge[j];
            byLeftEdge[j + 1] = index;
        }
        stillUnion = stillBoxes[0];
        widestStill = 0f;
        for (var i = 0; i < n; i++)
        {
            var b = stillBoxes[byLeftEdge[i]];
            widestStill = MathF.Max(widestStill, b.Max.X - b.Min.X);
            minX[i] = b.Min.X; maxX[i] = b.Max.X;
            minY[i] = b.Min.Y; maxY[i] = b.Max.Y;
            minZ[i] = b.Min.Z; maxZ[i] = b.Max.Z;
            stillUnion = new JBoundingBox(JVector.Min(in stillUnion.Min, in b.Min), JVector.Max(in stillUnion.Max, in b.Max));
        }
    }

    /// <summary>
    /// Every collider of a body that moved or changed, against the still triggers it reaches. Such a body is
    /// awake in Jitter or was placed by the layer this step, so only those two short lists are visited (each
    /// body once), not every body of the level.
    /// </summary>
    void TestMovedAgainstStillTriggers()
    {
        var useTree = stillTriggers.Count >= TreeSearchTriggers;
        if (useTree) RememberStillSlots();
        var awake = world.Jitter.RigidBodies;
        for (var i = 0; i < awake.ActiveCount; i++)
        {
            if (awake[i].Tag is PhysicsBody { IsParked: false } body && body.IsAwakeMover) TestBody(body, useTree);
        }
        var moved = world.MovedBodies;
        for (var i = 0; i < moved.Count; i++)
        {
            var body = moved[i];
            // Bodies parked since they moved are in no world any more; awake movers were tested above.
            if (!body.IsParked && !body.IsAwakeMover) TestBody(body, useTree);
        }
        if (useTree) ForgetStillSlots();
    }

    void TestBody(PhysicsBody body, bool useTree)
    {
        // A body of triggers only (a blade, a fireball) searched the tree itself, still triggers included.
        if (!body.HasSolidShape) return;
        var jb = body.Jitter;
        var position = jb.Position;
        // A body that with all its reach and its last step's path is away from every still trigger (one falling
        // out of the level, one in a part of it without triggers) is done without looking at its shapes.
        Vector3 at = position;
        var nearest = Vector3.Clamp(at, stillUnion.Min, stillUnion.Max);
        var reach = body.Reach + Vector3.Distance(at, body.PreStepPosition);
        if (Vector3.DistanceSquared(at, nearest) > reach * reach) return;
        var orientation = jb.Orientation;
        // The broad phase just boxed the shapes where the step left them; only a swept body's boxes are widened.
        var exactBoxes = !jb.EnableCcd;
        var colliders = body.Colliders;
        for (var j = 0; j < colliders.Count; j++)
        {
            var c = colliders[j];
            var shape = c.Shape;
            // A trigger on a moved body searched the tree itself, still triggers included.
            if (shape is null || c.IsTrigger) continue;
            JBoundingBox box;
            if (exactBoxes) box = shape.WorldBoundingBox;
            else shape.CalculateBoundingBox(in orientation, in position, out box);
            var samples = PathSamples(body, box, out var travel);
            if (samples > 1)
            {
                JVector back = -travel;
                box = new JBoundingBox(JVector.Min(in box.Min, box.Min + back), JVector.Max(in box.Max, box.Max + back));
            }
            if (useTree) FindStillTriggersInTree(c, shape, orientation, position, box, samples, travel);
            else ScanStillTriggers(c, shape, orientation, position, box, samples, travel);
        }
    }

    /// <summary>Few still triggers: a scan of their boxes is cheaper than a search of the tree.</summary>
    void ScanStillTriggers(Collider c, RigidBodyShape shape, JQuaternion orientation, JVector position, in JBoundingBox box, int samples, Vector3 travel)
    {
        // Something far from every still trigger (a body falling away, one in another part of the level) is done at once.
        if (JBoundingBox.Disjoint(in box, in stillUnion)) return;
        var count = stillTriggers.Count;
        var right = box.Max.X;
        // No box that starts left of this (nor any before it) reaches the query's left edge.
        var from = FirstStartingAtOrAfter(box.Min.X - widestStill, count);
        for (var i = from; i < count && minX[i] <= right; i++)
        {
            if (box.Min.X > maxX[i] || box.Max.Y < minY[i] || box.Min.Y > maxY[i] || box.Max.Z < minZ[i] || box.Min.Z > maxZ[i]) continue;
            TestAgainstStillTrigger(byLeftEdge[i], c, shape, orientation, position, box, samples, travel);
        }
    }

    /// <summary>The first of the still boxes (in order of left edges) whose left edge is at or right of <paramref name="x"/>.</summary>
    int FirstStartingAtOrAfter(float x, int count)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (minX[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Many still triggers (a crowd): the broad phase's tree finds the few a moved box reaches.</summary>
    void FindStillTriggersInTree(Collider c, RigidBodyShape shape, JQuaternion orientation, JVector position, in JBoundingBox box, int samples, Vector3 travel)
    {
        candidates.Clear();
        var sink = new PhysicsQueries.ProxySink(candidates);
        world.Jitter.DynamicTree.Query(ref sink, in box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs) continue;
            var slot = cs.Collider.Slot;
            if (slot < 0 || slot >= stillIndexBySlot.Length) continue;
            var k = stillIndexBySlot[slot];
            if (k < 0) continue;
            var b = stillBoxes[k];
            if (box.Max.X < b.Min.X || box.Min.X > b.Max.X || box.Max.Y < b.Min.Y || box.Min.Y > b.Max.Y || box.Max.Z < b.Min.Z || box.Min.Z > b.Max.Z) continue;
            TestAgainstStillTrigger(k, c, shape, orientation, position, box, samples, travel);
        }
        candidates.Clear();
    }

    void TestAgainstStillTrigger(int k, Collider c, RigidBodyShape shape, JQuaternion orientation, JVector position, in JBoundingBox box, int samples, Vector3 travel)
    {
        var trigger = stillTriggers[k];
        if (!world.Layers.Collide(trigger.Layer, c.Layer)) return;
        var tb = trigger.Body!.Jitter;
        var quick = samples == 1
            ? OverlapShortcuts.Test(shape, orientation, position, box, trigger.Shape!, tb.Orientation, tb.Position, stillBoxes[k])
            : Overlap.Unknown;
        if (quick == Overlap.No || (quick == Overlap.Unknown && !Overlaps(shape, orientation, position, travel, samples, trigger))) return;
        current.Add(Key(trigger.Slot, c.Slot));
    }

    /// <summary>Marks each still trigger's slot with its index, for the tree search.</summary>
    void RememberStillSlots()
    {
        var slots = world.Slots.Count;
        if (stillIndexBySlot.Length < slots)
        {
            stillIndexBySlot = new int[Math.Max(slots, stillIndexBySlot.Length * 2)];
            Array.Fill(stillIndexBySlot, -1);
        }
        for (var k = 0; k < stillTriggers.Count; k++) stillIndexBySlot[stillTriggers[k].Slot] = k;
    }

    void ForgetStillSlots()
    {
        for (var k = 0; k < stillTriggers.Count; k++) stillIndexBySlot[stillTriggers[k].Slot] = -1;
    }

    /// <summary>How many places along its last step's path a shape is tested at (1 unless it moved far for its size).</summary>
    static int PathSamples(PhysicsBody body, in JBoundingBox box, out Vector3 travel)
    {
        travel = (Vector3)body.Jitter.Position - body.PreStepPosition;
        if (body.Type == BodyType.Static) return 1;
        var size = (Vector3)(box.Max - box.Min);
        var smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        if (travel.LengthSquared() <= smallest * smallest * 0.25f) return 1;
        return Math.Min(MaxPathSamples, (int)MathF.Ceiling(travel.Length() / MathF.Max(smallest * 0.5f, 1e-3f)));
    }

    /// <summary>
    /// Whether a shape at the end of its path (or anywhere along it) overlaps the other collider where it is now.
    /// Along a path each place is first put to the cheap answers (a swinging blade is tested at many places,
    /// most of them clear of the ninja); a single place was put to them already.
    /// </summary>
    static bool Overlaps(RigidBodyShape shape, JQuaternion orientation, JVector position, Vector3 travel, int samples, Collider other)
    {
        var otherShape = other.Shape!;
        var ob = other.Body!.Jitter;
        var otherOrientation = ob.Orientation;
        var otherPosition = ob.Position;
        var otherBox = default(JBoundingBox);
        if (samples > 1) otherShape.CalculateBoundingBox(in otherOrientation, in otherPosition, out otherBox);
        for (var s = samples; s >= 1; s--)
        {
            JVector at = (Vector3)position - travel * (1f - (float)s / samples);
            if (samples > 1)
            {
                shape.CalculateBoundingBox(in orientation, in at, out var box);
                var quick = OverlapShortcuts.Test(shape, orientation, at, box, otherShape, otherOrientation, otherPosition, otherBox);
                if (quick == Overlap.Yes) return true;
                if (quick == Overlap.No) continue;
            }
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
