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

    /// <summary>
    /// Killed on the floor, or in the air: the body falls, and once it lies still every bone sleeps (it costs the
    /// physics step nothing) well before it is switched off, and keeps its pose. It never rests in mid-air.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(3f, 3.7f)]
    public void The_fallen_body_comes_to_rest_within_its_time_and_lies_still_until_switched_off(float height, float restWithin)
    {
        var hips = RigOf(guard).Hips;
        var ragdoll = guard.GetComponent<RagdollEnabler>()!;
        if (height > 0f)
        {
            guard.GetComponent<NavAgent>()!.Enabled = false;
            guard.Transform.Position += new Vector3(0f, height, 0f);
            Host.Step();
        }
        health.TakeDamage(100);
        var frames = 0;
        while (!ragdoll.IsAtRest && frames < 240)
        {
            Host.Step();
            frames++;
        }
        Assert.True(frames <= restWithin * 60f, $"the body came to rest {frames / 60f:F2} s after the kill");
        // At rest on the floor, not in the air it fell through.
        Assert.All(ragdoll.bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 0.6f));

        var pose = Array.ConvertAll(ragdoll.bodies, b => b.Transform.Position);
        Host.StepSeconds(DamageHandler.BodyLingerSeconds - 0.1f - frames / 60f);
        Assert.True(guard.SceneObject.ActiveSelf);
        Assert.True(ragdoll.IsAtRest);
        Assert.Equal(pose, Array.ConvertAll(ragdoll.bodies, b => b.Transform.Position));
    }

    /// <summary>
    /// Guards killed on one spot: how many, how far apart they stood (guards keep about 0.7 apart), and the seconds
    /// between the kills.
    /// </summary>
    public static TheoryData<int, float, float> Piles => new()
    {
        { 2, 0.7f, 0.3f },
        { 3, 0.7f, 0.2f },
        { 3, 0.8f, 0f },
        { 4, 0.6f, 0.1f },
    };

    /// <summary>
    /// Bodies falling onto each other come to rest as a single body does, every bone asleep well before the first of
    /// them is switched off, lying on the floor or on each other: none through the floor, none left in the air.
    /// </summary>
    [Theory]
    [MemberData(nameof(Piles))]
    public void A_pile_of_bodies_comes_to_rest_on_the_floor_soon_after_the_last_kill(int count, float apart, float secondsBetween)
    {
        var guards = new List<AIController> { guard };
        for (var i = 1; i < count; i++) guards.Add(SpawnGuard(i % 2 == 0 ? WeaponTypes.sword : WeaponTypes.unarmed, new Vector3(20f + apart * i, 0f, 0f), facingX: i % 2 == 0 ? -1f : 1f));
        Host.Step();
        foreach (var g in guards) g.GetComponent<NavAgent>()!.Enabled = false;
        var ragdolls = guards.ConvertAll(g => g.GetComponent<RagdollEnabler>()!);

        foreach (var g in guards)
        {
            Health(g).TakeDamage(100);
            Host.StepSeconds(secondsBetween);
        }
        var frames = 0;
        while (!ragdolls.TrueForAll(r => r.IsAtRest) && frames < 240)
        {
            Host.Step();
            frames++;
        }

        Assert.True(frames <= RestWithinSeconds * 60f, $"the pile came to rest {frames / 60f:F2} s after the last kill");
        Assert.True(ragdolls.TrueForAll(r => r.SceneObject.ActiveSelf), "the pile should rest before its first body is switched off");
        foreach (var r in ragdolls)
        {
            Assert.All(r.bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 1.2f));
            Assert.InRange(r.bodies.Min(b => b.Transform.Position.Y), -0.05f, 0.45f);
            Assert.InRange(r.bodies[0].Transform.Position.X, 18f, 22f + apart * count);
        }
    }

    /// <summary>
    /// Seconds after the last kill by which a small pile lies at rest: a single body on the floor takes up to 2.5, and
    /// the first of four bodies killed 0.1 s apart is switched off 3.7 s after the last.
    /// </summary>
    const float RestWithinSeconds = 3f;

    [Fact]
    public void A_body_lying_on_another_falls_again_when_the_one_below_is_switched_off()
    {
        var over = SpawnGuard(WeaponTypes.unarmed, new Vector3(20.3f, 0f, 0f));
        Host.Step();
        guard.GetComponent<NavAgent>()!.Enabled = false;
        over.GetComponent<NavAgent>()!.Enabled = false;
        var ragdoll = over.GetComponent<RagdollEnabler>()!;
        // Where the body lies: its hips (a limb bent upwards says little).
        var hips = RigOf(over).Hips;

        health.TakeDamage(100);
        Host.StepSeconds(1f);
        // Killed a little above the first body's hips, so it falls onto it rather than beside it.
        over.Transform.Position = new Vector3(RigOf(guard).Hips.Position.X, 0.5f, 0f);
        Host.Step();
        Health(over).TakeDamage(100);
        Host.StepSeconds(DamageHandler.BodyLingerSeconds - 1.1f - 1f / 60f);
        Assert.True(ragdoll.IsAtRest, "the second body should have come to rest on the first");
        var onTop = hips.Position.Y;
        Assert.True(onTop > 0.3f, $"the second body should lie on the first, its hips at {onTop}");

        Host.StepSeconds(0.9f); // the one below is switched off at 4 s, this one at 5 s
        Assert.False(guard.SceneObject.ActiveSelf);
        Assert.True(over.SceneObject.ActiveSelf);
        Assert.True(hips.Position.Y < onTop - 0.1f, $"the body should have fallen from {onTop}, its hips are at {hips.Position.Y}");
        Assert.All(ragdoll.bodies, b => Assert.InRange(b.Transform.Position.Y, -0.05f, 0.6f));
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
