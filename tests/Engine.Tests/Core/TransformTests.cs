/*
 * Checks how local poses compose into world poses, how reparenting and child order behave, and
 * when cached world poses and version numbers change. Small tests compare against positions worked
 * out by hand. Two randomised tests compare the engine after many edits with a simple model,
 * Composed for poses and plain lists for child order; their fixed seeds make a failure repeatable.
 * Version checks read the number before and after an edit, so the order of reads and writes is
 * part of what is tested.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance because rotations leave rounding errors. A NaN distance fails too,
    /// since it is not less than the tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        // The offset is scaled to (0, 0, 2), turned to (2, 0, 0) and added to (1, 2, 3), which
        // gives (3, 2, 3).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z into +X.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // Writing a world position runs the same steps backwards: the offset (0, 2, 0) is
        // untouched by the yaw and halved by the scale.
        child.Transform.Position = new Vector3(1, 4, 3);
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(0, 3, 0);
        // Keeping the world pose rewrites the local one: (0, 3, 0) less the parent's (5, 0, 0) is
        // (-5, 3, 0).
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(0, 3, 0), b.Transform.Position);
        Near(new Vector3(-5, 3, 0), b.Transform.LocalPosition);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local (1, 0, 0) is kept instead, so the object jumps to 5 + 1 = 6 in the world.
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        Near(new Vector3(6, 0, 0), c.Transform.Position);

        // b already hangs under a, so this would close a loop. After the refusal a must still be a
        // root, and b must not be one.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Equal([a], host.Objects.Roots.Where(r => r.Name is "a" or "b").ToList());
    }

    /// <summary>
    /// Covers straight up, which is parallel to the usual up axis, a half turn, and vectors that
    /// are not of unit length.
    /// </summary>
    public static TheoryData<Vector3> LookDirections => new() { Vector3.UnitX, -Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, -Vector3.UnitZ, new Vector3(0.3f, -0.2f, 0.9f) };

    [Theory, MemberData(nameof(LookDirections))]
    public void Look_rotation_points_forward_along_the_direction(Vector3 direction)
    {
        var q = Rotation.LookRotation(direction);
        Near(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 350)]
    [InlineData(300, 90, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Rotations are compared rather than angles, because different angles can describe the
        // same rotation, such as 300 and -60 about one axis.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(2, 0, 0);
        // A turn of +90 about Y takes +Z to +X and +X to -Z, so (2, 0, 0) lands on (0, 0, -2).
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -2), t.Position);
        Near(Vector3.UnitX, t.Forward); // forward +Z turned by +90 about Y

        // From (0, 0, -2) the target lies straight along +Z, whatever way the object faced before.
        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void World_pose_read_once_follows_later_changes_up_the_chain()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var other = new SceneObject("other");
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read also lets the leaf cache its pose, which the edits that follow must then make
        // stale.
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), leaf.Transform.Position);

        // Read the middle first, then change the root again: the leaf, read last, must not keep an old pose.
        _ = mid.Transform.Position;
        // A roll of 90 turns the leaf's +X offset into +Y, so it sits one above the root at height
        // 5.
        root.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        Near(new Vector3(0, 6, 0), leaf.Transform.Position);
        // The scale stretches the leaf's offset from 1 to 3, so its height becomes 5 + 3 = 8.
        mid.Transform.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(0, 8, 0), leaf.Transform.Position);
        Near(new Vector3(3, 3, 3), leaf.Transform.LossyScale);

        other.Transform.LocalPosition = new Vector3(10, 0, 0);
        // mid keeps its local scale of 3 but loses the old root's roll, so the leaf is at 10 + 3 =
        // 13 with no rotation.
        mid.Transform.SetParent(other.Transform, keepWorldPose: false);
        Near(new Vector3(13, 0, 0), leaf.Transform.Position);
        Assert.Equal(Quaternion.Identity, leaf.Transform.WorldRotation);
    }
    [Fact]
    public void World_version_changes_with_every_change_up_the_chain_and_only_then()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var other = new SceneObject("other");
        var sibling = new SceneObject("sibling", mid.Transform);
        var seen = leaf.Transform.WorldVersion;
        // Reading a pose is not a change and must not move the version.
        _ = root.Transform.Position;
        Assert.Equal(seen, leaf.Transform.WorldVersion);

        // Each change is seen, even when nobody read the leaf's pose between two of them.
        Action[] changes =
        [
            () => root.Transform.Position = new Vector3(0, 1, 0),
            () => { mid.Transform.LocalRotation = Rotation.Euler(0, 0, 30); root.Transform.LocalScale = new Vector3(2, 2, 2); },
            () => leaf.Transform.LocalPosition = new Vector3(1, 0, 0),
            () => mid.Transform.SetParent(other.Transform),
            () => other.Transform.Position = new Vector3(5, 0, 0),
        ];
        foreach (var change in changes)
        {
            change();
            var now = leaf.Transform.WorldVersion;
            Assert.NotEqual(seen, now);
            // Moves the baseline on, so that each change is judged against the state just before
            // it.
            seen = now;
            // A change beside it (a sibling) leaves it alone.
            sibling.Transform.LocalPosition += Vector3.UnitX;
            Assert.Equal(seen, leaf.Transform.WorldVersion);
        }
    }

    /// <summary>Writes of the pose a transform already has, by kind, and a write of -0 where 0 is kept.</summary>
    public static TheoryData<string> SameValueWrites => new() { "local position", "local rotation", "local scale", "world position", "world rotation", "negative zero" };

    [Theory, MemberData(nameof(SameValueWrites))]
    public void Writing_the_pose_it_has_counts_as_an_edit_but_leaves_the_world_pose_below_alone(string write)
    {
        var root = new SceneObject("root");
        var leaf = new SceneObject("leaf", root.Transform);
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.Transform.LocalRotation = Rotation.Euler(0, 0, 30);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var world = leaf.Transform.WorldVersion;
        var position = leaf.Transform.Position;
        // Version counts writes to this transform itself, while WorldVersion follows the resulting
        // world pose; the writes below must move the first and, except for the negative zero, not
        // the second.
        var edits = root.Transform.Version;
        var t = root.Transform;
        // The names must match those in SameValueWrites; one without a case of its own runs as the
        // negative zero write.
        switch (write)
        {
            case "local position": t.LocalPosition = t.LocalPosition; break;
            case "local rotation": t.LocalRotation = t.LocalRotation; break;
            case "local scale": t.LocalScale = t.LocalScale; break;
            case "world position": t.Position = t.Position; break;
            case "world rotation": t.WorldRotation = t.WorldRotation; break;
            default:
                // The same number but not the same bits: the world pose is worked out again, and comes out the same.
                t.LocalPosition = new Vector3(1, 2, -0f);
                break;
        }
        // Followers of edits by game code (a navigation agent) still see the write.
        Assert.NotEqual(edits, t.Version);
        // The comparison that decides goes by bits, so -0 in place of 0 counts as a change
        // although the two are equal as numbers.
        if (write == "negative zero") Assert.NotEqual(world, leaf.Transform.WorldVersion);
        else Assert.Equal(world, leaf.Transform.WorldVersion);
        Assert.Equal(position, leaf.Transform.Position);

        // A real change after it still reaches the leaf.
        t.LocalPosition = new Vector3(4, 2, 0);
        Assert.NotEqual(world, leaf.Transform.WorldVersion);
        // Only the root's x changed, from 1 to 4, so the leaf shifts by exactly 3 along X whatever
        // the root's rotation and scale.
        Near(position + new Vector3(3, 0, 0), leaf.Transform.Position);
    }

    /// <summary>
    /// Counts notices so that a test can tell one notice from none or two.
    /// </summary>
    sealed class CountingWatcher : IWorldPoseWatcher
    {
        public int Told;
        public void WorldPoseChanged() => Told++;
    }

    /// <summary>The world pose worked out afresh from the local poses up the chain, one parent at a time.</summary>
    static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Composed(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (p, r, s) = Composed(t.Parent);
        // Scale, then rotate, then translate, starting from the finished pose of the parent.
        // Floating-point products depend on their grouping, so regrouping these terms could break
        // the bit-for-bit comparison even where the mathematics agrees.
        return (p + Vector3.Transform(t.LocalPosition * s, r), r * t.LocalRotation, s * t.LocalScale);
    }

    [Fact]
    public void Cached_world_poses_are_bit_for_bit_the_poses_composed_afresh_whatever_the_order_of_edits_and_reads()
    {
        // A chain deeper than any rig, with branches and leaves hung along it and a few separate small trees.
        var random = new Random(7);
        var all = new List<Transform>();
        Transform? previous = null;
        // Each link is the child of the one before it, 40 deep, and carries zero to two leaves.
        for (var i = 0; i < 40; i++)
        {
            var link = new SceneObject($"link {i}", previous).Transform;
            all.Add(link);
            previous = link;
            for (var j = random.Next(3); j > 0; j--) all.Add(new SceneObject($"leaf {i}.{j}", link).Transform);
        }
        // Even numbers start a new root, and odd ones hang under the transform just added, which
        // makes five separate trees of two.
        for (var i = 0; i < 10; i++) all.Add(new SceneObject($"other {i}", i % 2 == 0 ? null : all[^1]).Transform);
        var watched = all.Where(t => t.ChildCount == 0).Take(12).ToList();
        // The assignment has the type of the property, so the watchers are cast back to reach
        // their counters.
        var watchers = watched.Select(t => t.PoseWatcher = new CountingWatcher()).Cast<CountingWatcher>().ToList();

        float Any() => (float)(random.NextDouble() * 4 - 2);
        for (var round = 0; round < 3000; round++)
        {
            var t = all[random.Next(all.Count)];
            // Four of the six outcomes edit and the other two read, so several edits often pile up
            // between reads.
            switch (random.Next(6))
            {
                case 0: t.LocalPosition = new Vector3(Any(), Any(), Any()); break;
                case 1: t.LocalRotation = Rotation.Euler(Any() * 90, Any() * 90, Any() * 90); break;
                case 2: t.LocalScale = new Vector3(Any(), Any(), 1 + Any() / 4); break;
                case 3:
                    var parent = all[random.Next(all.Count)];
                    // A parent lying below t is skipped, as attaching t to it would close a loop.
                    // One time in five t becomes a root, and half of the moves keep the world
                    // pose.
                    if (!parent.IsChildOf(t)) t.SetParent(random.Next(5) == 0 ? null : parent, keepWorldPose: random.Next(2) == 0);
                    break;
                default:
                    // Reads of a few transforms, in no particular order, each compared bit for bit; what a read
                    // leaves cached must be told of the next change above it.
                    for (var k = random.Next(1, 6); k > 0; k--)
                    {
                        var read = all[random.Next(all.Count)];
                        // Taken before the pose is read and compared again afterwards, because
                        // working out a stale pose must not count as a change.
                        var version = read.WorldVersion;
                        var (position, rotation, scale) = Composed(read);
                        Assert.True(BitwiseEquality.Same(position, read.Position), $"round {round}: position of {read.SceneObject.Name} {read.Position}, composed {position}");
                        Assert.True(BitwiseEquality.Same(rotation, read.WorldRotation), $"round {round}: rotation of {read.SceneObject.Name}");
                        Assert.True(BitwiseEquality.Same(scale, read.LossyScale), $"round {round}: scale of {read.SceneObject.Name}");
                        Assert.Equal(version, read.WorldVersion);
                    }
                    break;
            }
        }

        // Every watched leaf is told when anything above it moves, once until its pose is read again.
        for (var i = 0; i < watched.Count; i++)
        {
            var leaf = watched[i];
            // Reading the version re-arms the watcher. Without it, a leaf sharing its root with
            // one handled earlier could have had its notice already, and the moves below would add
            // none.
            var version = leaf.WorldVersion;
            var told = watchers[i].Told;
            leaf.Root.LocalPosition += Vector3.UnitX;
            // Nothing has read the pose since the first move, so this second one must not send
            // another notice.
            leaf.Root.LocalPosition += Vector3.UnitX;
            Assert.Equal(told + 1, watchers[i].Told);
            Assert.NotEqual(version, leaf.WorldVersion);
        }
        // And every transform, watched or not, counts a move of its root.
        var versions = all.Select(t => t.WorldVersion).ToList();
        // Distinct turns each root once, however many transforms share it.
        foreach (var root in all.Select(t => t.Root).Distinct().ToList()) root.LocalRotation *= Rotation.Euler(0, 0, 10);
        for (var i = 0; i < all.Count; i++) Assert.NotEqual(versions[i], all[i].WorldVersion);
    }

    [Fact]
    public void Children_keep_their_order_through_adding_moving_and_reordering()
    {
        // Random edits of three parents' children, checked after each against plain lists doing the same.
        var random = new Random(11);
        var parents = Enumerable.Range(0, 3).Select(i => new SceneObject($"parent {i}").Transform).ToArray();
        // The model: for each parent, the children it should have, in order.
        var expected = parents.ToDictionary(p => p, _ => new List<Transform>());
        var all = new List<Transform>();
        for (var round = 0; round < 600; round++)
        {
            var parent = parents[random.Next(parents.Length)];
            // Adds until there are four children, so the other operations have something to pick.
            // After that a quarter of the rounds add, a quarter move and half reorder.
            var op = all.Count < 4 ? 0 : random.Next(4);
            var t = op == 0 ? null : all[random.Next(all.Count)];
            switch (op)
            {
                case 0:
                    t = new SceneObject($"child {round}", parent).Transform;
                    all.Add(t);
                    expected[parent].Add(t);
                    break;
                case 1:
                    // The old parent must be noted before the move, since afterwards it can no
                    // longer be asked for.
                    var from = t!.Parent!;
                    t.SetParent(parent);
                    // Setting the parent a child already has leaves its place alone; a real move
                    // puts it at the end of the new parent's children.
                    if (from != parent) { expected[from].Remove(t); expected[parent].Add(t); }
                    break;
                default:
                    var siblings = expected[t!.Parent!];
                    // Runs from -2 to two past the count, so indices beyond both ends are tried as
                    // well.
                    var index = random.Next(-2, siblings.Count + 3);
                    t.SetSiblingIndex(index);
                    siblings.Remove(t);
                    // Clamped after the removal, when the list is one shorter: with four siblings
                    // an index of 6 becomes 3, the last place.
                    siblings.Insert(Math.Clamp(index, 0, siblings.Count), t);
                    break;
            }
            foreach (var p in parents)
            {
                var want = expected[p];
                // The list, the count, access by index and each child's own index must agree after
                // every edit, also for parents the edit did not touch.
                Assert.Equal(want, p.Children);
                Assert.Equal(want.Count, p.ChildCount);
                for (var i = 0; i < want.Count; i++)
                {
                    Assert.Same(want[i], p.GetChild(i));
                    Assert.Equal(i, want[i].SiblingIndex);
                }
            }
        }
        // An index equal to the count is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => parents[0].GetChild(parents[0].ChildCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => parents[0].GetChild(-1));
        // A change to the children while they are walked is reported, as a list would, not silently skipped.
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The move takes the child out of the very list being walked, so the walk's next step
            // must throw.
            foreach (var child in parents[0].Children) child.SetParent(parents[1]);
        });
    }
}
