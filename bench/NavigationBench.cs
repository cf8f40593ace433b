/*
 * Times the destination requests of a row of navigation agents, apart from the frame that moves
 * them. Run builds a floor, five obstacles and the agents, then repeats a local Frame function
 * that first makes the requests under the clock and then steps the host. Frame adds to two
 * captured counters, which each round zeroes before its 5,000 frames and divides by afterwards.
 * The byte count is taken once around all the rounds and covers the whole frame, not just the
 * requests.
 */
using System.Diagnostics;
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;

namespace Nightstep.Bench;

/// <summary>
/// What guards' asks for a path cost: agents patrolling a floor cut by walls and a gate (obstacles), each asking for
/// its patrol point every frame as guards do; the asks are timed apart from the rest of the frame.
/// </summary>
static class NavigationBench
{
    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive argument gives 20 agents.
        var count = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        using var host = new GameHost();
        Block("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 4f)).Tag = FloorGraph.GroundTag;
        foreach (var x in (ReadOnlySpan<float>)[-28f, -12f, 12f, 28f]) Block("wall", new Vector3(x, 1.5f, 0f), new Vector3(0.6f, 3f, 4f)).AddComponent<NavObstacle>();
        Block("gate", new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 4f)).AddComponent<NavObstacle>();
        var agents = new NavAgent[count];
        var points = new Vector3[count * 2];
        for (var i = 0; i < count; i++)
        {
            // Spreads the agents evenly from x = -10 to 10; with 20 of them the gap is 20 / 19,
            // about 1.05. The Max keeps a single agent from dividing by zero and puts it at -10.
            var x = -10f + 20f * i / Math.Max(1, count - 1);
            var guard = new SceneObject($"guard {i}");
            guard.Transform.Position = new Vector3(x, 0f, 0f);
            agents[i] = guard.AddComponent<NavAgent>(a => a.StoppingDistance = 0.3f);
            points[2 * i] = new Vector3(x - 4f, 0f, 0f);
            points[2 * i + 1] = new Vector3(x + 4f, 0f, 0f);
        }
        // Zero or one per agent, choosing between its two neighbouring entries in points: agent 3
        // uses 6 or 7.
        var heading = new int[count];
        long asking = 0;
        var frames = 0;
        void Frame()
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                a.SetDestination(points[2 * i + heading[i]]);
                if (a.RemainingDistance <= a.StoppingDistance)
                {
                    // Flips to the other end and asks again at once, so the agent does not spend
                    // this frame's step on a point it has reached.
                    heading[i] ^= 1;
                    a.SetDestination(points[2 * i + heading[i]]);
                }
            }
            // The clock is read before the host steps, so movement and physics stay out of the
            // sum.
            asking += Stopwatch.GetTimestamp() - start;
            host.Step();
            frames++;
        }

        for (var i = 0; i < 20_000; i++) Frame(); // until the compiler has optimised the asks
        Console.WriteLine($"navigation: {count} agents patrolling a floor cut by 5 obstacles, asking for their point every frame; 5 rounds of 5,000 frames");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 5; round++)
        {
            asking = 0;
            frames = 0;
            for (var i = 0; i < 5_000; i++) Frame();
            Console.WriteLine($"  round {round + 1}: {asking * 1e9 / Stopwatch.Frequency / frames / count,6:F1} ns per agent's ask a frame");
        }
        Console.WriteLine($"  allocated per frame: {(double)(GC.GetAllocatedBytesForCurrentThread() - before) / 25_000:0.0} B");
        return 0;
    }

    static SceneObject Block(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        return obj;
    }
}
