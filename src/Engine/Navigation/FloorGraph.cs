using System.Numerics;
using Nightstep.Engine.Physics;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// The walkable floors of a side-view level and the links between them. Floors are the top faces of the solid
/// colliders tagged <see cref="GroundTag"/>, merged where they meet at the same height, then cut wherever a
/// blocker stands on them within an agent's height: another ground collider (a raised block) or a
/// <see cref="NavObstacle"/>. Links join the floors under their two ends. Buffers are reused between builds.
/// </summary>
public sealed class FloorGraph
{
    public const string GroundTag = "Ground";

    /// <summary>Floors closer than this in height, or in gap, are one floor.</summary>
    public const float MergeTolerance = 0.05f;

    /// <summary>Pieces shorter than this are dropped.</summary>
    public const float MinSegmentLength = 0.05f;

    static readonly Comparison<FloorSegment> ByHeightThenX = static (a, b) =>
        a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.MinX.CompareTo(b.MinX);

    readonly List<FloorSegment> segments = [];
    readonly List<FloorLink> links = [];
    readonly List<FloorSegment> raw = [];
    readonly List<Bounds> blockers = [];
    readonly List<FloorSegment> pieces = [];
    readonly List<FloorSegment> cutPieces = [];

    public IReadOnlyList<FloorSegment> Segments => segments;
    public IReadOnlyList<FloorLink> Links => links;

    /// <summary>Incremented by every build, so agents know to find their way again.</summary>
    public int Version { get; private set; }

    internal void Build(PhysicsWorld physics, IReadOnlyList<NavObstacle> obstacles, IReadOnlyList<NavLink> navLinks, float agentHeight, float verticalReach)
    {
        raw.Clear();
        blockers.Clear();
        var slots = physics.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] is not { } c || c.IsTrigger || !c.SceneObject.CompareTag(GroundTag)) continue;
            var b = c.Bounds;
            raw.Add(new FloorSegment(b.Max.Y, b.Min.X, b.Max.X));
            blockers.Add(b);
        }
        for (var i = 0; i < obstacles.Count; i++)
        {
            if (obstacles[i].TryGetBlockingBounds(out var b)) blockers.Add(b);
        }

        raw.Sort(ByHeightThenX);
        segments.Clear();
        for (var i = 0; i < raw.Count;)
        {
            var floor = raw[i++];
            while (i < raw.Count && raw[i].Y - floor.Y <= MergeTolerance && raw[i].MinX <= floor.MaxX + MergeTolerance)
            {
                floor = new FloorSegment(MathF.Max(floor.Y, raw[i].Y), floor.MinX, MathF.Max(floor.MaxX, raw[i].MaxX));
                i++;
            }
            Cut(floor, agentHeight);
        }
        segments.Sort(ByHeightThenX);

        links.Clear();
        for (var i = 0; i < navLinks.Count; i++)
        {
            var link = navLinks[i];
            var start = link.WorldStart;
            var end = link.WorldEnd;
            if (!TryProject(start, verticalReach, 0f, out var from, out var fromX) || !TryProject(end, verticalReach, 0f, out var to, out var toX)) continue;
            var a = new Vector2(fromX, segments[from].Y);
            var b = new Vector2(toX, segments[to].Y);
            links.Add(new FloorLink(from, a, to, b, Vector2.Distance(a, b) * link.CostModifier, link.Bidirectional, link));
        }
        Version++;
    }

    /// <summary>Removes from <paramref name="floor"/> every stretch a blocker stands on, and keeps the rest.</summary>
    void Cut(FloorSegment floor, float agentHeight)
    {
        pieces.Clear();
        pieces.Add(floor);
        foreach (var b in blockers)
        {
            if (b.Max.Y <= floor.Y + MergeTolerance || b.Min.Y >= floor.Y + agentHeight) continue;
            if (b.Max.X <= floor.MinX || b.Min.X >= floor.MaxX) continue;
            cutPieces.Clear();
            foreach (var p in pieces)
            {
                if (b.Max.X <= p.MinX || b.Min.X >= p.MaxX)
                {
                    cutPieces.Add(p);
                    continue;
                }
                if (b.Min.X > p.MinX) cutPieces.Add(p with { MaxX = b.Min.X });
                if (b.Max.X < p.MaxX) cutPieces.Add(p with { MinX = b.Max.X });
            }
            pieces.Clear();
            pieces.AddRange(cutPieces);
        }
        foreach (var p in pieces)
        {
            if (p.Length >= MinSegmentLength) segments.Add(p);
        }
    }

    /// <summary>
    /// The floor point for <paramref name="point"/>: on the highest floor under it that is at most
    /// <paramref name="verticalReach"/> above it; failing that, the nearest floor point. X is kept
    /// <paramref name="radius"/> from the floor's ends.
    /// </summary>
    public bool TryProject(Vector3 point, float verticalReach, float radius, out int segment, out float x)
    {
        segment = -1;
        x = 0f;
        var bestDrop = float.PositiveInfinity;
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            var drop = point.Y - s.Y;
            if (drop < -verticalReach || point.X < s.MinX || point.X > s.MaxX) continue;
            if (drop < bestDrop)
            {
                bestDrop = drop;
                segment = i;
            }
        }
        if (segment < 0)
        {
            var bestDistance = float.PositiveInfinity;
            for (var i = 0; i < segments.Count; i++)
            {
                var s = segments[i];
                var d = Vector2.DistanceSquared(new Vector2(point.X, point.Y), new Vector2(Math.Clamp(point.X, s.MinX, s.MaxX), s.Y));
                if (d < bestDistance)
                {
                    bestDistance = d;
                    segment = i;
                }
            }
        }
        if (segment < 0) return false;
        x = segments[segment].Clamp(point.X, radius);
        return true;
    }
}
