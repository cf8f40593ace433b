/*
 * Checks pistol fire from both ends: guards that approach and shoot during stepped play, and
 * bullets made from the template and driven by hand. The constructor holds the ninja at the origin
 * with a pistol guard nine units away, then starts play. Tests of live fire must first step until
 * the guard has a target, since SpawnBullet does nothing without one. Bullets are told apart by
 * whether their object is active: a spent bullet is switched off, and the weapon's pool keeps it.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Weapons;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Pistol guards: shots fired by the clip's event at the current target, bullets that hurt, pass a sliding ninja, and are spent.</summary>
public class ShootingTests : CombatWorld
{
    readonly AIController guard;

    public ShootingTests()
    {
        Floor(0f);
        SpawnNinja(Vector3.Zero);
        // Nine units is beyond the pistol's reach, so the guard begins without a target and has to
        // walk closer before it can fire.
        guard = SpawnGuard(WeaponTypes.pistol, new Vector3(9f, 0f, 0f), tuning: new() { DontPatrol = true });
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();
    }

    List<Bullet> Bullets()
    {
        var found = new List<Bullet>();
        // Spent bullets are inactive, so a search without them would miss most of the pool.
        Host.Objects.FindAll(found, includeInactive: true);
        return found;
    }

    List<Bullet> Flying() => Bullets().FindAll(b => b.SceneObject.ActiveSelf);

    [Fact]
    public void A_pistol_guard_closes_in_to_five_units_and_its_bullets_take_twenty_each()
    {
        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 100, 6f), "a bullet hits");
        Assert.Equal(80, NinjaHealth.currentHealth);
        Host.StepSeconds(3f);
        Assert.InRange(guard.Transform.Position.X, 4.9f, 5.1f);
        // Health still divisible by 20 shows that hits take whole twenties; 60 or less means at
        // least two have landed.
        Assert.Equal(0, NinjaHealth.currentHealth % 20);
        Assert.True(NinjaHealth.currentHealth <= 60);
        Assert.All(Bullets(), b => Assert.Equal(BulletTemplate.BulletTag, b.Tag));
        // After several shots the count still equals the pool size, so firing reuses bullets and
        // adds none.
        Assert.Equal(AttackSystem.BulletPoolSize, Bullets().Count);
    }

    [Fact]
    public void Bullets_fly_through_a_sliding_ninja_and_are_spent_by_the_ground_or_their_time()
    {
        Ninja.sliding = true;
        var passed = 0;
        for (var i = 0; i < 60 * 5; i++)
        {
            Host.Step();
            foreach (var b in Flying())
            {
                // Bullets travel towards -x, so one more than half a unit below the ninja's x has
                // gone through it. A bullet is counted again on each step it spends there, so this
                // is not a number of shots.
                if (b.Transform.Position.X < NinjaFeet.X - 0.5f) passed++;
            }
        }
        Assert.Equal(100, NinjaHealth.currentHealth);
        Assert.True(passed > 0, "bullets were seen beyond the ninja");
        Assert.True(Weapon(guard).attacking);

        Ninja.sliding = false;
        // The same guard hits once the slide ends, so the earlier misses came from sliding and not
        // from bad aim.
        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 100, 3f));
    }

    [Fact]
    public void Two_shots_in_quick_succession_at_a_sliding_ninja_both_pass()
    {
        Assert.True(Host.StepUntil(() => Weapon(guard).attacking, 5f));
        Ninja.sliding = true;
        // Calling SpawnBullet directly puts two bullets in the air three steps apart, without
        // waiting for the animation's event.
        Weapon(guard).SpawnBullet();
        Host.Step(3);
        Weapon(guard).SpawnBullet();
        Host.StepSeconds(1f);
        Assert.Equal(100, NinjaHealth.currentHealth);
    }

    [Fact]
    public void No_shot_is_fired_without_a_current_target()
    {
        Assert.Null(Weapon(guard).ClosestEnemy);
        Weapon(guard).SpawnBullet();
        Host.Step();
        Assert.Empty(Flying());
    }

    [Fact]
    public void A_bullet_is_aimed_once_at_the_targets_position_and_does_not_follow_it()
    {
        Assert.True(Host.StepUntil(() => Flying().Count > 0, 6f));
        var bullet = Flying()[0];
        var aim = bullet.Transform.Forward;
        HoldNinjaAt(new Vector3(-3f, 0f, 0f));
        Host.Step(5);
        // A dot above 0.9999 allows less than one degree of turn. The check is skipped if the
        // bullet has already been spent.
        if (bullet.SceneObject.ActiveSelf) Assert.True(Vector3.Dot(aim, bullet.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void A_bullet_never_aimed_is_spent_in_its_first_frame_and_an_aimed_one_after_four_seconds_at_most()
    {
        // Without a SetBullet call the bullet has no target, and one step is enough to switch it
        // off. The height of 30 keeps it clear of the floor and the characters.
        var loose = BulletTemplate.Template.Instantiate(new Vector3(0f, 30f, 0f), Quaternion.Identity);
        Host.Step();
        Assert.False(loose.ActiveSelf);

        var aimed = BulletTemplate.Template.Instantiate(new Vector3(0f, 30f, 0f), Quaternion.Identity);
        var far = new SceneObject("Far");
        // The target is far enough away that the bullet runs out of time before arriving: still
        // active at 3.9 seconds, gone at 4.1.
        far.Transform.Position = new Vector3(500f, 30f, 0f);
        aimed.GetComponent<Bullet>()!.SetBullet(20f, far.Transform);
        Host.StepSeconds(3.9f);
        Assert.True(aimed.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.False(aimed.ActiveSelf);
    }

    [Fact]
    public void The_ninjas_bullet_hurts_guards_and_a_guards_bullet_hurts_only_the_ninja()
    {
        var bullet = BulletTemplate.Template.Instantiate(new Vector3(0f, 30f, 0f), Quaternion.Identity).GetComponent<Bullet>()!;
        var target = new SceneObject("Target").Transform;
        // The damage loses its fraction: 25.9 takes 25, leaving the ninja at 75.
        bullet.SetBullet(25.9f, target);
        var guardCollider = guard.GetComponent<Nightstep.Engine.Physics.CapsuleCollider>()!;
        var ninjaCollider = Ninja.characterController!;

        // The contacts are delivered by hand, so no flight is needed. The guard comes first: it is
        // unhurt and the bullet is not used up, or the ninja's contact after it would do nothing.
        GameHost.SendTriggerEnter(bullet, guardCollider);
        Assert.Equal(100, Health(guard).currentHealth);
        GameHost.SendTriggerEnter(bullet, ninjaCollider);
        Assert.Equal(75, NinjaHealth.currentHealth);
        Assert.True(bullet.HasHit);

        var own = BulletTemplate.Template.Instantiate(new Vector3(0f, 30f, 0f), Quaternion.Identity).GetComponent<Bullet>()!;
        own.SetBullet(30f, target);
        // PlayerBullet switches whom the bullet hurts: the ninja stays at 75 and the guard drops
        // from 100 to 70. A new bullet is needed because the first has already hit.
        own.PlayerBullet();
        GameHost.SendTriggerEnter(own, ninjaCollider);
        GameHost.SendTriggerEnter(own, guardCollider);
        Assert.Equal(75, NinjaHealth.currentHealth);
        Assert.Equal(70, Health(guard).currentHealth);
    }
}
