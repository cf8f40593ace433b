/*
 * Checks the enter, stay and exit events that trigger colliders report, by stepping a small
 * physics world and reading back what each object heard. The tests build shapes with helpers such
 * as Box and Sphere, attach an EventLog to the objects that should hear events, call Steps, then
 * compare the log. An entry such as "enter:ball" names the kind of event and the other object. A
 * log has to be attached before the steps whose events it is to hold. Slide drives the objects
 * that no velocity of a dynamic body moves, and the expected counts rest on 60 physics steps per
 * second.
 */
using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>Moves its object along X by a fixed speed every physics step (a scripted mover for kinematic bodies and plain colliders).</summary>
sealed class Slide : Behaviour
{
    /// <summary>
    /// Units per second, so 3 on X moves the object 0.05 in each step of 1/60 s.
    /// </summary>
    public Vector3 Velocity;
    protected override void OnPhysicsStep() => Transform.Position += Velocity * Clock.DeltaTime;
}

public class TriggerTests : PhysicsTest
{
    public static TheoryData<string> Movers => ["kinematic body", "plain collider", "dynamic body"];

    /// <summary>
    /// Builds a sphere of radius 0.25 that travels along X in one of three ways: a kinematic body
    /// or a bare collider has its position written by Slide, while a dynamic body is given a
    /// velocity and no gravity, so it keeps its height. A name without a case, "dynamic body"
    /// included, ends in the default branch.
    /// </summary>
    SceneObject MovingThing(string how, Vector3 start, float speed)
    {
        var obj = Sphere("ball", start, 0.25f);
        switch (how)
        {
            case "kinematic body":
                Kinematic(obj);
                obj.AddComponent(new Slide { Velocity = new Vector3(speed, 0, 0) });
                break;
            case "plain collider":
                obj.AddComponent(new Slide { Velocity = new Vector3(speed, 0, 0) });
                break;
            default:
                Dynamic(obj, gravity: false).Velocity = new Vector3(speed, 0, 0);
                break;
        }
        return obj;
    }

    [Theory]
    [MemberData(nameof(Movers))]
    public void Passing_through_reports_enter_then_stay_every_step_then_exit_to_both_objects(string how)
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var ball = MovingThing(how, new Vector3(-3, 0, 0), 3f);
        var ballLog = ball.AddComponent<EventLog>();

        Steps(150); // 2.5 s at 3 u/s: from x = -3 to 4.5

