/*
 * Turns a start and a goal already placed on floors into the list of corners an agent walks. Find
 * lays the nodes out in parallel arrays, spreads costs through Relax, then follows the previous
 * indices back from the end node to write the corners in walking order. If the goal was never
 * reached, NearestReachable picks the end node instead. The arrays are scratch space overwritten
 * by each search, so one instance can run only one search at a time.
 */
using System.Numerics;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// Shortest paths over a <see cref="FloorGraph"/>. The nodes are the start, the goal and both ends of every
/// link; two nodes on the same floor are joined by walking, link ends by the link. Floors are few, so a plain
/// Dijkstra over arrays that grow once is enough. When the goal cannot be reached, the path ends at the
/// reachable floor point nearest to it.
/// </summary>
internal sealed class FloorPathfinder
{
    const int Start = 0;
    const int Goal = 1;

    /// <summary>
    /// Parallel arrays indexed by node: 0 is the start, 1 the goal, and link i has its from end at
    /// 2 + 2i and its to end at 3 + 2i, so link 3 owns nodes 8 and 9.
    /// </summary>
    int[] nodeSegment = new int[8];
    Vector2[] nodePosition = new Vector2[8];
    float[] distance = new float[8];
    int[] previous = new int[8];
    bool[] viaLink = new bool[8];
    bool[] done = new bool[8];
    int[] chain = new int[8];

    /// <summary>Fills <paramref name="corners"/> (cleared first) with the way from the start to the goal.</summary>
    public NavPathStatus Find(FloorGraph graph, int startSegment, Vector2 start, int goalSegment, Vector2 goal, float radius, List<NavCorner> corners)
    {
        corners.Clear();
        var links = graph.Links;
        var count = 2 + 2 * links.Count;
        Grow(count);
        nodeSegment[Start] = startSegment;
        nodePosition[Start] = start;
        nodeSegment[Goal] = goalSegment;
        nodePosition[Goal] = goal;
        var segments = graph.Segments;
        for (var i = 0; i < links.Count; i++)
        {
            var l = links[i];
            nodeSegment[2 + 2 * i] = l.FromSegment;
            // Link ends are pulled in from the floor's ends by the radius, as the agent's own
            // position is; the link's cost stays the one stored in the graph.
            nodePosition[2 + 2 * i] = new Vector2(segments[l.FromSegment].Clamp(l.From.X, radius), l.From.Y);
            nodeSegment[3 + 2 * i] = l.ToSegment;
            nodePosition[3 + 2 * i] = new Vector2(segments[l.ToSegment].Clamp(l.To.X, radius), l.To.Y);
        }

        for (var i = 0; i < count; i++)
        {
            distance[i] = float.PositiveInfinity;
            previous[i] = -1;
            viaLink[i] = false;
            done[i] = false;
        }
        distance[Start] = 0f;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < count; i++)
            {
                if (!done[i] && float.IsFinite(distance[i]) && (u < 0 || distance[i] < distance[u])) u = i;
            }
            // Either nothing reachable is left, or the goal is the cheapest open node and, with no
            // negative costs, can't get cheaper.
            if (u < 0 || u == Goal) break;
            done[u] = true;
            for (var v = 0; v < count; v++)
            {
                if (done[v] || nodeSegment[v] != nodeSegment[u]) continue;
                Relax(u, v, MathF.Abs(nodePosition[v].X - nodePosition[u].X), false);
            }
            if (u >= 2)
            {
                // Undoes the node numbering: nodes 8 and 9 both give link 3, and the even one is
                // its from end. The to end leads back only over a bidirectional link.
                var link = links[(u - 2) / 2];
                var isFrom = (u - 2) % 2 == 0;
                if (isFrom) Relax(u, u + 1, link.Cost, true);
                else if (link.Bidirectional) Relax(u, u - 1, link.Cost, true);
            }
        }

        var end = Goal;
        var status = NavPathStatus.Complete;
        var partialEnd = Vector2.Zero;
        if (!float.IsFinite(distance[Goal]))
        {
            status = NavPathStatus.Partial;
            end = NearestReachable(segments, goal, radius, count, out partialEnd);
        }

        var length = 0;
        // Collects the nodes end first, hence the reversed loop below. The start is left out
        // because the agent already stands there.
        for (var n = end; n != Start && n >= 0; n = previous[n]) chain[length++] = n;
        for (var i = length - 1; i >= 0; i--)
        {
            var n = chain[i];
            corners.Add(new NavCorner(nodePosition[n], nodeSegment[n], viaLink[n]));
        }
        if (status == NavPathStatus.Partial)
        {
            // The partial end usually lies between nodes, so it needs its own corner, walked to on
            // the end node's floor.
            var segment = end == Start ? startSegment : nodeSegment[end];
            corners.Add(new NavCorner(partialEnd, segment, false));
        }
        return status;
    }

    void Relax(int u, int v, float cost, bool link)
    {
        var d = distance[u] + cost;
        // On equal cost the way found first stays.
        if (d >= distance[v]) return;
        distance[v] = d;
        previous[v] = u;
        viaLink[v] = link;
    }

    /// <summary>The reached node whose floor comes nearest to the goal, and that nearest floor point.</summary>
    int NearestReachable(IReadOnlyList<FloorSegment> segments, Vector2 goal, float radius, int count, out Vector2 point)
    {
        var best = Start;
        var bestDistance = float.PositiveInfinity;
        var bestCost = float.PositiveInfinity;
        point = nodePosition[Start];
        for (var n = 0; n < count; n++)
        {
            if (n == Goal || !float.IsFinite(distance[n])) continue;
            var s = segments[nodeSegment[n]];
            var candidate = new Vector2(s.Clamp(goal.X, radius), s.Y);
            var d = Vector2.DistanceSquared(candidate, goal);
            var cost = distance[n] + MathF.Abs(candidate.X - nodePosition[n].X);
            // Nodes on one floor give the same candidate, so the cheaper total way decides: for a
            // candidate at x 2, a start at x 0 costs 2, while a link end at x 4 costs 4 + 2 = 6.
            if (d < bestDistance - 1e-6f || (MathF.Abs(d - bestDistance) <= 1e-6f && cost < bestCost))
            {
                best = n;
                bestDistance = d;
                bestCost = cost;
                point = candidate;
            }
        }
        return best;
    }

    void Grow(int count)
    {
        // Old contents are dropped, not copied, so this must run before Find fills the nodes. Four
        // links need 10 nodes, which takes the arrays from 8 to 16.
        if (nodeSegment.Length >= count) return;
        var size = Math.Max(count, nodeSegment.Length * 2);
        nodeSegment = new int[size];
        nodePosition = new Vector2[size];
        distance = new float[size];
        previous = new int[size];
        viaLink = new bool[size];
        done = new bool[size];
        chain = new int[size];
    }
}
