/*
 * Checks how an animator moves between states: by bool, number and trigger conditions, by exit
 * times, and from any state. Most tests share the machine built by Character, write parameters on
 * a TestRig's animator, run frames with host.Step and read rig.State. A first host.Step before the
 * writes lets the animator enter its default state. What counts is the frame in which a change
 * shows, so the tests step in exact numbers of frames, 60 to the second. The last tests cover
 * wrong names, wrong kinds and controllers that cannot be used.
 */
using System.Globalization;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Animation;

public class AnimatorStateMachineTests : IDisposable
{
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>A character's machine: idle, walk and run by parameters, attacks by variant, hit by trigger, death from anywhere.</summary>
    static AnimatorController Character()
    {
        // Idle is added first and is therefore the default state. The clip lengths below matter to
        // the tests, which turn them into frames: 0.5 s of Hit are 30 frames, 0.6 s of Attack are
        // 36.
        var c = new AnimatorController("Character");
        c.AddBool("walk").AddFloat("speed", 1f).AddInt("random").AddBool("Attack").AddBool("dead").AddTrigger("Hit").AddTrigger("throw");
        var idle = c.AddState("Idle", Clips.Swing("idle", 1f, 10f, loop: true));
        var walk = c.AddState("Walk", Clips.Swing("walk", 0.8f, 30f, loop: true));
        var run = c.AddState("Run", Clips.Swing("run", 0.5f, 45f, loop: true));
        var attack0 = c.AddState("Attack", Clips.Swing("attack", 0.6f, -90f, loop: false));
        var attack2 = c.AddState("Attack2", Clips.Swing("attack2", 0.6f, -120f, loop: false));
        var hit = c.AddState("Hit", Clips.Swing("hit", 0.5f, 20f, loop: false));
        var dead = c.AddState("Dead", Clips.Swing("dead", 1f, 80f, loop: false));
        var throwing = c.AddState("Throw", Clips.Swing("throw", 0.3f, 60f, loop: false));

        idle.AddTransition(walk).When("walk", true);
        walk.AddTransition(idle).When("walk", false);
        // Greater and less are both strict, so a speed of exactly 2 leaves walking and running as
        // they are.
        walk.AddTransition(run).WhenGreater("speed", 2f);
        run.AddTransition(walk).WhenLess("speed", 2f);
        run.AddTransition(idle).When("walk", false);
        // The two attack transitions exclude each other through "random", so the order in which
        // they are added does not decide between them.
        idle.AddTransition(attack2).When("Attack", true).WhenEquals("random", 2);
        idle.AddTransition(attack0).When("Attack", true).WhenNotEquals("random", 2);
        // No other condition is set, so an attack goes back to idle at the end of its clip; if
        // "Attack" is still true then, idle leads into an attack again.
        attack0.AddTransition(idle).AfterExitTime(1f);
        attack2.AddTransition(idle).AfterExitTime(1f);
        walk.AddTransition(throwing).WhenTrigger("throw");
        throwing.AddTransition(walk).AfterExitTime(1f);
        c.AddAnyStateTransition(dead).When("dead", true);
        c.AddAnyStateTransition(hit).WhenTrigger("Hit");
        hit.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Applies writes such as "walk=true;speed=3" from left to right, so a later write to the same
    /// name wins. An empty string writes nothing, and a part without '=' throws. The text chooses
    /// the setter: true or false is a bool, a dot means a float, the rest is an integer.
    /// </summary>
    static void Write(Animator a, string writes)
    {
        foreach (var w in writes.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (w[..w.IndexOf('=')], w[(w.IndexOf('=') + 1)..]);
            if (value is "true" or "false") a.SetBool(name, value == "true");
            else if (value.Contains('.')) a.SetFloat(name, float.Parse(value, CultureInfo.InvariantCulture));
            else if (name == "speed") a.SetFloat(name, int.Parse(value, CultureInfo.InvariantCulture));
            else a.SetInteger(name, int.Parse(value, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// One entry of the first array is written before one frame, and the same entry of the second
    /// is the state after it. So "walk=true;speed=3" followed by "" gives Walk, then Run with
    /// nothing new written.
    /// </summary>
    [Theory]
    [InlineData(new[] { "" }, new[] { "Idle" })]
    [InlineData(new[] { "walk=true", "", "walk=false" }, new[] { "Walk", "Walk", "Idle" })]
    [InlineData(new[] { "walk=true;speed=3", "" }, new[] { "Walk", "Run" })] // one transition per frame
    [InlineData(new[] { "walk=true;speed=3", "", "speed=1.5" }, new[] { "Walk", "Run", "Walk" })]
    [InlineData(new[] { "walk=true", "speed=2" }, new[] { "Walk", "Walk" })] // greater is strict
    [InlineData(new[] { "walk=true", "", "speed=1", "speed=3" }, new[] { "Walk", "Walk", "Walk", "Run" })] // a change after frames that took nothing
    [InlineData(new[] { "walk=true", "speed=3;speed=1", "walk=false;walk=true", "speed=3" }, new[] { "Walk", "Walk", "Walk", "Run" })] // written and written back
    [InlineData(new[] { "speed=3" }, new[] { "Idle" })] // speed only leads out of walking
    [InlineData(new[] { "random=2;Attack=true" }, new[] { "Attack2" })]
    [InlineData(new[] { "random=5;Attack=true" }, new[] { "Attack" })]
    [InlineData(new[] { "Attack=true" }, new[] { "Attack" })]
    [InlineData(new[] { "walk=true", "walk=false;dead=true", "" }, new[] { "Walk", "Dead", "Dead" })] // any state first
    [InlineData(new[] { "walk=true;speed=3", "", "walk=false" }, new[] { "Walk", "Run", "Idle" })]
    public void Parameters_drive_the_transitions(string[] steps, string[] expected)
    {
        var rig = new TestRig(Character());
        host.Step();
        var seen = new List<string>();
        foreach (var writes in steps)
        {
            Write(rig.Animator, writes);
            host.Step();
            seen.Add(rig.State);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_that_takes_it()
    {
        var rig = new TestRig(Character());
        host.Step();
        rig.Animator.SetTrigger("Hit");
        host.Step();
        Assert.Equal("Hit", rig.State);
        Assert.False(rig.Animator.IsTriggerSet("Hit"));

        host.Step(30); // the 0.5 s hit clip ends and the state goes back to idle, once
        Assert.Equal("Idle", rig.State);
        // A trigger that was not used up would lead from idle into Hit again during these frames.
        host.Step(30);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_and_can_be_reset()
    {
        var rig = new TestRig(Character());
        host.Step();
        rig.Animator.SetTrigger("throw"); // only walking can throw
        host.Step(5);
        Assert.Equal("Idle", rig.State);
        Assert.True(rig.Animator.IsTriggerSet("throw"));

        rig.Animator.SetBool("walk", true);
        host.Step();
        Assert.Equal("Walk", rig.State);
        // Idle to Walk took the frame before; the trigger that has waited since the start is used
        // in this one.
        host.Step();
        Assert.Equal("Throw", rig.State);
        Assert.False(rig.Animator.IsTriggerSet("throw"));

        rig.Animator.SetTrigger("throw");
        rig.Animator.ResetTrigger("throw");
        // 0.5 s is enough for the 0.3 s throw to end and Walk to return. Had the reset failed,
        // Walk would have started a second throw, still running at this point.
        host.Step(30);
        Assert.Equal("Walk", rig.State);
    }

    [Fact]
    public void A_trigger_set_while_its_target_plays_restarts_it_only_after_leaving()
    {
        var rig = new TestRig(Character());
        host.Step();
        rig.Animator.SetTrigger("Hit");
        host.Step(10);
        rig.Animator.SetTrigger("Hit"); // no restart from the same state: it waits
        host.Step(10);
        Assert.True(rig.Animator.IsTriggerSet("Hit"));
        // About 20 frames into a 30-frame clip is near 0.65. A restart by the second trigger would
        // show about half of that.
        Assert.InRange(rig.Animator.CurrentStateInfo.NormalizedTime, 0.6f, 0.7f);
        host.Step(11); // the hit ends, idle is entered, and the waiting trigger leads straight back
        host.Step();
        Assert.Equal("Hit", rig.State);
        Assert.InRange(rig.Animator.CurrentStateInfo.NormalizedTime, 0f, 0.1f);
    }

    [Fact]
    public void Exit_time_holds_a_clip_that_ends_until_its_end()
    {
        var rig = new TestRig(Character());
        host.Step();
        Write(rig.Animator, "Attack=true");
        host.Step();
        Assert.Equal("Attack", rig.State);
        // Cleared so that idle does not lead back into an attack once the clip has ended.
        rig.Animator.SetBool("Attack", false);
        var frames = 0;
        // The limit of 100 ends the loop if the state is never left; the count below then fails
        // the test.
        while (rig.State == "Attack" && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(36, frames); // 0.6 s at 60 frames a second
    }

    [Fact]
    public void Exit_time_on_a_looping_clip_waits_for_the_play_head_to_pass_it()
    {
        var c = new AnimatorController("Loop");
        c.AddBool("stop");
        var loop = c.AddState("Loop", Clips.Swing("loop", 1f, 90f, loop: true));
        // A state without a clip is allowed; it only has to be reached here.
        var after = c.AddState("After", null);
        // Both must hold, and on a loop the exit point comes once in each pass: 0.5, 1.5, 2.5.
        // Being past it in the current pass is not enough.
        loop.AddTransition(after).When("stop", true).AfterExitTime(0.5f);
        var rig = new TestRig(c);
        host.Step();
        // With the frame before, 42 frames are 0.7 s. The next 47 make 89 frames, 1.483 s, and one
        // more reaches 1.5.
        host.Step(41); // normalised 0.7: past the exit point of this loop
        rig.Animator.SetBool("stop", true);
        host.Step(47); // 1.483: the condition holds, but the play head has not come round to 1.5 yet
        Assert.Equal("Loop", rig.State);
        host.Step(1); // passes 1.5
        Assert.Equal("After", rig.State);
    }

    [Fact]
    public void A_speed_parameter_and_the_animator_speed_multiply_the_states_time()
    {
        var c = new AnimatorController("Fast");
        c.AddFloat("speed", 1f);
        var run = c.AddState("Run", Clips.Swing("run", 4f, 40f, loop: true), speed: 2f);
        // The parameter multiplies the state's fixed speed and does not replace it.
        run.SpeedParameter = "speed";
        var rig = new TestRig(c);
        rig.Animator.SetFloat("speed", 1.5f);
        rig.Animator.Speed = 0.5f;
        host.Step(60);
        // 2 × 1.5 × 0.5 gives 1.5 s of clip time for each real second, so after 60 frames the 4 s
        // clip is at 1.5 / 4 = 0.375.
        Assert.Equal(1.5f / 4f, rig.Animator.CurrentStateInfo.NormalizedTime, 3);
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        var rig = new TestRig(Character());
        host.Step();
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.SetBool("Walk", true); // wrong case
            rig.Animator.SetFloat("walk", 1f); // wrong kind
            rig.Animator.Play("Fly");
        }
        host.Step();
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.GetBool("walk"));
        var warnings = host.LogCapture.Messages(LogLevel.Warning).ToList();
        // Nine bad calls, three warnings: each mistake is reported the first time and ignored
        // silently after that.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no bool parameter 'Walk'"));
        Assert.Contains(warnings, w => w.Contains("no float parameter 'walk'"));
        Assert.Contains(warnings, w => w.Contains("no state 'Fly'"));
    }

    [Fact]
    public void A_controller_with_a_bad_condition_is_reported_and_its_animator_switched_off()
    {
        var c = new AnimatorController("Broken");
        c.AddFloat("speed");
        var a = c.AddState("A", null);
        var b = c.AddState("B", null);
        // A bool condition on a float parameter is accepted while building; the mismatch comes out
        // when the animator starts.
        a.AddTransition(b).When("speed", true);
        var rig = new TestRig(c);
        host.Step(2);
        Assert.Contains(host.LogCapture.Messages(LogLevel.Error), m => m.Contains("tests Float parameter 'speed' with If"));
        // Under the host the error is logged and the animator switched off, so host.Step itself
        // does not throw.
        Assert.False(rig.Animator.IsActiveAndEnabled);

        var lonely = new AnimatorController("Lonely");
        var x = lonely.AddState("X", null);
        // A transition with neither a condition nor an exit time. Evaluate is called directly
        // here, so the exception reaches the caller.
        x.AddTransition(lonely.AddState("Y", null));
        Assert.Throws<InvalidOperationException>(() => new TestRig(lonely).Animator.Evaluate(0f));
        Assert.Throws<ArgumentException>(() => lonely.AddState("X", null));
        // The state belongs to the other controller, and a transition may not lead out of its own.
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(x));
    }
}
