using System.Numerics;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Tests.Combat;

/// <summary>The death sequence of a guard and of the ninja: what happens, in which order, and what follows 4 s later.</summary>
public class DeathTests : CombatWorld
{
    readonly AIController guard;
    readonly DamageHandler health;
    readonly List<string> events = [];

    public DeathTests()
    {
        Floor(0f);
        SpawnNinja(new Vector3(-20f, 0f, 0f));
        guard = SpawnGuard(WeaponTypes.sword, new Vector3(20f, 0f, 0f));
        health = Health(guard);
        Host.Step();
        StartGame();
        DamageHandler.enemyDied += () => events.Add(
            $"enemyDied coins={SA.SaveData.coins} saved={SavedCoins()} " +
            $"splash={Particles.particleClasses[0].particles.Exists(p => p.IsPlaying)} ragdoll={guard.GetComponent<RagdollEnabler>()!.IsRagdoll} " +
            $"count={Manager.enemyCount}");
        SA.onEnd += win => events.Add($"end win={win}");
        DamageHandler.coinBurst += (count, from) => events.Add($"coins {count} from {from.Name} splash={Particles.particleClasses[0].particles.Exists(p => p.IsPlaying)}");
        GameManager.OnPlayerDied += () => events.Add($"playerDied game={SA.IsGame}");
    }

    int SavedCoins()
    {
        using var file = File.OpenRead(SavePath);
        return SaveFile.Read(file).coins;
    }

    [Fact]
    public void A_guard_dies_paying_and_saving_100_coins_then_splash_ragdoll_then_the_kill_counts_and_wins()
    {
        Assert.Equal(1, Manager.enemyCount);

        health.TakeDamage(100);

        Assert.Equal(["coins 5 from Guard sword splash=False", "enemyDied coins=100 saved=100 splash=True ragdoll=True count=1", "end win=True"], events);
        Assert.Equal(0, Manager.enemyCount);
        Assert.False(health.IsAlive);
        Assert.True(guard.isDead);
        Assert.False(guard.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(guard.GetComponent<NavAgent>()!.Enabled);
        Assert.False(guard.GetComponent<TargetIndicator>()!.Enabled);
        Assert.False(Weapon(guard).weapons[0].ActiveSelf);
        Assert.False(RigOf(guard).Animator.Enabled);
    }

    [Fact]
    public void More_damage_in_the_same_frame_as_the_killing_blow_pays_and_counts_only_once()
    {
        health.TakeDamage(60);
        health.TakeDamage(60);
        health.TakeDamage(60);
        Assert.Single(events, e => e.StartsWith("enemyDied", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("coins", StringComparison.Ordinal));
        Assert.Equal(100, SA.SaveData.coins);
        Assert.Equal(0, Manager.enemyCount);
    }

    [Fact]
    public void The_body_greys_with_copies_of_its_materials_and_the_next_guard_keeps_its_colours()
    {
        var other = SpawnGuard(WeaponTypes.sword, new Vector3(25f, 0f, 0f));
        Host.Step();
        var shared = health.meshRenderers[0].SharedMaterial;
        var colour = shared.Color;

        health.TakeDamage(100);

        Assert.All(health.meshRenderers, r => Assert.Equal(health.greyColor, r.DrawnMaterial.Color));
        Assert.NotSame(shared, health.meshRenderers[0].DrawnMaterial);
        Assert.Equal(colour, shared.Color);
        Assert.Equal(colour, Health(other).meshRenderers[0].DrawnMaterial.Color);
    }

    [Fact]
    public void The_dead_guard_is_stopped_every_frame_and_switched_off_four_seconds_of_game_time_later()
    {
        health.TakeDamage(100);
        Host.StepSeconds(3.9f);
        Assert.True(guard.SceneObject.ActiveSelf);
        Assert.False(Walking(guard));
        Host.StepSeconds(0.2f);
        Assert.False(guard.SceneObject.ActiveSelf);
    }

    /// <summary>Killed on the floor, or in the air (thrown up, or dropped from a whirlwind): the bones never pass through the floor.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void The_ragdoll_falls_onto_the_floor_and_comes_to_rest_on_it(float height)
    {
        var hips = RigOf(guard).Hips;
        if (height > 0f)
        {
            guard.GetComponent<NavAgent>()!.Enabled = false;
            guard.Transform.Position += new Vector3(0f, height, 0f);
            Host.Step();
        }
        health.TakeDamage(100);
        Host.StepSeconds(3f);
        var y = hips.Position.Y;
        Assert.True(float.IsFinite(y));
        Assert.InRange(y, 0f, 0.6f);
        Assert.InRange(MathF.Abs(hips.Position.X - 20f), 0f, 1.5f);
    }

    [Fact]
    public void The_ninja_dies_losing_the_level_first_then_every_guard_hears_of_it_and_stops_for_good()
    {
        Ninja.Fire();
        NinjaHealth.TakeDamage(100);

        Assert.Equal(["end win=False", "playerDied game=False"], events);
        Assert.True(guard.PlayerHasDied);
        Assert.False(Ninja.fireShield);
        Assert.Equal(0, SA.SaveData.coins);
        Assert.Equal(0, SA.SaveData.level);
        Assert.True(Ninja.GetComponent<RagdollEnabler>()!.IsRagdoll);

        Host.StepSeconds(2.1f);
        Assert.Equal(["lose"], Panels.Opened);
        Assert.True(Ninja.SceneObject.ActiveSelf);
        Host.StepSeconds(2f);
        Assert.False(Ninja.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Killing_the_last_guard_after_the_ninja_died_pays_but_does_not_win()
    {
        NinjaHealth.TakeDamage(100);
        health.TakeDamage(100);
        Assert.Equal(100, SA.SaveData.coins);
        Assert.DoesNotContain("end win=True", events);
        Host.StepSeconds(2.1f);
        Assert.Equal(["lose"], Panels.Opened);
    }
}
