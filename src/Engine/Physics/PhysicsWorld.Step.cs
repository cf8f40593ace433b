using System.Diagnostics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Nightstep.Engine.Physics;

/// <summary>Time spent in each phase of the physics steps since the last reset, for benchmarks and diagnostics.</summary>
public struct PhysicsStepTimings
{
    long syncIn, solver, writeBack, triggers, events;

    public int Steps { get; private set; }

    /// <summary>Bytes Jitter allocated inside its steps (its pools growing when a new most of contacts appears).</summary>
    public long SolverBytesAllocated { get; private set; }

    internal void AddSolverBytes(long bytes) => SolverBytesAllocated += bytes;

    JitterStageSums jitterStages;

    internal void AddJitterStages(ReadOnlySpan<double> milliseconds)
    {
        for (var i = 0; i < milliseconds.Length && i < JitterStageSums.Length; i++) jitterStages[i] += milliseconds[i];
    }

    JitterStageSums treeStages;
    long treeMoves, syncVisits;

    internal void AddTreeStages(ReadOnlySpan<double> milliseconds, int moved)
    {
        for (var i = 0; i < milliseconds.Length && i < JitterStageSums.Length; i++) treeStages[i] += milliseconds[i];
        treeMoves += moved;
    }

    internal void AddSyncVisits(int visits) => syncVisits += visits;

    /// <summary>Mean microseconds per step of each stage of Jitter's broad phase tree update, as Jitter times them.</summary>
    public readonly double TreeStageMicroseconds(DynamicTree.Timings stage) =>
        Steps == 0 ? 0 : treeStages[(int)stage] * 1e3 / Steps;

    /// <summary>Mean shapes per step that left their enlarged box in the broad phase tree and were put back in it.</summary>
    public readonly double TreeMovesPerStep => Steps == 0 ? 0 : (double)treeMoves / Steps;

    /// <summary>Mean bodies per step that the sync before the Jitter step visited.</summary>
    public readonly double SyncVisitsPerStep => Steps == 0 ? 0 : (double)syncVisits / Steps;

    /// <summary>Mean microseconds per step of each stage of Jitter's own step, as Jitter times them.</summary>
    public readonly double JitterStageMicroseconds(World.Timings stage) =>
        Steps == 0 ? 0 : jitterStages[(int)stage] * 1e3 / Steps;

    [InlineArray(Length)]
    struct JitterStageSums
    {
        public const int Length = 16;
        double first;
    }

    internal void Add(long a, long b, long c, long d, long e)
    {
        syncIn += a;
        solver += b;
        writeBack += c;
        triggers += d;
        events += e;
        Steps++;
    }

    static double Micro(long ticks, int steps) => steps == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / steps;

    /// <summary>Mean microseconds per step: bodies following transforms, the Jitter step, transforms following bodies, triggers, event delivery.</summary>
    public readonly (double SyncIn, double Solver, double WriteBack, double Triggers, double Events) MeanMicroseconds =>
        (Micro(syncIn, Steps), Micro(solver, Steps), Micro(writeBack, Steps), Micro(triggers, Steps), Micro(events, Steps));
}

/// <summary>The phases of one physics step, in order.</summary>
public sealed partial class PhysicsWorld
{
    PhysicsStepTimings timings;

    /// <summary>Phase timings accumulated since the last <see cref="ResetTimings"/>.</summary>
    public PhysicsStepTimings Timings => timings;

    public void ResetTimings() => timings = default;

