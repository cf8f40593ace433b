using System.Diagnostics;

namespace Nightstep.Engine;

/// <summary>
/// Time spent in each behaviour type's hooks (<c>OnPhysicsStep</c>, <c>OnFrame</c>, <c>OnLateFrame</c>) while it is
/// attached to the runtime (<see cref="ObjectRegistry.BehaviourTimings"/>): for benchmarks that look for the
/// behaviours worth making cheaper. Each call is timed on its own, which costs about as much as a small hook, so
/// attach it only to a run of its own.
/// </summary>
public sealed class BehaviourTimings
{
    /// <summary>The hooks timed, in the order of <see cref="Entries"/>' hook names.</summary>
    public static readonly string[] Hooks = ["OnPhysicsStep", "OnFrame", "OnLateFrame"];

    internal const int PhysicsStep = 0, Frame = 1, LateFrame = 2;

    readonly Dictionary<(Type, int), (long Ticks, long Calls)> sums = [];

    public int Frames { get; internal set; }

    internal void Add(Type type, int hook, long ticks)
    {
        var key = (type, hook);
        var (t, c) = sums.GetValueOrDefault(key);
        sums[key] = (t + ticks, c + 1);
    }

    /// <summary>Each behaviour type and hook with its microseconds per frame and calls per frame, costliest first.</summary>
    public IReadOnlyList<(string Behaviour, string Hook, double MicrosecondsPerFrame, double CallsPerFrame)> Entries()
    {
        var frames = Math.Max(1, Frames);
        var result = new List<(string, string, double, double)>();
        foreach (var ((type, hook), (ticks, calls)) in sums)
            result.Add((type.Name, Hooks[hook], ticks * 1e6 / Stopwatch.Frequency / frames, (double)calls / frames));
        result.Sort(static (a, b) => b.Item3.CompareTo(a.Item3));
        return result;
    }
}
