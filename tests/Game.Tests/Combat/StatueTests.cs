/*
 * Drives statues through the simulated level and checks their shots, fireballs, destruction and
 * share in winning. Each test places a statue, steps once so the scene is set up, usually pins the
 * ninja with HoldNinjaAt, and then starts the game, which starts the firing clock. Some tests call
 * SpawnFireball or TakeDamage directly to skip the waiting. UsingCount counts shots fired, while
 * the fireballs list holds the pooled objects, so the two differ once the pool goes round.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Hazards;
using StandardAssets;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Statues: the firing rhythm from play start, the fireball pool, fireballs that burn, pass a slider and burst on walls, destruction and the win.</summary>
public class StatueTests : HazardWorld
{
    public StatueTests() => Floor(0f);

    /// <summary>
    /// Shots are due at 4, 10, 16 seconds and so on, and the rows sit 0.1 second beside those
    /// marks. At 64.1 seconds that makes (64 - 4) / 6 + 1 = 11 shots, one more than the pool holds.
    /// </summary>
    public static TheoryData<float, int> Rhythm => new()
    {
        { 3.9f, 0 }, { 4.1f, 1 }, { 9.9f, 1 }, { 10.1f, 2 }, { 16.1f, 3 }, { 64.1f, 11 },
    };

    [Theory, MemberData(nameof(Rhythm))]
    public void A_statue_fires_four_seconds_after_play_starts_then_every_six(float secondsOfPlay, int fired)
    {
        // Facing away from the ninja, toward an empty floor: nothing stops the fireballs but their time.
        var statue = SpawnStatue(new Vector3(0f, 0f, 0f), facingX: 1f);
        SpawnNinja(new Vector3(-8f, 0f, 0f));
        Host.Step();
        HoldNinjaAt(new Vector3(-8f, 0f, 0f));
        // Five seconds is longer than the first delay of four, so a clock that ran before
        // StartGame would already have fired here.
        Host.StepSeconds(5f);
        Assert.Equal(0, statue.UsingCount);
        Assert.Equal(Statue.PoolSize, statue.fireballs.Count);

        StartGame();
        // One frame is taken off, so the count is read just before the given second; the 0.1
        // second margins in the data absorb this.
        Host.StepSeconds(secondsOfPlay - Host.FrameTime);
        Assert.Equal(fired, statue.UsingCount);
        // Counting fireballs in the whole scene shows that firing creates none beyond the pool,
        // even in the row with eleven shots.
        Assert.Equal(Statue.PoolSize, All<Fireball>().Count);
        Assert.InRange(InFlight(statue), fired == 0 ? 0 : 1, 2);
    }

    [Fact]
    public void The_eleventh_fireball_is_the_first_of_the_pool_again()
    {
        var statue = SpawnStatue(Vector3.Zero, facingX: 1f);
        Host.Step();
        for (var i = 0; i < Statue.PoolSize; i++) statue.SpawnFireball();
        var first = statue.fireballs[0];
        // The first fireball is moved far from the mouth, so the distance check below can pass
        // only if the eleventh shot puts it back.
        first.Transform.Position = new Vector3(20f, 1f, 0f);
        statue.SpawnFireball();
        Assert.Equal(11, statue.UsingCount);
        Assert.True(first.ActiveSelf);
        Assert.True(Vector3.Distance(first.Transform.Position, statue.spawnPoint!.Position) < 0.01f, "it leaves from the mouth again");
    }

    [Fact]
    public void A_fireball_burns_the_ninja_for_twenty_bursts_and_goes_back_to_the_pool()
    {
        var statue = SpawnStatue(new Vector3(6f, 0f, 0f), facingX: -1f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();

        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 100, 8f), "the first fireball reaches the ninja");
        // One fireball costs 20 health in all, so the two hits in this test read 100, 80, 60.
        Assert.Equal(80, NinjaHealth.currentHealth);
        Host.Step(2);
        Assert.Equal(0, InFlight(statue));
        // The burst effect has to be playing near the ninja's feet, which ties it to this hit and
        // not to some other place in the level.
        Assert.Contains(All<ParticleEffect>(), e => e.IsPlaying && Vector3.Distance(e.Transform.Position, NinjaFeet) < 2.5f);

        // Shots are six seconds apart, so seven seconds are enough for the second one to arrive.
        Assert.True(Host.StepUntil(() => NinjaHealth.currentHealth < 80, 7f), "the next one comes from the pool");
        Assert.Equal(60, NinjaHealth.currentHealth);
        Assert.Equal(2, statue.UsingCount);
        Assert.Equal(Statue.PoolSize, All<Fireball>().Count);
    }

    public static TheoryData<string> Obstacles => new() { "wall", "closed gate" };

    [Theory, MemberData(nameof(Obstacles))]
    public void A_fireball_passes_a_sliding_ninja_and_bursts_on_what_stands_behind(string obstacle)
    {
        var statue = SpawnStatue(new Vector3(6f, 0f, 0f), facingX: -1f);
        if (obstacle == "wall") Wall(-3f);
        else SpawnGate(-3f, -10f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        // The slide is set on the ninja directly and not through the keys, so it lasts without the
        // ninja having to run.
        Ninja.sliding = true;
        StartGame();

        var passed = false;
        // The condition also records the passage: the ninja is held at 0, so an active fireball
        // left of -1 has gone through it. The wait ends when nothing is in flight any more, which
        // after a passage means it burst further on.
        Assert.True(Host.StepUntil(() =>
        {
            if (statue.fireballs[0] is { ActiveSelf: true } f && f.Transform.Position.X < -1f) passed = true;
            return passed && InFlight(statue) == 0;
        }, 9f), "the fireball went past the ninja and burst");
        Assert.Equal(100, NinjaHealth.currentHealth);
        // The returned fireball still stands where it burst, so its X can be compared with the
        // obstacle at -3.
        Assert.True(statue.fireballs[0].Transform.Position.X > -3.5f, "it burst at the obstacle, not beyond");
    }

    public static TheoryData<string, float> FastObstacles => new() { { "wall", 40f }, { "wall", 70f }, { "closed gate", 70f } };

    [Theory, MemberData(nameof(FastObstacles))]
    public void A_fireball_flying_further_in_a_step_than_a_wall_is_thick_still_bursts_on_it(string obstacle, float speed)
    {
        // The fastest statue's fireballs near 67 units a second: over a unit a step, more than the wall and the ball together.
        var statue = SpawnStatue(new Vector3(9f, 0f, 0f), facingX: -1f);
        if (obstacle == "wall") Wall(0f);
        else SpawnGate(0f, -10f);
        Host.Step();
        statue.SpawnFireball();
        var fireball = statue.fireballs[0];
        // The speed is written straight to the body after spawning and before any step, so the
        // test sets the pace and not the statue.
        fireball.GetComponent<Fireball>()!.body!.Velocity = new Vector3(-speed, 0f, 0f);
        Assert.True(Host.StepUntil(() => !fireball.ActiveSelf, 1f), "it burst");
        // The obstacle stands at 0. A fireball that jumped through it would turn up well below
        // -0.6.
        Assert.InRange(fireball.Transform.Position.X, -0.6f, 9f);
    }

    /// <summary>
    /// The statue must stand until the last blow of each row and fall with it. In the third row it
    /// survives 149.9 + 0.5, so the plain sum does not decide; the whole parts 149 + 0 + 1 reach
    /// 150 with the last blow.
    /// </summary>
    public static TheoryData<float[]> Blows => new()
    {
        new[] { 150f },
        new[] { 100f, 60f },
        new[] { 149.9f, 0.5f, 1f },
    };

    [Theory, MemberData(nameof(Blows))]
    public void A_destroyed_statue_shows_its_ruin_stops_firing_and_pays_ten_gems_once(float[] blows)
    {
        var statue = SpawnStatue(new Vector3(6f, 0f, 0f), facingX: 1f);
        // This guard keeps the level from being won when the statue falls. Standing far off with a
        // view radius of 1, it stays out of the fight.
        SpawnGuard(WeaponTypes.sword, new Vector3(-20f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 1f });
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        var bursts = new List<int>();
        // The handler checks which object the gems burst from and stores each count, so a second
        // payment would show as a second entry.
        Statue.gemBurst = (n, obj) => { Assert.Same(statue.SceneObject, obj); bursts.Add(n); };
        StartGame();
        Assert.Equal(2, Manager.enemyCount);

        for (var i = 0; i < blows.Length - 1; i++) statue.TakeDamage(blows[i]);
        Assert.True(statue.IsAlive);
        statue.TakeDamage(blows[^1]);
        // Blows on the ruin must change nothing: enemy count, gems and bursts below are those of a
        // single destruction.
        statue.TakeDamage(500f);
        statue.TakeDamage(500f);

        Assert.False(statue.IsAlive);
        Assert.Equal(1, Manager.enemyCount);
        Assert.DoesNotContain(statue.SceneObject, Manager.enemies);
        Assert.Equal(10, SA.SaveData.gems);
        Assert.Equal(10, Manager.getEarnedGems());
        Assert.Equal([Statue.GemIcons], bursts);
        Assert.False(statue.enabledObject!.ActiveSelf);
        Assert.True(statue.disabledObject!.ActiveSelf);
        Assert.False(statue.boxCollider!.Enabled);
        Assert.False(statue.GetComponent<TargetIndicator>()!.Enabled);
        Assert.True(SA.IsGame, "a guard still stands");

        // Twelve seconds would cover the shots due at 4 and 10 seconds if the ruin still fired.
        Host.StepSeconds(12f);
        Assert.Equal(0, statue.UsingCount);
        Assert.Equal(0, InFlight(statue));
    }

    public static TheoryData<bool> Orders => new() { true, false };

    [Theory, MemberData(nameof(Orders))]
    public void A_level_with_a_guard_and_a_statue_is_won_only_when_both_are_destroyed(bool statueFirst)
    {
        var statue = SpawnStatue(new Vector3(8f, 0f, 0f), facingX: 1f);
        var guard = SpawnGuard(WeaponTypes.sword, new Vector3(-12f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 1f });
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();

        if (statueFirst) statue.TakeDamage(1000f);
        else Health(guard).TakeDamage(1000f);
        // The win panel is expected within three seconds of a win, so waiting as long here would
        // reveal one declared too early.
        Host.StepSeconds(3f);
        Assert.True(SA.IsGame);
        Assert.DoesNotContain("win", Panels.Opened);

        if (statueFirst) Health(guard).TakeDamage(1000f);
        else statue.TakeDamage(1000f);
        // The game ends within the last TakeDamage call, with no step in between, while the panel
        // may follow later.
        Assert.False(SA.IsGame);
        Assert.True(Host.StepUntil(() => Panels.Opened.Contains("win"), 3f));
        Assert.Equal(1, SA.SaveData.level);
    }

    [Fact]
    public void The_ninja_cuts_a_statue_down_with_its_sword()
    {
        // At 2.2 units the statue is within reach of the sword. No key is pressed, so the ninja
        // has to find the target and attack by itself.
        var statue = SpawnStatue(new Vector3(2.2f, 0f, 0f), facingX: 1f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        StartGame();
        Host.StepSeconds(0.5f);
        Assert.True(Weapon(Ninja).attacking, "the ninja's reach finds the statue");
        Assert.True(Host.StepUntil(() => !statue.IsAlive, 10f), $"the statue falls (health {statue.currentHealth})");
        Assert.False(SA.IsGame);
        Host.StepSeconds(0.5f);
        // After the fall the attack must stop, which shows that a destroyed statue no longer
        // counts as a target.
        Assert.False(Weapon(Ninja).attacking, "the ruin is no target");
    }
}
