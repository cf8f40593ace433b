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
}
