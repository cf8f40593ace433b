using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Nightstep.Engine;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;

namespace Nightstep.Bench;

/// <summary>The level the physics benchmark steps, the behaviours that keep it busy, and its mirror in a bare Jitter world.</summary>
static partial class PhysicsBench
{
    // ---- the level ----

    /// <summary>A layout both worlds build from: boxes, dynamic bodies, triggers, agents.</summary>
    static class Level
    {
        public static readonly List<(Vector3 Position, Vector3 Size)> Statics = [];
        public static readonly List<(Vector3 Position, int Kind, float Size)> Dynamics = [];
        public static readonly List<(Vector3 Position, Vector3 Size)> Triggers = [];
        public static readonly List<Vector3> Agents = [];

        static Level()
        {
            var random = new Random(42);
            // Four floors 4.6 apart, each 60 long, in pieces; walls at the ends; platforms.
            for (var floor = 0; floor < 4; floor++)
            {
                var y = floor * 4.6f;
                for (var piece = 0; piece < 6; piece++) Statics.Add((new Vector3(-30 + piece * 10 + 5, y - 0.25f, 0), new Vector3(10, 0.5f, 4)));
                Statics.Add((new Vector3(-30.5f, y + 2, 0), new Vector3(1, 4, 4)));
                Statics.Add((new Vector3(30.5f, y + 2, 0), new Vector3(1, 4, 4)));
                Statics.Add((new Vector3(random.NextSingle() * 40 - 20, y + 0.5f, 0), new Vector3(2, 1, 4)));
                Statics.Add((new Vector3(random.NextSingle() * 40 - 20, y + 0.4f, 0), new Vector3(1, 0.8f, 4)));
            }
            for (var i = 0; i < 60; i++)
            {
                var floor = i % 4;
                Dynamics.Add((new Vector3(random.NextSingle() * 50 - 25, floor * 4.6f + 1f + random.NextSingle() * 2f, random.NextSingle() * 2 - 1), i % 3, 0.3f + random.NextSingle() * 0.3f));
            }
            for (var i = 0; i < 20; i++)
            {
                var floor = i % 4;
                Triggers.Add((new Vector3(random.NextSingle() * 50 - 25, floor * 4.6f + 1f, 0), new Vector3(1.5f, 2, 2)));
            }
            for (var i = 0; i < 20; i++) Agents.Add(new Vector3(random.NextSingle() * 50 - 25, (i % 4) * 4.6f, 0));
        }
    }

    sealed class PatrolBetween : Behaviour
    {
        public NavAgent? Agent;
        public float Left;
        public float Right;
        bool right;

        protected override void OnFrame()
        {
            var target = new Vector3(right ? Right : Left, Transform.Position.Y, 0);
            Agent!.SetDestination(target);
            if (Agent.RemainingDistance <= Agent.StoppingDistance) right = !right;
        }
    }

    sealed class Walk : Behaviour
    {
        public CharacterMover? Mover;
        float fall;
        float direction = 1f;

        protected override void OnFrame()
        {
            var dt = Clock.DeltaTime;
            fall = Mover!.IsGrounded ? 0f : fall - 12.3f * dt;
            if ((Mover.Move(new Vector3(5f * direction * dt, fall * dt, 0)) & CollisionFlags.Sides) != 0) direction = -direction;
        }
    }

    /// <summary>Knocks one body every tenth of a second so a kept-awake level keeps moving (the mirror world gets the same knocks).</summary>
    sealed class Stirrer : Behaviour
    {
        public List<Rigidbody> Bodies = [];
        public Mirror[] Mirrors = [];
        int step;

        protected override void OnPhysicsStep()
        {
            step++;
            if (step % 6 != 0) return;
            var i = step % Bodies.Count;
            var kick = Kick(i);
            Bodies[i].AddImpulse(kick * Bodies[i].Mass);
            foreach (var mirror in Mirrors) mirror.Knock(i, kick);
        }

        public static Vector3 Kick(int i) => new(((i * 7) % 5 - 2) * 0.5f, 2f, 0);
    }

    sealed class EventCounter : Behaviour
    {
        public EventCounter? Shared;
        public long Count;
        void Add() => (Shared ?? this).Count++;
        protected override void OnTriggerEnter(Component other) => Add();
        protected override void OnTriggerStay(Component other) => Add();
        protected override void OnTriggerExit(Component other) => Add();
        protected override void OnCollisionEnter(in Contact contact) => Add();
    }

