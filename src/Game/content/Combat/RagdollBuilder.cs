using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Content.Combat;

/// <summary>
/// Gives a humanoid rig its ragdoll: a light body with a slim collider on each main bone, held to its parent
/// bone by a ball-and-socket joint at the bone's origin (where the rig puts the joint). Shapes leave small
/// gaps at every joint, so the parts never start inside each other when the ragdoll falls. The bodies start
/// as the animated body wants them: kinematic, with collision off, costing the physics step nothing.
/// <para>The parts of a fallen body collide with each other (without it a body folded into a heap on itself),
/// except a part and its parent where the two shapes cannot meet within the joint's cone: the head and the chest,
/// a thigh and the hips, the two halves of an arm or a leg. Their bounding boxes overlap at the joint (the head's
/// and the thighs' in every step), so each such pair cost a contact test in the steps of the fall and never
/// touched (not once in the whole campaign). The head and the thighs could reach their parent some 10 degrees past the cone, the halves of
/// a limb some 45. The chest and the hips, and an upper arm and the chest, do touch and keep colliding.</para>
/// </summary>
public static class RagdollBuilder
{
    /// <summary>Adds the ragdoll parts to <paramref name="rig"/> and a <see cref="RagdollEnabler"/> to <paramref name="owner"/>.</summary>
    public static RagdollEnabler Add(SceneObject owner, CharacterRig rig)
    {
        var hips = Body(rig.Hips, null, Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.34f, 0.16f, 0.22f)));
        var chest = Body(rig.Chest, hips, Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.44f, 0.32f, 0.26f)), swing: 30f, twist: 25f);
        Body(rig.Head, chest, Sphere(new Vector3(0f, 0.2f, 0f), 0.17f), swing: 40f, twist: 45f, touchesParent: false);

        Limb(rig.UpperArmL, rig.Chest, 0.3f, 0.065f, swing: 80f);
        Limb(rig.LowerArmL, rig.UpperArmL, 0.34f, 0.06f, swing: 70f, touchesParent: false);
        Limb(rig.UpperArmR, rig.Chest, 0.3f, 0.065f, swing: 80f);
        Limb(rig.LowerArmR, rig.UpperArmR, 0.34f, 0.06f, swing: 70f, touchesParent: false);
        Limb(rig.UpperLegL, rig.Hips, 0.42f, 0.08f, swing: 60f, touchesParent: false);
        Limb(rig.LowerLegL, rig.UpperLegL, 0.46f, 0.07f, swing: 70f, touchesParent: false);
        Limb(rig.UpperLegR, rig.Hips, 0.42f, 0.08f, swing: 60f, touchesParent: false);
        Limb(rig.LowerLegR, rig.UpperLegR, 0.46f, 0.07f, swing: 70f, touchesParent: false);

        return owner.AddComponent<RagdollEnabler>(r =>
        {
            r.RagdollRoot = rig.Hips;
            r.animationComponent = rig.Animator;
        });
    }

    /// <summary>
    /// A limb hanging along the bone's -Y: a capsule from just below the joint to <paramref name="length"/>.
    /// <paramref name="touchesParent"/>: whether it can meet its parent bone's shape (see the class).
    /// </summary>
    static void Limb(Transform bone, Transform parentBone, float length, float radius, float swing, bool touchesParent = true)
    {
        var parent = parentBone.SceneObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"The parent bone '{parentBone.SceneObject.Name}' of '{bone.SceneObject.Name}' has no body yet.");
        var gap = radius + 0.02f;
        var height = length - gap;
        Body(bone, parent, obj => obj.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = MathF.Max(height, radius * 2f);
            c.Center = new Vector3(0f, -gap - height / 2f, 0f);
        }), swing, twist: 20f, axis: -Vector3.UnitY, touchesParent);
    }

    static Rigidbody Body(Transform bone, Rigidbody? parent, Action<SceneObject> shape, float swing = 0f, float twist = 0f, Vector3? axis = null, bool touchesParent = true)
    {
        var obj = bone.SceneObject;
        obj.Layer = CombatLayers.Ragdoll;
        shape(obj);
        var body = obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = RagdollEnabler.BoneMass;
            b.IsKinematic = true;
            b.UseGravity = false;
            b.DetectCollisions = false;
            b.AngularDrag = RagdollEnabler.FallingAngularDrag;
            // No continuous collision: a falling body is slow beside the floors' thickness, and sweeping
            // every bone of every fallen guard was most of a fight's physics cost.
        });
        if (parent is not null)
        {
            obj.AddComponent<BallSocketJoint>(j =>
            {
                j.ConnectedBody = parent;
                j.Axis = axis ?? Vector3.UnitY;
                j.SwingLimit = swing;
                j.TwistMinimum = -twist;
                j.TwistMaximum = twist;
                j.EnableCollision = touchesParent;
            });
        }
        return body;
    }

    static Action<SceneObject> Box(Vector3 center, Vector3 size) =>
        obj => obj.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; });

    static Action<SceneObject> Sphere(Vector3 center, float radius) =>
        obj => obj.AddComponent<SphereCollider>(c => { c.Center = center; c.Radius = radius; });
}
