/*
 * Checks that events placed on animation clips call methods on the components of an animated
 * object at the right times, in the right order and the right number of times. A test builds
 * clips, turns them into a controller, puts that on a TestRig and lets host.Step run frames, then
 * compares what the receivers recorded. The records come from rig.Events and from the small
 * Behaviour classes at the end, which count, list or throw. Steps within a test add up, so an
 * expected count depends on the total time run so far.
 */
using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Hosting;

namespace Nightstep.Engine.Tests.Animation;

public class AnimationEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case has its own clock and
    /// captured log, and Dispose ends them with it.
    /// </summary>
    readonly GameHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The clip's name becomes the state's name, so clips passed together need different names:
    /// AddState throws on a duplicate. The first clip is the state the animator starts in.
    /// </summary>
    static AnimatorController Machine(params AnimationClip[] clips)
    {
        var c = new AnimatorController("Events");
        foreach (var clip in clips) c.AddState(clip.Name, clip);
        return c;
    }

    static AnimationClip Marked(bool loop)
    {
        // The clip is 1 s long, so the marks sit on both edges and in the middle. In a loop, 1 s
        // is the end of one pass and the start of the next, so reaching it fires both "end" and
        // "start".
        var clip = Clips.Swing("marked", 1f, 90f, loop);
        clip.AddEvent(0f, "Mark", "start").AddEvent(0.5f, "Mark", "mid").AddEvent(1f, "Mark", "end");
        return clip;
    }

    /// <summary>
    /// In 2.4 s a 1 s loop passes 0, 1 and 2 for "start", 0.5 and 1.5 for "mid", and 1 and 2 for
    /// "end". That gives 3, 2, 2 however the time is cut into steps.
    /// </summary>
    [Theory]
    // loop, frame time, animator speed, frames -> times "start", "mid" and "end" fired
    [InlineData(true, 1f / 60f, 1f, 144, 3, 2, 2)]     // 2.4 s in small steps
    [InlineData(true, 0.1f, 4f, 6, 3, 2, 2)]           // 2.4 s in steps of 0.4 s
    [InlineData(true, 0.1f, 12f, 2, 3, 2, 2)]          // 2.4 s in steps longer than the clip
    [InlineData(true, 1f / 60f, 1f, 29, 1, 0, 0)]      // not yet at the middle
    [InlineData(false, 1f / 60f, 1f, 144, 1, 1, 1)]    // a clip that ends fires each event once
    [InlineData(false, 1f / 60f, 1f, 60, 1, 1, 1)]     // the event at the very end fires on the frame that reaches it
    [InlineData(false, 1f / 60f, 1f, 45, 1, 1, 0)]
    [InlineData(false, 0.1f, 30f, 1, 1, 1, 1)]         // one step far past the end
    public void Events_fire_once_per_pass_over_their_time(bool loop, float frameTime, float speed, int frames, int start, int mid, int end)
    {
        var rig = new TestRig(Machine(Marked(loop)));
        rig.Animator.Speed = speed;
        host.Step(frames, frameTime);
        Assert.Equal(start, rig.Events.Calls.Count(c => c == "Mark(start)"));
        Assert.Equal(mid, rig.Events.Calls.Count(c => c == "Mark(mid)"));
        Assert.Equal(end, rig.Events.Calls.Count(c => c == "Mark(end)"));
    }

    [Fact]
    public void Events_call_the_named_methods_with_their_arguments_in_time_order()
    {
        var clip = new AnimationClip("attack", 1f);
        // "Random" is added eighth but has the earliest time, so the expected list starts with it:
        // time decides first, and the order of adding only breaks ties.
        clip.AddEvent(0.1f, "kickVfx")
            .AddEvent(0.2f, "SpawnBullet")
            .AddEvent(0.2f, "PlayHaptic") // same time: the order they were added in
            .AddEvent(0.3f, "Step", 2)
            .AddEvent(0.4f, "Power", 0.5f)
            .AddEvent(0.5f, "EventTutorial", "jump")
            .AddEvent(0.6f, "Hidden")
            .AddEvent(0.05f, "Random")
            .AddEvent(0.7f, "kickVfxEnd")
            .AddEvent(0.8f, "Step"); // no argument given: the method gets 0
        var rig = new TestRig(Machine(clip));
        var second = rig.Root.AddComponent(new SecondReceiver());
        var derived = rig.Root.AddComponent(new DerivedReceiver());
        // 70 frames are about 1.17 s, past the end of a 1 s clip that does not loop, so each event
        // has fired once.
        host.Step(70);

        Assert.Equal(["Random", "kickVfx", "SpawnBullet", "PlayHaptic", "Step(2)", "Power(0.5)", "EventTutorial(jump)", "Hidden", "kickVfxEnd", "Step(0)"], rig.Events.Calls);
        // One event reaches all components that have the method: PlayHaptic is also in the list of
        // rig.Events above.
        Assert.Equal(1, second.Haptics);
        Assert.Equal(["derived Step(2)", "derived Step(0)"], derived.Calls);
    }

    [Fact]
    public void An_event_nobody_receives_is_reported_once_when_binding()
    {
        var clip = Clips.Swing("idle", 0.2f, 5f, loop: true);
        clip.AddEvent(0.1f, "Nope");
        new TestRig(Machine(clip));
        // 60 frames play the 0.2 s loop five times, yet one warning is expected, because the
        // missing method is found when binding and not when the event comes round.
        host.Step(60);
        var warning = Assert.Single(host.LogCapture.Messages(LogLevel.Warning));
        Assert.Contains("calls 'Nope'", warning);
        Assert.Contains("'Guard'", warning);
    }

    [Fact]
    public void An_event_that_switches_the_state_ends_the_old_clips_events_for_that_step()
    {
        var a = new AnimationClip("A", 1f);
        a.AddEvent(0.1f, "SpawnBullet").AddEvent(0.15f, "PlayHaptic");
        var b = new AnimationClip("B", 1f);
        b.AddEvent(0f, "Random");
        var rig = new TestRig(Machine(a, b));
        // Play runs inside the event call, while the animator is still working through A's events
        // for that step.
        rig.Events.OnSpawnBullet = () => rig.Animator.Play("B");
        host.Step(1, 0.1f); // A: [0, 0.1)
        host.Step(1, 0.1f); // A: [0.1, 0.2) — the bullet switches to B, the haptic never comes
        // B's event at 0 s has not fired yet either, although B is already the current state. It
        // comes with the next step, the first that moves B forward.
        Assert.Equal(["SpawnBullet"], rig.Events.Calls);
        Assert.Equal("B", rig.State);
        host.Step(1, 0.1f);
        Assert.Equal(["SpawnBullet", "Random"], rig.Events.Calls);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_rest_go_on()
    {
        var clip = Clips.Swing("loop", 0.5f, 30f, loop: true);
        clip.AddEvent(0.1f, "Explode").AddEvent(0.2f, "PlayHaptic");
        var rig = new TestRig(Machine(clip));
        rig.Root.AddComponent(new Exploder());
        host.Step(60); // two passes
        // PlayHaptic lies after Explode in the clip, so two entries show that the exception
        // stopped neither the rest of its pass nor the next pass.
        Assert.Equal(["PlayHaptic", "PlayHaptic"], rig.Events.Calls);
        Assert.Equal(2, host.LogCapture.Messages(LogLevel.Error).Count(m => m.Contains("Explode") && m.Contains("kaboom")));
        Assert.True(rig.Animator.IsActiveAndEnabled);
    }

    [Fact]
    public void Components_added_after_binding_receive_events()
    {
        var clip = Clips.Swing("loop", 0.5f, 30f, loop: true);
        clip.AddEvent(0.25f, "PlayHaptic");
        var rig = new TestRig(Machine(clip));
        host.Step(20); // bound, one haptic
        var late = rig.Root.AddComponent(new SecondReceiver());
        // 50 frames in all are 0.833 s, so the event came at 0.25 s and 0.75 s, and the late
        // component was there for the second.
        host.Step(30);
        Assert.Equal(2, rig.Events.Calls.Count);
        Assert.Equal(1, late.Haptics);
    }

    [Fact]
    public void Frames_of_animators_with_events_and_transitions_allocate_nothing()
    {
        var c = new AnimatorController("Busy");
        c.AddBool("walk").AddTrigger("Hit");
        var idleClip = Clips.Swing("idle", 0.3f, 10f, loop: true);
        idleClip.AddEvent(0.1f, "Tick").AddEvent(0.2f, "TickInt", 3);
        var walkClip = new AnimationClip("walk", 0.25f, loop: true);
        walkClip.Track("Body").PositionKey(0f, Vector3.Zero).PositionKey(0.25f, Vector3.UnitY);
        walkClip.Track("Body/ArmR").RotationKey(0f, Vector3.Zero).RotationKey(0.1f, new Vector3(0, 0, 50)).RotationKey(0.25f, Vector3.Zero);
        walkClip.AddEvent(0f, "Tick");
        var hitClip = Clips.Swing("hit", 0.2f, 30f, loop: false);
        var idle = c.AddState("Idle", idleClip);
        var walk = c.AddState("Walk", walkClip);
        var hit = c.AddState("Hit", hitClip);
        idle.AddTransition(walk).When("walk", true).WithDuration(0.1f);
        walk.AddTransition(idle).When("walk", false);
        c.AddAnyStateTransition(hit).WhenTrigger("Hit");
        hit.AddTransition(idle).AfterExitTime();

        var rigs = new TestRig[20];
        for (var i = 0; i < rigs.Length; i++)
        {
            rigs[i] = new TestRig(c, $"g{i}");
            rigs[i].Root.AddComponent(new Counter());
        }
        // Hashing the names once up front keeps strings out of the measured frames.
        var walkHash = Animator.StringToHash("walk");
        var hitHash = Animator.StringToHash("Hit");
        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < rigs.Length; i++)
                {
                    var a = rigs[i].Animator;
                    // Adding i staggers the rigs, so they change state in different frames: rig 0
                    // toggles at frame 0, 40 and 80, rig 5 at 35 and 75.
                    if ((f + i) % 40 == 0) a.SetBool(walkHash, !a.GetBool(walkHash));
                    if ((f + i) % 97 == 0) a.SetTrigger(hitHash);
                }
                host.Step();
            }
        }
        Run(200); // warm up

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rigs[0].Root.GetComponent<Counter>()!.Ticks > 50); // the events did fire
    }

    sealed class SecondReceiver : Behaviour
    {
        public int Haptics;
        public void PlayHaptic() => Haptics++;
    }

    class BaseReceiver : Behaviour
    {
        public readonly List<string> Calls = [];
        public virtual void Step(int foot) => Calls.Add($"base Step({foot})");
    }

    sealed class DerivedReceiver : BaseReceiver
    {
        /// <summary>
        /// The override is called through the event and does not call the base, so an entry
        /// starting with "base" would mean the wrong method was bound.
        /// </summary>
        public override void Step(int foot) => Calls.Add($"derived Step({foot})");
    }

    sealed class Exploder : Behaviour
    {
        public void Explode() => throw new InvalidOperationException("kaboom");
    }

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// A sum and not a count of calls: TickInt(3) adds 3 where Tick adds 1.
        /// </summary>
        public int Ticks;
        public void Tick() => Ticks++;
        public void TickInt(int n) => Ticks += n;
    }
}
