/*
 * Drives rigid bodies through the engine's scene components and checks where they end up, how fast
 * they move and what overlap queries find. A test builds its objects with the base class's
 * helpers, changes a transform or a Rigidbody property, advances the world with Steps and reads
 * the results back. A step lasts 1/60 s, so 60 steps are one second, and the expected distances
 * follow from that. Where a property or query is checked with no step in between, that is the
 * point: the change must take effect at once. The allocation tests run the same workload twice and
 * measure only the second run.
 */
using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>Adds the same force every physics step.</summary>
sealed class Thruster : Behaviour
{
    /// <summary>
    /// Must be set before the first physics step, since OnPhysicsStep uses it without a null check;
    /// the test sets it in the initializer, before the component is added.
    /// </summary>
    public Rigidbody? Body;
    public Vector3 Force;
    /// <summary>
    /// A force lasts a single step, so a steady push has to be added again in each one.
    /// </summary>
    protected override void OnPhysicsStep() => Body!.AddForce(Force);
}

public class BodyTests : PhysicsTest
{
    [Fact]
    public void A_dynamic_body_falls_under_gravity_and_its_transform_follows()
    {
        var ball = Sphere("ball", new Vector3(0, 10, 0), 0.5f);
        var rb = Dynamic(ball);
        Steps(60);
        var expectedDrop = 0.5f * 9.81f * 1f * 1f;
        // The drop should be 0.5 * 9.81 = 4.905 units. Stepping in sixtieths lands a little off
        // the exact parabola, so 4.755 to 5.005 is accepted.
        Assert.InRange(10f - ball.Transform.Position.Y, expectedDrop - 0.15f, expectedDrop + 0.1f);
        Assert.InRange(-rb.Velocity.Y, 9.81f - 0.2f, 9.81f + 0.01f);
        Assert.Equal(ball.Transform.Position, rb.Position);

        // Gravity off: at most the step already owed, then the velocity holds.
        rb.UseGravity = false;
        Steps(1);
        var v = rb.Velocity;
        Steps(10);
        Assert.Equal(v.Y, rb.Velocity.Y, 4);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_an_impulse_at_once()
    {
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Dynamic(ball, mass: 2f, gravity: false);
        rb.AddImpulse(new Vector3(4, 0, 0));
        // An impulse changes velocity by itself divided by mass: 4 / 2 kg = 2, with no step
        // needed.
        Assert.Equal(2f, rb.Velocity.X, 5); // before any step

        // Clears the impulse's 2 units a second, so that the next check sees the force alone.
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(120, 0, 0));
        Steps(1);
        Assert.Equal(1f, rb.Velocity.X, 4); // 120 N / 2 kg over 1/60 s
        Steps(5);
        Assert.Equal(1f, rb.Velocity.X, 4); // and no more

        rb.Velocity = Vector3.Zero;
        ball.AddComponent(new Thruster { Body = rb, Force = new Vector3(0, 6, 0) });
        Host.Step(1); // the thruster starts
        // The thruster may already have pushed during the step that started it, so the count of 60
        // pushes begins from rest.
        rb.Velocity = Vector3.Zero;
        Steps(60);
        // Each step adds 6 / 2 / 60 = 0.05, and 60 of them make 3. A force that was lost or
        // carried over into another step would show here.
        Assert.Equal(3f, rb.Velocity.Y, 3); // 6 N / 2 kg for one second

        rb.AddRelativeImpulse(new Vector3(0, 0, 2));
        ball.Transform.WorldRotation = Rotation.Euler(0, 90, 0);
        rb.Velocity = Vector3.Zero;
        // No step runs after the rotation or after this impulse, so the body must use the
        // transform's new rotation right away, and the thruster adds nothing: 2 / 2 kg = 1 along
        // X.
        rb.AddRelativeImpulse(new Vector3(0, 0, 2)); // local forward is world +X now
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        Floor();
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var crateBody = Dynamic(crate);
        // Its underside is at 0.1, clear of the floor, while its side still meets the crate's.
        var pusher = Box("pusher", new Vector3(-3, 0.6f, 0), new Vector3(1, 1, 1));
        var pusherBody = Kinematic(pusher);
        pusher.AddComponent(new Slide { Velocity = new Vector3(2, 0, 0) });
        Steps(120); // the pusher goes from x = -3 to 1

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.Equal(pusher.Transform.Position.X, pusherBody.Position.X, 2);
        // The pusher ends at x = 1 with its front face at 1.5, so a crate of half width 0.5 has to
        // be at about 2 or beyond; 1.8 leaves room for some overlap.
        Assert.True(crate.Transform.Position.X > 1.8f, $"crate at {crate.Transform.Position}");
        Assert.False(pusherBody.IsSleeping && crateBody.Velocity == Vector3.Zero && crate.Transform.Position.X < 1f);
    }

