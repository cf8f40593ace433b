/*
 * Runs an action untimed to warm it up, then times each further call separately and reduces the
 * sorted times to a median, a 99th percentile and mean bytes per call.
 */
using System.Diagnostics;

namespace Nightstep.Bench;

/// <summary>Times a step after warm-up and counts the bytes it allocates on this thread.</summary>
static class Measure
{
    public readonly record struct Result(double MedianMicroseconds, double P99Microseconds, double BytesPerCall);

    public static Result Run(Action step, int warmup, int samples)
    {
        for (var i = 0; i < warmup; i++) step();
        // Garbage left by the warm-up is collected now, so it does not bring on a collection among
        // the samples.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[samples];
        // Read after the times array is made, which keeps that array out of the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Result(times[samples / 2], times[(int)(samples * 0.99)], (double)bytes / samples);
    }

    public static void Print(string name, Result r) =>
        Console.WriteLine($"{name,-44} median {r.MedianMicroseconds,9:F2} us   p99 {r.P99Microseconds,9:F2} us   {r.BytesPerCall,8:F1} B/call");
}
