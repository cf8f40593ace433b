/*
 * Checks the static Physics queries: rays, sphere casts, sphere overlaps and the yes-or-no sphere
 * check. The ray cases pair a shape name, which Target turns into a scene object, with the
 * distance and normal computed by hand. The mask and trigger test runs the same expectations over
 * each kind of query through Query, which reduces their different results to a flag and a list of
 * names. No test here advances the host, so the queries must see colliders as they are created,
 * switched or synchronised, without a physics step.
 */
using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

public class QueryTests : PhysicsTest
{
    /// <summary>
    /// Allowed error for distances and, by default, for points; comparisons of normals pass a
    /// looser 0.01.
    /// </summary>
    const float Tolerance = 2e-3f;

    /// <summary>
    /// Distances follow from the shapes. The rotated box has a half diagonal of √2, so its edge is
    /// met after 5 - 1.414 = 3.586; two faces meet there, and the case expects the normal of the
    /// lower one. The offset capsule has its top at 2 + 1 = 3, so a ray from 6 travels 3.
    /// Directions are of unit length, which the point check in the test relies on.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> RayCases => new()
    {
        // shape, origin, direction, expected distance, expected normal
        { "box", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, -Vector3.UnitX },
        { "box", new Vector3(0, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "box", new Vector3(0.3f, -3, 0), Vector3.UnitY, 2.5f, -Vector3.UnitY },
        { "rotated box", new Vector3(-5, 0, 0), Vector3.UnitX, 5f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1, -1, 0)) },
        { "capsule", new Vector3(0, 6, 0), -Vector3.UnitY, 5f, Vector3.UnitY },
        { "capsule", new Vector3(-6, 0.5f, 0), Vector3.UnitX, 5.5f, -Vector3.UnitX },
        { "capsule", new Vector3(-6, 0, 0), Vector3.UnitX, 5.5f, -Vector3.UnitX },
        { "lying capsule", new Vector3(-6, 0, 0), Vector3.UnitX, 5f, -Vector3.UnitX },
        { "lying capsule", new Vector3(0.5f, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "offset capsule", new Vector3(0, 6, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "scaled box", new Vector3(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "child of a moved parent", new Vector3(10, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
    };

    /// <summary>
    /// The last arm takes any name not listed, so a misspelt shape in the table silently becomes
    /// the child box.
    /// </summary>
    SceneObject Target(string shape) => shape switch
    {
        // A box 2 × 1 × 2 at the origin.
        "box" => Box("target", Vector3.Zero, new Vector3(2, 1, 2)),
        // A 2 × 2 × 2 box turned 45° about Z: its corner points at -X.
        "rotated box" => RotatedBox(),
        // Upright capsule: radius 0.5, height 2 (straight part from y = -0.5 to 0.5).
        "capsule" => Capsule("target", Vector3.Zero, 0.5f, 2f),
        // Capsule lying along X: ends at x = ±1.
        "lying capsule" => Capsule("target", Vector3.Zero, 0.5f, 2f, CapsuleDirection.X),
        // Upright capsule whose centre is offset 2 up from its object.
        "offset capsule" => OffsetCapsule(),
        // The 2 × 1 × 2 box at twice the size.
        "scaled box" => ScaledBox(),
        // The 2 × 1 × 2 box as the child of an object at x = 10.
        _ => ChildBox(),
    };

    /// <summary>
    /// The collider keeps its 2 × 1 × 2 size, and the object's scale must double it: the left face
    /// moves to x = -2, giving the expected distance of 3.
    /// </summary>
    static SceneObject ScaledBox()
    {
        var obj = new SceneObject("target");
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
        return obj;
    }

    /// <summary>
    /// Only the parent is moved, so a hit at x = 10 shows that the collider follows the whole chain
    /// of transforms.
    /// </summary>
    static SceneObject ChildBox()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var obj = new SceneObject("target", parent.Transform);
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
        return obj;
    }

    static SceneObject RotatedBox()
    {
        var obj = Box("target", Vector3.Zero, new Vector3(2, 2, 2));
        obj.Transform.WorldRotation = Rotation.Euler(0, 0, 45);
        // The collider already exists when the object is turned, and no step runs before the ray,
        // so the new pose is handed to physics here.
        Physics.SyncTransforms();
        return obj;
    }

    static SceneObject OffsetCapsule()
    {
        var obj = Capsule("target", Vector3.Zero, 0.5f, 2f);
        // Changed after the collider was added and with no sync, so the expected distance of 3
        // also depends on the new centre taking effect by itself.
        obj.GetComponent<CapsuleCollider>()!.Center = new Vector3(0, 2, 0);
        return obj;
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Rays_hit_boxes_and_capsules_at_the_right_distance_with_the_surface_normal(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var target = Target(shape);
        Assert.True(Physics.Raycast(origin, direction, out var hit, 100f));
        Assert.Same(target.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(distance, hit.Distance, Tolerance);
        // Works the point out from the expected distance, so the reported point and distance are
        // each checked against the table, not against each other.
        AssertClose(origin + direction * distance, hit.Point);
        AssertClose(normal, hit.Normal, 0.01f);
    }

    [Fact]
    public void A_ray_stops_at_its_maximum_length_and_takes_the_nearest_of_several_hits()
    {
        // The farther box is made first, so returning the first collider created would fail the
        // test.
        Box("far", new Vector3(10, 0, 0), Vector3.One);
        Box("near", new Vector3(5, 0, 0), Vector3.One);
        // The near face is at 4.5, so 4.4 falls just short and 4.6 just reaches it.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 4.4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 4.6f));
        Assert.Equal("near", hit.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out hit)); // direction need not be unit
        // The distance is in world units and not in multiples of the direction's length, which
        // would give 1.5.
        Assert.Equal(4.5f, hit.Distance, Tolerance);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_ignores_it_and_finds_the_next()
    {
        Capsule("self", Vector3.Zero, 0.5f, 2f);
        Box("wall", new Vector3(3, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f));
        Assert.Equal("wall", hit.Collider.Name);
        // The sphere of radius 0.2 starts wholly inside the capsule of radius 0.5, so the same
        // rule is tested for a cast with volume.
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitX, out hit, 10f));
        Assert.Equal("wall", hit.Collider.Name);
    }

    public static TheoryData<string> QueryKinds => ["ray", "sphere cast", "overlap", "check sphere"];

    /// <summary>Runs one kind of query from the left of the row of boxes; returns the names it reports (the nearest hit, or everything inside).</summary>
    static bool Query(string kind, int mask, QueryTriggers triggers, out List<string> names)
    {
        // Left of all the boxes the caller places, so the casts start outside them and meet them
        // in order of x.
        var origin = new Vector3(-5, 0, 0);
        // Set before the switch so that a miss, or a query that reports no colliders, hands back
        // an empty list and not null.
        names = [];
        switch (kind)
        {
            case "ray":
                if (!Physics.Raycast(origin, Vector3.UnitX, out var hit, 20f, mask, triggers)) return false;
                names.Add(hit.Collider.Name);
                return true;
            case "sphere cast":
                if (!Physics.SphereCast(origin, 0.3f, Vector3.UnitX, out hit, 20f, mask, triggers)) return false;
                names.Add(hit.Collider.Name);
                return true;
            case "overlap":
                var results = new List<Collider>();
                // Radius 3 around the origin takes in the whole row, so only the mask and the
                // trigger setting decide what is listed.
                Physics.OverlapSphere(Vector3.Zero, 3f, results, mask, triggers);
                names.AddRange(results.Select(c => c.Name));
                return results.Count > 0;
            default:
                // This query answers only yes or no; names stays empty, and the caller skips the
                // list checks for it.
                return Physics.CheckSphere(Vector3.Zero, 3f, mask, triggers);
        }
    }

    [Theory]
    [MemberData(nameof(QueryKinds))]
    public void Every_query_honours_the_layer_mask_and_skips_triggers_unless_asked(string kind)
    {
        // From left to right the row is volume (-1.5 to -0.5), ninja (-0.25 to 0.25) and guard
        // (0.5 to 1.5). The trigger is nearest and shares layer 9 with the guard, so a wrong mask
        // or trigger rule changes the first hit.
        Box("volume", new Vector3(-1, 0, 0), Vector3.One, trigger: true, layer: 9);
        Box("ninja", new Vector3(0, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 7);
        Box("guard", new Vector3(1, 0, 0), Vector3.One, layer: 9);
        var lists = kind != "check sphere";
        var nearestOnly = kind is "ray" or "sphere cast";

        // Triggers are allowed here and in the next check, so the mask alone must rule out all
        // three boxes.
        Assert.False(Query(kind, LayerMask.Of(3, 4), QueryTriggers.Collide, out _));
        Assert.False(Query(kind, LayerMask.Of(9).Without(9), QueryTriggers.Collide, out _));

        Assert.True(Query(kind, LayerMask.Of(7), QueryTriggers.Ignore, out var names));
        if (lists) Assert.Equal(["ninja"], names);

        // The volume is on layer 9 and nearer, but being a trigger it must let the query through
        // to the guard.
        Assert.True(Query(kind, LayerMask.Of(9), QueryTriggers.Ignore, out names));
        if (lists) Assert.Equal(["guard"], names);

        Assert.True(Query(kind, LayerMask.Of(9), QueryTriggers.Collide, out names));
        // Casts report just the first thing met, while the overlap lists both in the order they
        // were created.
        if (lists) Assert.Equal(nearestOnly ? ["volume"] : ["volume", "guard"], names);

        Assert.True(Query(kind, LayerMask.Everything.Without(9), QueryTriggers.Collide, out names));
        if (lists) Assert.Equal(["ninja"], names);

        Assert.True(Query(kind, LayerMask.Everything, QueryTriggers.Ignore, out names));
        if (lists) Assert.Equal(nearestOnly ? ["ninja"] : ["ninja", "guard"], names);
    }

    [Fact]
    public void Overlap_lists_every_collider_inside_in_the_order_they_were_enabled()
    {
        var names = new[] { "c", "a", "d", "b" };
        // The centres run from -1.5 to 1.5, well inside the query radius of 2.5. The names are out
        // of alphabetical order, so sorting by name would be noticed.
        for (var i = 0; i < names.Length; i++) Sphere(names[i], new Vector3(i - 1.5f, 0, 0), 0.2f);
        Sphere("outside", new Vector3(10, 0, 0), 0.2f);
        // A box whose bounds reach the query sphere but whose turned body does not.
        var turned = Box("turned", new Vector3(3.2f, 3.2f, 0), new Vector3(4, 0.2f, 0.2f));
        // Turned by -45°, the box lies across the line to the origin, its nearest face about 4.43
        // away. The corner of its bounds is at about (1.715, 1.715), only 2.43 away and within
        // 2.5, so a test of bounds alone would list it wrongly.
        turned.Transform.WorldRotation = Rotation.Euler(0, 0, -45);
        Physics.SyncTransforms();

        var results = new List<Collider>();
        Assert.Equal(4, Physics.OverlapSphere(Vector3.Zero, 2.5f, results));
        Assert.Equal(names, results.Select(c => c.Name));

        // Re-enabling moves a collider to the end of the order.
        var c = results[0];
        c.Enabled = false;
        c.Enabled = true;
        // The list still holds the earlier results. Expecting exactly four names shows that the
        // query replaces them and does not append.
        Physics.OverlapSphere(Vector3.Zero, 2.5f, results);
        Assert.Equal(["a", "d", "b", "c"], results.Select(x => x.Name));
    }

    [Fact]
    public void Sphere_cast_reports_the_surface_point_normal_and_travelled_distance()
    {
        Floor(top: 0f);
        Assert.True(Physics.SphereCast(new Vector3(2, 5, 0), 0.5f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("floor", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: from y = 5 to 0.5, where its
        // surface touches the floor. The hit point is that contact at y = 0, not the centre.
        Assert.Equal(4.5f, hit.Distance, Tolerance);
        AssertClose(new Vector3(2, 0, 0), hit.Point, 0.01f);
        AssertClose(Vector3.UnitY, hit.Normal, 0.01f);
        // The centre would stop at y = 0.6, leaving the sphere 0.1 above the floor.
        Assert.False(Physics.SphereCast(new Vector3(2, 5, 0), 0.5f, -Vector3.UnitY, 4.4f));
    }

    [Fact]
    public void Queries_see_a_collider_as_soon_as_it_is_enabled_and_stop_seeing_it_when_disabled()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        wall.SetActive(false);
        // No step or sync runs between the switch and the ray, so the change must be visible
        // immediately.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        wall.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        for (var i = 0; i < 20; i++) Box($"b{i}", new Vector3(i * 2, 0, 0), Vector3.One);
        // Roomy enough not to grow: with boxes 2 apart, a sphere of radius 3 reaches at most four
        // of them.
        var results = new List<Collider>(32);
        void Run()
        {
            for (var i = 0; i < 100; i++)
            {
                Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, 50f);
                Physics.SphereCast(new Vector3(-5, 0, 0), 0.3f, Vector3.UnitX, out _, 50f);
                // Moves the sphere along the row, so the number of results varies between calls.
                Physics.OverlapSphere(new Vector3(i % 40, 0, 0), 3f, results);
                Physics.CheckSphere(new Vector3(i % 40, 0, 0), 3f);
            }
        }
        // An unmeasured first run, so that one-time allocations such as buffers growing do not
        // count.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        // The counter covers this thread only, so allocations made by other threads do not disturb
        // the exact zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        // Measures the length of the whole difference, so small errors on several axes add up
        // against a single tolerance.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
