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
/// switched on later stay out of the ragdoll. Which jointed parts collide with each other is the rig's choice
/// (<see cref="BallSocketJoint.EnableCollision"/>); while animated no part collides with anything anyway.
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

    /// <summary>Angular drag of a bone while the body falls: light, so the fall looks limp.</summary>
    public const float FallingAngularDrag = 0.4f;

    /// <summary>
    /// Seconds after the fall starts when the body begins to settle: it has landed by then (the thud comes at
    /// 0.45 s) and what is left is limbs rolling and twitching where they lie.
    /// </summary>
    public const float SettleAfterSeconds = 1f;

    /// <summary>
    /// Drag per second of a settling body's bones. A body lying on others does not stop by itself: round limbs and
    /// heads roll on round bones, bodies slide off each other, thin limbs spin about their length from one twist
    /// limit to the other, and the light drag of the fall hardly slows them. Without this most piles went on
    /// moving until their first body was switched off.
    /// </summary>
    public const float SettlingDrag = 2f, SettlingAngularDrag = 6f;

    /// <summary>
    /// When a settling body counts as at rest. A pile sleeps only as a whole, once every bone of every body in it
    /// has been still that long, so the threshold is looser than <see cref="Settled"/>: slower than 0.4 units and
    /// 4 radians a second for a tenth of a second. Under the settling drag a limb that slow stops within a few
    /// frames anyway; waiting a quarter of a second, as before, only kept a body that visibly lay still awake
    /// (and dearest to step, every bone touching the floor) for 9 more steps.
    /// </summary>
    public static readonly SleepThreshold SettledInPile = new(0.4f, 4f, 0.1f);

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

    readonly Action settle;

    public RagdollEnabler() => settle = Settle;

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
        foreach (var collider in Colliders) collider.Enabled = true;
        foreach (var body in bodies)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.DetectCollisions = true;
            body.UseGravity = true;
            body.IsKinematic = false;
            if (IsWeaponVolume(body)) continue;
            body.Drag = 0f;
            body.AngularDrag = FallingAngularDrag;
            body.SleepThreshold = Settled;
        }
        CancelInvoke();
        Invoke(settle, SettleAfterSeconds);
    }

    /// <summary>
    /// How slow every bone must be before the body settles: a body still toppling over (from kneeling, or off a
    /// pile) would fall in slow motion under the settling drag, so it falls on at its own pace and settles after.
    /// </summary>
    public const float SettleBelowSpeed = 0.5f;

    /// <summary>How often a body still falling at <see cref="SettleAfterSeconds"/> is looked at again.</summary>
    const float SettleRetrySeconds = 0.1f;

    /// <summary>The fallen body loses what motion is left and may sleep in a pile (see <see cref="SettlingDrag"/>).</summary>
    void Settle()
    {
        if (!IsRagdoll) return;
        foreach (var body in bodies)
        {
            if (IsWeaponVolume(body) || body.Velocity.LengthSquared() < SettleBelowSpeed * SettleBelowSpeed) continue;
            Invoke(settle, SettleRetrySeconds);
            return;
        }
        foreach (var body in bodies)
        {
            if (IsWeaponVolume(body)) continue;
            body.Drag = SettlingDrag;
            body.AngularDrag = SettlingAngularDrag;
            body.SleepThreshold = SettledInPile;
        }
    }

    public void EnableAnimator()
    {
        IsRagdoll = false;
        CancelInvoke();
        if (animationComponent is not null) animationComponent.Enabled = true;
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
