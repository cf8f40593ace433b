using System.Diagnostics;

namespace Nightstep.Engine;

/// <summary>
/// Where the time (and the garbage) of a runtime's frames goes, phase by phase, while it is attached to the
/// runtime (<see cref="Runtime.PhaseTimings"/>): for benchmarks and diagnostics. Each frame system is timed on its own.
/// </summary>
public sealed class FramePhaseTimings
{
    /// <summary>The phases of a frame in order; frame systems follow, one entry each, by their type's name.</summary>
    public static readonly string[] Phases = ["input and UI", "starts", "physics steps", "OnFrame", "scheduler", "OnLateFrame", "end of frame"];

    internal const int Input = 0, Starts = 1, Physics = 2, OnFrame = 3, Scheduler = 4, LateFrame = 5, EndOfFrame = 6;

    readonly List<string> systemNames = [];
    long[] ticks = new long[Phases.Length];
    long[] bytes = new long[Phases.Length];

    public int Frames { get; internal set; }

    internal void Add(int phase, long elapsed, long allocated)
    {
        ticks[phase] += elapsed;
        bytes[phase] += allocated;
    }

    internal void AddSystem(int index, IFrameSystem system, long elapsed, long allocated)
    {
        var slot = Phases.Length + index;
        if (slot >= ticks.Length)
        {
            Array.Resize(ref ticks, slot + 1);
            Array.Resize(ref bytes, slot + 1);
        }
        while (systemNames.Count <= index) systemNames.Add("");
        if (systemNames[index].Length == 0) systemNames[index] = system.GetType().Name;
        Add(slot, elapsed, allocated);
    }

    /// <summary>Each phase (then each frame system) with its mean microseconds and bytes allocated per frame.</summary>
    public IReadOnlyList<(string Phase, double MeanMicroseconds, double MeanBytes)> Means()
    {
        var result = new List<(string, double, double)>();
        for (var i = 0; i < ticks.Length; i++)
        {
            var name = i < Phases.Length ? Phases[i] : systemNames[i - Phases.Length];
            result.Add(Frames == 0 ? (name, 0, 0) : (name, ticks[i] * 1e6 / Stopwatch.Frequency / Frames, (double)bytes[i] / Frames));
        }
        return result;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        Frames = 0;
    }
}