    // Room for a dozen ragdolls' bones moving at once, so a second ragdoll falling does not grow it mid-level.
    readonly List<PhysicsBody> writeBackOrder = new(256);
    static readonly Comparison<PhysicsBody> ParentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);
    bool writeBackOrderDirty;
    int seenMatrixVersion;
    int seenLayerChanges;
    int triggerMatrixVersion;

    internal void MarkWriteBackOrderDirty() => writeBackOrderDirty = true;

    readonly List<PhysicsBody> movedBodies = [];

    /// <summary>Bodies placed, reshaped or relayered since the last trigger pass.</summary>
    internal IReadOnlyList<PhysicsBody> MovedBodies => movedBodies;

    internal void NoteMoved(PhysicsBody body) => movedBodies.Add(body);

    void ForgetMoves()
    {
        // Clearing the flag removes nothing from the list (only setting it adds), so the list is cleared after.
        for (var i = 0; i < movedBodies.Count; i++) movedBodies[i].Moved = false;
        movedBodies.Clear();
    }

    /// <summary>
    /// One fixed step:
    /// <list type="number">
    /// <item>Drop contacts between layers that no longer touch.</item>
    /// <item>Bodies follow their transforms (static and kinematic; dynamic ones that game code moved); forces and drag.</item>
    /// <item>The Jitter step (contacts that begin are recorded, not delivered).</item>
    /// <item>Dynamic bodies write their poses to their transforms, parents before children.</item>
    /// <item>Trigger overlaps are compared with the last step's.</item>
    /// <item>Events are delivered: exits of colliders that left the world, trigger enter/stay/exit, collision enter.</item>
    /// </list>
    /// </summary>
    public void Step(float fixedStep)
    {
        if (!(fixedStep > 0f) || float.IsInfinity(fixedStep)) throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "The step must be a positive finite time.");
        if (IsStepping) throw new InvalidOperationException("A physics step cannot start inside another.");

        var t0 = Stopwatch.GetTimestamp();
        DropContactsOfChangedLayers();
        SyncBodiesFromTransforms(fixedStep);
        var t1 = Stopwatch.GetTimestamp();

        long t2, t3, t4;
        IsStepping = true;
        try
        {
            Contacts.BeginStep();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            TidyTreeThisStep();
            try
            {
                Jitter.Step(fixedStep, multiThread: false);
            }
            catch (ArithmeticException ex)
            {
                // A body went to infinity or NaN (a wild force, a degenerate shape). The game goes on without it.
                RecoverFromSolverFailure(ex);
            }
            PairSizing.Fit();
            timings.AddSolverBytes(GC.GetAllocatedBytesForCurrentThread() - bytes);
            timings.AddJitterStages(Jitter.DebugTimings);
            timings.AddTreeStages(Jitter.DynamicTree.DebugTimings, Jitter.DynamicTree.UpdatedProxyCount);
            t2 = Stopwatch.GetTimestamp();
            SyncTransformsFromBodies();
            t3 = Stopwatch.GetTimestamp();
            Triggers.Update(Layers.Version != triggerMatrixVersion);
            triggerMatrixVersion = Layers.Version;
            ForgetMoves();
            t4 = Stopwatch.GetTimestamp();
        }
        finally
        {
            IsStepping = false;
        }
        StepCount++;
        Events.Deliver();
        var t5 = Stopwatch.GetTimestamp();
        timings.Add(t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4);
    }

    /// <summary>Steps between two of the tree's tidying re-insertions (see <see cref="TidyTreeThisStep"/>).</summary>
    const int TreeTidyInterval = 4;

    /// <summary>
    /// Lets Jitter re-insert one of the broad phase tree's shapes from the top on every few steps, which keeps
    /// the tree from drifting out of shape as moving shapes are put back in it. Done on every step, as Jitter
    /// does by default, it cost as much as the rest of the tree's upkeep in a level of a few dozen shapes, most
    /// of which never move.
    /// </summary>
    void TidyTreeThisStep() => Jitter.DynamicTree.EnableAutomaticOptimization = StepCount % TreeTidyInterval == 0;

    /// <summary>Places static and kinematic bodies at their transforms now, without stepping (queries right after moving things).</summary>
    public void SyncTransforms()
    {
        ThrowIfStepping();
        foreach (var body in bodies)
        {
            if (body.Type != BodyType.Dynamic) body.PlaceAtTransform();
        }
    }

    /// <summary>Puts every body whose state is not finite back at its transform, at rest, and logs which.</summary>
    void RecoverFromSolverFailure(Exception ex)
    {
        var reset = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsFinite()) continue;
            body.ResetToTransform();
            reset++;
        }
        Log.Error($"The physics step failed ({ex.GetType().Name}: {ex.Message}); {reset} bodies were put back at rest.");
    }

    void DropContactsOfChangedLayers()
    {
        var matrixChanged = Layers.Version != seenMatrixVersion;
        seenMatrixVersion = Layers.Version;
        // Most steps nothing changed its layer: skip the walk.
        if (!matrixChanged && SceneObject.LayerChanges == seenLayerChanges) return;
        seenLayerChanges = SceneObject.LayerChanges;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var changed = matrixChanged;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                var layer = c.Layer;
                if (layer == c.SeenLayer) continue;
                c.SeenLayer = layer;
                changed = true;
                body.Moved = true;
            }
            // Jitter keeps a pair's contacts until they separate; a pair that may no longer touch starts over.
            if (changed && body.Jitter.Contacts.Count > 0) body.Jitter.ClearContactCache();
        }
    }

    readonly List<PhysicsBody> toSync = [];
    int syncPass;

    /// <summary>A body asks to be visited by the next sync (its transform changed, or it was given a force or velocity).</summary>
    internal void NoteForSync(PhysicsBody body) => toSync.Add(body);

    /// <summary>
    /// Visits the bodies awake in Jitter and the ones noted since the last step, each once; the rest (still
    /// statics, sleeping bodies nobody touched) have nothing to follow.
    /// </summary>
    void SyncBodiesFromTransforms(float dt)
    {
        var pass = ++syncPass;
        var visits = 0;
        var awake = Jitter.RigidBodies;
        for (var i = 0; i < awake.ActiveCount; i++)
        {
            if (awake[i].Tag is PhysicsBody body && body.SyncOnce(dt, pass)) visits++;
        }
        // A visit may note more (a transform put back after a bad value): those join the end and are visited too.
        for (var i = 0; i < toSync.Count; i++)
        {
            if (toSync[i].SyncOnce(dt, pass)) visits++;
        }
        toSync.Clear();
        timings.AddSyncVisits(visits);
    }

    /// <summary>
    /// Awake dynamic bodies write their poses. Bodies at the top of their hierarchy move no other body's transform,
    /// so they are taken straight from Jitter's awake bodies; the ones below another transform follow in order,
    /// parents first, so a child's world pose is worked out from its parent's new one.
    /// </summary>
    void SyncTransformsFromBodies()
    {
        if (writeBackOrderDirty)
        {
            writeBackOrder.Clear();
            foreach (var body in bodies)
            {
                if (body.IsDynamic && body.Depth > 0) writeBackOrder.Add(body);
            }
            writeBackOrder.Sort(ParentsFirst);
            writeBackOrderDirty = false;
        }
        var awake = Jitter.RigidBodies;
        for (var i = 0; i < awake.ActiveCount; i++)
        {
            if (awake[i].Tag is PhysicsBody { IsParked: false, Depth: 0 } body) body.SyncToTransform();
        }
        for (var i = 0; i < writeBackOrder.Count; i++) writeBackOrder[i].SyncToTransform();
    }

    /// <summary>What Jitter's world holds now, for benchmarks: bodies by motion and awake, contacts, constraints, tree proxies.</summary>
    internal string DescribeJitterWorld()
    {
        int statics = 0, kinematics = 0, dynamics = 0;
        foreach (var body in Jitter.RigidBodies)
        {
            switch (body.MotionType)
            {
                case Jitter2.Dynamics.MotionType.Static: statics++; break;
                case Jitter2.Dynamics.MotionType.Kinematic: kinematics++; break;
                default: dynamics++; break;
            }
        }
        var data = Jitter.RawData;
        return $"bodies {Jitter.RigidBodies.Count} ({statics} static, {kinematics} kinematic, {dynamics} dynamic; {data.ActiveRigidBodies.Length} awake), " +
               $"contacts {data.ActiveContacts.Length} awake of {data.Contacts.Length}, constraints {data.ActiveConstraints.Length + data.ActiveSmallConstraints.Length} awake, " +
               $"tree proxies {Jitter.DynamicTree.Proxies.Count}, potential pairs {Jitter.DynamicTree.HashSetInfo.Count} in {Jitter.DynamicTree.HashSetInfo.TotalSize} slots";
    }
}
