using System.Diagnostics;

namespace Nightstep.Bench;

/// <summary>
/// What the hook list's timing adds to every call it times: the time between two readings of the clock with
/// nothing between them. A hook that only returns shows about this much a call, so a cheap hook called 19 times a
/// frame looks like a microsecond; subtract calls × this figure to see what a hook really does.
/// </summary>
static class HookTimingFloor
{
    public static void Print()
    {
        const int Readings = 200_000;
        long sum = 0;
        for (var round = 0; round < 2; round++)
        {
            sum = 0;
            for (var i = 0; i < Readings; i++)
            {
                var start = Stopwatch.GetTimestamp();
                sum += Stopwatch.GetTimestamp() - start;
            }
        }
        Console.WriteLine($"    (each timed call includes about {sum * 1e9 / Stopwatch.Frequency / Readings:F0} ns of the timing itself)");
    }
}
