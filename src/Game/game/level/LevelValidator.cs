using System.Globalization;
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Player;

namespace Nightstep.Game.Level;

/// <summary>
/// Checks that a level can be played (the game runs it on every level it loads): one ninja start, at least one opponent (a guard or a statue), every
/// character, statue, gate, button, pickup and patrol point standing on a floor, guards patrolling their own
/// floor, every gate's button reachable before that gate, every opponent's floor reachable from the ninja's
/// by stairs once the gates are open, and every statue spitting along a floor rather than into a wall or off
/// its floor's end. A wall standing on a floor cuts it, as it does for walking: a guard's route may not cross
/// it, and the ninja must find another way round. Returns the problems found, each naming the entry.
/// </summary>
public static class LevelValidator
{
    const float StandTolerance = 0.05f;

    /// <summary>The least clear run a statue's fireballs need in front of it along its floor.</summary>
    public const float MinFireLane = 3f;

    /// <summary>A wall this far above a floor (or higher) leaves the floor whole: characters walk under it.</summary>
    const float Headroom = 1.8f;

    /// <summary>How far to the side of a floor's end a shuriken thrown up to the next floor surely lands.</summary>
    public const float TeleportReach = 8f;

    /// <summary>
    /// The problems of <paramref name="level"/>. With <paramref name="teleport"/> (the level comes after the
    /// shuriken is taught) the ninja may also reach a floor by throwing the shuriken onto it and teleporting: one
    /// floor up or down at most, and not more than <see cref="TeleportReach"/> beside the floor it throws from.
    /// </summary>
    public static IReadOnlyList<string> Check(LevelFile level, float floorHeight, bool teleport = false)
    {
        var problems = new List<string>();
        var floors = Of(level, "Floor");
        var ninjas = Of(level, "Ninja");
        var guards = Of(level, "Guard");
        var statues = Of(level, "Statue");
        var gates = Of(level, "Gate");
        var opponents = guards.Concat(statues).ToList();

        if (ninjas.Count != 1) problems.Add($"{level.Name}: needs exactly one Ninja, has {ninjas.Count}");
        if (opponents.Count == 0) problems.Add($"{level.Name}: has no opponent, so it could never be won");

        int? FloorUnder(Vector3 p)
        {
            for (var i = 0; i < floors.Count; i++)
            {
                var f = floors[i];
                var half = f.Values.Number("width") / 2f;
                if (MathF.Abs(p.Y - f.Position.Y) <= StandTolerance && p.X >= f.Position.X - half && p.X <= f.Position.X + half) return i;
            }
            return null;
        }

        string Name(LevelEntry e) => $"{level.Name}, entry {e.Index.ToString(CultureInfo.InvariantCulture)} ({e.Template.Name})";

        foreach (var e in ninjas.Concat(opponents).Concat(gates).Concat(Of(level, "HealthPower")))
        {
            if (FloorUnder(e.Position) is null) problems.Add($"{Name(e)}: does not stand on a floor at {e.Position}");
        }
        foreach (var g in gates)
        {
            if (FloorUnder(g.Values.Vector("button")) is null) problems.Add($"{Name(g)}: its button at {g.Values.Vector("button")} is not on a floor");
        }
        // Walls standing on a floor: (floor, x) of each cut.
        var cuts = new List<(int Floor, float X)>();
        foreach (var w in Of(level, "Wall"))
        {
            var bottom = w.Position.Y;
            var top = bottom + w.Values.Number("height");
            for (var i = 0; i < floors.Count; i++)
            {
                var f = floors[i];
                var half = f.Values.Number("width") / 2f;
                if (top <= f.Position.Y + StandTolerance || bottom >= f.Position.Y + Headroom) continue;
                if (w.Position.X <= f.Position.X - half || w.Position.X >= f.Position.X + half) continue;
                cuts.Add((i, w.Position.X));
            }
        }
        bool WallBetween(int floor, float a, float b)
        {
            foreach (var (f, x) in cuts)
            {
                if (f == floor && x > MathF.Min(a, b) && x < MathF.Max(a, b)) return true;
            }
            return false;
        }

        foreach (var g in guards)
        {
            var own = FloorUnder(g.Position);
            foreach (var point in g.Values.VectorList("route"))
            {
                var under = FloorUnder(point);
                if (under is null) problems.Add($"{Name(g)}: route point {point} is not on a floor");
                else if (own is not null && under != own) problems.Add($"{Name(g)}: route point {point} is on another floor than the guard");
                else if (WallBetween(under.Value, g.Position.X, point.X)) problems.Add($"{Name(g)}: route point {point} lies beyond a wall");
            }
        }
        foreach (var s in statues) CheckFireLane(s, FloorUnder(s.Position), floors, Of(level, "Wall"), problems, Name);

        // Floors joined by stairs: the foot on one floor, the head one floor height above on another.
        var links = new List<(int Floor, float X, int OtherFloor)>();
        // The climb is a straight lift from anywhere along the flight, so both floors must run its whole length.
        foreach (var s in Of(level, "Stairs"))
        {
            var reach = s.Values.Number("width") / 2f + StairsHandler.FlightOverhang;
            var up = new Vector3(0, floorHeight, 0);
            bool FloorsAt(float dx)
            {
                var end = s.Position + new Vector3(dx, 0, 0);
                return FloorUnder(end) is not null && FloorUnder(end + up) is not null;
            }
            var foot = FloorUnder(s.Position);
            var head = FloorUnder(s.Position + up);
            if (foot is null || head is null || !FloorsAt(-reach) || !FloorsAt(reach))
                problems.Add($"{Name(s)}: needs a floor at its foot and at its head, {floorHeight.ToString(CultureInfo.InvariantCulture)} higher, along its whole flight (x {(s.Position.X - reach).ToString("0.##", CultureInfo.InvariantCulture)} to {(s.Position.X + reach).ToString("0.##", CultureInfo.InvariantCulture)})");
            else links.Add((foot.Value, s.Position.X, head.Value));
        }
        if (teleport) AddTeleports(floors, floorHeight, links);
        if (ninjas.Count == 1 && FloorUnder(ninjas[0].Position) is { } start)
        {
            var map = new ReachMap(start, ninjas[0].Position.X, links);
            // A wall is a gate that never opens.
            foreach (var (floor, x) in cuts) map.AddGate(floor, x, null, 0f);
            foreach (var g in gates)
            {
                if (FloorUnder(g.Position) is { } floor) map.AddGate(floor, g.Position.X, FloorUnder(g.Values.Vector("button")), g.Values.Vector("button").X);
                else map.AddGate(-1, 0f, null, 0f);
            }
            map.OpenWhatTheNinjaCanReach();
            for (var i = 0; i < gates.Count; i++)
            {
                if (!map.IsOpen(cuts.Count + i) && FloorUnder(gates[i].Position) is not null && FloorUnder(gates[i].Values.Vector("button")) is not null)
                    problems.Add($"{Name(gates[i])}: its button at {gates[i].Values.Vector("button")} cannot be reached before the gate");
            }
            foreach (var o in opponents)
            {
                if (FloorUnder(o.Position) is { } floor && !map.Reaches(floor, o.Position.X)) problems.Add($"{Name(o)}: stands on a floor the ninja cannot reach");
            }
        }
        return problems;
    }

    /// <summary>A throw and a teleport join two floors one floor height apart (at most) and near enough along x, either way.</summary>
    static void AddTeleports(List<LevelEntry> floors, float floorHeight, List<(int Floor, float X, int OtherFloor)> links)
    {
        for (var low = 0; low < floors.Count; low++)
        {
            for (var high = 0; high < floors.Count; high++)
            {
                var rise = floors[high].Position.Y - floors[low].Position.Y;
                if (rise <= StandTolerance) continue;
                var (lowMin, lowMax) = Span(floors[low]);
                var (highMin, highMax) = Span(floors[high]);
                var gap = MathF.Max(highMin - lowMax, lowMin - highMax);
                if (rise > floorHeight + StandTolerance || gap > TeleportReach) continue;
                // Where the two meet (or come nearest) along x: the throw lands there on the higher floor.
                var x = Math.Clamp((MathF.Max(lowMin, highMin) + MathF.Min(lowMax, highMax)) / 2f, highMin, highMax);
                links.Add((low, x, high));
            }
        }
    }

    static (float Min, float Max) Span(LevelEntry floor)
    {
        var half = floor.Values.Number("width") / 2f;
        return (floor.Position.X - half, floor.Position.X + half);
    }

    static List<LevelEntry> Of(LevelFile level, string template) => level.Entries.Where(e => e.Template.Name == template).ToList();

    /// <summary>The statue faces along x, and its floor runs clear for <see cref="MinFireLane"/> in front of it.</summary>
    static void CheckFireLane(LevelEntry statue, int? floor, List<LevelEntry> floors, List<LevelEntry> walls, List<string> problems, Func<LevelEntry, string> name)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(statue.EulerAngles));
        if (MathF.Abs(forward.X) < 0.9f)
        {
            problems.Add($"{name(statue)}: spits out of the play plane; turn it to face along its floor (rotation [0, 90, 0] or [0, -90, 0])");
            return;
        }
        if (floor is not { } f) return;
        var dir = MathF.Sign(forward.X);
        var x = statue.Position.X;
        var floorEntry = floors[f];
        var lane = dir > 0 ? floorEntry.Position.X + floorEntry.Values.Number("width") / 2f - x : x - (floorEntry.Position.X - floorEntry.Values.Number("width") / 2f);
        foreach (var w in walls)
        {
            if (MathF.Abs(w.Position.Y - statue.Position.Y) > StandTolerance) continue;
            var face = w.Position.X - dir * w.Values.Number("width") / 2f;
            var ahead = (face - x) * dir;
            if (ahead > 0f) lane = MathF.Min(lane, ahead);
        }
        if (lane < MinFireLane)
            problems.Add($"{name(statue)}: its fireballs have only {lane.ToString("0.#", CultureInfo.InvariantCulture)} of floor in front of it (a wall or the floor's end); they need {MinFireLane.ToString(CultureInfo.InvariantCulture)} to reach the ninja");
    }

