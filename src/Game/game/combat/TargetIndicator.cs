using System.Numerics;
using Nightstep.Engine;

namespace Nightstep.Game.Combat;

/// <summary>
/// Marks an opponent for the off-screen indicator: while enabled, an arrow at the screen's edge points to it
/// whenever it is out of view. A guard's death switches it off.
/// </summary>
public sealed class TargetIndicator : Behaviour
{
    static readonly List<TargetIndicator> active = [];

    /// <summary>The point pointed at, above the object's origin (a guard's chest).</summary>
    public Vector3 offset = new(0f, 1.2f, 0f);

    public Color color = Color.FromHex("#FF5A4A");

    /// <summary>The opponent is about to strike from where it stands (a pistol guard aiming): its arrow pulses.</summary>
    public bool urgent;

    /// <summary>The colour the arrow pulses toward while <see cref="urgent"/>.</summary>
    public static readonly Color UrgentColor = Color.FromHex("#FFE14A");

    /// <summary>Every enabled indicator, in the order they were enabled.</summary>
    public static IReadOnlyList<TargetIndicator> Active => active;

    public Vector3 TargetPoint => Transform.Position + offset;

    protected override void OnEnabled() => active.Add(this);

    protected override void OnDisabled() => active.Remove(this);

    /// <summary>Forgets every indicator (a fresh runtime in tests).</summary>
    public static void ResetAll() => active.Clear();
}
