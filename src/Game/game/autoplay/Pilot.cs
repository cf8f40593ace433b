using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Autoplay;

/// <summary>
/// Plays a level: reads the scene, gives the ability tactics the first word, and otherwise walks the way to
/// the nearest opponent (taking the stairs on it), stops within sword reach facing it, and lets the ninja's
/// own strike do the rest.
/// </summary>
public sealed class Pilot
{
    /// <summary>Close enough to stop: a little inside the sword's reach.</summary>
    public const float StrikeDistance = 1.1f;

    /// <summary>Close enough to a stair's foot or head to take it.</summary>
    const float StairTolerance = 0.35f;

    /// <summary>A corner nearer than this along the floor counts as reached.</summary>
    const float CornerTolerance = 0.2f;

    readonly List<IAbilityTactic> tactics = [];
    readonly int[] uses;

    public Pilot(IReadOnlyList<IAbilityTactic> tactics)
    {
        ArgumentNullException.ThrowIfNull(tactics);
        this.tactics.AddRange(tactics);
        uses = new int[tactics.Count];
    }

    public Situation Situation { get; } = new();
    public IReadOnlyList<IAbilityTactic> Tactics => tactics;

    /// <summary>How often each tactic's ability was used in this level, in the order of <see cref="Tactics"/>.</summary>
    public IReadOnlyList<int> Uses => uses;

    /// <summary>A new level: forgets the last one and looks the new one over.</summary>
    public void Reset(Runtime runtime)
    {
        Situation.Prepare(runtime);
        startedAt = runtime.Clock.Time;
        Array.Clear(uses);
        for (var i = 0; i < tactics.Count; i++) tactics[i].Reset();
    }

    public Command Decide(Runtime runtime)
    {
        var command = new Command();
        if (!Situation.Read(runtime) || Situation.OnStairs) return command;
        for (var i = 0; i < tactics.Count; i++)
        {
            if (!tactics[i].Act(Situation, ref command, out var used)) continue;
            if (used) uses[i]++;
            return command;
        }
        if (!WaitForAbilities()) command.Move = Walk(Situation);
        return command;
    }

    /// <summary>
    /// At a level's start the abilities cool down; while no guard has noticed the ninja, it waits for them
    /// (at most <see cref="MaxWait"/> seconds) before it picks a fight.
    /// </summary>
    bool WaitForAbilities()
    {
        var s = Situation;
        if (s.Time - startedAt > MaxWait || s.CountChasing() > 0 || s.Goal != GoalKind.Opponent) return false;
        for (var i = 0; i < tactics.Count; i++)
        {
            if (tactics[i].Coming(s)) return true;
        }
        return false;
    }

    /// <summary>The longest wait for the abilities at a level's start, in seconds of game time.</summary>
    public const double MaxWait = 11;

    double startedAt;

    /// <summary>The joystick for walking the way to the target and standing in reach of it.</summary>
    public static Vector2 Walk(Situation s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Goal == GoalKind.None) return Vector2.Zero;
        var here = s.NinjaFeet;
        var path = s.Path;
        for (var i = 0; i < path.Count; i++)
        {
            var corner = path[i];
            if (corner.ViaLink)
            {
                // At the stair's near end (the corner before): climb or descend it.
                var dx = (i == 0 ? here.X : path[i - 1].Position.X) - here.X;
                if (MathF.Abs(dx) > StairTolerance) return Toward(dx);
                return new Vector2(0f, corner.Position.Y > here.Y ? 1f : -1f);
            }
            if (i == path.Count - 1) break;
            var gap = corner.Position.X - here.X;
            var tolerance = path[i + 1].ViaLink ? StairTolerance : CornerTolerance;
            if (MathF.Abs(gap) > tolerance) return Toward(gap);
        }
        var left = s.GoalPosition.X - here.X;
        if (s.Goal != GoalKind.Opponent) return MathF.Abs(left) > CornerTolerance ? Toward(left) : Vector2.Zero;
        return Approach(s, left);
    }

    /// <summary>Closes in on an opponent on the ninja's floor, stops in reach, and turns to face it.</summary>
    static Vector2 Approach(Situation s, float dx)
    {
        if (MathF.Abs(dx) > StrikeDistance) return Toward(dx);
        // In reach: face it. A touch of the stick turns the ninja without walking it away.
        if (MathF.Sign(dx) != 0 && MathF.Sign(dx) != MathF.Sign(s.Facing)) return new Vector2(MathF.Sign(dx) * 0.05f, 0f);
        return Vector2.Zero;
    }

    static Vector2 Toward(float dx) => new(MathF.Sign(dx), 0f);
}
