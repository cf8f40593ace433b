/*
 * Checks a CharacterMover against solid scenes: floors, walls, ceilings, ledges, layers and
 * obstacles it starts inside. Most tests build a scene with the PhysicsTest helpers, place a mover
 * with Ninja and call Move directly, then compare the returned flags, the feet position and
 * IsGrounded with values worked out from the box faces. Two tests add a Walker instead, which
 * calls Move once a frame while the host advances time. The expected ranges leave up to 0.05
 * between the mover and a surface, because it may stop slightly short of contact. Where a test
 * turns an object after its collider was added, SyncTransforms runs before the mover is made.
 */
using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Tests.Physics;

using Physics = Nightstep.Engine.Physics.Physics;

/// <summary>Drives a mover every frame like a side-view player: a horizontal speed and a fall that grows until grounded.</summary>
sealed class Walker : Behaviour
{
    /// <summary>
    /// Must be set before the first frame, because OnFrame uses it without a null check.
    /// </summary>
    public CharacterMover? Mover;
    public float SpeedX;
    /// <summary>
    /// Units per second squared along Y; negative pulls down, since it is added to FallSpeed as it
    /// stands.
    /// </summary>
    public float Gravity = -12.3f;
    public float FallSpeed;

    protected override void OnFrame()
    {
        var dt = Clock.DeltaTime;
        // IsGrounded is the outcome of an earlier Move, so the frame that lands still ends with
        // its fall speed and the next one clears it. From then on the walker asks for no downward
        // motion at all, and the mover itself has to stay grounded on a level move.
        if (Mover!.IsGrounded) FallSpeed = 0f;
        else FallSpeed += Gravity * dt;
        Mover.Move(new Vector3(SpeedX * dt, FallSpeed * dt, 0f));
    }
}

