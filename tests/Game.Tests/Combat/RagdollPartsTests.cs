using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Combat;

/// <summary>
/// The jointed parts of a ragdoll that do not collide with each other must be unable to meet: bent to the edge of
/// their joint's cone and somewhat past it (the joints are soft, and a landing pushes them over), their shapes stay
/// apart. A part that can meet its parent keeps colliding with it (the check below sees such a pair touch).
/// </summary>
public class RagdollPartsTests : CombatWorld
{
    readonly RagdollEnabler ragdoll;

    public RagdollPartsTests()
    {
        Floor(0f);
        SpawnNinja(new Vector3(-20f, 0f, 0f));
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(20f, 0f, 0f));
        Host.Step();
        ragdoll = guard.GetComponent<RagdollEnabler>()!;
        // The rest pose, in which the joints were built and their cones measured.
        foreach (var body in ragdoll.bodies) body.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Each part that passes through its parent, and how many degrees past its cone it must still stay clear of it:
    /// the head and the thighs a little (they meet the chest and the hips some 10 degrees past), the halves of an arm
    /// or a leg far past (they first meet some 45 degrees past).
    /// </summary>
    public static TheoryData<string, float> PartsApartFromTheirParent => new()
    {
        { "Head", 5f },
        { "UpperLeg.L", 5f },
        { "UpperLeg.R", 5f },
        { "LowerArm.L", 30f },
        { "LowerArm.R", 30f },
        { "LowerLeg.L", 30f },
        { "LowerLeg.R", 30f },
    };

    [Theory]
    [MemberData(nameof(PartsApartFromTheirParent))]
    public void A_part_that_does_not_collide_with_its_parent_cannot_reach_it_bent_past_its_cone(string part, float overshoot)
    {
        var joint = Joint(part);
        Assert.False(joint.EnableCollision);
        var parent = joint.ConnectedBody!.GetComponent<Collider>()!;
        var child = joint.GetComponent<Collider>()!;
        foreach (var bend in Bends(joint.Axis, joint.SwingLimit + overshoot))
        {
            joint.Transform.LocalRotation = bend;
            var gap = Gap(child, parent);
            Assert.True(gap > 0f, $"{part} bent {Describe(bend)} comes within {gap:F3} of its parent");
        }
    }

    [Theory]
    [InlineData("UpperArm.L")]
    [InlineData("UpperArm.R")]
    public void An_upper_arm_swung_in_to_its_limit_reaches_the_chest_and_so_collides_with_it(string part)
    {
        var joint = Joint(part);
        Assert.True(joint.EnableCollision);
        var touching = false;
        foreach (var bend in Bends(joint.Axis, joint.SwingLimit))
        {
            joint.Transform.LocalRotation = bend;
            touching |= Gap(joint.GetComponent<Collider>()!, joint.ConnectedBody!.GetComponent<Collider>()!) < 0f;
        }
        Assert.True(touching, $"{part} never reaches the chest within its cone");
    }

    BallSocketJoint Joint(string part) => Array.Find(ragdoll.Joints, j => j.SceneObject.Name == part)
        ?? throw new InvalidOperationException($"no joint on '{part}'");

    static string Describe(Quaternion q) => $"({q.X:F2}, {q.Y:F2}, {q.Z:F2}, {q.W:F2})";

    /// <summary>Turns by <paramref name="degrees"/> about sixteen axes square to the joint's axis: a ring of swings to every side.</summary>
    static IEnumerable<Quaternion> Bends(Vector3 axis, float degrees)
    {
        var a = Vector3.Normalize(axis);
        var side = Vector3.Normalize(Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(a, side);
        for (var i = 0; i < 16; i++)
        {
            var t = i * MathF.PI / 8f;
            yield return Quaternion.CreateFromAxisAngle(side * MathF.Cos(t) + up * MathF.Sin(t), degrees * MathF.PI / 180f);
        }
    }

    /// <summary>A shape as a core (a point, a segment or a box) grown by a radius.</summary>
    readonly record struct Shape(Vector3 A, Vector3 B, float Radius, Vector3 BoxHalf, Quaternion BoxRotation, bool IsBox);

    static Shape ShapeOf(Collider c)
    {
        var t = c.Transform;
        var centre = c.WorldCenter;
        switch (c)
        {
            case SphereCollider s:
                return new Shape(centre, centre, s.Radius, default, default, false);
            case CapsuleCollider k:
                Assert.Equal(CapsuleDirection.Y, k.Direction);
                var half = t.TransformDirection(new Vector3(0f, k.Height / 2f - k.Radius, 0f));
                return new Shape(centre - half, centre + half, k.Radius, default, default, false);
            case BoxCollider b:
                return new Shape(centre, centre, 0f, b.Size / 2f, t.WorldRotation, true);
            default:
                throw new InvalidOperationException($"no test geometry for {c.GetType().Name}");
        }
    }

    /// <summary>Distance between the surfaces of two of the shapes; negative when they overlap (to within a millimetre).</summary>
    static float Gap(Collider first, Collider second)
    {
        var a = ShapeOf(first);
        var b = ShapeOf(second);
        if (a.IsBox) (a, b) = (b, a);
        Assert.False(a.IsBox, "two boxes are not compared here");
        var nearest = float.MaxValue;
        const int Samples = 400;
        for (var i = 0; i <= Samples; i++)
        {
            var p = Vector3.Lerp(a.A, a.B, i / (float)Samples);
            nearest = MathF.Min(nearest, b.IsBox ? ToBox(p, b) : ToSegment(p, b.A, b.B));
        }
        return nearest - a.Radius - b.Radius;
    }

    static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + t * ab);
    }

    static float ToBox(Vector3 p, Shape box)
    {
        var local = Vector3.Transform(p - box.A, Quaternion.Inverse(box.BoxRotation));
        var outside = Vector3.Max(Vector3.Abs(local) - box.BoxHalf, Vector3.Zero);
        return outside.Length();
    }
}
