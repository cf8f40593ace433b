using System.Numerics;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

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
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z into +X.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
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
        b.Transform.SetParent(a.Transform, keepWorldPose: true);
        Near(new Vector3(0, 3, 0), b.Transform.Position);
        Near(new Vector3(-5, 3, 0), b.Transform.LocalPosition);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        Near(new Vector3(6, 0, 0), c.Transform.Position);

        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Equal([a], host.Objects.Roots.Where(r => r.Name is "a" or "b").ToList());
    }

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
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Rotate_around_moves_and_turns()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(2, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -2), t.Position);
        Near(Vector3.UnitX, t.Forward); // forward +Z turned by +90 about Y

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
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);

        root.Transform.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), leaf.Transform.Position);

        // Read the middle first, then change the root again: the leaf, read last, must not keep an old pose.
        _ = mid.Transform.Position;
        root.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        Near(new Vector3(0, 6, 0), leaf.Transform.Position);
        mid.Transform.LocalScale = new Vector3(3, 3, 3);
        Near(new Vector3(0, 8, 0), leaf.Transform.Position);
        Near(new Vector3(3, 3, 3), leaf.Transform.LossyScale);

        other.Transform.LocalPosition = new Vector3(10, 0, 0);
        mid.Transform.SetParent(other.Transform, keepWorldPose: false);
        Near(new Vector3(13, 0, 0), leaf.Transform.Position);
        Assert.Equal(Quaternion.Identity, leaf.Transform.WorldRotation);
    }

    /// <summary>A root, a middle and a leaf, with a sibling of the middle and a child under the leaf.</summary>
    sealed record Chain(Transform Root, Transform Mid, Transform Leaf, Transform Sibling, Transform Child, Transform Other);

    static Chain BuildChain()
    {
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid", root).Transform;
        var leaf = new SceneObject("leaf", mid).Transform;
        var sibling = new SceneObject("sibling", root).Transform;
        var child = new SceneObject("child", leaf).Transform;
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(4, 0, 0);
        return new Chain(root, mid, leaf, sibling, child, other);
    }

    static readonly Dictionary<string, Action<Chain>> WorldChanges = new()
    {
        ["leaf moved"] = c => c.Leaf.LocalPosition = new Vector3(0, 1, 0),
        ["leaf turned"] = c => c.Leaf.LocalRotation = Rotation.Euler(0, 30, 0),
        ["leaf scaled"] = c => c.Leaf.LocalScale = new Vector3(2, 1, 1),
        ["middle moved"] = c => c.Mid.Position = new Vector3(1, 2, 3),
        ["root turned"] = c => c.Root.LocalRotation = Rotation.Euler(0, 0, 45),
        ["root moved after the middle was read"] = c => { _ = c.Mid.Position; c.Root.LocalPosition = new Vector3(0, 0, 7); },
        ["middle moved twice between readings"] = c => { c.Mid.LocalPosition = Vector3.One; c.Mid.LocalPosition = new Vector3(2, 2, 2); },
        ["middle reparented, keeping local values"] = c => c.Mid.SetParent(c.Other, keepWorldPose: false),
    };

    static readonly Dictionary<string, Action<Chain>> OtherChanges = new()
    {
        ["nothing"] = _ => { },
        ["every pose read"] = c => { _ = c.Root.Position; _ = c.Mid.LossyScale; _ = c.Leaf.WorldRotation; _ = c.Child.Position; },
        ["sibling moved"] = c => c.Sibling.LocalPosition = new Vector3(5, 5, 5),
        ["child moved"] = c => c.Child.LocalPosition = new Vector3(0, 3, 0),
        ["other root moved"] = c => c.Other.LocalPosition = new Vector3(9, 9, 9),
    };

    public static TheoryData<string, bool> VersionCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in WorldChanges.Keys) data.Add(name, true);
        foreach (var name in OtherChanges.Keys) data.Add(name, false);
        return data;
    }

    [Theory, MemberData(nameof(VersionCases))]
    public void World_version_changes_exactly_when_the_world_pose_may_have(string change, bool moves)
    {
        var chain = BuildChain();
        var before = chain.Leaf.WorldVersion;
        Assert.Equal(before, chain.Leaf.WorldVersion);

        (moves ? WorldChanges : OtherChanges)[change](chain);

        Assert.Equal(moves, chain.Leaf.WorldVersion != before);
        // Once read, the count holds still until the next change.
        var after = chain.Leaf.WorldVersion;
        _ = chain.Leaf.Position;
        Assert.Equal(after, chain.Leaf.WorldVersion);
    }
}
