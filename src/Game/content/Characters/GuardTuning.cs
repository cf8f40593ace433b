namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The values a level may set for one guard. Anything left out keeps the guard's default: the defaults of
/// the guard's components, or the studio's tuning of guards given here.
/// </summary>
public sealed record GuardTuning
{
    /// <summary>Radius of the guard's perception sphere.</summary>
    public float ViewRadius { get; init; } = 15f;

    /// <summary>Pause at each waypoint, in seconds.</summary>
    public float StartWaitTime { get; init; } = 4f;

    /// <summary>A stationary guard: it never patrols and only chases.</summary>
    public bool DontPatrol { get; init; }

    /// <summary>Walking speed along the floors, in units per second.</summary>
    public float Speed { get; init; } = 2.6f;

    public int MaxHealth { get; init; } = 100;

    /// <summary>Damage of one hit of a sword or a fist.</summary>
    public float MeleeDamage { get; init; } = 10f;

    /// <summary>Damage of one bullet.</summary>
    public int PistolDamage { get; init; } = 20;

    public static GuardTuning Default { get; } = new();
}
