namespace Nightstep.Engine.Scheduling;

/// <summary>
/// What a routine may yield besides <c>null</c> (resume next frame). The returned objects are pooled and
/// recycled when the routine resumes: yield them directly, once; do not keep them.
/// </summary>
public static class Wait
{
    static readonly Stack<WaitSeconds> pool = new();

    /// <summary>Resume after this many seconds of scaled game time (slow motion stretches it; a time scale of 0 holds it).</summary>
    public static WaitSeconds Seconds(float seconds) => Rent(seconds, real: false);

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => Rent(seconds, real: true);

    static WaitSeconds Rent(float seconds, bool real)
    {
        var w = pool.Count > 0 ? pool.Pop() : new WaitSeconds();
        w.Duration = seconds;
        w.Real = real;
        return w;
    }

    internal static void Return(WaitSeconds w) => pool.Push(w);
}

public sealed class WaitSeconds
{
    internal WaitSeconds() { }
    public float Duration { get; internal set; }
    public bool Real { get; internal set; }
}

/// <summary>A handle on a running routine. A stale handle (the routine finished, its slot was reused) does nothing.</summary>
public readonly struct RoutineHandle
{
    internal RoutineHandle(Routine routine)
    {
        Routine = routine;
        Generation = routine.Generation;
    }

    internal Routine? Routine { get; }
    internal int Generation { get; }

    public bool IsRunning => Routine is not null && Routine.Generation == Generation && Routine.Alive;
}
