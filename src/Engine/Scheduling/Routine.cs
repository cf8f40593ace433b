using System.Collections;

namespace Nightstep.Engine.Scheduling;

/// <summary>A running routine: a stack of enumerators (nested routines) and what it waits for. Pooled.</summary>
internal sealed class Routine
{
    public readonly List<IEnumerator> Stack = new(4);
    public Behaviour? Owner;
    public int Generation;
    public bool Alive;
    public WaitKind Waiting;
    public double WakeAt;
    public int WakeFrame;
    public RoutineHandle WaitFor;

    public void Reset()
    {
        Stack.Clear();
        Owner = null;
        Alive = false;
        Waiting = WaitKind.None;
        WaitFor = default;
        Generation++;
    }
}

internal enum WaitKind : byte
{
    None,
    Frame,
    ScaledTime,
    RealTime,
    Routine,
}
