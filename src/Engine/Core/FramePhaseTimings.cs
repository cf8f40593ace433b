using System.Diagnostics;

namespace Nightstep.Engine;

/// <summary>
/// Where the time of a runtime's frames goes, phase by phase, while it is attached to the runtime
/// (<see cref="Runtime.PhaseTimings"/>): for benchmarks and diagnostics. Each frame system is timed on its own.
/// </summary>
public sealed class FramePhaseTimings
{
    /// <summary>The phases of a frame in order; frame systems follow, one entry each, by their type's name.</summary>
    public static readonly string[] Phases = ["input and UI", "starts", "physics steps", "OnFrame", "scheduler", "OnLateFrame", "end of frame"];

    internal const int Input = 0, Starts = 1, Physics = 2, OnFrame = 3, Scheduler = 4, LateFrame = 5, EndOfFrame = 6;

    readonly List<string> systemNames = [];
    long[] ticks = new long[Phases.Length];

    public int Frames { get; internal set; }

    internal void Add(int phase, long elapsed) => ticks[phase] += elapsed;

    internal void AddSystem(int index, IFrameSystem system, long elapsed)
    {
        var slot = Phases.Length + index;
        if (slot >= ticks.Length) Array.Resize(ref ticks, slot + 1);
        while (systemNames.Count <= index) systemNames.Add("");
        if (systemNames[index].Length == 0) systemNames[index] = system.GetType().Name;
        ticks[slot] += elapsed;
    }

    /// <summary>Each phase (then each frame system) with its mean microseconds per frame.</summary>
    public IReadOnlyList<(string Phase, double MeanMicroseconds)> Means()
    {
        var result = new List<(string, double)>();
        for (var i = 0; i < ticks.Length; i++)
        {
            var name = i < Phases.Length ? Phases[i] : systemNames[i - Phases.Length];
            result.Add((name, Frames == 0 ? 0 : ticks[i] * 1e6 / Stopwatch.Frequency / Frames));
        }
        return result;
    }

    public void Reset()
    {
        Array.Clear(ticks);
        Frames = 0;
    }
}