        // Folded gives a run of equal entries as one, so the expected list holds a single stay
        // however many steps the ball spent inside.
        Assert.Equal(["enter:ball", "stay:ball", "exit:ball"], zoneLog.Folded());
        Assert.Equal(["enter:zone", "stay:zone", "exit:zone"], ballLog.Folded());
        // Inside while |x| < 0.75 (half the box plus the radius): 1.5 units at 3 u/s = 30 steps, give or take one.
        var stays = zoneLog.Count("stay:ball");
        // The step that reports enter does not report stay as well, so about 30 steps inside give
        // about 29 stays; the range leaves room for rounding at both edges.
        Assert.InRange(stays, 27, 31);
        Assert.Equal(stays, ballLog.Count("stay:zone"));
    }

    [Fact]
    public void A_trigger_never_pushes_what_passes_through_it()
    {
        Box("zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        var ball = Sphere("ball", new Vector3(-2, 0, 0), 0.25f);
        var rb = Dynamic(ball, gravity: false);
        rb.Velocity = new Vector3(4, 0, 0);
        Steps(60);
        Assert.Equal(4f, rb.Velocity.X, 3);
        Assert.Equal(2f, ball.Transform.Position.X, 1);
    }

    [Fact]
    public void Disabling_either_collider_reports_exit_once_and_enabling_again_reports_enter()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var ball = Sphere("ball", Vector3.Zero, 0.25f);
        var ballLog = ball.AddComponent<EventLog>();
        Steps(3);

        ball.GetComponent<SphereCollider>()!.Enabled = false;
        Steps(3);
        Assert.Equal(["enter:ball", "stay:ball", "exit:ball"], zoneLog.Folded());
        // Folded would hide a repeated exit, so the raw count is checked as well: three steps have
        // passed since the collider was disabled, and just one may report it.
        Assert.Equal(1, zoneLog.Count("exit:ball"));
        // The disabled collider's own object still hears about the exit.
        Assert.Equal(["enter:zone", "stay:zone", "exit:zone"], ballLog.Folded());

        ball.GetComponent<SphereCollider>()!.Enabled = true;
        Steps(1);
        Assert.Equal("enter:ball", zoneLog.Entries[^1]);

        zoneLog.Entries.Clear();
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(2);
        Assert.Equal(["exit:ball"], zoneLog.Entries);
    }

    [Fact]
    public void Deactivating_or_destroying_the_other_object_reports_exit_to_the_trigger()
    {
        // The zone reaches from x = -2 to 2 and holds both spheres, which at x = -1 and 1 are too
        // far apart to touch each other.
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var log = zone.AddComponent<EventLog>();
        var a = Sphere("a", new Vector3(-1, 0, 0), 0.25f);
        var b = Sphere("b", new Vector3(1, 0, 0), 0.25f);
        Steps(2);

        a.SetActive(false);
        SceneObject.Destroy(b);
        Steps(2);

        Assert.Equal(1, log.Count("exit:a"));
        Assert.Equal(1, log.Count("exit:b"));
        // Only the kind of the last entry is compared, so either object may be the last to leave.
        // It shows that no stay follows the exits.
        Assert.Equal("exit", log.Entries[^1][..4]);
        log.Entries.Clear();
        Steps(3);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Destroying_the_trigger_object_reports_exit_to_what_was_inside()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Sphere("ball", Vector3.Zero, 0.25f);
        var ballLog = ball.AddComponent<EventLog>();
        Steps(2);
        SceneObject.Destroy(zone);
        Steps(2);
        Assert.Equal(["enter:zone", "stay:zone", "exit:zone"], ballLog.Folded());
    }

    [Fact]
    public void Events_reach_the_rigidbody_object_of_a_child_collider()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rootLog = root.AddComponent<EventLog>();
        // The body sits on the root while the collider sits on its child, so an event for that
        // collider has two objects to reach.
        Kinematic(root);
        var hand = new SceneObject("hand", root.Transform);
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        var handLog = hand.AddComponent<EventLog>();
        Steps(1);

        root.Transform.Position = Vector3.Zero;
        Steps(2);
        Assert.Contains("enter:zone", rootLog.Entries);
        Assert.Contains("enter:zone", handLog.Entries);
        // The zone is told the name of the object that carries the collider, hand, and not that of
        // the body's object, root.
        Assert.Equal("enter:hand", zoneLog.Entries[0]);
    }

    [Fact]
    public void Layers_that_ignore_each_other_do_not_trigger_and_changing_a_layer_takes_effect_next_step()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 3);
        var log = zone.AddComponent<EventLog>();
        var ninja = Sphere("ninja", Vector3.Zero, 0.25f, layer: 7);
        World.Layers.Ignore(3, 13);
        Steps(2);
        Assert.Equal(["enter:ninja", "stay:ninja"], log.Folded());

        // Nothing moves here: the change of layer alone has to end the pair, and changing it back
        // has to begin a new one within a single step.
        ninja.Layer = 13;
        Steps(2);
        Assert.Equal("exit:ninja", log.Entries[^1]);

        ninja.Layer = 7;
        Steps(1);
        Assert.Equal("enter:ninja", log.Entries[^1]);
    }

    [Fact]
    public void Two_triggers_report_one_pair_to_each_side()
    {
        var a = Box("a", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var b = Sphere("b", Vector3.Zero, 0.5f, trigger: true);
        var logA = a.AddComponent<EventLog>();
        var logB = b.AddComponent<EventLog>();
        Steps(3);
        // Three steps give one enter and two stays. The raw entries are compared, so a pair
        // reported twice, once from each trigger's side, would show up as extra lines.
        Assert.Equal(["enter:b", "stay:b", "stay:b"], logA.Entries);
        Assert.Equal(["enter:a", "stay:a", "stay:a"], logB.Entries);
    }

    [Fact]
    public void A_fast_trigger_does_not_skip_a_thin_target()
    {
        // A bullet at 120 u/s moves 2 units a step; the target is 0.2 wide.
        var target = Box("target", Vector3.Zero, new Vector3(0.2f, 2, 2));
        // At 60 steps a second the centre goes from x = -5.3 to -3.3, -1.3 and 0.7. Contact needs
        // |x| < 0.2 (half the target plus the radius), so no step ends inside and a test of end
        // positions alone would miss the target.
        var bullet = Sphere("bullet", new Vector3(-5.3f, 0, 0), 0.1f, trigger: true);
        var rb = Dynamic(bullet, gravity: false);
        rb.Velocity = new Vector3(120, 0, 0);
        var log = bullet.AddComponent<EventLog>();
        Steps(10);
        Assert.Equal(1, log.Count("enter:target"));
        Assert.Equal(1, log.Count("exit:target"));
    }

    [Fact]
    public void Stay_is_reported_for_resting_and_sleeping_bodies()
    {
        Floor();
        var zone = Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var log = zone.AddComponent<EventLog>();
        var crate = Box("crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Dynamic(crate);
        Steps(600);
        Assert.True(rb.IsSleeping);
        Assert.Equal(["enter:crate", "stay:crate"], log.Folded());
        // Of 600 steps the first reports enter and the other 599 stay, which leaves no room for a
        // gap when the crate falls asleep.
        Assert.Equal(599, log.Count("stay:crate"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_moving_trigger_through_a_still_one_reports_one_pair_whichever_was_made_first(bool movingFirst)
    {
        SceneObject MakeMoving()
        {
            var blade = Sphere("blade", new Vector3(-3, 0, 0), 0.25f, trigger: true);
            Kinematic(blade);
            blade.AddComponent(new Slide { Velocity = new Vector3(3, 0, 0) });
            return blade;
        }
        var moving = movingFirst ? MakeMoving() : null;
        var zone = Box("zone", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
        // Makes the blade only if it was not made above, which puts the zone first in creation
        // order.
        moving ??= MakeMoving();
        var zoneLog = zone.AddComponent<EventLog>();
        var bladeLog = moving.AddComponent<EventLog>();
        Steps(150);
        Assert.Equal(["enter:blade", "stay:blade", "exit:blade"], zoneLog.Folded());
        Assert.Equal(["enter:zone", "stay:zone", "exit:zone"], bladeLog.Folded());
        Assert.Equal(zoneLog.Entries.Count, bladeLog.Entries.Count);
    }

    [Fact]
    public void A_fast_solid_body_does_not_skip_a_thin_still_trigger()
    {
        var gateway = Box("gateway", Vector3.Zero, new Vector3(0.2f, 2, 2), trigger: true);
        var log = gateway.AddComponent<EventLog>();
        var shot = Sphere("shot", new Vector3(-5.3f, 0, 0), 0.1f);
        Dynamic(shot, gravity: false).Velocity = new Vector3(120, 0, 0);
        Steps(10);
        // The shot steps from x = -1.3 to 0.7 across a contact range of |x| < 0.2, so no step ends
        // inside: enter and exit come without a stay between them.
        Assert.Equal(["enter:shot", "exit:shot"], log.Entries);
    }

    [Fact]
    public void A_still_trigger_notices_a_collider_that_appears_inside_it_and_one_that_is_moved_out()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<EventLog>();
        Steps(5);
        var crate = Box("crate", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        Steps(2);
        Assert.Equal(["enter:crate", "stay:crate"], log.Entries);
        crate.Transform.Position = new Vector3(5, 0, 0);
        Steps(2);
        Assert.Equal(["enter:crate", "stay:crate", "exit:crate"], log.Entries);
    }

    /// <summary>A crowd of still triggers is searched through the broad phase, a few by a scan: both give the same events.</summary>
    [Theory]
    [InlineData(6)]
    [InlineData(80)]
    public void A_mover_through_a_row_of_still_triggers_enters_and_leaves_each_one(int zones)
    {
        var logs = new EventLog[zones];
        for (var i = 0; i < zones; i++)
        {
            // Zones are 2 apart and the ball touches each while within 0.75 of its centre. At 30
            // u/s it moves 0.5 a step, so it is inside for about three steps and clear for about
            // one before the next zone.
            logs[i] = Box("zone " + i, new Vector3(2f * i, 0, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<EventLog>();
        }
        // Off the row's line: touches no zone.
        var aside = Box("aside", new Vector3(4f, 5f, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<EventLog>();
        var ball = Sphere("ball", new Vector3(-2, 0, 0), 0.25f);
        Kinematic(ball);
        ball.AddComponent(new Slide { Velocity = new Vector3(30, 0, 0) });

        // The ball needs 2 units to reach the first zone's centre and 2 more per zone, plus two
        // spare steps. For 6 zones that is 14 / 30 * 60 + 2 = 30 steps, ending near x = 13, past
        // the last zone at 10.
        Steps((int)MathF.Ceiling((2f * zones + 2f) / 30f * 60f) + 2);

        for (var i = 0; i < zones; i++) Assert.Equal(["enter:ball", "stay:ball", "exit:ball"], logs[i].Folded());
        Assert.Empty(aside.Entries);
    }

    /// <summary>Still triggers on a layer the mover's layer ignores hear nothing of it, whether scanned or searched through the broad phase.</summary>
    [Theory]
    [InlineData(6)]
    [InlineData(80)]
    public void A_mover_through_still_triggers_of_two_layers_meets_only_those_whose_layer_it_meets(int zones)
    {
        const int ignored = 5, mover = 6;
        World.Layers.Ignore(ignored, mover);
        var logs = new EventLog[zones];
        for (var i = 0; i < zones; i++)
        {
            logs[i] = Box("zone " + i, new Vector3(2f * i, 0, 0), new Vector3(1, 1, 1), trigger: true, layer: i % 2 == 0 ? 0 : ignored).AddComponent<EventLog>();
        }
        var ball = Sphere("ball", new Vector3(-2, 0, 0), 0.25f, layer: mover);
        Kinematic(ball);
        ball.AddComponent(new Slide { Velocity = new Vector3(30, 0, 0) });

        Steps((int)MathF.Ceiling((2f * zones + 2f) / 30f * 60f) + 2);

        for (var i = 0; i < zones; i++)
        {
            if (i % 2 == 0) Assert.Equal(["enter:ball", "stay:ball", "exit:ball"], logs[i].Folded());
            else Assert.Empty(logs[i].Entries);
        }

        // Once the layers meet again, the still triggers hear the mover on its way back.
        World.Layers.Ignore(ignored, mover, false);
        ball.GetComponent<Slide>()!.Velocity = new Vector3(-30, 0, 0);
        Steps((int)MathF.Ceiling((2f * zones + 2f) / 30f * 60f) + 2);
        // Zone 1 is on the ignored layer and its log was empty until now, so these entries come
        // from the way back alone.
        Assert.Equal(["enter:ball", "stay:ball", "exit:ball"], logs[1].Folded());
    }
}
