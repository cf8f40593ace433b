using System.Numerics;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Tests.Physics;

namespace Nightstep.Engine.Tests.Navigation;

/// <summary>Patrols its points like a guard: heads for the current point every frame and moves on once within the stopping distance.</summary>
sealed class Patrol : Behaviour
{
    public NavAgent? Agent;
    public Vector3[] Points = [];
    public int Index;
    public bool Record = true;
    public readonly List<(int Point, float X)> Arrivals = [];

    protected override void OnFrame()
    {
        Agent!.SetDestination(Points[Index]);
        if (Agent.RemainingDistance > Agent.StoppingDistance) return;
        if (Record) Arrivals.Add((Index, Transform.Position.X));
        Index = (Index + 1) % Points.Length;
        Agent.SetDestination(Points[Index]);
    }
}

public class NavigationTests : PhysicsTest
{
    NavigationWorld Nav => NavigationWorld.For(Host.Runtime);

    /// <summary>A ground floor box with its top at <paramref name="top"/> from <paramref name="minX"/> to <paramref name="maxX"/>.</summary>
    static SceneObject Ground(float minX, float maxX, float top = 0f) =>
        Box("ground", new Vector3((minX + maxX) / 2f, top - 0.5f, 0), new Vector3(maxX - minX, 1, 4), tag: FloorGraph.GroundTag);

    static NavAgent Guard(Vector3 at, float speed = 3.5f, float stoppingDistance = 0f)
    {
        var obj = new SceneObject("guard");
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>(a => { a.Speed = speed; a.StoppingDistance = stoppingDistance; a.Acceleration = 8f; a.AngularSpeed = 720f; });
    }

    static SceneObject Gate(float x)
    {
        var gate = Box("gate", new Vector3(x, 1.5f, 0), new Vector3(0.5f, 3, 4));
        gate.AddComponent<NavObstacle>();
        return gate;
    }

    [Fact]
    public void Floors_come_from_ground_tops_merged_and_cut_by_raised_blocks()
    {
        Ground(-10, 0);
        Ground(0, 10);
        Ground(2, 4, top: 1f); // a raised block standing on the floor
        Box("wall", new Vector3(8, 1, 0), new Vector3(0.4f, 2, 4)); // not ground, not an obstacle: walkable through
        Box("trigger", new Vector3(-8, 0.5f, 0), new Vector3(1, 1, 1), trigger: true, tag: FloorGraph.GroundTag);
        var segments = Nav.Graph.Segments;
        Assert.Equal(3, segments.Count);
        Assert.Equal(new FloorSegment(0, -10, 2), segments[0]);
        Assert.Equal(new FloorSegment(0, 4, 10), segments[1]);
        Assert.Equal(new FloorSegment(1, 2, 4), segments[2]);
    }