public class MoverTests : PhysicsTest
{
    /// <summary>A mover 2 tall with radius 0.5 whose object stands at its feet.</summary>
    static CharacterMover Ninja(Vector3 feet, int layer = 0)
    {
        var obj = new SceneObject("ninja") { Layer = layer };
        obj.Transform.Position = feet;
        // A centre 1 above the object and a height of 2 make the capsule span y 0 to 2 from the
        // object, so Transform.Position is the feet. The centres of its round ends lie at 0.5 and
        // 1.5.
        return obj.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0, 1, 0); m.Height = 2f; m.Radius = 0.5f; });
    }

    [Fact]
    public void It_lands_on_the_ground_stays_grounded_and_walks_level()
    {
        Floor();
        var mover = Ninja(new Vector3(0, 1, 0));
        var walker = mover.SceneObject.AddComponent(new Walker { Mover = mover });
        // A drop of 1 at 12.3 takes about 0.4 s, so one second covers the landing and a good
        // stretch of standing still.
        Host.StepSeconds(1f);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);

        // Five units in one second stays on the floor, which reaches from x = -20 to 20.
        walker.SpeedX = 5f;
        Host.StepSeconds(1f);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.Equal(5f, mover.Transform.Position.X, 1);
        Assert.Equal(5f, mover.Velocity.X, 2);

        // Pushing down while standing must report the floor and leave the height in the same
        // range.
        Assert.Equal(CollisionFlags.Below, mover.Move(new Vector3(0, -1, 0)));
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void It_stops_at_a_wall_and_slides_along_it()
    {
        Floor();
        Box("wall", new Vector3(3, 2, 0), new Vector3(1, 4, 4));
        // The 0.02 gap keeps the mover from starting in contact with the floor, so the level move
        // below reports Sides alone.
        var mover = Ninja(new Vector3(0, 0.02f, 0));

        var flags = mover.Move(new Vector3(5, 0, 0));
        Assert.Equal(CollisionFlags.Sides, flags);
        // The wall is 1 thick around x = 3, so its face is at 2.5. Less the radius of 0.5, the
        // centre may get to 2.0 and must get to at least 1.95.
        Assert.InRange(mover.Transform.Position.X, 2.5f - 0.5f - 0.05f, 2.5f - 0.5f);
        Assert.Equal(0.02f, mover.Transform.Position.Y, 3);

        // Into the wall at an angle: the part along the wall (Z) remains.
        var before = mover.Transform.Position;
        // The wall spans z -2 to 2, so the mover is still beside it after sliding 1 along Z.
        mover.Move(new Vector3(1, 0, 1));
        Assert.Equal(before.X, mover.Transform.Position.X, 2);
        Assert.Equal(before.Z + 1f, mover.Transform.Position.Z, 2);

        // Into the corner of wall and floor: nothing is free.
        before = mover.Transform.Position;
        mover.Move(new Vector3(1, -1, 0));
        // Not zero, because the mover may still use up the 0.02 gap to the floor.
        Assert.True(Vector3.Distance(before, mover.Transform.Position) < 0.03f);
    }

    [Fact]
    public void It_hits_its_head_on_a_ceiling()
    {
        Floor();
        Box("ceiling", new Vector3(0, 3, 0), new Vector3(4, 0.5f, 4));
        var mover = Ninja(new Vector3(0, 0.02f, 0));
        // The underside of the ceiling is at 3 - 0.25 = 2.75 and the head starts at 2.02, so only
        // about 0.73 of the 2 asked for is free.
        Assert.Equal(CollisionFlags.Above, mover.Move(new Vector3(0, 2, 0)));
        Assert.InRange(mover.Transform.Position.Y + 2f, 2.75f - 0.05f, 2.75f);
    }

    public static TheoryData<float, float> FastFalls()
    {
        var data = new TheoryData<float, float>();
        foreach (var speed in new[] { 30f, 120f })
        {
            // Ten start heights for each speed, 0 to 1.233 higher, shift the point within a step
            // at which the floor is met. A single height could happen to land well by luck.
            for (var i = 0; i < 10; i++) data.Add(speed, i * 0.137f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FastFalls))]
    public void Falling_fast_onto_a_thin_floor_never_passes_through(float speed, float startOffset)
    {
        Floor(top: 0f, thickness: 0.5f);
        var mover = Ninja(new Vector3(0.3f, 6f + startOffset, 0));
        // At speed 120 a move is 2 long, four times the floor's thickness, so checking only the
        // end position would miss the floor. At 30 it is 0.5, exactly the thickness.
        var step = speed / 60f;
        // Even the slower case asks for 60 × 0.5 = 30 of fall against a highest start of 7.233, so
        // each case has landed by the end.
        for (var i = 0; i < 60; i++)
        {
            mover.Move(new Vector3(0, -step, 0));
            // Checked after each move, so a mover that sinks through and is pushed back up later
            // fails too. The 1e-4 only absorbs rounding.
            Assert.True(mover.Transform.Position.Y >= -1e-4f, $"through the floor at {mover.Transform.Position.Y}");
        }
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void Disabled_it_neither_moves_nor_blocks()
    {
        Floor();
        var mover = Ninja(new Vector3(0, 0.02f, 0));
        // The trigger spans y 0.5 to 1.5 around the mover's middle and stays clear of the floor,
        // so the floor adds no entries to the log.
        var zone = Box("zone", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var log = zone.AddComponent<EventLog>();
        Steps(2);
        Assert.Equal("stay:ninja", log.Entries[^1]);

        mover.Enabled = false;
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(3, 0, 0)));
        // Compared exactly: a disabled mover must not shift even by a rounding error.
        Assert.Equal(new Vector3(0, 0.02f, 0), mover.Transform.Position);
        // The ray crosses the spot where the mover stands. The zone is there as well, but it is a
        // trigger and this call does not report it.
        Assert.False(Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, 6f));
        var ball = Sphere("ball", new Vector3(-2, 1, 0), 0.2f);
        Dynamic(ball, gravity: false).Velocity = new Vector3(4, 0, 0);
        Steps(60);
        // With the mover still solid, the ball would be held near x = -0.7, the sum of both radii
        // from its centre.
        Assert.True(ball.Transform.Position.X > 1.5f);
        Assert.Equal(1, log.Count("exit:ninja"));
        // The ball flies through the zone too and leaves its own entries, so only those about the
        // ninja are compared.
        Assert.Equal("exit:ninja", log.Entries.Last(e => e.EndsWith(":ninja")));

        mover.Enabled = true;
        // No step runs after enabling, so the mover has to be back for queries at once.
        Assert.True(Physics.Raycast(new Vector3(-3, 1, 0), Vector3.UnitX, 6f));
        mover.Move(new Vector3(0.5f, 0, 0));
        Assert.Equal(0.5f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void It_blocks_bodies_and_rays_and_is_seen_by_triggers_but_ignores_layers_it_does_not_touch()
    {
        Floor();
        var mover = Ninja(new Vector3(0, 0.02f, 0), layer: 7);
        Box("glass", new Vector3(1.5f, 1, 0), new Vector3(0.2f, 2, 2), layer: 3);
        // The glass starts at x = 1.4 and would stop the mover at about 0.9; with layers 3 and 7
        // ignoring each other it gets the full 3.
        World.Layers.Ignore(3, 7);
        mover.Move(new Vector3(3, 0, 0));
        Assert.Equal(3f, mover.Transform.Position.X, 3);

        // The glass lies between the ray's origin and the mover, so the mask of layer 7 alone is
        // what lets the ray reach it.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 10f, LayerMask.Of(7)));
        Assert.Same(mover, hit.Collider);
        var ball = Sphere("ball", new Vector3(6, 1, 0), 0.2f);
        Dynamic(ball, gravity: false).Velocity = new Vector3(-4, 0, 0);
        Steps(90);
        // The ball should be held at 3 + 0.5 + 0.2 = 3.7, where the two surfaces meet; 3.4 allows
        // for some give in the contact.
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Starting_inside_the_floor_it_is_pushed_out_on_the_next_move()
    {
        Floor();
        var mover = Ninja(new Vector3(0, -0.3f, 0));
        // A move of zero length must still resolve the overlap and find the ground, here by
        // lifting the feet 0.3 or slightly more.
        mover.Move(Vector3.Zero);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void Walking_off_a_ledge_it_falls_and_lands_on_the_floor_below()
    {
        // Top face at y = 3, right edge at x = 0. The mover starts 1 left of that edge and at
        // speed 4 reaches it in about a quarter of a second.
        Box("ledge", new Vector3(-3, 2.5f, 0), new Vector3(6, 1, 4));
        Floor(top: -2f);
        var mover = Ninja(new Vector3(-1, 3.02f, 0));
        var walker = mover.SceneObject.AddComponent(new Walker { Mover = mover, SpeedX = 4f });
        Host.Step(5);
        Assert.True(mover.IsGrounded);
        Assert.True(Host.StepUntil(() => !mover.IsGrounded, 2f));
        // The height test tells the lower floor from the ledge, should the mover count as grounded
        // again at the rim. The drop from 3 to -2 takes about 0.9 s, well inside the limit.
        Assert.True(Host.StepUntil(() => mover.IsGrounded && mover.Transform.Position.Y < 0f, 3f));
        Assert.InRange(mover.Transform.Position.Y, -2f, -1.95f);
        // Walker clears FallSpeed at the start of the frame after the landing, so one more frame
        // is needed before it can be checked.
        Host.Step(1);
        Assert.Equal(0f, walker.FallSpeed);
        Assert.InRange(mover.Transform.Position.Y, -2f, -1.95f);
    }

    [Fact]
    public void Random_moves_in_a_cluttered_room_never_leave_it_overlapping_a_solid()
    {
        Floor(top: 0f, width: 20f);
        Box("ceiling", new Vector3(0, 6.25f, 0), new Vector3(20, 0.5f, 4));
        Box("left", new Vector3(-8.25f, 3, 0), new Vector3(0.5f, 6, 4));
        Box("right", new Vector3(8.25f, 3, 0), new Vector3(0.5f, 6, 4));
        Box("step", new Vector3(2, 0.4f, 0), new Vector3(1.5f, 0.8f, 4));
        var slope = Box("slope", new Vector3(-4, 0.5f, 0), new Vector3(3, 0.3f, 4));
        slope.Transform.WorldRotation = Rotation.Euler(0, 0, 25);
        // Its underside is at 2.5, so the mover, 2 tall, can pass below it as well as bump into
        // it.
        Box("pillar", new Vector3(5, 3.5f, 0), new Vector3(0.6f, 2, 4));
        Physics.SyncTransforms();
        var mover = Ninja(new Vector3(0, 0.02f, 0));
        // The fixed seed gives the same moves on each run, so the move number in a failure message
        // can be reproduced.
        var random = new Random(7);
        var probe = new List<Collider>();
        for (var i = 0; i < 3000; i++)
        {
            // X runs from -0.6 to 0.6 and Y from -0.7 to 0.5. The average Y of -0.1 keeps bringing
            // the mover back to the floor, step and slope.
            var d = new Vector3((float)random.NextDouble() * 1.2f - 0.6f, (float)random.NextDouble() * 1.2f - 0.7f, 0f);
            mover.Move(d);
            var feet = mover.Transform.Position;
            // Three spheres stand in for the capsule: its two round ends and its middle. Their
            // radius is 0.01 less than the mover's, so mere touching does not count as overlap.
            foreach (var y in new[] { 0.5f, 1f, 1.5f })
            {
                Physics.OverlapSphere(feet + new Vector3(0, y, 0), 0.49f, probe);
                // The mover is a collider too and lies right where the query looks.
                probe.Remove(mover);
                Assert.True(probe.Count == 0, $"move {i}: overlaps {string.Join(",", probe.Select(c => c.Name))} at {feet}");
            }
            Assert.InRange(feet.X, -8f, 8f);
        }
    }

    /// <summary>A round collider the mover starts inside: what it is, where, how it lies.</summary>
    public static TheoryData<string, Vector3, float, float> RoundObstacles => new()
    {
        { "upright capsule", new Vector3(0.3f, 1f, 0f), 0f, 0f },
        { "upright capsule off the plane", new Vector3(-0.2f, 0.9f, 0.4f), 0f, 0f },
        { "capsule lying across", new Vector3(0.1f, 1.4f, 0f), 90f, 0f },
        { "tilted capsule", new Vector3(-0.4f, 1.2f, 0.1f), 40f, 30f },
        { "ball", new Vector3(0.5f, 1.6f, -0.2f), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(RoundObstacles))]
    public void Started_inside_a_round_collider_it_is_pushed_just_clear_of_it(string kind, Vector3 at, float roll, float yaw)
    {
        Floor();
        // The kind picks the shape and names the object: "ball" gives a sphere, any other text a
        // capsule.
        var obstacle = kind == "ball" ? Sphere(kind, at, 0.45f) : Capsule(kind, at, 0.35f, 1.8f);
        obstacle.Transform.WorldRotation = Rotation.Euler(0f, yaw, roll);
        Physics.SyncTransforms();
        var mover = Ninja(new Vector3(0, 0.02f, 0));
        // The zero move leaves the push out of the obstacle as the only reason for the mover to
        // change place.
        mover.Move(Vector3.Zero);

        var feet = mover.Transform.Position;
        var probe = new List<Collider>();
        foreach (var y in new[] { 0.5f, 1f, 1.5f })
        {
            Physics.OverlapSphere(feet + new Vector3(0, y, 0), 0.49f, probe);
            probe.Remove(mover);
            Assert.True(probe.Count == 0, $"{kind}: still overlapped at {feet}");
        }
        // Out, but not thrown far: the push is about as long as the overlap.
        Assert.True(Vector3.Distance(feet, new Vector3(0, 0.02f, 0)) < 1.2f, $"{kind}: pushed to {feet}");
    }
}
