using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>A small humanoid ragdoll for the tests.</summary>
static class TestRagdoll
{
    /// <summary>One bone of the test ragdoll and where its joint meets the parent, in the parent's space.</summary>
    public sealed record Bone(SceneObject Object, Rigidbody Body, BallSocketJoint? Joint, Vector3 AnchorInParent);

    /// <summary>
    /// A humanoid of capsules (and a sphere head), each bone a child of its parent bone with its own body and a
    /// joint to the parent; bones leave small gaps at the joints, as a character's ragdoll is authored.
    /// It starts animated: kinematic, no collision, colliders off.
    /// </summary>
    public static List<Bone> Build(Vector3 pelvisAt, bool connectedCollide)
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
    public static void Enable(List<Bone> bones)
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
}
