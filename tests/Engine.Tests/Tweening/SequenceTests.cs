/*
 * Runs tween sequences on a GameHost, frame by frame, and checks which callbacks fire, in what
 * order and on which frame. Each test builds a sequence first and then calls host.Step, because
 * nothing plays until a frame runs and a started sequence can no longer be changed. A default step
 * is 1/60 s, so 0.5 s ends on frame 30. The callbacks write to the journal, which the asserts
 * compare as a whole, so an extra or repeated call fails as well. xUnit makes a new instance for
 * each test, so host and journal start fresh.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Tweening;

namespace Nightstep.Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    readonly GameHost host = new();
    readonly List<string> journal = [];
    public void Dispose() => host.Dispose();

    void Note(string what) => journal.Add($"{what}@{host.Clock.FrameCount}");

    [Fact]
    public void Items_run_in_order_with_intervals_and_callbacks_on_their_frames()
    {
        var a = 0f;
        var b = 0f;
        // Timeline: a runs from 0 to 0.5 s, the gap lasts until 0.75 s (frame 45), and b runs from
        // there to 1 s (frame 60). The last member's own completion comes before that of the
        // sequence on the same frame.
        Tween.Sequence()
            .AppendCallback(() => Note("begin"))
            .Append(Tween.FromTo(v => a = v, 0f, 1f, 0.5f).OnStart(() => Note("a-start")).OnComplete(() => Note("a-end")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("after-gap"))
            .Append(Tween.FromTo(v => b = v, 0f, 1f, 0.25f).OnComplete(() => Note("b-end")))
            .OnComplete(() => Note("done"));

        host.Step(20);
        Assert.Equal(0f, b); // b has not started: still untouched
        // Makes 90 frames in all, 30 past the end, so a second "done" would show up in the
        // journal.
        host.Step(70);

        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(["begin@1", "a-start@1", "a-end@30", "after-gap@45", "b-end@60", "done@60"], journal);
    }

    [Fact]
    public void Join_starts_with_the_last_tween_and_insert_places_at_a_time()
    {
        var starts = new List<string>();
        // Join takes the start time of the tween before it (0 s) and runs until 1 s. Insert places
        // its tween at 0.25 s, frame 15, without moving the others. The last Append goes to the
        // end of the whole sequence at 1 s, not to the end of the first tween at 0.5 s, which
        // gives 1.1 s.
        var seq = Tween.Sequence()
            .Append(Tween.FromTo(_ => { }, 0f, 1f, 0.5f).OnStart(() => Note("first")))
            .Join(Tween.FromTo(_ => { }, 0f, 1f, 1f).OnStart(() => Note("joined")))
            .Insert(0.25f, Tween.FromTo(_ => { }, 0f, 1f, 0.1f).OnStart(() => Note("inserted")))
            .Append(Tween.FromTo(_ => { }, 0f, 1f, 0.1f).OnStart(() => Note("appended")));
        Assert.Equal(1.1f, seq.Duration, 4); // appended after the longer, joined tween
        host.Step(80);
        Assert.Equal(["first@1", "joined@1", "inserted@15", "appended@60"], journal);
    }

    [Fact]
    public void The_reward_icon_flight_waits_moves_with_cubic_ease_in_and_then_destroys_the_icon()
    {
        var icon = new SceneObject("coin");
        var target = new Vector3(300, 900, 0);
        // The wait takes 18 frames and the move 24, so the sequence ends on frame 42. The move
        // must read its start position when it begins, since the icon is placed only after the
        // sequence is built.
        Tween.Sequence()
            .AppendInterval(0.3f)
            .Append(Tween.Move(icon.Transform, target, 0.4f).SetEase(Ease.InCubic))
            .OnComplete(() => SceneObject.Destroy(icon));
        icon.Transform.Position = new Vector3(40, 60, 0); // scattered before its first frame

        host.Step(18);
        Assert.Equal(new Vector3(40, 60, 0), icon.Transform.Position);
        host.Step(12); // half of the move: cubic ease-in has covered an eighth of the way
        // Half way, cubic ease-in gives 0.5³ = 0.125, so the icon should be near (72.5, 165, 0).
        var expected = Vector3.Lerp(new Vector3(40, 60, 0), target, 0.125f);
        Assert.True(Vector3.Distance(expected, icon.Transform.Position) < 0.5f, $"{icon.Transform.Position}");
        // Reaches frame 43, one past the end of the sequence, so the destroy has been carried out.
        host.Step(13);
        Assert.True(icon.IsDestroyed);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_fires_callbacks_every_loop()
    {
        var obj = new SceneObject("o");
        var completes = 0;
        // One lap is two legs of 0.5 s, or 60 frames, and three laps end on frame 180.
        Tween.Sequence()
            .Append(Tween.MoveLocal(obj.Transform, new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(Tween.MoveLocal(obj.Transform, new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => Note("lap"))
            .SetLoops(3)
            .OnComplete(() => completes++);

        host.Step(66); // 0.1 s into the second loop: back on the first leg
        // The first leg starts again from the origin read in lap one, not from (1, 1, 0) where
        // that lap ended: 0.1 s of 0.5 s gives x = 0.2, and y is back at 0.
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 0), obj.Transform.LocalPosition) < 1e-3f, $"{obj.Transform.LocalPosition}");
        host.Step(120);
        Assert.Equal(["lap@60", "lap@120", "lap@180"], journal);
        Assert.Equal(1, completes);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start()
    {
        var value = 0f;
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.FromTo(v => value = v, 0f, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // At 0.75 s the tween, which starts after the 0.5 s interval, is half done.
        host.Step(45);
        Assert.Equal(0.5f, value, 3);
        host.Step(30); // 0.25 s into the way back
        Assert.Equal(0.5f, value, 3);
        // Frame 120 is the end of the way back. The interval is now played last, so the value gets
        // to 0 at 1.5 s and must stay there.
        host.Step(45);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void A_frame_that_skips_over_several_items_still_fires_them_all_in_order()
    {
        var seq = Tween.Sequence();
        for (var i = 0; i < 5; i++)
        {
            // The callbacks need a copy for each pass. They run after the loop, when the shared i
            // would read 5 in all of them.
            var n = i;
            seq.Append(Tween.FromTo(_ => { }, 0f, 1f, 0.01f).OnComplete(() => journal.Add($"t{n}")));
            seq.AppendCallback(() => journal.Add($"c{n}"));
        }
        seq.OnComplete(() => journal.Add("done"));
        // A single frame of 0.1 s covers all five tweens, which last 0.05 s together.
        host.Step(1, 0.1f);
        Assert.Equal(["t0", "c0", "t1", "c1", "t2", "c2", "t3", "c3", "t4", "c4", "done"], journal);
    }

    [Fact]
    public void Nested_sequences_and_killed_children()
    {
        float a = 0f, b = 0f, c = 0f;
        var killed = Tween.FromTo(v => b = v, 0f, 1f, 0.25f);
        var inner = Tween.Sequence()
            .Append(Tween.FromTo(v => a = v, 0f, 1f, 0.25f))
            .Append(killed);
        Tween.Sequence().Append(inner).Append(Tween.FromTo(v => c = v, 0f, 1f, 0.25f)).OnComplete(() => Note("outer"));
        // Killed after it was added but before it ran. Its setter is not called, so b stays 0, yet
        // its 0.25 s remain in the timeline: the outer sequence still ends at 0.75 s, frame 45.
        killed.Kill();
        host.Step(50);
        Assert.Equal((1f, 0f, 1f), (a, b, c));
        Assert.Equal(["outer@45"], journal);
    }

    [Fact]
    public void A_sequence_cannot_change_once_started_and_refuses_bad_members()
    {
        var seq = Tween.Sequence().AppendInterval(1f);
        // An endless loop has no end for the next item to follow, so a sequence refuses it.
        var looping = Tween.FromTo(_ => { }, 0f, 1f, 1f).SetLoops(-1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(looping));
        var member = Tween.FromTo(_ => { }, 0f, 1f, 1f);
        seq.Append(member);
        // A tween can belong to one sequence at a time, and once it is a member its delay is fixed
        // too.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(member));
        Assert.Throws<InvalidOperationException>(() => member.SetDelay(1f));

        host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // The refused tween was left to run on its own and started with the step above, so a
        // finite loop count no longer makes it acceptable.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(looping.SetLoops(1)));
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_runs_nothing_after_it()
    {
        // Declared before it is built because the callback captures the variable. The callback
        // runs in Step, by which time the real handle has been assigned.
        Sequence seq = default;
        seq = Tween.Sequence()
            .AppendCallback(() => Note("first"))
            .AppendCallback(() => seq.Kill())
            .AppendCallback(() => Note("never"))
            .OnComplete(() => Note("never done"));
        // All three callbacks sit at time 0 and are due in the same frame, so the kill has to take
        // effect in the middle of that frame's work.
        host.Step(3);
        Assert.Equal(["first@1"], journal);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_runs_everything_left_in_order()
    {
        var value = 0f;
        var seq = Tween.Sequence()
            .Append(Tween.FromTo(v => value = v, 0f, 1f, 1f))
            .AppendCallback(() => Note("cb"))
            .OnComplete(() => Note("done"));
        host.Step(10);
        // Completes at once, between frames: the value jumps to 1 and the callbacks log frame 10
        // with no further step.
        seq.Complete();
        Assert.Equal(1f, value);
        Assert.Equal(["cb@10", "done@10"], journal);
        Assert.False(seq.IsActive);
    }
}
