using Nightstep.Engine.Input;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>Correctness of "the abilities allocate nothing per frame": bytes allocated on this thread while they run.</summary>
public class AbilityAllocationTests : AbilityGame
{
    [Fact]
    public void Abilities_at_work_and_cooling_down_allocate_nothing_per_frame()
    {
        // A guard chases the ninja into the whirlwind and the shield; nobody can die, so only the abilities' work counts.
        // A device's haptics keep nothing; the test platform's recorder would grow its list at every hit.
        Nightstep.Engine.Platform.PlatformServices.Haptics = new SilentHaptics();
        PlayLevel(5, s => { TutorialFinished(s); s.stealthTutorial = s.whirlwindTutorial = s.fireTutorial = 0; });
        const int Health = 90_000;
        // The health bars' numbers are cached up to here already, as they are for the shipped health values.
        for (var v = 0; v <= Health; v++) _ = NumberText.Of(v);
        NinjaHealth.SetMaxHealth(Health);
        foreach (var guard in LivingGuards()) guard.GetComponent<DamageHandler>()!.SetMaxHealth(Health);
        var (stealth, whirlwind, fire) = (Handler(Ability.Stealth), Handler(Ability.Whirlwind), Handler(Ability.FireShield));
        Func<bool> allReady = () => stealth.Ready && whirlwind.Ready && fire.Ready;
        Func<bool> effectsOver = () => !Ninja.OnSkill && !Ninja.fireShield;

        long Measure(Action play)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            play();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        (long Working, long Cooling, long Stealth) Cycle()
        {
            Host.HoldKey(Key.D);
            Host.StepSeconds(1.5f);
            Host.ReleaseKey(Key.D);
            // Switching the whirlwind and the shield on and off (the ninja's rig, the volumes) is left out: the
            // engine's activation of physics objects is its own business. What runs every frame is measured.
            Host.TapKey(Key.F);
            Host.TapKey(Key.E);
            Host.StepSeconds(0.5f);
            var working = Measure(() => Host.StepSeconds(3f));
            Assert.True(Host.StepUntil(effectsOver, 2f));
            Host.Step();
            var cooling = Measure(() => Host.StepSeconds(4f));
            Host.TapKey(Key.Q);
            var stealthCycle = Measure(() => Assert.True(Host.StepUntil(allReady, 12f)));
            return (working, cooling, stealthCycle);
        }
        // Warm up: first uses, pools, JIT, and the buffers of paths and contacts grown to what this fight needs.
        Cycle();
        Cycle();

        var (working, cooling, stealthCycle) = Cycle();
        Assert.Equal(0, working);
        Assert.Equal(0, cooling);
        Assert.Equal(0, stealthCycle);
    }
}

public class WhirlwindSwitchAllocationTests : AbilityGame
{
    [Fact]
    public void The_whirlwind_switched_on_and_off_again_allocates_nothing_after_its_first_uses()
    {
        // The ninja's rig (bones, joints, hit volumes) is hidden while it spins and shown again after.
        Nightstep.Engine.Platform.PlatformServices.Haptics = new SilentHaptics();
        PlayLevel(5, TutorialFinished);
        NinjaHealth.SetMaxHealth(90_000);
        var whirlwind = Handler(Ability.Whirlwind);
        long Cycle()
        {
            Assert.True(Host.StepUntil(() => whirlwind.Ready, 12f), "the whirlwind is ready again");
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.TapKey(Key.E);
            Assert.True(Ninja.OnSkill);
            Assert.True(Host.StepUntil(() => !Ninja.OnSkill, 6f), "the whirlwind ends");
            Host.StepSeconds(0.5f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Cycle();
        Cycle();

        Assert.Equal([0L, 0L, 0L], new[] { Cycle(), Cycle(), Cycle() });
    }
}

sealed class SilentHaptics : Nightstep.Engine.Platform.IHaptics
{
    public void Play(Nightstep.Engine.Platform.HapticKind kind) { }
}