    /// <summary>
    /// Where the ninja can walk: stretches of floor between closed gates, joined by stairs. Gates open one after
    /// another as the ninja can reach their buttons, which may make more buttons reachable.
    /// </summary>
    sealed class ReachMap(int startFloor, float startX, List<(int Floor, float X, int OtherFloor)> links)
    {
        readonly List<(int Floor, float X, int? ButtonFloor, float ButtonX)> gates = [];
        readonly List<bool> open = [];
        HashSet<(int, int)> reached = [];

        public void AddGate(int floor, float x, int? buttonFloor, float buttonX)
        {
            gates.Add((floor, x, buttonFloor, buttonX));
            open.Add(false);
        }

        public bool IsOpen(int gate) => open[gate];

        public bool Reaches(int floor, float x) => reached.Contains(Stretch(floor, x));

        public void OpenWhatTheNinjaCanReach()
        {
            for (var grew = true; grew;)
            {
                Flood();
                grew = false;
                for (var i = 0; i < gates.Count; i++)
                {
                    if (open[i] || gates[i].ButtonFloor is not { } bf || !Reaches(bf, gates[i].ButtonX)) continue;
                    open[i] = true;
                    grew = true;
                }
            }
        }

        /// <summary>A floor and which of its stretches (how many closed gates stand to the left of x).</summary>
        (int, int) Stretch(int floor, float x)
        {
            var cut = 0;
            for (var i = 0; i < gates.Count; i++)
            {
                if (!open[i] && gates[i].Floor == floor && gates[i].X < x) cut++;
            }
            return (floor, cut);
        }

        void Flood()
        {
            reached = [Stretch(startFloor, startX)];
            for (var grew = true; grew;)
            {
                grew = false;
                foreach (var (floor, x, other) in links)
                {
                    var a = Stretch(floor, x);
                    var b = Stretch(other, x);
                    if (reached.Contains(a) && reached.Add(b)) grew = true;
                    if (reached.Contains(b) && reached.Add(a)) grew = true;
                }
            }
        }
    }
}
