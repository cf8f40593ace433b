using System.Diagnostics;
using Nightstep.Engine.Input;
using Nightstep.Engine.Scenes;
using Nightstep.Engine.Scheduling;
using Nightstep.Engine.Time;

namespace Nightstep.Engine;

/// <summary>An engine subsystem stepped with physics (the physics world): runs after every behaviour's <c>OnPhysicsStep</c>.</summary>
public interface IPhysicsSystem
{
    void Step(float fixedStep);
}

/// <summary>An engine subsystem that reacts to this frame's input right after it is polled, before any behaviour runs (UI pointer events).</summary>
public interface IInputSystem
{
    void ProcessInput(InputState input);
}

/// <summary>An engine subsystem stepped once a frame after routines and before <c>OnLateFrame</c> (tweens, particles, animation).</summary>
public interface IFrameSystem
{
    void Frame(Clock clock);
}

/// <summary>
/// An engine subsystem run at the end of every frame, after <c>OnLateFrame</c> and before destroys and a
/// scene switch, and once more after them: work gathered during the frame (writes to disk) is done here
/// once, and nothing is left over when a scene changes or the program stops after the frame.
/// </summary>
public interface IEndOfFrameSystem
{
    void EndFrame();
}

/// <summary>
/// One running game world: its objects, clock, scheduler, scenes, input and screen. The window's loop and
/// the headless host both call <see cref="Frame"/>, which runs the phases of a frame in this order:
/// <list type="number">
/// <item>Input: the input source writes this frame's pointer, keys and gamepad; input systems (UI events) react to it.</item>
/// <item>Time: real frame time (at most 0.1 s) and scaled time.</item>
/// <item>Starts: <c>OnStart</c> of behaviours enabled since the last pass; a background scene that may activate is queued.</item>
/// <item>Physics: zero or more fixed steps (at most 5): every <c>OnPhysicsStep</c>, then the physics systems,
/// which deliver trigger and collision callbacks after their step.</item>
/// <item>Starts again (for behaviours made during physics), then <c>OnFrame</c> on every running behaviour.</item>
/// <item>Scheduler: due invocations, then routines that resume this frame.</item>
/// <item>Frame systems (tweens, animation, particles), then <c>OnLateFrame</c>.</item>
/// <item>End of frame: end-of-frame systems, delayed and pending destroys, a pending scene switch, then the
/// end-of-frame systems again (for what the destroy and creation hooks asked for).</item>
/// </list>
/// Drawing is the window's business, after <see cref="Frame"/> returns.
/// </summary>
public sealed class Runtime
{
    static Runtime? current;

    readonly List<IPhysicsSystem> physicsSystems = [];
    readonly List<IFrameSystem> frameSystems = [];
    readonly List<IInputSystem> inputSystems = [];
    readonly List<IEndOfFrameSystem> endOfFrameSystems = [];
    readonly Dictionary<Type, object> services = [];

    /// <summary>Seed of the sequence <see cref="NewRandom"/> draws from; the same for every runtime.</summary>
    public const int RandomSeed = 20261224;

    readonly Random seeds = new(RandomSeed);

    public Runtime()
    {
        Clock = new Clock();
        Objects = new ObjectRegistry();
        Scheduler = new Scheduler(Clock);
        Scenes = new SceneManager(Objects);
    }

    /// <summary>The runtime that new objects join and static game code talks to. Created on first use.</summary>
    public static Runtime Current
    {
        get => current ??= new Runtime();
        set => current = value;
    }

    public Clock Clock { get; }
    public ObjectRegistry Objects { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();
    public IInputSource? InputSource { get; set; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    public void AddPhysicsSystem(IPhysicsSystem system) => physicsSystems.Add(system);
    public void AddFrameSystem(IFrameSystem system) => frameSystems.Add(system);
    public void AddInputSystem(IInputSystem system) => inputSystems.Add(system);
    public void AddEndOfFrameSystem(IEndOfFrameSystem system) => endOfFrameSystems.Add(system);

    /// <summary>An engine subsystem shared by the runtime's objects (the physics world, the tween runner), made on first use.</summary>
    public T GetService<T>(Func<Runtime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// A random source for one component, seeded from this runtime's own sequence: components made in the same
    /// order get the same numbers, so a run repeats exactly from the same input (replays, tests).
    /// </summary>
    public Random NewRandom() => new(seeds.Next());

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>When set, every frame adds the time of each of its phases here (benchmarks, diagnostics).</summary>
    public FramePhaseTimings? PhaseTimings { get; set; }

    public void Frame(float realDeltaTime)
    {
        if (InFrame) throw new InvalidOperationException("A frame cannot start inside another frame.");
        InFrame = true;
        try
        {
            var timings = PhaseTimings;
            var t = timings is null ? 0 : Stopwatch.GetTimestamp();
            var allocated = timings is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            Input.BeginFrame();
            InputSource?.Poll(Input);
            for (var i = 0; i < inputSystems.Count; i++) inputSystems[i].ProcessInput(Input);

            Clock.BeginFrame(realDeltaTime);
            Scenes.PollBackground();
            Lap(timings, FramePhaseTimings.Input, ref t, ref allocated);
            Objects.RunStarts();
            Lap(timings, FramePhaseTimings.Starts, ref t, ref allocated);

            var steps = Clock.TakePhysicsSteps();
            for (var i = 0; i < steps; i++) PhysicsStep();
            Lap(timings, FramePhaseTimings.Physics, ref t, ref allocated);

            Objects.RunStarts();
            Lap(timings, FramePhaseTimings.Starts, ref t, ref allocated);
            Objects.RunFrame();
            Lap(timings, FramePhaseTimings.OnFrame, ref t, ref allocated);

            Scheduler.RunInvocations();
            Scheduler.RunRoutines();
            Lap(timings, FramePhaseTimings.Scheduler, ref t, ref allocated);

            for (var i = 0; i < frameSystems.Count; i++)
            {
                frameSystems[i].Frame(Clock);
                if (timings is not null) timings.AddSystem(i, frameSystems[i], Elapsed(ref t), Allocated(ref allocated));
            }
            Objects.RunLateFrame();
            Lap(timings, FramePhaseTimings.LateFrame, ref t, ref allocated);

            EndFrameSystems();
            Scheduler.RunDelayedDestroys();
            Objects.FlushDestroys();
            Scenes.SwitchIfPending();
            EndFrameSystems();
            Lap(timings, FramePhaseTimings.EndOfFrame, ref t, ref allocated);
            if (timings is not null) timings.Frames++;
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Adds the time and the bytes allocated since the last lap to a phase (when timing) and starts the next lap.</summary>
    static void Lap(FramePhaseTimings? timings, int phase, ref long since, ref long allocatedBefore)
    {
        if (timings is not null) timings.Add(phase, Elapsed(ref since), Allocated(ref allocatedBefore));
    }

    static long Allocated(ref long before)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var allocated = now - before;
        before = now;
        return allocated;
    }

    static long Elapsed(ref long since)
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = now - since;
        since = now;
        return elapsed;
    }

    void EndFrameSystems()
    {
        for (var i = 0; i < endOfFrameSystems.Count; i++) endOfFrameSystems[i].EndFrame();
    }

    void PhysicsStep()
    {
        Clock.InPhysicsStep = true;
        try
        {
            Objects.RunPhysicsStep();
            for (var i = 0; i < physicsSystems.Count; i++) physicsSystems[i].Step(Clock.FixedStep);
            Clock.AdvanceFixedTime();
        }
        finally
        {
            Clock.InPhysicsStep = false;
        }
    }
}
