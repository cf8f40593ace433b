/*
 * Covers the life of a single tween: timing, delay, loops, completion, killing, pooling and
 * errors. Each test makes tweens through the static Tween calls, steps the host by a number of
 * frames and then reads the values written by the setters and the state of the handles. A step is
 * 1/60 s of real time, which Clock.TimeScale turns into game time. A handle becomes inactive when
 * its tween completes, is killed, loses its target or throws, and its pooled object may then serve
 * another tween.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

public class TweenTimingTests : IDisposable
{
    /// <summary>
    /// Length of a default host step, in seconds.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_tween_follows_its_ease_and_ends_exactly_on_the_end_value_once()
    {
        var value = 0f;
        var completions = 0;
        var handle = Tween.FromTo(v => value = v, 0f, 10f, 1f).SetEase(Ease.OutQuad).OnComplete(() => completions++);

        host.Step(30);
        // OutQuad at half time is 0.75, so the value is 7.5.
        Assert.Equal(10f * Easing.Evaluate(Ease.OutQuad, 0.5f), value, 3);
        Assert.True(handle.IsActive);

        host.Step(30);
        // Compared without tolerance: the last step must land on the end value itself, whatever
        // rounding the frame times have gathered.
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);

        // Steps on after the end to show that completion is not reported again.
        host.Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_0_and_unscaled_ones_go_on()
    {
        float scaled = 0f, real = 0f;
        var scaledDone = false;
        Tween.FromTo(v => scaled = v, 0f, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => scaledDone = true);
        var realHandle = Tween.FromTo(v => real = v, 0f, 1f, 0.5f).SetEase(Ease.Linear).SetUnscaledTime();

        host.Step(6); // 0.1 s of both
        Assert.Equal(0.2f, scaled, 3);
        Assert.Equal(0.2f, real, 3);

        host.Clock.TimeScale = 0f;
        host.Step(12); // 0.2 s of real time, none of game time
        Assert.Equal(0.2f, scaled, 3);
        Assert.Equal(0.6f, real, 3);

        // The unscaled tween has now had 0.8 s and is done, while the scaled one still waits at
        // 0.2.
        host.Step(30);
        Assert.Equal(1f, real);
        Assert.False(realHandle.IsActive);
        Assert.False(scaledDone);

        host.Clock.TimeScale = 0.5f; // slow motion: half speed for the scaled tween
        // 12 frames at half speed are 0.1 s of game time, which adds 0.2 to the 0.2 kept through
        // the pause.
        host.Step(12);
        Assert.Equal(0.4f, scaled, 3);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        var obj = new SceneObject("icon");
        var started = 0;
        Tween.Move(obj.Transform, new Vector3(10, 0, 0), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);
        obj.Transform.Position = new Vector3(0, 4, 0); // moved after the tween was made, before it starts

        host.Step(15);
        Assert.Equal(new Vector3(0, 4, 0), obj.Transform.Position);
        Assert.Equal(0, started);

        // Frame 45 is 0.75 s. Y is half way from 4 to 0, which proves the start was read after the
        // delay: read at creation, it would have been 0 throughout.
        host.Step(30); // 0.25 s into the move
        Assert.Equal(1, started);
        Assert.Equal(5f, obj.Transform.Position.X, 2);
        Assert.Equal(2f, obj.Transform.Position.Y, 2);

        host.Step(30);
        Assert.Equal(new Vector3(10, 0, 0), obj.Transform.Position);
    }

    /// <summary>
    /// The last column shows where a loop type comes to rest. Restart ends at 1. Yoyo ends at 0
    /// after an even number of loops and at 1 after an odd one. The endless case reads 0 because 3
    /// s is exactly the start of its fourth loop.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopCases() => new()
    {
        // value after 0.25, 0.75, 1.25, 1.75 and 3 s of a 1 s linear tween from 0 to 1
        { LoopType.Restart, 2, [0.25f, 0.75f, 0.25f, 0.75f, 1f] },
        { LoopType.Yoyo, 2, [0.25f, 0.75f, 0.75f, 0.25f, 0f] },
        { LoopType.Yoyo, 3, [0.25f, 0.75f, 0.75f, 0.25f, 1f] },
        { LoopType.Restart, -1, [0.25f, 0.75f, 0.25f, 0.75f, 0f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_go_back_and_forth_and_complete_after_the_last(LoopType type, int loops, float[] expected)
    {
        // Outside the 0 to 1 range, so a setter that was not called cannot pass for a correct
        // value.
        var value = -1f;
        var completions = 0;
        var handle = Tween.FromTo(v => value = v, 0f, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        float[] times = [0.25f, 0.75f, 1.25f, 1.75f, 3f];
        var elapsed = 0f;
        for (var i = 0; i < times.Length; i++)
        {
            // Rounds before the cast, which would otherwise cut a product just under a whole
            // number down by one frame. The steps are 15, 30, 30, 30 and 75.
            host.Step((int)MathF.Round((times[i] - elapsed) * 60f));
            elapsed = times[i];
            Assert.Equal(expected[i], value, 3);
        }
        // An endless tween does not complete and stays active. The finite ones complete once,
        // after the last loop.
        Assert.Equal(loops < 0 ? 0 : 1, completions);
        Assert.Equal(loops < 0, handle.IsActive);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_without_stops_silently()
    {
        float a = 0f, b = 0f;
        var done = new List<string>();
        var ha = Tween.FromTo(v => a = v, 0f, 1f, 1f).OnComplete(() => done.Add("a"));
        var hb = Tween.FromTo(v => b = v, 0f, 1f, 1f).OnComplete(() => done.Add("b"));
        host.Step(15);
        var bWhenKilled = b;

        // Takes effect inside the call: a is 1 and its callback has run before another frame is
        // stepped. The plain kill leaves b where it was and reports nothing.
        ha.Kill(complete: true);
        hb.Kill();
        Assert.Equal(1f, a);
        Assert.Equal(["a"], done);
        host.Step(30);
        Assert.Equal(bWhenKilled, b);
        Assert.Equal(["a"], done);
        Assert.False(ha.IsActive || hb.IsActive);
    }

    [Fact]
    public void Completing_an_endless_loop_finishes_the_current_loop()
    {
        var value = 0f;
        var done = 0;
        var h = Tween.FromTo(v => value = v, 0f, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done++);
        host.Step(90); // half way back in the second loop
        Assert.Equal(0.5f, value, 3);
        // An endless tween has no last loop, so completing it goes to the end of the loop it is
        // in. Here that is the way back, which ends at 0.
        h.Complete();
        Assert.Equal(0f, value); // the second loop (going back) ends at the start
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_pooled_object()
    {
        var runner = TweenRunner.Of(host.Runtime);
        var first = 0f;
        var old = Tween.FromTo(v => first = v, 0f, 1f, 0.1f);
        // The tween needs 6 frames, so after 10 its object is back in the pool.
        host.Step(10);
        Assert.False(old.IsActive);
        Assert.Equal(1, runner.PooledCount);

        var second = 0f;
        var secondDone = false;
        var fresh = Tween.FromTo(v => second = v, 0f, 1f, 0.5f).OnComplete(() => secondDone = true);
        Assert.Equal(0, runner.PooledCount); // the pooled object was reused
        // Both handles refer to the same reused object and must still differ, or the old one could
        // steer the new tween.
        Assert.NotEqual(old, fresh);

        // Calls on the old handle must be ignored. Had this one reached the new tween, it would
        // have finished it on the spot. The chain below would have changed its ease, loops and
        // playing state and made its completion throw.
        old.Kill(complete: true);
        old.SetEase(Ease.InBack).SetLoops(5).Pause().OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsPlaying);

        // 0.5 s is 30 frames, and one more leaves room for rounding.
        host.Step(31);
        Assert.Equal(1f, second);
        Assert.True(secondDone);
    }

    [Fact]
    public void A_tween_dies_silently_when_its_target_is_destroyed()
    {
        var obj = new SceneObject("coin");
        var carrier = new SceneObject("carrier").AddComponent(new Probe());
        var completions = 0;
        var updatesAfterDeath = 0;
        var dead = false;
        var move = Tween.Move(obj.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completions++);
        // This tween has no target of its own, since it only calls a setter. SetLink ties its life
        // to the carrier component.
        var linked = Tween.FromTo(_ => { if (dead) updatesAfterDeath++; }, 0f, 1f, 1f).SetLink(carrier).OnComplete(() => completions++);
        var other = Tween.FromTo(_ => { }, 0f, 1f, 0.5f).OnComplete(() => completions++);
        host.Step(10);

        SceneObject.Destroy(obj);
        SceneObject.Destroy(carrier);
        host.Step(); // destroyed at the end of this frame
        // Set after the frame that carries out the destroy, so setter calls made during that frame
        // are not counted as late.
        dead = true;
        host.Step(60);

        Assert.False(move.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(0, updatesAfterDeath);
        Assert.Equal(1, completions); // only the unlinked tween completed
        Assert.False(other.IsActive);
        // Losing a target is a normal end, so nothing may be logged for it.
        Assert.Empty(host.LogCapture.Entries);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_objects_tweens()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var ha1 = Tween.Move(a.Transform, Vector3.One, 1f);
        var ha2 = Tween.Scale(a.Transform, 2f, 1f);
        var hb = Tween.Move(b.Transform, Vector3.One, 1f);
        // Takes the scene object although the tweens were made on its transform, and returns how
        // many it stopped.
        Assert.Equal(2, Tween.Kill(a));
        Assert.False(ha1.IsActive || ha2.IsActive);
        Assert.True(hb.IsActive);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_tween()
    {
        var calls = 0;
        var value = 0f;
        var bad = Tween.FromTo(_ => { calls++; throw new InvalidOperationException("broken setter"); }, 0f, 1f, 1f);
        Tween.FromTo(v => value = v, 0f, 1f, 0.5f);
        host.Step(40);
        // One call shows that the tween was killed at its first throw and not tried again on the
        // following frames. The other tween still reaches its end.
        Assert.Equal(1, calls);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, value);
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken setter"));
    }

    [Fact]
    public void A_tween_killed_by_its_own_callback_stops_there()
    {
        var completions = 0;
        var steps = 0;
        TweenHandle handle = default;
        // 0.05 s is 3 frames, so the third update is also the last one. The kill has to win over
        // the completion due in that same step.
        handle = Tween.FromTo(_ => { }, 0f, 1f, 0.05f).OnUpdate(() => { if (++steps == 3) handle.Kill(); }).OnComplete(() => completions++);
        TweenHandle last = default;
        last = Tween.FromTo(_ => { }, 0f, 1f, 1f / 60f).OnUpdate(() => last.Kill()).OnComplete(() => completions++); // killed on its final step
        host.Step(10);
        Assert.Equal(3, steps);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void An_authored_curve_can_ease_a_tween()
    {
        // The middle key lies above 1, so the scale passes its target: from 0 to 2, 1.1 gives 2.2.
        // The last key is 1, which lets the tween end on the target.
        var popup = new Nightstep.Engine.Animation.AnimationCurve(new(0f, 0f), new(0.5f, 1.1f), new(1f, 1f));
        var obj = new SceneObject("button");
        obj.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(obj.Transform, 2f, 0.5f).SetEase(popup);
        host.Step(15);
        Assert.Equal(2.2f, obj.Transform.LocalScale.X, 3); // overshoots by 10 % half way
        host.Step(15);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_delayed_call_runs_once_on_time_and_can_use_real_time()
    {
        var calls = new List<int>();
        Tween.DelayedCall(0.5f, () => calls.Add(host.Clock.FrameCount));
        // Stores the frame number as a negative, so one list shows both the order and which call
        // used real time.
        Tween.DelayedCall(0.25f, () => calls.Add(-host.Clock.FrameCount)).SetUnscaledTime();
        // At half speed 0.5 s of game time takes 60 frames, while 0.25 s of real time still takes
        // 15.
        host.Clock.TimeScale = 0.5f;
        host.Step(70);
        Assert.Equal([-15, 60], calls);
    }

    [Fact]
    public void Tweens_made_by_callbacks_start_on_the_next_frame()
    {
        var values = new List<float>();
        Tween.DelayedCall(Frame, () => Tween.FromTo(v => values.Add(v), 0f, 1f, 1f).SetEase(Ease.Linear));
        host.Step(); // the callback fires and makes the new tween
        Assert.Empty(values);
        host.Step();
        // The new tween has been stepped once, by a single frame. It gets no share of the frame in
        // which it was made.
        Assert.Equal(Frame, Assert.Single(values), 4);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_their_names()
    {
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Tween.FromTo(_ => { }, 0f, 1f, -1f)).ParamName);
        // NaN needs its own case, because every ordered comparison with it is false and a plain
        // check for less than zero would let it through.
        Assert.Equal("duration", Assert.Throws<ArgumentOutOfRangeException>(() => Tween.FromTo(_ => { }, 0f, 1f, float.NaN)).ParamName);
        var h = Tween.FromTo(_ => { }, 0f, 1f, 1f);
        // Zero loops is refused, while -1 is valid and means endless.
        Assert.Equal("loops", Assert.Throws<ArgumentOutOfRangeException>(() => h.SetLoops(0)).ParamName);
        Assert.Equal("seconds", Assert.Throws<ArgumentOutOfRangeException>(() => h.SetDelay(-0.1f)).ParamName);
    }

    /// <summary>
    /// Exists to give SetLink a component that can be destroyed.
    /// </summary>
    sealed class Probe : Behaviour
    {
    }
}