    [Fact]
    public void Frozen_axes_hold_position_and_rotation_against_a_glancing_impact()
    {
        Floor();
        var ramp = Box("ramp", new Vector3(0, 0, 0), new Vector3(3, 0.2f, 3));
        ramp.Transform.WorldRotation = Rotation.Euler(30, 0, 20);
        Physics.SyncTransforms();
        var crate = Box("crate", new Vector3(0.2f, 2, 0.1f), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = Dynamic(crate);
        // Left free are movement along X and Y and rotation about Z. The velocity below still has
        // 3 units a second along Z, which over four seconds would carry the crate 12 units if the
        // freeze did not hold.
        rb.Constraints = BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY;
        rb.Velocity = new Vector3(1, 0, 3);
        Steps(240);

        Assert.Equal(0.1f, crate.Transform.Position.Z, 4);
        // Turning about Z leaves the forward vector where it is, so any change in it comes from
        // one of the two frozen axes.
        var forward = crate.Transform.Forward;
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 2e-3f, $"turned about X or Y: forward {forward}");

        rb.Constraints = BodyConstraints.FreezeAll;
        // Unfrozen, half a second at this speed would move the crate 2.5 units along each axis.
        rb.Velocity = new Vector3(5, 5, 5);
        var at = crate.Transform.Position;
        Steps(30);
        Assert.True(Vector3.Distance(at, crate.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void With_collision_detection_off_a_body_falls_through_the_floor_and_queries_miss_it()
    {
        Floor();
        var ghost = Sphere("ghost", new Vector3(0, 1, 0), 0.5f);
        var rb = Dynamic(ghost);
        rb.DetectCollisions = false;
        // Asked before any step: switching detection off must take the body out of queries at
        // once, and switching it on below must bring it back just as soon.
        Assert.False(Physics.CheckSphere(new Vector3(0, 1, 0), 0.1f));
        Steps(60);
        // One second of free fall from y = 1 ends near -3.9, whereas a ball stopped by the floor
        // would rest at 0.5.
        Assert.True(ghost.Transform.Position.Y < -2f);

        rb.DetectCollisions = true;
        Assert.True(Physics.CheckSphere(ghost.Transform.Position, 0.1f));
    }

    [Fact]
    public void A_kinematic_body_with_collision_off_sleeps_and_wakes_in_place_when_it_turns_dynamic()
    {
        Floor();
        var bone = Capsule("bone", new Vector3(0, 2, 0), 0.2f, 1f);
        var rb = bone.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.DetectCollisions = false; r.UseGravity = false; });
        Steps(2);
        Assert.True(rb.IsSleeping);
        bone.Transform.Position = new Vector3(3, 1, 0); // animated while idle
        Steps(2);
        // Moving the transform of an idle body must not wake it.
        Assert.True(rb.IsSleeping);

        rb.IsKinematic = false;
        rb.DetectCollisions = true;
        rb.UseGravity = true;
        // Read before any step: the body has to take up the pose its transform was moved to while
        // it slept, not the (0, 2, 0) where it fell asleep.
        Assert.Equal(new Vector3(3, 1, 0), rb.Position);
        Steps(120);
        // The capsule's centre is at about 0.2 when it lies on its side and at about 0.5 when it
        // stands on end, and the range covers both.
        Assert.InRange(bone.Transform.Position.Y, 0.15f, 0.55f); // on the floor, standing or lying
        Assert.InRange(bone.Transform.Position.X, 2f, 4f);
    }

    /// <summary>What a crate lies on while it is kinematic: the floor, a kinematic platform, a static collider game code moves.</summary>
    public static TheoryData<string> Supports => ["floor", "kinematic platform", "moved static collider"];

    [Theory]
    [MemberData(nameof(Supports))]
    public void A_kinematic_body_that_turns_dynamic_where_it_lies_rests_on_what_was_under_it_at_once(string support)
    {
        // The platform's top is at -0.5 + 0.5 = 0, level with the floor, so the crate at 0.5 with
        // half height 0.5 just touches whichever support is used.
        var under = support == "floor" ? Floor() : Box("platform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 4));
        if (support == "kinematic platform") Kinematic(under);
        if (support == "moved static collider")
        {
            // Moved a short way, it is carried by velocity over the steps, as a walking guard's capsule is.
            under.Transform.Position = new Vector3(0.01f, -0.5f, 0);
            Steps(1);
        }
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Kinematic(crate);
        Steps(30); // the two have long been neighbours in the broad phase, neither of them dynamic

        rb.IsKinematic = false;
        // The lowest height over all the steps, not only the last: a crate that sinks in and is
        // pushed out again would look right at the end.
        var lowest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        // Resting bodies sink a few millimetres; one that fell into its support until the broad phase noticed sinks far more.
        Assert.True(lowest > 0.48f, $"the crate sank to {lowest} before it met the {support}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        // And the other way: turned kinematic again, then dynamic again, it still lies on its support.
        rb.IsKinematic = true;
        // The lowest height is not reset, so it goes on covering both rounds; the first has
        // already passed, so a failure below belongs to the second.
        Steps(30);
        rb.IsKinematic = false;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        Assert.True(lowest > 0.48f, $"the crate sank to {lowest} the second time it met the {support}");
    }

    [Theory]
    [MemberData(nameof(Supports))]
    public void A_kinematic_body_that_turns_dynamic_inside_another_is_pushed_out_though_neither_moved(string support)
    {
        var other = support == "floor" ? Floor() : Box("platform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 4));
        if (support == "kinematic platform") Kinematic(other);
        if (support == "moved static collider")
        {
            other.Transform.Position = new Vector3(0.01f, -0.5f, 0);
            Steps(1);
        }
        // Half sunk in, weightless and at rest: only a contact with the other can move it.
        var crate = Box("crate", new Vector3(0, 0f, 0), Vector3.One);
        var rb = Kinematic(crate);
        rb.UseGravity = false;
        Steps(30);

        // Nothing moves at this moment, so the change of kind alone has to bring about the contact
        // that pushes the crate out.
        rb.IsKinematic = false;
        Steps(60);
        // The crate starts 0.5 deep, with its centre level with the support's top; being clear
        // would put it at 0.5, and 0.3 shows that it is well on its way.
        Assert.True(crate.Transform.Position.Y > 0.3f, $"the crate stayed at {crate.Transform.Position} inside the {support}");
    }

    [Fact]
    public void Disabling_a_rigidbody_leaves_its_colliders_static_and_enabling_it_resumes_the_motion()
    {
        var ball = Sphere("ball", new Vector3(0, 10, 0), 0.5f);
        var rb = Dynamic(ball);
        Steps(30);
        var v = rb.Velocity;
        rb.Enabled = false;
        var at = ball.Transform.Position;
        Steps(30);
        Assert.Equal(at, ball.Transform.Position);
        // With its rigidbody disabled, the collider belongs to no body, yet it stays in the world
        // for queries to find.
        Assert.Null(ball.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.True(Physics.CheckSphere(at, 0.1f)); // still a collider

        rb.Enabled = true;
        // The velocity is kept exactly through the 30 disabled steps: no gravity builds up in the
        // meantime, and the body does not restart from rest.
        Assert.Equal(v, rb.Velocity);
        Steps(1);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void A_transform_moved_to_not_a_number_is_refused_with_a_warning_and_the_world_goes_on()
    {
        Floor();
        var ball = Sphere("ball", new Vector3(0, 2, 0), 0.5f);
        Dynamic(ball);
        var other = Sphere("other", new Vector3(3, 2, 0), 0.5f);
        Dynamic(other);
        Steps(5);
        ball.Transform.Position = new Vector3(float.NaN, 0, 0);
        Steps(60);
        // Exactly one warning over 60 steps: the bad position must be replaced after it is
        // refused, or it would be reported again at each step.
        Assert.Single(Host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not a number"));
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 2f); // back where its body is
        // The bystander has to land and rest at its radius, 0.5, which it could not do if the bad
        // number had spread into the simulation.
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Physics.CheckSphere(other.Transform.Position, 0.1f));
    }

    [Fact]
    public void Moving_a_dynamic_bodys_transform_teleports_the_body()
    {
        var ball = Sphere("ball", new Vector3(0, 10, 0), 0.5f);
        var rb = Dynamic(ball, gravity: false);
        Steps(2);
        ball.Transform.Position = new Vector3(5, 5, 0);
        Steps(1);
        // Exact, because the ball has neither gravity nor velocity, so the step after the move
        // adds nothing.
        Assert.Equal(new Vector3(5, 5, 0), ball.Transform.Position);
        Assert.True(Physics.CheckSphere(new Vector3(5, 5, 0), 0.1f));
        // The old place must be empty too: the collision shape moves along with the body and
        // leaves nothing behind.
        Assert.False(Physics.CheckSphere(new Vector3(0, 10, 0), 0.1f));
    }

    [Fact]
    public void Child_colliders_and_centre_offsets_join_the_rigidbody_about_its_centre_of_mass()
    {
        Floor();
        // A dumbbell: two spheres of radius 0.3 on either side of an empty root, one a centre offset, one a child.
        var root = new SceneObject("dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(-1, 0, 0); });
        var child = new SceneObject("weight", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        var rb = Dynamic(root, mass: 3f);
        // The child has no rigidbody of its own, so its collider joins the one on its parent.
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);

        Steps(180);
        // Balanced about its middle: it lands flat, both spheres on the floor, the root between them.
        Assert.Equal(0.3f, root.Transform.Position.Y, 1);
        Assert.Equal(0.3f, child.Transform.Position.Y, 1);
        Assert.Equal(0f, root.Transform.Position.X, 1);
        // The two centres started 2 apart, at -1 and 1, and still are after the landing, so the
        // parts moved as one rigid piece.
        Assert.Equal(2f, Vector3.Distance(root.Transform.TransformPoint(new Vector3(-1, 0, 0)), child.Transform.Position), 3);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_blocks_at_its_new_place()
    {
        var wall = Box("wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
        var ball = Sphere("ball", new Vector3(0, 0, 0), 0.25f);
        var rb = Dynamic(ball, gravity: false);
        // Moved without a step in between. The near face is now at 1.5, so the ball of radius 0.25
        // should stop at about 1.25; unblocked it would reach 3, still far short of the wall's
        // first place, so only the new place can stop it.
        wall.Transform.Position = new Vector3(2, 0, 0);
        rb.Velocity = new Vector3(3, 0, 0);
        Steps(60);
        Assert.True(ball.Transform.Position.X < 1.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Steps_in_steady_state_allocate_nothing()
    {
        // Resting crates, trigger zones and a kinematic ball going back and forth through them and the crates.
        // The first round grows buffers and the solver's pools; the second must not allocate.
        Floor();
        for (var i = 0; i < 10; i++)
        {
            Dynamic(Box($"crate{i}", new Vector3(i * 2 - 10, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f)));
            Box($"zone{i}", new Vector3(i * 2 - 9, 0.5f, 0), Vector3.One, trigger: true).AddComponent<EventSink>();
        }
        var ball = Sphere("ball", new Vector3(-11, 0.3f, 0), 0.2f);
        Kinematic(ball);
        // 240 steps at 6 units a second cover 24 units, from x = -11 to 13, past the whole row of
        // crates and zones. Each run of 480 steps is therefore one full trip there and back, and
        // the second repeats the first's path.
        ball.AddComponent(new PingPong { Velocity = new Vector3(6, 0, 0), Period = 240 });
        ball.AddComponent<EventSink>();
        Steps(480);
        // Counts what this thread allocates, and only that.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(480);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: the ball must really have met zones and crates, or
        // allocating nothing would prove little.
        Assert.True(ball.GetComponent<EventSink>()!.Events > 100);
    }

    [Fact]
    public void Pooled_objects_switched_off_and_on_again_allocate_nothing()
    {
        Floor();
        var pool = new List<SceneObject>();
        for (var i = 0; i < 8; i++)
        {
            var shot = Sphere($"fireball{i}", new Vector3(i - 4, 2, 0), 0.2f, trigger: true);
            Dynamic(shot, gravity: false);
            pool.Add(shot);
            var gate = Box($"gate{i}", new Vector3(i - 4, 1, 2), new Vector3(0.2f, 2, 0.2f));
            pool.Add(gate);
        }
        // The same function warms up and is measured, so the second call needs no buffer or pooled
        // object that the first did not already need.
        void Cycle()
        {
            for (var round = 0; round < 20; round++)
            {
                foreach (var obj in pool) obj.SetActive(false);
                // A step between switching off and on lets the world run without the objects, so
                // that they truly leave and come back.
                Steps(1);
                foreach (var obj in pool)
                {
                    obj.SetActive(true);
                    // Only the shots have a rigidbody; the gates are bare colliders and are
                    // skipped.
                    obj.GetComponent<Rigidbody>()?.AddImpulse(new Vector3(0.1f, 0, 0));
                }
                Steps(2);
            }
        }
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each cycle ends with the objects switched on, so every collider must be back in the
        // world; one lost on the way would also have cost no allocation.
        Assert.All(pool, o => Assert.True(o.GetComponent<Collider>()!.IsInWorld));
    }

    [Theory]
    [InlineData(BodyConstraints.FreezeRotation)]
    [InlineData(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationY)]
    [InlineData(BodyConstraints.FreezeRotationZ)]
    public void A_pooled_body_with_a_child_and_frozen_rotation_stays_frozen_and_allocates_nothing_when_reused(BodyConstraints frozen)
    {
        Floor();
        var ball = Sphere("star", new Vector3(0, 3, 0), 0.2f);
        var rb = Dynamic(ball);
        // Set before the child collider is added, so the freeze must survive both the change of
        // shape and each later reuse of the body.
        rb.Constraints = frozen;
        new SceneObject("blades", ball.Transform).AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 0.6f, 0.1f); c.IsTrigger = true; });
        var start = ball.Transform.WorldRotation;
        void Cycle()
        {
            for (var round = 0; round < 10; round++)
            {
                ball.SetActive(false);
                Steps(1);
                // Moved while switched off, as when a pool hands an object out again. The rotation
                // is not reset, so any turning adds up over the rounds of both cycles.
                ball.Transform.Position = new Vector3(round * 0.1f, 3, 0);
                ball.SetActive(true);
                rb.Velocity = Vector3.Zero;
                // An off-centre push: it would turn the ball about every axis that is free.
                rb.AngularVelocity = new Vector3(3f, 4f, 5f);
                Steps(3);
            }
        }
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The turn since the start. W is the cosine of half its angle, so 0.9999 stands for about
        // 1.6 degrees; the sign is dropped because a quaternion and its negative are the same
        // rotation.
        var turned = Quaternion.Inverse(start) * ball.Transform.WorldRotation;
        if (frozen == BodyConstraints.FreezeRotation) Assert.True(MathF.Abs(turned.W) > 0.9999f, $"it did not turn at all, not {turned}");
        else Assert.True(MathF.Abs(turned.W) < 0.9999f, "the free axis still turns");
    }

    [Fact]
    public void A_child_collider_reports_collisions_to_its_rigidbodys_object_too()
    {
        Floor();
        var root = new SceneObject("crate");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rootLog = root.AddComponent<EventLog>();
        // The root has no collider of its own here; the only shape comes from the child added
        // next, which must still join this body.
        Dynamic(root);
        var part = new SceneObject("part", root.Transform);
        part.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.5f));
        var partLog = part.AddComponent<EventLog>();
        Steps(90);
        // The crate lands well before the 90 steps are over and then lies there, yet the list
        // holds a single hit: resting on the floor does not report it again.
        Assert.Equal(["hit:floor"], rootLog.Entries);
        Assert.Equal(["hit:floor"], partLog.Entries);
        // The root hears of the contact, but ThisCollider still names the child's collider that
        // touched, not something on the root.
        Assert.Same(part.GetComponent<BoxCollider>(), rootLog.Contacts[0].ThisCollider);
    }

    /// <summary>
    /// Counts events and does nothing else, so that it adds no allocations of its own to the
    /// measured run.
    /// </summary>
    sealed class EventSink : Behaviour
    {
        public int Events;
        protected override void OnTriggerEnter(Component other) => Events++;
        protected override void OnTriggerStay(Component other) => Events++;
        protected override void OnTriggerExit(Component other) => Events++;
        protected override void OnCollisionEnter(in Contact contact) => Events++;
    }

    /// <summary>Moves at a fixed velocity, reversing every <see cref="Period"/> physics steps.</summary>
    sealed class PingPong : Behaviour
    {
        public Vector3 Velocity;
        public int Period;
        /// <summary>
        /// Physics steps taken so far; it decides the direction of travel.
        /// </summary>
        int step;

        protected override void OnPhysicsStep()
        {
            // Whole-number division gives the number of the current leg, and even legs go forward:
            // with a Period of 240, steps 0 to 239 go one way and 240 to 479 go back. Period must
            // not be zero, or the division throws.
            Transform.Position += (step++ / Period % 2 == 0 ? Velocity : -Velocity) * Clock.DeltaTime;
        }
    }
}
