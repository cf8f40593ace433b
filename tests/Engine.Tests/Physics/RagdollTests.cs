using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    /// <summary>One bone of the test ragdoll and where its joint meets the parent, in the parent's space.</summary>
    sealed record Bone(SceneObject Object, Rigidbody Body, BallSocketJoint? Joint, Vector3 AnchorInParent);

    /// <summary>
    /// A humanoid of capsules (and a sphere head), each bone a child of its parent bone with its own body and a
    /// joint to the parent; bones leave small gaps at the joints, as a character's ragdoll is authored.
    /// It starts animated: kinematic, no collision, colliders off.
    /// </summary>
    static List<Bone> BuildRagdoll(Vector3 pelvisAt, bool connectedCollide)
    {
        var bones = new List<Bone>();
        var pelvis = AddBone("pelvis", null, pelvisAt, c => c.AddComponent<CapsuleCollider>(x => { x.Radius = 0.12f; x.Height = 0.36f; x.Direction = CapsuleDirection.X; }), default, default, 0, 0);
        var spine = AddBone("spine", pelvis, new Vector3(0, 0.35f, 0), Upright(0.12f, 0.4f), new Vector3(0, -0.19f, 0), Vector3.UnitY, 30, 20);
        AddBone("head", spine, new Vector3(0, 0.38f, 0), c => c.AddComponent<SphereCollider>(x => x.Radius = 0.13f), new Vector3(0, -0.15f, 0), Vector3.UnitY, 40, 40);
        foreach (var side in new[] { -1f, 1f })
        {
            var upper = AddBone(side < 0 ? "arm.L" : "arm.R", spine, new Vector3(0.3f * side, 0.12f, 0), Lying(0.06f, 0.3f), new Vector3(-0.14f * side, 0, 0), Vector3.UnitX * side, 80, 30);
            AddBone(side < 0 ? "forearm.L" : "forearm.R", upper, new Vector3(0.33f * side, 0, 0), Lying(0.05f, 0.28f), new Vector3(-0.16f * side, 0, 0), Vector3.UnitX * side, 70, 10);
            var thigh = AddBone(side < 0 ? "thigh.L" : "thigh.R", pelvis, new Vector3(0.1f * side, -0.33f, 0), Upright(0.08f, 0.4f), new Vector3(0, 0.19f, 0), -Vector3.UnitY, 60, 15);
            AddBone(side < 0 ? "shin.L" : "shin.R", thigh, new Vector3(0, -0.45f, 0), Upright(0.07f, 0.4f), new Vector3(0, 0.22f, 0), -Vector3.UnitY, 70, 5);
        }
        return bones;

        static Action<SceneObject> Upright(float r, float h) => o => o.AddComponent<CapsuleCollider>(x => { x.Radius = r; x.Height = h; });
        static Action<SceneObject> Lying(float r, float h) => o => o.AddComponent<CapsuleCollider>(x => { x.Radius = r; x.Height = h; x.Direction = CapsuleDirection.X; });

        Bone AddBone(string name, Bone? parent, Vector3 at, Action<SceneObject> shape, Vector3 anchor, Vector3 axis, float swing, float twist)
        {
            var obj = new SceneObject(name, parent?.Object.Transform);
            obj.Transform.LocalPosition = at;
            shape(obj);
            var rb = obj.AddComponent<Rigidbody>(r => { r.Mass = 2f; r.IsKinematic = true; r.DetectCollisions = false; r.UseGravity = false; });
            obj.GetComponent<Collider>()!.Enabled = false;
            BallSocketJoint? joint = null;
            var anchorInParent = Vector3.Zero;
            if (parent is not null)
            {
                joint = obj.AddComponent<BallSocketJoint>(j =>
                {
                    j.ConnectedBody = parent.Body;
                    j.Anchor = anchor;
                    j.Axis = axis;
                    j.SwingLimit = swing;
                    j.TwistMinimum = -twist;
                    j.TwistMaximum = twist;
                    j.EnableCollision = connectedCollide;
                });
                anchorInParent = parent.Object.Transform.InverseTransformPoint(obj.Transform.TransformPoint(anchor));
            }
            var bone = new Bone(obj, rb, joint, anchorInParent);
            bones.Add(bone);
            return bone;
        }
    }

    /// <summary>What a character's death does: every collider on, every body dynamic with collision, gravity and sweeping.</summary>
    static void EnableRagdoll(List<Bone> bones)
    {
        foreach (var b in bones) b.Object.GetComponent<Collider>()!.Enabled = true;
        foreach (var b in bones)
        {
            b.Body.Velocity = Vector3.Zero;
            b.Body.DetectCollisions = true;
            b.Body.UseGravity = true;
            b.Body.IsKinematic = false;
            b.Body.ContinuousCollision = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ragdoll_of_capsule_bones_settles_on_the_floor_without_exploding_or_sinking(bool connectedCollide)
    {
        Floor();
        var bones = BuildRagdoll(new Vector3(0, 1.6f, 0), connectedCollide);
        Steps(30); // animated for a while: nothing moves
        Assert.All(bones, b => Assert.True(b.Body.IsSleeping || b.Body.Velocity == Vector3.Zero));
        Assert.Equal(new Vector3(0, 1.6f, 0), bones[0].Object.Transform.Position);

        EnableRagdoll(bones);
        bones[0].Body.Velocity = new Vector3(1.5f, 0, 0.3f);
        bones[0].Body.AngularVelocity = new Vector3(0, 0, -4f);

        var worstGap = 0f;
        var worstSink = 0f;
        for (var step = 0; step < 600; step++)
        {
            Steps(1);
            foreach (var b in bones)
            {
                var p = b.Object.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{b.Object.Name} is not finite");
                worstSink = MathF.Max(worstSink, -b.Object.GetComponent<Collider>()!.Bounds.Min.Y);
                if (b.Joint is null) continue;
                var fromChild = b.Object.Transform.TransformPoint(b.Joint.Anchor);
                var fromParent = b.Object.Transform.Parent!.TransformPoint(b.AnchorInParent);
                worstGap = MathF.Max(worstGap, Vector3.Distance(fromChild, fromParent));
            }
        }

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
    public void Joint_limits_hold_a_hanging_limb_inside_its_cone()
    {
        var anchor = Box("anchor", new Vector3(0, 3, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var fixedBody = Kinematic(anchor);
        var limb = Capsule("limb", new Vector3(0.6f, 3, 0), 0.1f, 1f, CapsuleDirection.X);
        var rb = Dynamic(limb);
        limb.AddComponent<BallSocketJoint>(j =>
        {
            j.ConnectedBody = fixedBody;
            j.Anchor = new Vector3(-0.5f, 0, 0);
            j.Axis = Vector3.UnitX;
            j.SwingLimit = 30f;
            j.TwistMinimum = -10f;
            j.TwistMaximum = 10f;
        });
        Steps(300);
        // Gravity pulls the horizontal limb down; the cone stops it 30 degrees below the horizontal.
        var axis = limb.Transform.Right;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(axis, Vector3.UnitX), -1f, 1f)) * Rotation.Rad2Deg;
        Assert.InRange(angle, 25f, 36f);
        Assert.True(axis.Y < 0f);
        Assert.True(Vector3.Distance(limb.Transform.TransformPoint(new Vector3(-0.5f, 0, 0)), new Vector3(0.1f, 3, 0)) < 0.03f);
        _ = rb;
    }
}
