using System.Numerics;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Correctness of "a kill makes no garbage after the level's first": bytes allocated on this thread by a guard's death.</summary>
public class KillAllocationTests : CombatWorld
{
    [Fact]
    public void After_the_first_kill_a_death_the_body_falling_and_its_body_switched_off_allocate_nothing()
    {
        Floor(0f, width: 200f);
        SpawnNinja(new Vector3(-80f, 0f, 0f));
        var guards = new List<AIController>();
        // Each weapon twice and a seventh guard that keeps the level going, far from the ninja and apart, so nobody fights.
        foreach (var weapon in (ReadOnlySpan<WeaponTypes>)[WeaponTypes.sword, WeaponTypes.pistol, WeaponTypes.unarmed, WeaponTypes.sword, WeaponTypes.pistol, WeaponTypes.unarmed, WeaponTypes.sword])
        {
            guards.Add(SpawnGuard(weapon, new Vector3(10f * guards.Count, 0f, 0f), route: [new Vector3(10f * guards.Count + 2f, 0f, 0f)]));
        }
        Host.Step();
        StartGame();
        Host.StepSeconds(1f);

        long Allocated(Action act)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            act();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The death (health, ragdoll, coins credited and saved, rewards, grey body, the count), the ragdoll's fall
        // and landing (its fresh bones' first contacts), and the body switched off as the death's own timer does it.
        (long Death, long Fall, long SwitchedOff) Kill(AIController guard)
        {
            var health = Health(guard);
            // A blow of exactly its health, as a cut that kills: the number shown is one of the cached texts.
            var death = Allocated(() => health.TakeDamage(health.currentHealth));
            var fall = Allocated(() => Host.StepSeconds(1f));
            var off = Allocated(health.DestroySelf);
            Host.StepSeconds(1f);
            return (death, fall, off);
        }

        Kill(guards[0]);
        var writes = SaveStore.WriteCount;
        var garbage = new List<(long Death, long Fall, long SwitchedOff)>(guards.Count);
        for (var i = 1; i < guards.Count - 1; i++)
        {
            garbage.Add(Kill(guards[i]));
            Assert.False(guards[i].SceneObject.ActiveSelf);
        }
        Assert.All(garbage, g => Assert.Equal((0L, 0L, 0L), g));

        // Every one of those kills reached the save file.
        Assert.Equal(writes + guards.Count - 2, SaveStore.WriteCount);
        using var file = File.OpenRead(SavePath);
        Assert.Equal((guards.Count - 1) * DamageHandler.KillReward, SaveFile.Read(file).coins);
        Assert.True(SA.IsGame);
    }
}
