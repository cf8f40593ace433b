/*
 * Plays the small test level and drives the shuriken by input: L aims and its release throws, T
 * teleports, Escape pauses and resumes. The tests watch the clock's scale, Control.IsAiming and
 * Control.createdShuriken. A pause puts the scale to 0 over any slow motion, and resuming must
 * give back the speed that fits the aim at that moment. Reach brings a running level into one of
 * three states in which the aim and the teleport must ignore input.
 */
using Nightstep.Engine.Input;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>The pause during slow motion, and the shuriken doing nothing while paused, after the ninja died or after the level ended.</summary>
public class ShurikenPauseTests : ShurikenGame
{
    [Fact]
    public void Pausing_while_aiming_stops_time_and_resuming_gives_back_slow_motion_until_the_throw()
    {
        Play();
        Host.HoldKey(Key.L);
        Host.Step();
        AssertSlowTime();

        Host.TapKey(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, Host.Clock.TimeScale);
        Host.StepSeconds(1f);
        Assert.True(Control.IsAiming, "an aim held through the pause carries on");
        Assert.Null(Control.createdShuriken);

        // L is still held, so resuming returns to the slow scale and not to 1; only the release
        // below throws and restores normal time.
        Host.TapKey(Key.Escape);
        Assert.False(GamePause.IsPaused);
        AssertSlowTime();

        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.NotNull(Live);
        AssertNormalTime(Host.Clock);
    }

    [Fact]
    public void An_aim_let_go_during_the_pause_throws_nothing_and_the_pause_gives_back_normal_time()
    {
        Play();
        Host.HoldKey(Key.L);
        Host.Step();
        Host.TapKey(Key.Escape);
        // Letting go while paused drops the aim without a throw, so no aim is left to justify slow
        // motion on resuming.
        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.False(Control.IsAiming);
        Assert.Null(Control.createdShuriken);
        Assert.False(Control.bg!.ActiveSelf);
        Assert.Equal(0f, Host.Clock.TimeScale);

        Host.TapKey(Key.Escape);
        AssertNormalTime(Host.Clock);
        // A further second shows that neither a delayed throw nor slow motion turns up later.
        Host.StepSeconds(1f);
        AssertNormalTime(Host.Clock);
        Assert.Null(Control.createdShuriken);
    }

    public enum Moment { Paused, LevelEnded, NinjaDead }

    /// <summary>
    /// The level has a single guard, so 1000 damage to it ends the level, and the same blow kills
    /// the ninja. Each case asserts that its state was reached; otherwise ignored input would prove
    /// nothing.
    /// </summary>
    void Reach(Moment moment)
    {
        switch (moment)
        {
            case Moment.Paused:
                Host.TapKey(Key.Escape);
                Assert.True(GamePause.IsPaused);
                break;
            case Moment.LevelEnded:
                Guard.TakeDamage(1000f);
                Host.Step();
                Assert.False(SA.IsGame);
                break;
            case Moment.NinjaDead:
                Ninja.GetComponent<DamageHandler>()!.TakeDamage(1000f);
                Host.Step();
                Assert.False(SA.IsGame);
                break;
        }
    }

    [Theory]
    [InlineData(Moment.Paused)]
    [InlineData(Moment.LevelEnded)]
    [InlineData(Moment.NinjaDead)]
    public void The_aim_control_does_nothing_while_paused_after_the_level_ended_or_after_the_ninja_died(Moment moment)
    {
        Play();
        Reach(moment);
        // Read after Reach because the scale depends on the moment, 0 when paused; any change from
        // it would mean that the input started slow motion.
        var scale = Host.Clock.TimeScale;
        var (centre, radius) = Stick();
        // Both ways of aiming are pressed together, the key and the secondary pointer on the
        // stick's centre, so neither can slip past the block.
        Host.HoldKey(Key.L);
        Host.SecondaryPointerDown(centre);
        Host.Step(3);
        Assert.False(Control.IsAiming);
        Assert.Equal(scale, Host.Clock.TimeScale);
        Host.ReleaseKey(Key.L);
        Host.SecondaryPointerUp();
        Host.Step();
        Assert.Null(Control.createdShuriken);
        Assert.False(Control.bg!.ActiveSelf);

        // Only a pause can be left again, so the resume part is for that case alone.
        if (moment != Moment.Paused) return;
        // Held across the resume, the press made during the pause still does nothing: a fresh press aims.
        Host.HoldKey(Key.L);
        Host.Step();
        Host.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Control.IsAiming);
        AssertNormalTime(Host.Clock);
        // This press began during the pause, so its release must not throw either; aiming starts
        // only with the next press.
        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.Null(Control.createdShuriken);
        Host.HoldKey(Key.L);
        Host.Step();
        Assert.True(Control.IsAiming);
    }

    [Theory]
    [InlineData(Moment.Paused)]
    [InlineData(Moment.LevelEnded)]
    [InlineData(Moment.NinjaDead)]
    public void The_teleport_does_nothing_while_paused_after_the_level_ended_or_after_the_ninja_died(Moment moment)
    {
        Play();
        ThrowWith(Key.I);
        Host.StepSeconds(0.2f);
        // Kept before Reach so that the same shuriken can be checked afterwards, whatever Live
        // would return by then.
        var live = Live!;
        Reach(moment);
        // Taken after Reach, which lets frames pass in which the ninja may move; only the teleport
        // key lies between the two readings.
        var at = Ninja.Transform.Position;
        Host.TapKey(Key.T);
        Assert.Equal(at, Ninja.Transform.Position);
        Assert.True(live.ActiveSelf, "the shuriken is still there");
    }

    [Fact]
    public void The_level_ending_mid_aim_cancels_it_at_normal_speed_and_hides_the_control()
    {
        Play();
        Host.HoldKey(Key.L);
        Host.Step();
        AssertSlowTime();
        Guard.TakeDamage(1000f);
        Host.Step();
        Assert.False(SA.IsGame);
        Assert.False(Control.IsAiming);
        AssertNormalTime(Host.Clock);
        Assert.False(Control.bg!.ActiveSelf);
        Assert.False(Parts.ShurikenControl.ActiveInHierarchy);
        // The key was held while the level ended, so its late release must not be taken for the
        // end of an aim.
        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.Null(Control.createdShuriken);
    }
}
