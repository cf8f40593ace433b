using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Game.Content.Combat;
using Nightstep.Game.Content.Weapons;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The ninja's side of combat, added to a ninja built by its template: health with a bar over its head, the
/// automatic sword attack (a reach ray from the chest that turns with the model), the katana's hit volume,
/// the receivers of the attack clips' events, and the ragdoll it falls as.
/// </summary>
public static class NinjaCombat
{
    public const int MaxHealth = 100;

    /// <summary>Damage of the ninja's sword until the first hide (a guard of 100 falls to two cuts).</summary>
    public const float SwordDamage = 50f;

    /// <summary>Height of the health bar above the ninja's root (the capsule's centre).</summary>
    public const float BarHeight = 1.4f;

    public const string RaycasterName = "Raycaster";
    public const string RigName = CharacterRig.RootName;

    /// <summary>Arms the ninja on <paramref name="ninjaRoot"/>; returns its health.</summary>
    public static DamageHandler Arm(SceneObject ninjaRoot)
    {
        ArgumentNullException.ThrowIfNull(ninjaRoot);
        var player = ninjaRoot.GetComponent<PlayerScript>()
            ?? throw new InvalidOperationException($"'{ninjaRoot.Name}' is not a ninja: it has no PlayerScript.");
        var model = player.model ?? ninjaRoot.Transform;
        var rigRoot = RagdollBuilder.FindBone(model, RigName)
            ?? throw new InvalidOperationException($"The ninja '{ninjaRoot.Name}' has no rig named '{RigName}'.");
        var animator = rigRoot.SceneObject.GetComponent<Animator>()
            ?? throw new InvalidOperationException("The ninja's rig has no animator.");
        var hand = Find(rigRoot, CharacterRig.HandRName);
        var blade = RagdollBuilder.FindBone(hand, RagdollEnabler.SwordBodyName)?.SceneObject
            ?? throw new InvalidOperationException("The ninja holds no sword (an object named \"sword\" in its weapon hand).");
        var raycaster = Find(rigRoot, RaycasterName);
        var driver = ninjaRoot.GetComponent<AnimationController>();
        CombatLayers.Configure();

        var sword = WeaponKit.ArmKatana(blade, isPlayer: true, SwordDamage);
        player.sword = sword;

        var bar = HealthBarBuilder.Build(ninjaRoot.Transform, new Vector3(0f, BarHeight, 0f), HealthBarBuilder.NinjaFill);
        player.hpCavnas = bar.Canvas;
        RagdollBuilder.Add(ninjaRoot, rigRoot, animator);

        var health = ninjaRoot.AddComponent<DamageHandler>(d =>
        {
            d.isPlayer = true;
            d.maxHealth = MaxHealth;
            d.canvas = bar.Canvas;
            d.fillImg = bar.Fill;
            d.levelText = bar.Number;
            d.hpVFX = CombatEffects.HealSparkle(ninjaRoot.Transform);
            d.bloodScale = new Vector3(0.6f);
        });
        var attack = ninjaRoot.AddComponent<AttackSystem>(a =>
        {
            a.isPlayer = true;
            a.playerScript = player;
            a.weaponType = WeaponTypes.sword;
            a.controller = driver;
            a.layerMask = CombatLayers.NinjaReachMask;
            a.raycaster = raycaster;
            a.weapons.Add(blade);
        });
        var kick = CombatEffects.KickStreak(Find(rigRoot, CharacterRig.LowerLegRName));
        kick.Transform.LocalPosition = new Vector3(0f, -0.42f, 0f);
        rigRoot.SceneObject.AddComponent<HumanoidAnimEvent>(e =>
        {
            e.isPlayer = true;
            e.WeaponController = attack;
            e.AnimationController = driver;
            e.kickVFX = kick;
        });
        return health;
    }

    static Transform Find(Transform root, string name) =>
        RagdollBuilder.FindBone(root, name) ?? throw new InvalidOperationException($"The ninja's rig has no '{name}'.");
}
