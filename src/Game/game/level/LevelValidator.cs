using System.Globalization;
using System.Numerics;

namespace Nightstep.Game.Level;

/// <summary>
/// Checks that a level can be played: one ninja start, at least one opponent, every character and patrol
/// point standing on a floor, guards patrolling their own stretch of floor, and every opponent's stretch
/// reachable from the ninja's with the means the level offers. A wall standing on a floor cuts it in two, as
/// it does for walking. Returns the problems found, each naming the entry.
/// </summary>
public static class LevelValidator
{
    const float StandTolerance = 0.05f;

    /// <summary>A wall this far above a floor (or higher) leaves the floor whole: characters walk under it.</summary>
    const float Headroom = 1.8f;

    /// <summary>One stretch of walkable floor: a floor entry, or the part of one between walls.</summary>
    readonly record struct Stretch(float Y, float MinX, float MaxX);

    public static IReadOnlyList<string> Check(LevelFile level, float floorHeight)
    {
        var problems = new List<string>();
        var floors = Stretches(level);
        var ninjas = level.Entries.Where(e => e.Template.Name == "Ninja").ToList();
        var guards = level.Entries.Where(e => e.Template.Name == "Guard").ToList();

        if (ninjas.Count != 1) problems.Add($"{level.Name}: needs exactly one Ninja, has {ninjas.Count}");
        if (guards.Count == 0) problems.Add($"{level.Name}: has no opponent, so it could never be won");

        int? FloorUnder(Vector3 p)
        {
            for (var i = 0; i < floors.Count; i++)
            {
                var f = floors[i];
                if (MathF.Abs(p.Y - f.Y) <= StandTolerance && p.X >= f.MinX && p.X <= f.MaxX) return i;
            }
            return null;
        }

        string Name(LevelEntry e) => $"{level.Name}, entry {e.Index.ToString(CultureInfo.InvariantCulture)} ({e.Template.Name})";

        foreach (var e in ninjas.Concat(guards))
        {
            if (FloorUnder(e.Position) is null) problems.Add($"{Name(e)}: does not stand on a floor at {e.Position}");
        }
        foreach (var g in guards)
        {
            var own = FloorUnder(g.Position);
            foreach (var point in g.Values.VectorList("route"))
            {
                var under = FloorUnder(point);
                if (under is null) problems.Add($"{Name(g)}: route point {point} is not on a floor");
                else if (own is not null && under != own) problems.Add($"{Name(g)}: route point {point} is on another floor than the guard (or beyond a wall)");
            }
        }

        // Floors joined by stairs: the foot on one floor, the head one floor height above on another.
        var links = new List<(int, int)>();
        foreach (var s in level.Entries.Where(e => e.Template.Name == "Stairs"))
        {
            var foot = FloorUnder(s.Position);
            var head = FloorUnder(s.Position + new Vector3(0, floorHeight, 0));
            if (foot is null || head is null) problems.Add($"{Name(s)}: needs a floor at its foot and at its head, {floorHeight.ToString(CultureInfo.InvariantCulture)} higher");
            else links.Add((foot.Value, head.Value));
        }
        if (ninjas.Count == 1 && FloorUnder(ninjas[0].Position) is { } start)
        {
            var reached = new HashSet<int> { start };
            for (var grew = true; grew;)
            {
                grew = false;
                foreach (var (a, b) in links)
                {
                    if (reached.Contains(a) && reached.Add(b)) grew = true;
                    if (reached.Contains(b) && reached.Add(a)) grew = true;
                }
            }
            foreach (var g in guards)
            {
                if (FloorUnder(g.Position) is { } floor && !reached.Contains(floor)) problems.Add($"{Name(g)}: stands on a floor the ninja cannot reach");
            }
        }
        return problems;
    }

    /// <summary>Every floor entry, cut where a wall stands on it, sorted by height then x.</summary>
    static List<Stretch> Stretches(LevelFile level)
    {
        var walls = level.Entries.Where(e => e.Template.Name == "Wall").ToList();
        var result = new List<Stretch>();
        foreach (var f in level.Entries.Where(e => e.Template.Name == "Floor"))
        {
            var half = f.Values.Number("width") / 2f;
            var pieces = new List<Stretch> { new(f.Position.Y, f.Position.X - half, f.Position.X + half) };
            foreach (var w in walls)
            {
                var bottom = w.Position.Y;
                var top = bottom + w.Values.Number("height");
                if (top <= f.Position.Y + StandTolerance || bottom >= f.Position.Y + Headroom) continue;
                var left = w.Position.X - w.Values.Number("width") / 2f;
                var right = w.Position.X + w.Values.Number("width") / 2f;
                var cut = new List<Stretch>();
                foreach (var p in pieces)
                {
                    if (right <= p.MinX || left >= p.MaxX) { cut.Add(p); continue; }
                    if (left > p.MinX) cut.Add(p with { MaxX = left });
                    if (right < p.MaxX) cut.Add(p with { MinX = right });
                }
                pieces = cut;
            }
            result.AddRange(pieces);
        }
        return result;
    }
}
