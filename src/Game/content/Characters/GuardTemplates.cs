using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Combat;
using Nightstep.Game.Content.Weapons;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// Guards, one look per weapon so a player reads the threat at a glance: the sword guard in red-brown
/// armour and a crested helmet with a katana, the pistol guard in a slate-blue coat and cap with a pistol,
/// the brawler bare-armed with a headband and wrapped fists. Each carries its AI on a navigation agent, its
/// animation driver, health with a bar and a ragdoll, its weapon, and an off-screen indicator.
/// </summary>
public static class GuardTemplates
{
    public const string EnemyTag = "Enemy";

    public const float CapsuleRadius = 0.35f;
    public const float CapsuleHeight = 1.8f;

    /// <summary>Height of the health bar above the feet.</summary>
    public const float BarHeight = 2.35f;

    /// <summary>Length of the forward ray that stops a chasing guard at a wall.</summary>
    public const float BlockingRayLength = 0.6f;

    /// <summary>Health a burning guard loses at each half-second tick (three ticks a burn).</summary>
    public const int BurnDamage = 20;

    /// <summary>A template per weapon, standing where it is instantiated, without a route (a stationary guard).</summary>
    public static Template Template(WeaponTypes weapon) => new("Guard " + weapon, root => Build(root, weapon, [], GuardTuning.Default));

    /// <summary>
    /// Makes <paramref name="root"/> (already placed, its feet on a floor and its forward the way it faces) a
    /// guard armed with <paramref name="weapon"/> that patrols <paramref name="route"/> (points on its floor,
    /// visited in order and round again; empty for a stationary guard).
    /// </summary>
    public static AIController Build(SceneObject root, WeaponTypes weapon, IReadOnlyList<Vector3> route, GuardTuning? tuning = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(route);
        tuning ??= GuardTuning.Default;
        if (tuning.MaxHealth <= 0) throw new ArgumentOutOfRangeException(nameof(tuning), tuning.MaxHealth, "A guard's maximum health must be greater than 0.");
        if (root.Name == "Object") root.Name = "Guard";
        root.Tag = EnemyTag;
        root.Layer = CombatLayers.Enemy;
        CombatLayers.Configure();

        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        });
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = tuning.Speed;
            a.Acceleration = 12f;
            a.AngularSpeed = 720f;
            a.Radius = 0.4f;
            a.StoppingDistance = AttackSystem.MeleeReach;
        });

        var rig = CharacterRig.Build(root.Transform, LookOf(weapon));
        var driver = root.AddComponent<AnimationController>(a => a.animator = rig.Animator);
        var arms = GuardArms.Hang(rig, weapon, tuning);
        RagdollBuilder.Add(root, rig);
        root.AddComponent<HitFlash>(f => f.renderers.AddRange(rig.Renderers));
        var bar = HealthBarBuilder.Build(root.Transform, new Vector3(0f, BarHeight, 0f), HealthBarBuilder.GuardFill);

        var flare = CombatEffects.Flare(root.Transform);
        root.AddComponent<DamageHandler>(d =>
        {
            d.maxHealth = tuning.MaxHealth;
            d.canvas = bar.Canvas;
            d.fillImg = bar.Fill;
            d.levelText = bar.Number;
            d.flameVFX = flare;
            d.hpVFX = CombatEffects.HealSparkle(root.Transform);
            d.bloodScale = new Vector3(0.6f);
            d.meshRenderers.AddRange(rig.Renderers);
            d.greyColor = new Color(0.42f, 0.42f, 0.45f);
        });
        var attack = root.AddComponent<AttackSystem>(a =>
        {
            a.weaponType = weapon;
            a.controller = driver;
            a.layerMask = CombatLayers.GuardReachMask;
            a.weapons.AddRange(arms.Weapons);
            a.pistolDamage = tuning.PistolDamage;
            if (arms.Muzzle is not null)
            {
                a.bulletTemplate.Add(BulletTemplate.Template);
                a.bulletSpawnPoint.Add(arms.Muzzle);
            }
            if (arms.Flash is not null) a.muzzleFlash.Add(arms.Flash);
        });
        var ai = root.AddComponent<AIController>(a =>
        {
            a.navAgent = agent;
            a.viewRadius = tuning.ViewRadius;
            a.playerMask = CombatLayers.GuardPlayerMask;
            a.layerMask = LayerMask.Of(CombatLayers.Default);
            a.raycastDistance = BlockingRayLength;
            a.startWaitTime = tuning.StartWaitTime;
            a.dontPatrol = tuning.DontPatrol || route.Count == 0;
            a.waypoints = Waypoints(root, route);
            a.catchCurve = CatchCurve();
        });
        rig.Root.AddComponent<HumanoidAnimEvent>(e =>
        {
            e.WeaponController = attack;
            e.AnimationController = driver;
        });
        root.AddComponent<TargetIndicator>();
        root.AddComponent<Nightstep.Game.Audio.Footsteps>(f => { f.cue = Nightstep.Game.Audio.SoundCue.GuardFootstep; f.stride = 1.4f; });
        root.AddComponent<Flame>(f =>
        {
            f.damage = BurnDamage;
            f.burnEffect = flare;
        });
        AwarenessMarkBuilder.Build(root, BarHeight + 0.75f);
        return ai;
    }

    /// <summary>The look that tells the weapon.</summary>
    public static CharacterLook LookOf(WeaponTypes weapon) => weapon switch
    {
        WeaponTypes.sword => CharacterLook.SwordGuard,
        WeaponTypes.pistol => CharacterLook.PistolGuard,
        WeaponTypes.unarmed => CharacterLook.FistGuard,
        _ => throw new ArgumentOutOfRangeException(nameof(weapon), weapon, "Unknown weapon."),
    };

    /// <summary>
    /// How the whirlwind carries a caught guard: the pull builds over the first second and a half of catch
    /// time and then holds, so a guard is swept up and spun at about two and a half turns a second.
    /// </summary>
    public static AnimationCurve CatchCurve() => new(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.15f), new Keyframe(10f, 0.15f));

    /// <summary>The route's points as waypoint objects beside the guard (not under it: they must not walk with it).</summary>
    static Transform?[] Waypoints(SceneObject root, IReadOnlyList<Vector3> route)
    {
        if (route.Count == 0) return [];
        var holder = new SceneObject(root.Name + " route", root.Transform.Parent);
        var points = new Transform?[route.Count];
        for (var i = 0; i < route.Count; i++)
        {
            var point = new SceneObject("Waypoint " + i, holder.Transform);
            point.Transform.Position = route[i];
            points[i] = point.Transform;
        }
        return points;
    }
}
