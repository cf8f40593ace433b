using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Nightstep.Engine.Physics;

/// <summary>
/// Queries whose layer mask leaves only a few colliders in the world (a guard looking for the ninja, who is
/// one capsule on one layer) test those colliders one by one instead of searching the tree: the search visits
/// every node along the ray or around the sphere, in a crowd dozens of them, to find the one it may accept.
/// The answers are the tree's: the same test on each shape, the nearest hit kept the same way, overlaps in
/// the order the colliders joined the world.
/// </summary>
internal sealed partial class PhysicsQueries
{
    /// <summary>Up to this many colliders on the asked layers, they are tested directly.</summary>
    const int FewColliders = 8;

    /// <summary>
    /// Up to this many, a trigger's box is tested against them directly: one box test each, where a query's
    /// test is a ray or a sphere against the shape (a ninja's blade among a level's guards).
    /// </summary>
    const int FewForBoxes = 16;

    /// <summary>
    /// Up to this many, a ray tests them directly: each costs a box test, and the few whose boxes the ray meets an
    /// exact shape test, where the tree's search walks every node along the ray through the whole level (the
    /// ninja's reach among the guards of a crowded floor).
    /// </summary>
    const int FewForRays = 32;

    // The colliders in the world by layer: layer l's are listed[layerStart[l]] up to listed[layerStart[l + 1]].
    // Rebuilt when a collider joins or leaves or any object changes layer; the array grows only when the world
    // holds more colliders than ever before.
    Collider?[] listed = new Collider?[64];
    readonly int[] layerStart = new int[33];
    int listedCount;
    int listedGeometry = -1;
    int listedLayerChanges = -1;

    /// <summary>Off, every query searches the tree (tests compare the two ways).</summary>
    internal bool TestFewDirectly { get; set; } = true;

    /// <summary>Whether the layers of <paramref name="mask"/> hold so few colliders that testing them directly beats the tree.</summary>
    bool FewOnLayers(int mask, int few = FewColliders)
    {
        if (!TestFewDirectly) return false;
        ListByLayer();
        var count = 0;
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            count += layerStart[layer + 1] - layerStart[layer];
            if (count > few) return false;
        }
        return true;
    }

    /// <summary>
    /// The shapes on the mask's layers whose boxes touch <paramref name="box"/>, as a search of the tree for the
    /// box finds them (a guard's sword looking for the ninja, the ninja's among a few guards); false, with nothing added, when those layers hold
    /// too many colliders for the list to beat the tree.
    /// </summary>
    internal bool FindFewInBox(int mask, in JBoundingBox box, List<IDynamicTreeProxy> found)
    {
        if (!FewOnLayers(mask, FewForBoxes)) return false;
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            for (var i = layerStart[layer]; i < layerStart[layer + 1]; i++)
            {
                // A collider without a shape is not in the tree (switched off, collision off, parked).
                if (listed[i]!.Shape is { } shape && !JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)) found.Add(shape);
            }
        }
        return true;
    }

    /// <summary>
    /// Whether the mask's layers hold few colliders and the box of every one of them lies outside the cube of
    /// half size <paramref name="reach"/> about <paramref name="centre"/>: a trigger that fits in that cube finds
    /// nothing, without working out its own box (a guard's blade away from the ninja).
    /// </summary>
    internal bool NoFewWithin(int mask, in JVector centre, float reach)
    {
        if (!FewOnLayers(mask, FewForBoxes)) return false;
        var half = new JVector(reach, reach, reach);
        var near = new JBoundingBox(centre - half, centre + half);
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            for (var i = layerStart[layer]; i < layerStart[layer + 1]; i++)
            {
                if (listed[i]!.Shape is { } shape && !JBoundingBox.Disjoint(shape.WorldBoundingBox, in near)) return false;
            }
        }
        return true;
    }

    void ListByLayer()
    {
        if (listedGeometry == world.GeometryVersion && listedLayerChanges == SceneObject.LayerChanges) return;
        listedGeometry = world.GeometryVersion;
        listedLayerChanges = SceneObject.LayerChanges;
        var slots = world.Slots;
        Span<int> next = stackalloc int[33];
        var total = 0;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } c) continue;
            next[(c.Layer & 31) + 1]++;
            total++;
        }
        if (listed.Length < total) listed = new Collider?[(int)BitOperations.RoundUpToPowerOf2((uint)total)];
        for (var l = 0; l < 32; l++) next[l + 1] += next[l];
        next.CopyTo(layerStart);
        // In slot order: overlaps are put in joining order as they are found, as the tree's are.
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is { } c) listed[next[c.Layer & 31]++] = c;
        }
        // Colliders that left are not kept alive by the list.
        if (listedCount > total) Array.Clear(listed, total, listedCount - total);
        listedCount = total;
    }

    /// <summary>The nearest accepted hit of the ray among the colliders on the mask's layers, as the tree's search picks it.</summary>
    bool RaycastFew(Vector3 origin, Vector3 direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = maxDistance;
        var found = false;
        JVector from = origin;
        JVector along = direction;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            for (var i = layerStart[layer]; i < layerStart[layer + 1]; i++)
            {
                var c = listed[i]!;
                // A collider without a shape is not in the tree (switched off, collision off, parked).
                if (c.Shape is not { } shape) continue;
                // The exact test only where the ray enters the shape's box (grown a little) before the nearest hit
                // so far, as the tree's search tests only the shapes whose boxes it meets: a ninja's short reach
                // among a level's guards, a guard's toward a ninja on another floor. The box first: most colliders
                // on the layers are far from a short ray.
                if (!RayEntersBefore(shape.WorldBoundingBox, in from, in along, lambda) || !Accept(c)) continue;
                if (!shape.RayCast(in from, in along, out var n, out var l) || !(l < lambda)) continue;
                if (!rayPost(new DynamicTree.RayCastResult { Entity = shape, Lambda = l, Normal = n })) continue;
                proxy = shape;
                normal = n;
                lambda = l;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Slack around a box before the exact ray test, far wider than that test's own tolerance.</summary>
    const float RayBoxSlack = 1e-3f;

    /// <summary>Whether the ray (unit direction) enters the box grown by <see cref="RayBoxSlack"/> before <paramref name="lambda"/>.</summary>
    static bool RayEntersBefore(in JBoundingBox box, in JVector from, in JVector along, float lambda)
    {
        var grown = new JBoundingBox(box.Min - new JVector(RayBoxSlack), box.Max + new JVector(RayBoxSlack));
        return grown.RayIntersect(in from, in along, out var enter) && enter <= lambda + RayBoxSlack;
    }

    /// <summary>The colliders on the mask's layers touching the sphere, tested directly; see <see cref="SphereOverlaps"/>.</summary>
    bool SphereOverlapsFew<TSphere>(in TSphere sphere, in JVector centre, in JBoundingBox box, List<Collider>? results) where TSphere : ISupportMappable
    {
        var found = false;
        var identity = JQuaternion.Identity;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            for (var i = layerStart[layer]; i < layerStart[layer + 1]; i++)
            {
                var c = listed[i]!;
                if (c.Shape is not { } shape || !Accept(c)) continue;
                // The exact test only where the sphere's box meets the shape's, as the tree's search tests only
                // those: a guard's look for a ninja on another floor.
                if (JBoundingBox.Disjoint(shape.WorldBoundingBox, in box)) continue;
                var jb = c.Body!.Jitter;
                var orientation = jb.Orientation;
                var position = jb.Position;
                if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in position)) continue;
                found = true;
                if (results is null) return true;
                InsertBySerial(results, c);
            }
        }
        return found;
    }
}
