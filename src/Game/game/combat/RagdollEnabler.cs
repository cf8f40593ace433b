using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Physics;

namespace Nightstep.Game.Combat;

/// <summary>
/// Switches a character between its animated body and a ragdoll. While animated the bone bodies are
/// kinematic with collision off (they cost the physics step nothing) and the bone colliders are off; the
/// ragdoll hands the bones to the physics world: colliders on, bodies dynamic with gravity, joints limiting them.
/// Weapon hit volumes (objects named "sword" or "melee",
/// each with its own body) are left alone in both modes. The bones are gathered once, from the children of <see cref="RagdollRoot"/> active at creation, so weapons
/// switched on later stay out of the ragdoll.
/// </summary>
public sealed class RagdollEnabler : Behaviour
{
    /// <summary>Mass of every bone body; light, so a ragdoll falls limp rather than pushing things around.</summary>
    public const float BoneMass = 0.1f;

    /// <summary>
    /// When a fallen body has come to rest: every bone slower than 0.15 units and 1.5 radians a second for a
    /// quarter of a second. It then sleeps, costing the physics step nothing for the rest
    /// of the time it lies there. Jitter's own threshold (a third of a unit and of a radian a second for a
    /// whole second) kept a body on the floor awake for most of the time before it was switched off: light
    /// limbs lying on the floor go on rolling slowly long after the body has visibly settled. Anything still
    /// falling is far faster than this, so nothing sleeps in mid-air.
    /// </summary>
    public static readonly SleepThreshold Settled = new(0.15f, 1.5f, 0.25f);

    /// <summary>Bodies with these object names are weapon hit volumes and keep their own settings while animated.</summary>
    public const string SwordBodyName = "sword";
    public const string MeleeBodyName = "melee";

    public Animator? animationComponent;
    public Transform? RagdollRoot;
    public bool StartRagdoll;
    public Rigidbody[] bodies = [];
    public BallSocketJoint[] Joints = [];
    public Collider[] Colliders = [];

    /// <summary>True after <see cref="EnableRagdoll"/>, false after <see cref="EnableAnimator"/>.</summary>
    public bool IsRagdoll { get; private set; }

    /// <summary>A ragdoll whose every bone sleeps: it lies still and costs the physics step nothing.</summary>
    public bool IsAtRest
    {
        get
        {
            if (!IsRagdoll) return false;
            foreach (var body in bodies)
            {
                if (!IsWeaponVolume(body) && !body.IsSleeping) return false;
            }
            return true;
        }
    }

    protected override void OnCreated()
    {
        Collect();
        foreach (var body in bodies)
        {
            body.Mass = BoneMass;
            if (!IsWeaponVolume(body)) body.SleepThreshold = Settled;
        }
        if (StartRagdoll) EnableRagdoll();
        else EnableAnimator();
    }

    public void EnableRagdoll()
    {
        IsRagdoll = true;
        if (animationComponent is not null) animationComponent.Enabled = false;
        GetComponent<AttackSystem>()?.DisableWeapons();
        foreach (var joint in Joints) joint.EnableCollision = true;
        foreach (var collider in Colliders) collider.Enabled = true;
        foreach (var body in bodies)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.DetectCollisions = true;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
    }

    public void EnableAnimator()
    {
        IsRagdoll = false;
        if (animationComponent is not null) animationComponent.Enabled = true;
        foreach (var joint in Joints) joint.EnableCollision = false;
        foreach (var collider in Colliders) collider.Enabled = false;
        foreach (var body in bodies)
        {
            if (IsWeaponVolume(body)) continue;
            body.DetectCollisions = false;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
    }

    /// <summary>Hit volumes hang on the bones but are weapons, not body parts: they stay as they are in both modes.</summary>
    static bool IsWeaponVolume(Component c) => c.SceneObject.Name is SwordBodyName or MeleeBodyName;

    void Collect()
    {
        if (RagdollRoot is null) return;
        var root = RagdollRoot.SceneObject;
        var foundBodies = new List<Rigidbody>();
        var foundJoints = new List<BallSocketJoint>();
        var foundColliders = new List<Collider>();
        root.GetComponentsInChildren(foundBodies);
        root.GetComponentsInChildren(foundJoints);
        root.GetComponentsInChildren(foundColliders);
        bodies = [.. foundBodies];
        Joints = [.. foundJoints];
        foundColliders.RemoveAll(IsWeaponVolume);
        Colliders = [.. foundColliders];
    }
}
