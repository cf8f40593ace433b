using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>The trigger pass's cheap overlap answers must be the general test's, wherever the shapes are not just touching.</summary>
public class OverlapShortcutTests
{
    /// <summary>The two kinds of shape of each pair: the ball first, then the ball second.</summary>
    public static TheoryData<string, string> BallPairs => new()
    {
        { "ball", "ball" },
        { "ball", "capsule" },
        { "capsule", "ball" },
        { "ball", "box" },
        { "box", "ball" },
    };

    [Theory, MemberData(nameof(BallPairs))]
    public void A_ball_against_a_ball_a_capsule_or_a_turned_box_gets_the_general_tests_answer(string first, string second) =>
        AgreesWithGeneralTest(first, second, turnBoxes: true);

    /// <summary>A fighter's capsule against a blade or a zone: either order, the box turned any way or not at all.</summary>
    public static TheoryData<string, string, bool> CapsuleBoxPairs => new()
    {
        { "capsule", "box", true },
        { "box", "capsule", true },
        { "capsule", "box", false },
        { "box", "capsule", false },
    };

    [Theory, MemberData(nameof(CapsuleBoxPairs))]
    public void A_capsule_against_a_box_gets_the_general_tests_answer(string first, string second, bool turnBoxes) =>
        AgreesWithGeneralTest(first, second, turnBoxes);

    static void AgreesWithGeneralTest(string first, string second, bool turnBoxes)
    {
        var random = new Random(first.GetHashCode(StringComparison.Ordinal) ^ second.Length ^ (turnBoxes ? 7 : 0));
        var answered = 0;
        var overlapping = 0;
        for (var i = 0; i < 3000; i++)
        {
            var a = Make(first, random);
            var b = Make(second, random);
            JQuaternion qa = turnBoxes || a is not BoxColliderShape ? RandomTurn(random) : Quaternion.Identity;
            JQuaternion qb = turnBoxes || b is not BoxColliderShape ? RandomTurn(random) : Quaternion.Identity;
            JVector pa = JVector.Zero;
            JVector pb = new Vector3(Next(random, -1.2f, 1.2f), Next(random, -1.2f, 1.2f), Next(random, -1.2f, 1.2f));
            a.CalculateBoundingBox(in qa, in pa, out var boxA);
            b.CalculateBoundingBox(in qb, in pb, out var boxB);
            var quick = OverlapShortcuts.Test(a, qa, pa, boxA, b, qb, pb, boxB);
            if (quick == Overlap.Unknown) continue;
            answered++;
            var exact = NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
            if (exact) overlapping++;
            if ((quick == Overlap.Yes) == exact) continue;
            // Only shapes a hair from touching may come out either way.
            Assert.True(Margin(a, b, qa, qb, pa, pb, exact) < 1e-3f,
                $"{first} at {(Vector3)pa} turned {(Quaternion)qa} against {second} at {(Vector3)pb} turned {(Quaternion)qb}: shortcut {quick}, general test {exact}");
        }
        // Every one of these pairs is answered without the general test, and the cases cover both answers.
        Assert.Equal(3000, answered);
        Assert.InRange(overlapping, 150, 2850);
    }

    static RigidBodyShape Make(string kind, Random random) => kind switch
    {
        "ball" => new SphereColliderShape(null!, Next(random, 0.1f, 0.6f)),
        "capsule" => new CapsuleColliderShape(null!, Next(random, 0.2f, 0.5f), Next(random, 0.2f, 1.5f)),
        _ => new BoxColliderShape(null!, new Vector3(Next(random, 0.1f, 1.5f), Next(random, 0.1f, 1.5f), Next(random, 0.1f, 1.5f))),
    };

    static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    static Quaternion RandomTurn(Random random) =>
        Quaternion.Normalize(new Quaternion(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)));

    /// <summary>How far the shapes are from just touching: their gap, or how deep they go into each other.</summary>
    static float Margin(RigidBodyShape a, RigidBodyShape b, JQuaternion qa, JQuaternion qb, JVector pa, JVector pb, bool overlapping)
    {
        if (overlapping)
        {
            NarrowPhase.MprEpa(in a, in b, in qa, in qb, in pa, in pb, out _, out _, out _, out var depth);
            return MathF.Abs(depth);
        }
        NarrowPhase.Distance(in a, in b, in qa, in qb, in pa, in pb, out _, out _, out _, out var gap);
        return MathF.Abs(gap);
    }
}
