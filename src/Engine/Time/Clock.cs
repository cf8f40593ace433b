namespace Nightstep.Engine.Time;

/// <summary>
/// Frame time, scaled and real. Scaled time drives gameplay, physics, invocations and
/// <see cref="Scheduling.Wait.Seconds"/>; real time drives fades, UI animation and <see cref="Scheduling.Wait.RealSeconds"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest real frame time a frame accounts for; longer pauses (a debugger, a dragged window) are cut.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    float timeScale = 1f;
    float fixedStep = 1f / 60f;
    double accumulator;

    /// <summary>Scaled duration of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? fixedStep : FrameDeltaTime;

    /// <summary>Scaled duration of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of this frame (clamped to <see cref="MaxFrameTime"/>), unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled time of physics: advances by the fixed step, step by step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Global time scale: 1 is normal speed, 0 stops gameplay time (physics and scaled waits).</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds per physics step (1/60 by default). Slow motion changes it together with <see cref="TimeScale"/>.</summary>
    public float FixedStep
    {
        get => fixedStep;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number.");
            fixedStep = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        Time += FrameDeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
        accumulator += FrameDeltaTime;
    }

    /// <summary>Takes the number of fixed steps this frame owes, at most <see cref="MaxStepsPerFrame"/>.</summary>
    internal int TakePhysicsSteps()
    {
        var steps = 0;
        while (accumulator >= fixedStep && steps < MaxStepsPerFrame)
        {
            accumulator -= fixedStep;
            steps++;
        }
        if (steps == MaxStepsPerFrame && accumulator >= fixedStep) accumulator = 0;
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += fixedStep;
}