    [Fact]
    public void An_agent_patrols_two_points_on_a_floor_turning_to_face_its_way()
    {
        Ground(-10, 10);
        var agent = Guard(new Vector3(-5, 0, 0));
        agent.StoppingDistance = 1f;
        var patrol = agent.SceneObject.AddComponent(new Patrol { Agent = agent, Points = [new(-6, 0, 0), new(6, 0, 0)] });
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            Host.Step(1);
            var p = agent.Transform.Position;
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, -9.5f, 9.5f);
            if (MathF.Abs(agent.Velocity.X) > 1f) Assert.True(MathF.Sign(agent.Transform.Forward.X) == MathF.Sign(agent.Velocity.X), $"faces {agent.Transform.Forward} walking {agent.Velocity}");
        }
        // Legs of 12 less the two stopping distances at 3.5 u/s, with speeding up and braking: about 3.6 s each.
        Assert.True(patrol.Arrivals.Count >= 6, $"only {patrol.Arrivals.Count} arrivals");
        for (var i = 0; i < patrol.Arrivals.Count; i++)
        {
            var (point, x) = patrol.Arrivals[i];
            Assert.Equal(i % 2, point);
            Assert.InRange(MathF.Abs(x - patrol.Points[point].X), 0f, 1.01f);
        }
        Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_comes_to_rest_at_its_stopping_distance(float stoppingDistance)
    {
        Ground(-10, 10);
        var agent = Guard(new Vector3(-4, 0, 0), stoppingDistance: stoppingDistance);
        Assert.True(agent.SetDestination(new Vector3(4, 0.3f, 0)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.Equal(8f, agent.RemainingDistance, 3);
        Host.StepSeconds(6f);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.1f, stoppingDistance + 0.01f);
        Assert.InRange(agent.Transform.Position.X, 4f - stoppingDistance - 0.01f, 4f - stoppingDistance + 0.1f);
        Assert.Equal(new Vector3(4, 0, 0), agent.Destination);
    }

    [Fact]
    public void A_closed_gate_blocks_the_agent_and_once_open_it_passes()
    {
        Ground(-10, 10);
        var gate = Gate(2f);
        var agent = Guard(new Vector3(-5, 0, 0));
        Assert.True(agent.SetDestination(new Vector3(6, 0, 0)));
        Assert.True(agent.IsPathPartial);
        Assert.False(agent.CanReach(new Vector3(6, 0, 0)));
        Assert.True(agent.CanReach(new Vector3(-8, 0, 0)));

        Host.StepSeconds(5f);
        var stopX = agent.Transform.Position.X;
        Assert.InRange(stopX, 1.75f - agent.Radius - 0.05f, 1.75f - agent.Radius + 1e-3f); // at the gate's face, one radius off
        Host.StepSeconds(1f);
        Assert.Equal(stopX, agent.Transform.Position.X, 4);

        gate.GetComponent<BoxCollider>()!.Enabled = false; // the gate opens
        Host.Step(1);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.CanReach(new Vector3(6, 0, 0)));
        Host.StepSeconds(4f);
        Assert.Equal(6f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void A_stair_link_joins_two_floors_and_agents_climb_it()
    {
        Ground(-10, 10);
        Ground(9, 20, top: 4.6f);
        var stair = new SceneObject("stair");
        stair.Transform.Position = new Vector3(6, 0, 0);
        var link = stair.AddComponent<NavLink>(l => { l.Start = Vector3.Zero; l.End = new Vector3(4, 4.6f, 0); });
        var agent = Guard(new Vector3(0, 0, 0));

        Assert.True(agent.SetDestination(new Vector3(15, 5, 0)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var maxY = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            Host.Step(1);
            maxY = MathF.Max(maxY, agent.Transform.Position.Y);
            Assert.InRange(agent.Transform.Position.Y, 0f, 4.6f + 1e-4f);
        }
        Assert.Equal(new Vector3(15, 4.6f, 0), agent.Transform.Position);
        Assert.Equal(4.6f, maxY, 4);

        // Without the link the upper floor is out of reach: the agent walks to the end of its own floor under it.
        link.Enabled = false;
        Assert.True(agent.SetDestination(new Vector3(0, 0, 0)));
        Assert.True(agent.IsPathPartial);
        Assert.Equal(new Vector3(9.5f, 4.6f, 0), agent.Corners[^1] is var c ? new Vector3(c.Position, 0) : default);
    }

    [Fact]
    public void Floors_rebuilt_while_an_agent_climbs_are_found_again_where_it_arrives()
    {
        Ground(-10, 10);
        Ground(9, 20, top: 4.6f);
        var gate = Gate(-5f); // cuts the ground floor in two, so the upper floor comes third
        var stair = new SceneObject("stair");
        stair.Transform.Position = new Vector3(6, 0, 0);
        stair.AddComponent<NavLink>(l => l.End = new Vector3(4, 4.6f, 0));
        var agent = Guard(new Vector3(0, 0, 0));
        agent.SceneObject.AddComponent(new Heading { Target = new Vector3(15, 4.6f, 0) });
        Assert.True(Host.StepUntil(() => agent.Transform.Position.Y > 1f, 5f));
        gate.GetComponent<BoxCollider>()!.Enabled = false; // the ground floor joins up: one floor fewer
        Host.StepSeconds(4f);
        Assert.Equal(new Vector3(15, 4.6f, 0), agent.Transform.Position);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void Stopping_and_zeroed_velocity_hold_the_agent_back()
    {
        Ground(-10, 10);
        var agent = Guard(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Host.StepSeconds(1f);
        agent.IsStopped = true;
        Host.StepSeconds(1f);
        var x = agent.Transform.Position.X;
        Host.StepSeconds(1f);
        Assert.Equal(x, agent.Transform.Position.X, 4);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        for (var i = 0; i < 60; i++)
        {
            agent.Velocity = Vector3.Zero;
            Host.Step(1);
        }
        // Restarting from rest every frame it creeps at one frame of acceleration.
        Assert.InRange(agent.Transform.Position.X - x, 60 * 8f / 60f / 60f - 0.01f, 60 * 8f / 60f / 60f + 0.01f);
    }

    [Fact]
    public void Moving_or_warping_an_agent_reseats_it_on_the_floor_below()
    {
        Ground(-10, 10);
        Ground(-10, 10, top: 4.6f);
        var agent = Guard(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        Host.Step(1);
        Assert.True(agent.Warp(new Vector3(-3, 5.5f, 0)));
        Assert.Equal(new Vector3(-3, 4.6f, 0), agent.Transform.Position);
        Assert.True(agent.IsPathPartial); // the destination is on the floor below

        agent.Transform.Position = new Vector3(2, 0.2f, 0);
        Host.Step(1);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Host.StepSeconds(3f);
        Assert.Equal(new Vector3(5, 0, 0), agent.Transform.Position);
    }

    /// <summary>Holds its object a fixed height above the floor every frame, as a whirlwind carries a guard.</summary>
    sealed class Lifter : Behaviour
    {
        public float Height;
        public bool Lifting = true;

        protected override void OnFrame()
        {
            if (!Lifting) return;
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, Height, p.Z);
        }
    }

    /// <summary>Puts its object back on z = 0 every frame, as a chasing guard does.</summary>
    sealed class FlattenZ : Behaviour
    {
        protected override void OnFrame()
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, 0f);
        }
    }

    [Fact]
    public void Game_code_rewriting_the_position_each_frame_does_not_stop_an_agent_climbing()
    {
        Ground(-10, 10);
        Ground(9, 20, top: 4.6f);
        var stair = new SceneObject("stair");
        stair.Transform.Position = new Vector3(6, 0, 0);
        stair.AddComponent<NavLink>(l => l.End = new Vector3(4, 4.6f, 0));
        var agent = Guard(new Vector3(0, 0, 0));
        agent.SceneObject.AddComponent<FlattenZ>();
        agent.SetDestination(new Vector3(15, 4.6f, 0));
        Host.StepSeconds(8f);
        Assert.Equal(new Vector3(15, 4.6f, 0), agent.Transform.Position);
    }

    [Fact]
    public void While_game_code_holds_an_agent_up_it_keeps_walking_below_and_lands_once_let_go()
    {
        Ground(-10, 10);
        var agent = Guard(new Vector3(-4, 0, 0), speed: 2f);
        var lifter = agent.SceneObject.AddComponent(new Lifter { Height = 2.5f });
        agent.SetDestination(new Vector3(4, 0, 0));
        Host.StepSeconds(2f);
        Assert.Equal(2.5f, agent.Transform.Position.Y);
        Assert.True(agent.Transform.Position.X > -2f, $"at {agent.Transform.Position}");

        lifter.Lifting = false;
        Host.Step(2);
        Assert.Equal(0f, agent.Transform.Position.Y);
        Host.StepSeconds(5f);
        Assert.Equal(new Vector3(4, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void The_debug_view_lists_floors_links_and_paths()
    {
        Ground(-10, 10);
        Ground(9, 20, top: 4.6f);
        var stair = new SceneObject("stair");
        stair.Transform.Position = new Vector3(6, 0, 0);
        stair.AddComponent<NavLink>(l => l.End = new Vector3(4, 4.6f, 0));
        Guard(Vector3.Zero).SetDestination(new Vector3(15, 4.6f, 0));
        var lines = new List<NavDebugLine>();
        Nav.CollectDebugLines(lines);
        Assert.Equal(2, lines.Count(l => l.Kind == NavDebugLineKind.Floor));
        Assert.Equal(1, lines.Count(l => l.Kind == NavDebugLineKind.Link));
        Assert.Equal(3, lines.Count(l => l.Kind == NavDebugLineKind.Path)); // to the stair, up it, to the point

        var shapes = new List<DebugShape>();
        PhysicsDebugView.Collect(World, shapes);
        Assert.Equal(2, shapes.Count);
        Assert.All(shapes, s => Assert.Equal(DebugShapeKind.Box, s.Kind));
    }

    /// <summary>
    /// Asks its agent for <see cref="Target"/> every frame, as a patrolling guard asks for its next point, and each
    /// time on a floor holds the corners the agent then has ahead against a fresh search from where it stands.
    /// </summary>
    sealed class Heading : Behaviour
    {
        public Vector3 Target;
        public float[] Floors = [];
        public readonly List<string> Mismatches = [];
        public int Compared;
        public bool SawLeftStair;
        readonly List<NavCorner> fresh = [];

        protected override void OnFrame()
        {
            var agent = GetComponent<NavAgent>()!;
            agent.SetDestination(Target);
            var p = Transform.Position;
            if (Array.IndexOf(Floors, p.Y) < 0) return; // on a stair: no floor under it to search from
            var here = new Vector2(p.X, p.Y);
            var status = NavigationWorld.For(Runtime).CalculatePath(p, Target, agent.Radius, fresh);
            // A search from a corner the agent stands on begins with that corner, which the agent has walked.
            var found = Turns(fresh.SkipWhile(c => agent.NextCorner > 0 && c.Position == here && !c.ViaLink));
            var ahead = Turns(agent.Corners.Skip(agent.NextCorner));
            if (ahead.Count == 0 && found.Count == 1 && found[0].Position == here) return; // arrived
            Compared++;
            if (ahead.Count > 0 && ahead[0].Position.X < -8f) SawLeftStair = true;
            if (status != agent.PathStatus || !ahead.SequenceEqual(found))
                Mismatches.Add($"frame {Clock.FrameCount} at {p}: {agent.PathStatus} [{string.Join(", ", ahead)}], a search finds {status} [{string.Join(", ", fresh)}]");
        }
    }

    /// <summary>
    /// An agent asked for the same point every frame keeps the path it found. Whatever happens to it (turned round
    /// where the other stair becomes the shorter way, a gate shutting and opening ahead, carried off by game code,
    /// a wider radius near a floor's end), the corners it has ahead must be the ones a fresh search gives.
    /// </summary>
    [Fact]
    public void A_path_asked_for_again_is_the_way_a_fresh_search_finds()
    {
        Ground(-12, 12);
        Ground(-12, 12, top: 4.6f);
        foreach (var (name, foot, head) in new[] { ("left", -9f, -5f), ("right", 5f, 9.5f) })
        {
            var stair = new SceneObject(name + " stair");
            stair.Transform.Position = new Vector3(foot, 0, 0);
            stair.AddComponent<NavLink>(l => l.End = new Vector3(head - foot, 4.6f, 0));
        }
        var gate = Box("gate", new Vector3(3, 6.1f, 0), new Vector3(0.5f, 3, 4)); // on the upper floor
        gate.AddComponent<NavObstacle>();
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        var agent = Guard(new Vector3(11, 0, 0));
        var heading = agent.SceneObject.AddComponent(new Heading { Target = new Vector3(-11.9f, 0, 0), Floors = [0f, 4.6f] });
        // Walking left at full speed it passes x = 1.9, where the right stair is the shorter way up to x = -1; it
        // coasts on past x = 1.4, from where the left one is.
        (int Frame, Vector3 Target)[] script = [(168, new(-1, 4.6f, 0)), (600, new(10, 4.6f, 0)), (1250, new(-11.9f, 0, 0))];
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            foreach (var (at, target) in script)
            {
                if (frame == at) heading.Target = target;
            }
            if (frame % 300 == 150) gateCollider.Enabled = !gateCollider.Enabled;
            if (frame == 900) agent.Transform.Position = new Vector3(-6, 0, 0); // carried off by game code
            if (frame == 1500) agent.Radius = 0.8f;
            Host.Step(1);
        }
        Assert.Empty(heading.Mismatches);
        Assert.True(heading.SawLeftStair, "the agent never turned for the left stair");
        Assert.True(heading.Compared > 60 * 20, $"compared {heading.Compared} frames");
    }

    /// <summary>
    /// The corners at which a way turns or climbs: a corner on the way along a floor to the next corner on the
    /// same floor (the foot of a stair walked past) is no turn, and equally short ways may differ in it by rounding.
    /// </summary>
    static List<NavCorner> Turns(IEnumerable<NavCorner> corners)
    {
        var all = corners.ToList();
        var turns = new List<NavCorner>();
        for (var i = 0; i < all.Count; i++)
        {
            var passedBy = !all[i].ViaLink && i + 1 < all.Count && !all[i + 1].ViaLink && all[i + 1].Segment == all[i].Segment;
            if (!passedBy) turns.Add(all[i]);
        }
        return turns;
    }

    /// <summary>
    /// What must wake an agent standing still: each pokes an agent that came to rest at x = 2 (a stopping distance
    /// short of its destination at 3, on a ground from -10 to 10, under a carrier object at the origin), and may step
    /// the frames on; then the agent has three seconds to come to rest where it should.
    /// </summary>
    public static TheoryData<string, Action<NavAgent, SceneObject, Action<float>>, float> RestingAgentPokes => new()
    {
        { "a new destination", (a, _, _) => a.SetDestination(new Vector3(-3, 0, 0)), -2f },
        { "carried off by its parent", (_, carrier, _) => carrier.Transform.Position = new Vector3(4, 0, 0), 4f },
        { "moved by game code", (a, _, _) => a.Transform.Position = new Vector3(6, 0, 0), 4f },
        { "a push with no destination", (a, _, _) => { a.ResetPath(); a.Velocity = new Vector3(3, 0, 0); }, 2.6f },
        { "a shorter stopping distance", (a, _, _) => a.StoppingDistance = 0f, 3f },
        { "stopped, sent elsewhere, let go", (a, _, step) => { a.IsStopped = true; step(0.5f); a.SetDestination(new Vector3(-3, 0, 0)); step(0.5f); a.IsStopped = false; }, -2f },
        {
            "a gate opening between it and its destination", (a, _, step) =>
            {
                var gate = Gate(6f);
                a.SetDestination(new Vector3(9, 0, 0));
                step(3f);
                Assert.True(a.IsPathPartial);
                Assert.InRange(a.Transform.Position.X, 4f, 5.75f);
                gate.GetComponent<BoxCollider>()!.Enabled = false;
            }, 8f
        },
    };

    [Theory]
    [MemberData(nameof(RestingAgentPokes))]
    public void An_agent_at_rest_wakes_to_whatever_changes_its_walk(string poke, Action<NavAgent, SceneObject, Action<float>> act, float settlesAt)
    {
        Ground(-10, 10);
        var carrier = new SceneObject("carrier");
        var obj = new SceneObject("guard", carrier.Transform);
        obj.Transform.LocalPosition = new Vector3(-2, 0, 0);
        var agent = obj.AddComponent<NavAgent>(a => { a.Acceleration = 8f; a.AngularSpeed = 720f; a.StoppingDistance = 1f; });
        agent.SetDestination(new Vector3(3, 0, 0));
        Host.StepSeconds(4f);
        Assert.Equal(2f, agent.Transform.Position.X, 1);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Host.StepSeconds(0.5f); // at rest for a while

        act(agent, carrier, seconds => Host.StepSeconds(seconds));
        Host.StepSeconds(3f);
        Assert.True(agent.Velocity.Length() < 1e-3f, $"{poke}: still moving at {agent.Velocity}");
        Assert.Equal(settlesAt, agent.Transform.Position.X, 1);
    }

    [Fact]
    public void Patrolling_agents_and_a_toggling_gate_allocate_nothing_in_steady_state()
    {
        Ground(-20, 20);
        var gate = Gate(0f);
        for (var i = 0; i < 6; i++)
        {
            var agent = Guard(new Vector3(-15 + i * 6, 0, 0));
            agent.StoppingDistance = 1f;
            agent.SceneObject.AddComponent(new Patrol { Agent = agent, Points = [new(-18, 0, 0), new(18, 0, 0)], Record = false });
        }
        var collider = gate.GetComponent<BoxCollider>()!;
        var obstacle = gate.GetComponent<NavObstacle>()!;
        void Run()
        {
            for (var i = 0; i < 600; i++)
            {
                if (i % 120 == 0) collider.Enabled = !collider.Enabled;
                if (i % 120 == 60) obstacle.Carve = !obstacle.Carve;
                Host.Step(1);
            }
        }
        Run(); // grows the lists and pools once
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