    /// <summary>
    /// The same static boxes, dynamic bodies, agent capsules and mover capsule in a bare Jitter world, with no
    /// triggers and none of our layer. Before each of its steps the agent and mover capsules are brought to where
    /// ours are, as our world does with them, so both worlds do the same work: the mover's capsule is placed, the
    /// agents' capsules are kinematic and carried there by velocity. With <c>teleportAgents</c> the agents'
    /// capsules are static and placed instead (what our world did before it carried them).
    /// </summary>
    sealed class Mirror : IDisposable
    {
        readonly World world;
        readonly bool teleportAgents;
        readonly List<RigidBody> dynamics = [];
        readonly List<(RigidBody Body, Transform Source, bool Carried)> followers = [];

        readonly PotentialPairSizing? pairSizing;

        /// <param name="sizePairs">Whether the world's potential-pair set is kept sized as our world keeps its own.</param>
        public Mirror(bool awake, int substeps, bool teleportAgents, bool sizePairs = false)
        {
            this.teleportAgents = teleportAgents;
            world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = substeps, AllowDeactivation = !awake };
            if (sizePairs) pairSizing = new PotentialPairSizing(world.DynamicTree);
            foreach (var (p, size) in Level.Statics)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(size.X, size.Y, size.Z));
                b.Position = p;
                b.MotionType = MotionType.Static;
                b.Friction = PhysicsBodyFriction;
            }
            foreach (var (p, kind, size) in Level.Dynamics)
            {
                var b = world.CreateRigidBody();
                b.AddShape(kind switch
                {
                    0 => new BoxShape(size * 2),
                    1 => new SphereShape(size),
                    _ => (RigidBodyShape)new CapsuleShape(size * 0.6f, MathF.Max(size * 3f - size * 1.2f, 0f)),
                });
                b.Position = p;
                b.SetMassInertia(1f + size);
                b.Friction = PhysicsBodyFriction;
                // Our world turns Jitter's per-step damping off and applies a rigidbody's drag itself, once a
                // step: the default angular drag divides the spin by (1 + drag * dt), the same as this factor.
                b.Damping = (0f, 1f - 1f / (1f + Rigidbody.DefaultAngularDrag * Dt));
                dynamics.Add(b);
            }
        }

        const float PhysicsBodyFriction = 0.6f;

        /// <summary>A capsule that follows <paramref name="source"/> (an agent's or the mover's).</summary>
        public void Follow(Transform source, float radius, float height, Vector3 centre)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new CapsuleShape(radius, height - 2f * radius));
            var isMover = source.SceneObject.GetComponent<CharacterMover>() is not null;
            var carried = !isMover && !teleportAgents;
            b.MotionType = isMover || carried ? MotionType.Kinematic : MotionType.Static;
            b.AffectedByGravity = false;
            b.Friction = PhysicsBodyFriction;
            b.Position = source.Position + centre;
            followers.Add((b, source, carried));
            followerCentres.Add(centre);
        }

        readonly List<Vector3> followerCentres = [];

        public void Knock(int index, Vector3 kick)
        {
            var b = dynamics[index];
            Jitter2.LinearMath.JVector j = kick * b.Mass;
            b.ApplyImpulse(in j, true);
        }

        /// <summary>Places the followers (the same work our world does for them) and steps; both are timed.</summary>
        public void Step(Stopwatch clock, List<double>? samples)
        {
            var t0 = clock.ElapsedTicks;
            for (var i = 0; i < followers.Count; i++)
            {
                var (b, source, carried) = followers[i];
                Jitter2.LinearMath.JVector at = source.Position + followerCentres[i];
                if (!carried)
                {
                    if (b.Position != at) b.Position = at;
                    continue;
                }
                var velocity = (at - b.Position) * (1f / Dt);
                if (velocity == b.Velocity) continue;
                b.Velocity = velocity;
                if (velocity != Jitter2.LinearMath.JVector.Zero) b.SetActivationState(true);
            }
            PlacementTicks += clock.ElapsedTicks - t0;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt, multiThread: false);
            pairSizing?.Fit();
            AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (samples is null) return;
            samples.Add((clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency);
            Phases.Add(world);
        }

        public readonly JitterPhases Phases = new();

        public World World => world;
        public int ActiveCount => world.RigidBodies.ActiveCount;
        public long PlacementTicks;
        public long AllocatedBytes;

        public void Dispose() => world.Dispose();
    }
}
