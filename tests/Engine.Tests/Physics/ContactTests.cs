using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

/// <summary>Bounces like a thrown blade: remembers the last frame's velocity and reflects it off the contact normal, losing speed.</summary>
sealed class Bouncer : Behaviour
{
    public Rigidbody? Body;
    public Vector3 LastVelocity;
    public readonly List<Contact> Contacts = [];

    protected override void OnLateFrame() => LastVelocity = Body!.Velocity;

    protected override void OnCollisionEnter(in Contact contact)
    {
        Contacts.Add(contact);
        var speed = LastVelocity.Length();
        var d = speed > 1e-5f ? LastVelocity / speed : Vector3.Zero;
        var n = contact.Normal;
        Body!.Velocity = (d - 2f * Vector3.Dot(d, n) * n) * (speed / 1.3f);
    }
}

public class ContactTests : PhysicsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sphere_bounces_off_a_wall_with_the_contact_normal_given_to_game_code(bool continuous)
    {
        var wall = Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var wallLog = wall.AddComponent<EventLog>();
        var ball = Sphere("ball", Vector3.Zero, 0.25f);
        var rb = Dynamic(ball, gravity: false);
        rb.ContinuousCollision = continuous;
        var bouncer = ball.AddComponent(new Bouncer { Body = rb });
        rb.Velocity = new Vector3(10, 0, 0);

        var furthest = 0f;
        for (var i = 0; i < 60; i++)
        {
            Host.Step(1);
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
        }

        var contact = Assert.Single(bouncer.Contacts);
        Assert.Same(wall.GetComponent<BoxCollider>(), contact.Other);
        Assert.Same(ball.GetComponent<SphereCollider>(), contact.ThisCollider);
        QueryTests.AssertClose(-Vector3.UnitX, contact.Normal, 1e-3f);
        Assert.InRange(contact.Point.X, 4.3f, 4.6f);
        Assert.True(contact.Points.Count >= 1);
        QueryTests.AssertClose(new Vector3(10, 0, 0), contact.RelativeVelocity, 1e-3f);

        // The wall hears of it too, with the normal toward itself.
        Assert.Equal(["hit:ball"], wallLog.Entries);
        QueryTests.AssertClose(Vector3.UnitX, wallLog.Contacts[0].Normal, 1e-3f);

        QueryTests.AssertClose(new Vector3(-10f / 1.3f, 0, 0), rb.Velocity, 0.05f);
        Assert.True(ball.Transform.Position.X < furthest - 3f, $"ball at {ball.Transform.Position.X}, furthest {furthest}");
        Assert.InRange(furthest, 4.2f, 4.55f); // never through the wall's face at 4.5
    }

    [Fact]
    public void Collision_enter_is_reported_once_per_touch_and_not_while_resting()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Dynamic(crate);
        var log = crate.AddComponent<EventLog>();
        Steps(240);
        Assert.Equal(["hit:floor"], log.Entries);
        QueryTests.AssertClose(Vector3.UnitY, log.Contacts[0].Normal, 1e-2f);
        Assert.InRange(log.Contacts[0].Point.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through_without_contact()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4), layer: 2);
        var ball = Sphere("ball", Vector3.Zero, 0.25f, layer: 5);
        var rb = Dynamic(ball, gravity: false);
        var log = ball.AddComponent<EventLog>();
        World.Layers.Ignore(2, 5);
        rb.Velocity = new Vector3(6, 0, 0);
        Steps(60);
        Assert.Empty(log.Entries);
        Assert.True(ball.Transform.Position.X > 5f);
        _ = wall;
    }

    [Fact]
    public void Ignoring_a_layer_pair_while_resting_on_it_lets_the_body_fall()
    {
        var floor = Floor();
        floor.Layer = 2;
        var crate = Box("crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 5);
        Dynamic(crate);
        Steps(60);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        World.Layers.Ignore(2, 5);
        Steps(60);
        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void A_collider_that_stops_being_a_trigger_starts_blocking()
    {
        var gate = Box("gate", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4), trigger: true);
        var ball = Sphere("ball", Vector3.Zero, 0.25f);
        var rb = Dynamic(ball, gravity: false);
        var log = ball.AddComponent<EventLog>();
        rb.Velocity = new Vector3(6, 0, 0);
        Steps(10);
        gate.GetComponent<BoxCollider>()!.IsTrigger = false;
        Steps(60);
        Assert.Contains("hit:gate", log.Entries);
        Assert.DoesNotContain("enter:gate", log.Entries);
        Assert.True(ball.Transform.Position.X < 3f);
    }

    /// <summary>How a swept ball is pushed toward a thin wall: its starting speed, the force of every step, and for how many steps.</summary>
    public static TheoryData<string, float, float, int> Pushes => new()
    {
        // Each step's push moves the swept box far beyond the room the broad phase left around it.
        { "hard from rest", 0f, 3000f, 1000 },
        // One shove of 100 u/s, then coasting.
        { "one shove", 0f, 6000f, 1 },
        // Already fast, nudged a little every step (a fireball): the swept box stays within that room for a few steps at a time.
        { "nudged while fast", 60f, 60f, 1000 },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_swept_ball_pushed_by_a_force_every_step_is_stopped_by_a_thin_wall_and_seen_by_a_thin_trigger(string push, float startSpeed, float force, int pushedSteps)
    {
        // A crowd around the path keeps the broad phase's tree busy, as a level does.
        for (var i = 0; i < 24; i++) Box($"post{i}", new Vector3(i * 0.5f - 4f, (i % 2 == 0 ? 1f : -1f), 0f), new Vector3(0.2f, 0.5f, 0.2f));
        var gate = Box("gate", new Vector3(3f, 0f, 0f), new Vector3(0.05f, 1f, 1f), trigger: true);
        var gateLog = gate.AddComponent<EventLog>();
        var wall = Box("wall", new Vector3(6f, 0f, 0f), new Vector3(0.1f, 2f, 2f));
        var ball = Sphere("ball", Vector3.Zero, 0.1f);
        var rb = Dynamic(ball, gravity: false);
        rb.ContinuousCollision = true;
        var log = ball.AddComponent<EventLog>();
        // Resting first, so that the push has to wake it.
        Steps(150);
        Assert.False(World.Bodies.Single(b => b.Transform == ball.Transform).Jitter.IsActive);
        if (startSpeed > 0f) rb.Velocity = new Vector3(startSpeed, 0f, 0f);

        var furthest = 0f;
        var expectedSpeed = startSpeed;
        for (var i = 0; i < 40 && !log.Entries.Contains("hit:wall"); i++)
        {
            if (i < pushedSteps)
            {
                rb.AddForce(new Vector3(force, 0f, 0f));
                expectedSpeed += force / 60f; // 1 kg, one step of 1/60 s
            }
            Steps(1);
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
            // Until the wall stops it, the ball goes exactly as fast as the pushes made it.
            if (!log.Entries.Contains("hit:wall")) Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        }

        Assert.True(log.Entries.Contains("hit:wall"), $"{push}: no contact with the wall; the ball reached x = {furthest}");
        Assert.True(furthest < 6.05f, $"{push}: the ball went through the wall to x = {furthest}");
        Assert.Equal("enter:ball", gateLog.Entries.FirstOrDefault());
        _ = wall;
    }

    [Fact]
    public void A_fast_swept_body_of_triggers_only_passes_walls_but_not_thin_triggers_and_is_swept_again_once_solid()
    {
        var gate = Box("gate", new Vector3(3f, 0f, 0f), new Vector3(0.05f, 1f, 1f), trigger: true);
        var gateLog = gate.AddComponent<EventLog>();
        Box("wall", new Vector3(6f, 0f, 0f), new Vector3(0.1f, 2f, 2f));
        var ball = Sphere("ball", Vector3.Zero, 0.1f, trigger: true);
        var rb = Dynamic(ball, gravity: false);
        rb.ContinuousCollision = true;
        var log = ball.AddComponent<EventLog>();
        rb.Velocity = new Vector3(100f, 0f, 0f);
        Steps(8);

        // Through the wall (a trigger touches nothing), yet the thin gate on the way saw it.
        Assert.True(ball.Transform.Position.X > 10f);
        Assert.DoesNotContain("hit:wall", log.Entries);
        Assert.Equal("enter:ball", gateLog.Entries.FirstOrDefault());

        // Made solid, the same flight is swept and stops at the wall.
        ball.GetComponent<SphereCollider>()!.IsTrigger = false;
        ball.Transform.Position = Vector3.Zero;
        rb.Velocity = new Vector3(100f, 0f, 0f);
        Steps(8);
        Assert.Contains("hit:wall", log.Entries);
        Assert.True(ball.Transform.Position.X < 6f, $"the ball went through the wall to x = {ball.Transform.Position.X}");
    }
}
