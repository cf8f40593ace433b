/*
 * Exercises ball-socket joints and jointed bodies under simulation: coming to rest on a floor,
 * keeping joints closed, obeying limits, being rebuilt, and stepping without allocating. The
 * ragdoll tests get their bones from TestRagdoll.Build, which leaves them kinematic with colliders
 * off, and release them with TestRagdoll.Enable; the other two hang a single limb from a kinematic
 * box. Steps advances the world, after which the tests read transforms, bounds, contacts or joint
 * state back. Enable clears linear velocity, so a starting push must come after it.
 */
using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ragdoll_of_capsule_bones_settles_on_the_floor_without_exploding_or_sinking(bool connectedCollide)
    {
        Floor();
        var bones = TestRagdoll.Build(new Vector3(0, 1.6f, 0), connectedCollide);
        Steps(30); // animated for a while: nothing moves
        // A sleeping body passes whatever its velocity reads; one still awake must have exactly
        // zero, with no tolerance.
        Assert.All(bones, b => Assert.True(b.Body.IsSleeping || b.Body.Velocity == Vector3.Zero));
        Assert.Equal(new Vector3(0, 1.6f, 0), bones[0].Object.Transform.Position);

        TestRagdoll.Enable(bones);
        // Set after Enable, which would otherwise reset this velocity to zero. The sideways push
        // and spin on the pelvis make the ragdoll topple instead of dropping straight down.
        bones[0].Body.Velocity = new Vector3(1.5f, 0, 0.3f);
        bones[0].Body.AngularVelocity = new Vector3(0, 0, -4f);

        var worstGap = 0f;
        var worstSink = 0f;
        for (var step = 0; step < 600; step++)
        {
            // Stepping singly lets the maxima below catch a brief peak at impact, which a look at
            // the final pose would miss.
            Steps(1);
            foreach (var b in bones)
            {
                var p = b.Object.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.Object.Name} is not finite");
                // Depth below y = 0: a lowest point of -0.01 counts as 0.01, while a collider
                // above the floor gives a negative number that cannot raise a maximum starting at
                // zero.
                worstSink = MathF.Max(worstSink, -b.Object.GetComponent<Collider>()!.Bounds.Min.Y);
                if (b.Joint is null) continue;
                // The same joint point is computed twice, from the bone's own anchor and from the
                // place in the parent's space recorded at build time. They coincide while the
                // joint holds, so their distance is how far it has opened. The pelvis has no joint
                // and is skipped above.
                var fromChild = b.Object.Transform.TransformPoint(b.Joint.Anchor);
                var fromParent = b.Object.Transform.Parent!.TransformPoint(b.AnchorInParent);
                worstGap = MathF.Max(worstGap, Vector3.Distance(fromChild, fromParent));
            }
        }

        // Measured afresh after the last step, because worstSink also holds the impact; the
        // resting limit of 0.015 is stricter than the 0.04 allowed during the fall.
        var restingSink = 0f;
        foreach (var b in bones) restingSink = MathF.Max(restingSink, -b.Object.GetComponent<Collider>()!.Bounds.Min.Y);
        Assert.True(worstSink < 0.04f, $"sank {worstSink} at impact");
        Assert.True(restingSink < 0.015f, $"rests {restingSink} deep");
        Assert.True(worstGap < 0.04f, $"joint opened {worstGap}");
        foreach (var b in bones)
        {
            var p = b.Object.Transform.Position;
            Assert.True(b.Body.Velocity.Length() < 0.1f, $"{b.Object.Name} still moving at {b.Body.Velocity}");
            Assert.InRange(p.Y, -0.02f, 0.6f); // lying on the floor
            Assert.True(MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 3f, $"{b.Object.Name} flew to {p}");
        }
        // The bones stay where their joints hold them: the head near the spine, the shins near the thighs.
        Assert.True(Vector3.Distance(bones[1].Object.Transform.Position, bones[2].Object.Transform.Position) < 0.45f);
    }

    [Fact]
    public void Fresh_ragdolls_falling_onto_each_other_after_the_first_fall_make_no_garbage_in_the_steps()
    {
        // Jitter grows a body's contact lists, and the world's pools of contacts, the first time they are needed:
        // the bodies here have never touched anything, and the second pair piles up as the first did not.
        Floor();
        // The first two stand 4 m apart so each falls alone. The last two are only 0.2 m apart in
        // X, with the fourth 1.8 m higher, so that it comes down on the third.
        List<TestRagdoll.Bone>[] ragdolls =
        [
            TestRagdoll.Build(new Vector3(-6f, 1.6f, 0), connectedCollide: false),
            TestRagdoll.Build(new Vector3(-2f, 1.6f, 0), connectedCollide: false),
            TestRagdoll.Build(new Vector3(3f, 1.6f, 0), connectedCollide: false),
            TestRagdoll.Build(new Vector3(3.2f, 3.4f, 0.1f), connectedCollide: false),
        ];
        Steps(5);
        void Fall(List<TestRagdoll.Bone> bones)
        {
            TestRagdoll.Enable(bones);
            // A character's ragdoll does not sweep (see the ragdoll builder); Jitter's sweeps make garbage of their own.
            foreach (var b in bones) b.Body.ContinuousCollision = false;
        }
        // The first fall, two apart, then the bodies switched off, as a guard's body is after its death.
        Fall(ragdolls[0]);
        Fall(ragdolls[1]);
        Steps(180);
        // The other bones are children of the pelvis, so deactivating this one object takes the
        // whole ragdoll out.
        ragdolls[0][0].Object.SetActive(false);
        ragdolls[1][0].Object.SetActive(false);
        Steps(2);

        Fall(ragdolls[2]);
        Fall(ragdolls[3]);
        // Holds the physics engine's own bodies, since contacts refer to those and not to the
        // Rigidbody components.
        var lower = new HashSet<Jitter2.Dynamics.RigidBody>();
        foreach (var b in ragdolls[2]) lower.Add(b.Body.Body!.Jitter);
        var garbage = 0L;
        var onTheOther = 0;
        for (var step = 0; step < 240; step++)
        {
            // Only the step lies between the two readings, so whatever the contact search below
            // allocates is not counted. The counter covers the calling thread alone.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Steps(1);
            garbage += GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var b in ragdolls[3])
            {
                // An upper bone's contacts include those with the floor, so one counts only if
                // either body belongs to the lower ragdoll. The total adds up over steps; it only
                // has to be above zero, proving that the garbage check really covered a pile-up.
                foreach (var contact in b.Body.Body!.Jitter.Contacts)
                {
                    if (lower.Contains(contact.Body1) || lower.Contains(contact.Body2)) onTheOther++;
                }
            }
        }
        Assert.Equal(0, garbage);
        Assert.True(onTheOther > 0, "the upper ragdoll did not land on the lower one");
    }

    [Fact]
    public void An_animated_ragdoll_hidden_and_shown_again_keeps_its_joints_without_garbage_and_still_holds_together_when_it_falls()
    {
        // A character's rig hidden for a while and shown again, as a game may do many times a level.
        Floor();
        var bones = TestRagdoll.Build(new Vector3(0, 1.6f, 0), connectedCollide: false);
        var root = bones[0].Object;
        Steps(5);
        var builtWhileHidden = 0;
        var builtWhenShown = 0;
        // Counts built joints right after each switch, before any step runs, so building and
        // tearing down must happen within SetActive itself. The pattern also passes over the
        // pelvis, whose joint is null.
        void HideAndShow()
        {
            root.SetActive(false);
            foreach (var b in bones) if (b.Joint is { IsBuilt: true }) builtWhileHidden++;
            Steps(2);
            root.SetActive(true);
            foreach (var b in bones) if (b.Joint is { IsBuilt: true }) builtWhenShown++;
            Steps(2);
        }
        // Two rounds run before measuring, so that one-time allocations fall outside the window.
        HideAndShow();
        HideAndShow();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) HideAndShow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, builtWhileHidden);
        // Two warm-up rounds and ten measured ones make 12, and every bone but the pelvis has a
        // joint: with 11 bones, 12 * 10 = 120.
        Assert.Equal(12 * (bones.Count - 1), builtWhenShown);

        // Moved while hidden: the joints hold from the pose it is shown in.
        root.SetActive(false);
        // Only the pelvis is moved; the other bones follow as its children, so their relative pose
        // is unchanged.
        root.Transform.Position = new Vector3(2f, 1.6f, 0f);
        root.SetActive(true);
        TestRagdoll.Enable(bones);
        var worstGap = 0f;
        for (var step = 0; step < 300; step++)
        {
            Steps(1);
            foreach (var b in bones)
            {
                if (b.Joint is null) continue;
                var fromChild = b.Object.Transform.TransformPoint(b.Joint.Anchor);
                var fromParent = b.Object.Transform.Parent!.TransformPoint(b.AnchorInParent);
                worstGap = MathF.Max(worstGap, Vector3.Distance(fromChild, fromParent));
            }
        }
        Assert.True(worstGap < 0.04f, $"joint opened {worstGap}");
        Assert.All(bones, b => Assert.InRange(b.Object.Transform.Position.Y, -0.02f, 0.6f));
        // The ragdoll was shown at x = 2, so this allows 2 m to either side and fails if bones
        // return to the old place at x = 0 and spread from there.
        Assert.All(bones, b => Assert.InRange(b.Object.Transform.Position.X, 0f, 4f));
    }

    [Fact]
    public void Joint_limits_hold_a_hanging_limb_inside_its_cone()
    {
        var anchor = Box("anchor", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var fixedBody = Kinematic(anchor);
        var limb = Capsule("limb", new Vector3(0.6f, 3, 0), 0.1f, 1f, CapsuleDirection.X);
        var rb = Dynamic(limb);
        limb.AddComponent<BallSocketJoint>(j =>
        {
            j.ConnectedBody = fixedBody;
            // The limb is 1 m long and centred at x = 0.6, so its near end is at 0.6 - 0.5 = 0.1,
            // on the right face of the 0.2 m box. The last assertion expects that point to stay
            // there.
            j.Anchor = new Vector3(-0.5f, 0, 0);
            j.Axis = Vector3.UnitX;
            j.SwingLimit = 30f;
            j.TwistMinimum = -10f;
            j.TwistMaximum = 10f;
        });
        Steps(300);
        // Gravity pulls the horizontal limb down; the cone stops it 30 degrees below the horizontal.
        var axis = limb.Transform.Right;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
        // hence the clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(axis, Vector3.UnitX), -1f, 1f)) * Rotation.Rad2Deg;
        Assert.InRange(angle, 25f, 36f);
        // The angle above has no sign, so this is what tells hanging down from being tipped up.
        Assert.True(axis.Y < 0f);
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0.1f, 3, 0)) < 0.03f);
        _ = rb;
    }

    [Fact]
    public void A_joint_is_rebuilt_when_a_body_leaves_and_joins_the_world_again()
    {
        var anchor = Box("anchor", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var fixedBody = Kinematic(anchor);
        var limb = Capsule("limb", new Vector3(0, 2.4f, 0), 0.1f, 1f);
        var rb = Dynamic(limb);
        // The anchor is the limb's top end, 2.4 + 0.5 = 2.9, which is the underside of the box, so
        // the limb already hangs at rest and should stay at 2.4.
        var joint = limb.AddComponent<BallSocketJoint>(j => { j.ConnectedBody = fixedBody; j.Anchor = new Vector3(0, 0.5f, 0); });
        Assert.True(joint.IsBuilt);
        rb.Enabled = false;
        Assert.False(joint.IsBuilt);
        rb.Enabled = true;
        Assert.True(joint.IsBuilt);
        Steps(120);
        Assert.Equal(2.4f, limb.Transform.Position.Y, 1); // still hanging from its anchor
        // This time the connected body leaves and the limb's own stays, so the joint must react to
        // either end.
        fixedBody.SceneObject.SetActive(false);
        Assert.False(joint.IsBuilt);
        Steps(30);
        Assert.True(limb.Transform.Position.Y < 1.5f); // falls once the anchor is gone
    }
}
