using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Combat;
using Nightstep.Game.Content.Weapons;
using Nightstep.Game.Player;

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

    /// <summary>Arms the ninja on <paramref name="ninjaRoot"/>; returns its health.</summary>
    public static DamageHandler Arm(SceneObject ninjaRoot)
    {
        ArgumentNullException.ThrowIfNull(ninjaRoot);
        var player = ninjaRoot.GetComponent<PlayerScript>()
            ?? throw new InvalidOperationException($"'{ninjaRoot.Name}' is not a ninja: it has no PlayerScript.");
        var rig = CharacterRig.Find(ninjaRoot)
            ?? throw new InvalidOperationException($"The ninja '{ninjaRoot.Name}' has no character rig.");
        var rigRoot = rig.Root.Transform;
        var blade = FindNamed(rig.HandR, RagdollEnabler.SwordBodyName)?.SceneObject
            ?? throw new InvalidOperationException("The ninja holds no sword (an object named \"sword\" in its weapon hand).");
        var raycaster = FindNamed(rigRoot, RaycasterName)
            ?? throw new InvalidOperationException($"The ninja's rig has no '{RaycasterName}'.");
        var driver = ninjaRoot.GetComponent<AnimationController>();
        CombatLayers.Configure();

        var sword = WeaponKit.ArmKatana(blade, isPlayer: true, SwordDamage);
        player.sword = sword;

        if (player.whirlwind is { } wind) NinjaAbilityVolumes.ArmWhirlwind(wind);
        if (player.fireballObject is { } shield) NinjaAbilityVolumes.ArmFireShield(shield);

        var bar = HealthBarBuilder.Build(ninjaRoot.Transform, new Vector3(0f, BarHeight, 0f), HealthBarBuilder.NinjaFill);
        player.hpCavnas = bar.Canvas;
        RagdollBuilder.Add(ninjaRoot, rig);
        ninjaRoot.AddComponent<HitFlash>(f => f.renderers.AddRange(rig.Renderers));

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
        var kick = CombatEffects.KickStreak(rig.LowerLegR);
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

    /// <summary>The first object named <paramref name="name"/> in the subtree of <paramref name="root"/>, depth first.</summary>
    static Transform? FindNamed(Transform root, string name)
    {
        if (root.SceneObject.Name == name) return root;
        foreach (var child in root.Children)
        {
            if (FindNamed(child, name) is { } found) return found;
        }
        return null;
    }
}
