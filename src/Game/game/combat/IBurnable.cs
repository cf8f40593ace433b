namespace Nightstep.Game.Combat;

/// <summary>
/// A burn-over-time receiver on a guard. A flaming player-side weapon volume ignites what it strikes
/// through this; the fire shield's burn component implements it.
/// </summary>
public interface IBurnable
{
    void CanBurn(bool x);
}
