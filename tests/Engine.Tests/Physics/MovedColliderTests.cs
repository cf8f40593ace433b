using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>Moves its object by a fixed displacement every physics step, for a number of steps, after waiting some.</summary>
sealed class Stepper : Behaviour
{
    public Vector3 Step;
    public int Steps = int.MaxValue;
    public int Delay;
    int taken;

    protected override void OnPhysicsStep()
    {
        if (Delay > 0) Delay--;
        else if (taken++ < Steps) Transform.Position += Step;
    }
}

/// <summary>Colliders that game code moves (walking guards, things carried by a moving parent), and bodies placed again.</summary>
public class MovedColliderTests : PhysicsTest
{
    public static TheoryData<string, float> Carriers => new()
    {
        { "plain collider", 0.05f },
        { "plain collider", 3f },
        { "plain child", 0.05f },
        { "plain child", 3f },
        { "plain grandchild", 0.05f },
        { "kinematic child", 0.05f },
        { "kinematic child", 3f },
    };

    /// <summary>
    /// After standing still long enough to fall asleep, the parent chain moves a short way every step (carried by
    /// velocity) or jumps (placed at once); the collider is where its transform is after each step, is found there
    /// by a ray, and stays there once the moving stops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Carriers))]
    public void A_collider_is_where_its_transform_is_whatever_moves_it(string how, float step)
    {
        var root = new SceneObject("root");
        var leaf = root;
        if (how != "plain collider")
        {
            leaf = new SceneObject("child", root.Transform);
            leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
            if (how == "plain grandchild")
            {
                leaf = new SceneObject("grandchild", leaf.Transform);
                leaf.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            }
        }
        var box = leaf.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        if (how == "kinematic child") Kinematic(leaf);
        root.AddComponent(new Stepper { Step = new Vector3(step, 0, 0), Steps = 20, Delay = 180 });
        Steps(180);

        for (var i = 0; i < 40; i++)
        {
            Steps(1);
            var at = leaf.Transform.Position;
            Assert.True(Vector3.Distance(at, box.Bounds.Center) < 1e-3f, $"step {i}: collider at {box.Bounds.Center}, transform at {at}");
            Assert.True(Physics.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f), $"step {i}: nothing under the ray at {at}");
            Assert.Same(box, hit.Collider);
        }
        Assert.Equal(20 * step, root.Transform.Position.X, 3);
    }

    /// <summary>
    /// A guard's capsule walked along by its transform pushes a crate ahead like a kinematic body and keeps its
    /// contact with it (one collision enter, not one every step); a ball thrown after it stops at its back and is
    /// carried along at its pace, never through it.
    /// </summary>
    [Fact]
    public void A_walked_capsule_pushes_and_blocks_and_keeps_its_contacts()
    {
        Floor();
        var walker = Capsule("walker", new Vector3(-3, 1, 0), 0.4f, 2f);
        walker.AddComponent(new Stepper { Step = new Vector3(1.5f / 60f, 0, 0), Steps = 180 });
        var crate = Box("crate", new Vector3(-1, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Dynamic(crate);
        var crateLog = crate.AddComponent<EventLog>();
        var ball = Sphere("ball", new Vector3(-8, 1, 0), 0.2f);
        var ballBody = Dynamic(ball, gravity: false);
        ballBody.Velocity = new Vector3(6, 0, 0);

        Steps(180); // the walker goes from x = -3 to 1.5

        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}, walker at {walker.Transform.Position}");
        Assert.InRange(crateLog.Count("hit:walker"), 1, 3);
        Assert.True(ball.Transform.Position.X < walker.Transform.Position.X - 0.5f, $"ball at {ball.Transform.Position}");
        Assert.InRange(ballBody.Velocity.X, 1.4f, 1.6f);
    }

    /// <summary>
    /// A walked platform that stops, alone or with a crate riding on it: alone it sleeps within a few steps
    /// (nothing is left for the step to do with it); with the crate it stays awake while they touch, so the crate
    /// is not put to sleep with it. Walked again, it is carried to its transform and found there at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walked_collider_that_stops_sleeps_unless_it_touches_a_body_and_walks_on_when_moved(bool carrying)
    {
        Floor();
        var platform = Box("platform", new Vector3(0, 1, 0), new Vector3(3, 0.5f, 3));
        var stepper = platform.AddComponent(new Stepper { Step = new Vector3(0.5f / 60f, 0, 0), Steps = 60 });
        var crate = carrying ? Box("crate", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f)) : null;
        if (crate is not null) Dynamic(crate);
        var body = World.Bodies.Single(b => b.Transform == platform.Transform);

        Steps(64); // walked for one second, then still for four steps

        Assert.Equal(carrying, body.Jitter.IsActive);
        if (crate is not null) Assert.InRange(crate.Transform.Position.X, 0.4f, 0.6f);

        stepper.Step = new Vector3(0, 0.5f / 60f, 0);
        stepper.Steps = 90;
        for (var i = 0; i < 30; i++)
        {
            Steps(1);
            var at = platform.Transform.Position;
            Assert.True(Vector3.Distance(at, platform.GetComponent<BoxCollider>()!.Bounds.Center) < 1e-3f, $"step {i}: platform at {platform.GetComponent<BoxCollider>()!.Bounds.Center}, transform at {at}");
            Assert.True(Physics.Raycast(at + new Vector3(-1.4f, 3, 0), -Vector3.UnitY, out var hit, 5f) && hit.Collider.SceneObject == platform, $"step {i}: the platform is not under the ray");
        }
    }

    public static TheoryData<bool, float, string[]> Crossings => new()
    {
        // A short step a time is carried by velocity: inside for a few steps.
        { false, 0.1f, ["enter:crate", "stay:crate", "exit:crate"] },
        { true, 0.1f, ["enter:crate", "stay:crate", "exit:crate"] },
        // A jump a step is a placement: inside for exactly the one step at the middle.
        { false, 1.5f, ["enter:crate", "exit:crate"] },
        { true, 1.5f, ["enter:crate", "exit:crate"] },
    };

    /// <summary>A plain collider moved through a still trigger, or a plain trigger moved over a still crate, reports enter and exit either way.</summary>
    [Theory]
    [MemberData(nameof(Crossings))]
    public void Moving_a_plain_collider_through_a_trigger_reports_enter_and_exit(bool triggerMoves, float step, string[] expected)
    {
        var zone = Box("zone", triggerMoves ? new Vector3(-3, 0, 0) : Vector3.Zero, Vector3.One, trigger: true);
        var crate = Box("crate", triggerMoves ? Vector3.Zero : new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var log = zone.AddComponent<EventLog>();
        (triggerMoves ? zone : crate).AddComponent(new Stepper { Step = new Vector3(step, 0, 0), Steps = (int)MathF.Round(6f / step) });

        Steps((int)MathF.Round(6f / step) + 5);

        Assert.Equal(expected, log.Folded());
    }

    public static TheoryData<string> Returns => ["pooled body switched on elsewhere", "collision-off body turned dynamic"];

    /// <summary>
    /// A body that comes back into the simulation somewhere new starts its next step there: it does not sweep a
    /// trigger between where it was (or nowhere) and where it is now.
    /// </summary>
    [Theory]
    [MemberData(nameof(Returns))]
    public void A_body_placed_again_does_not_sweep_what_lies_between(string how)
    {
        var zone = Box("zone", new Vector3(2.5f, 0, 0), new Vector3(0.2f, 4, 4), trigger: true);
        var log = zone.AddComponent<EventLog>();
        var ball = Sphere("ball", new Vector3(how.StartsWith("pooled") ? -5 : 5, 0, 0), 0.25f);
        var body = ball.AddComponent<Rigidbody>(rb =>
        {
            rb.UseGravity = false;
            if (how.StartsWith("collision-off")) { rb.IsKinematic = true; rb.DetectCollisions = false; }
        });
        Steps(10);
        if (how.StartsWith("pooled"))
        {
            ball.SetActive(false);
            Steps(2);
            ball.Transform.Position = new Vector3(5, 0, 0);
            ball.SetActive(true);
        }
        else
        {
            body.IsKinematic = false;
            body.DetectCollisions = true;
        }
        Steps(5);

        Assert.Empty(log.Entries);
        Assert.Equal(5f, ball.Transform.Position.X, 3);
    }
}
