using System.Numerics;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// A fighter's weapon: sets up the weapon kind, looks straight ahead every frame and plays the attack
/// animation while a living target stands within reach. Attacks are not timed here: a melee hit is the
/// swinging hit volume touching the target, a shot is the attack clip's fire event calling
/// <see cref="SpawnBullet"/>. The ninja's component is always a sword and attacks only on the ground, not sliding.
/// </summary>
public sealed partial class AttackSystem : Behaviour
{
    /// <summary>Reach and stopping distances per weapon.</summary>
    public const float MeleeReach = 1.5f;
    public const float PistolReach = 7f;
    public const float PistolStoppingDistance = 5f;

    public float raycastDistance;
    public LayerMask layerMask;
    public AnimationController? controller;
    public WeaponTypes weaponType = WeaponTypes.sword;
    public List<SceneObject> weapons = [];
    public PlayerScript? playerScript;
    public bool attacking;
    Vector3 endPoint;
    bool isHiding;
    public bool isPlayer;
    DamageHandler? damageHandler;
    public List<ParticleEffect> muzzleFlash = [];
    public List<Template> bulletTemplate = [];
    public List<SceneObject> bulletSpawnPoint = [];
    public int pistolDamage = 20;
    public Transform? raycaster;
    SceneObject? closestEnemy;

    readonly Action onEnterHide;
    readonly Action onExitHide;
    bool subscribed;

    public AttackSystem()
    {
        onEnterHide = OnEnterHide;
        onExitHide = OnExitHide;
    }

    /// <summary>The current target: the owner of the collider the reach ray hit last.</summary>
    public SceneObject? ClosestEnemy => closestEnemy;

    /// <summary>Origin of the last reach ray.</summary>
    public Vector3 EndPoint => endPoint;

    protected override void OnStart()
    {
        damageHandler = GetComponent<DamageHandler>();
        if (!isPlayer)
        {
            PlayerScript.OnHide += onEnterHide;
            PlayerScript.OnHideEnd += onExitHide;
            subscribed = true;
            if (weaponType != WeaponTypes.unarmed && (int)weaponType < weapons.Count) weapons[(int)weaponType].SetActive(true);
        }
        SetUpWeapon();
        if (weaponType == WeaponTypes.pistol) FillBulletPool();
    }

    // Subscribed for the guard's whole life, as its controller is (see AIController.OnDestroyed).
    protected override void OnDestroyed()
    {
        if (!subscribed) return;
        PlayerScript.OnHide -= onEnterHide;
        PlayerScript.OnHideEnd -= onExitHide;
        subscribed = false;
    }

    void SetUpWeapon()
    {
        switch (weaponType)
        {
            case WeaponTypes.sword:
                raycastDistance = MeleeReach;
                if (!isPlayer) SetAgentStoppingDistance(MeleeReach);
                break;
            case WeaponTypes.pistol:
                raycastDistance = PistolReach;
                SetAgentStoppingDistance(PistolStoppingDistance);
                GetComponent<AIController>()?.SetDistance(PistolStoppingDistance);
                controller?.SwitchGun();
                break;
            case WeaponTypes.unarmed:
                raycastDistance = MeleeReach;
                SetAgentStoppingDistance(MeleeReach);
                controller?.SwitchUnarmed();
                break;
        }
    }

    void SetAgentStoppingDistance(float distance)
    {
        if (GetComponent<NavAgent>() is { } agent) agent.StoppingDistance = distance;
    }

    protected override void OnFrame()
    {
        if (damageHandler is { IsAlive: false } || isHiding)
        {
            AttackAnimStop();
            return;
        }
        // The ninja turns its model, not its root, so its reach follows the raycaster on the model.
        var ninjaRay = playerScript is not null && raycaster is not null;
        endPoint = ninjaRay ? raycaster!.Position : Transform.Position + Vector3.UnitY;
        var forward = ninjaRay ? raycaster!.Forward : Transform.Forward;
        // A guard's ray looks for the ninja alone: with its capsule plainly out of reach, the ray is not cast.
        if (PlayerLayerShortcut.RayFindsNothing(layerMask, endPoint, forward, raycastDistance)
            || !Physics.Raycast(endPoint, forward, out var hit, raycastDistance, layerMask) || IsDeadBody(hit.SceneObject))
        {
            closestEnemy = null;
            AttackAnimStop();
            attacking = false;
            return;
        }
        if (playerScript is not null && (!playerScript.groundedPlayer || playerScript.sliding))
        {
            AttackAnimStop();
            attacking = false;
            return;
        }
        AttackAnimStart();
        attacking = true;
        closestEnemy = hit.SceneObject;
    }

    static bool IsDeadBody(SceneObject obj) => obj.GetComponent<DamageHandler>() is { IsAlive: false };

    public void AttackAnimStart() => controller?.MeleeAnimStart();

    public void AttackAnimStop() => controller?.MeleeAnimStop();

    /// <summary>Switches every weapon model off, in list order (the body turns into a ragdoll).</summary>
    public void DisableWeapons()
    {
        foreach (var weapon in weapons) weapon.SetActive(false);
    }

    public void PlayHaptic()
    {
        if (isPlayer) SA.PlayHaptic(SA.HapticTypes.LightImpact);
    }

    public void OnEnterHide() => isHiding = true;

    public void OnExitHide() => isHiding = false;
}
