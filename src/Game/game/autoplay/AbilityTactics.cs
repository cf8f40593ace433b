namespace Nightstep.Game.Autoplay;

/// <summary>The ability tactics the autoplayer uses, in the order it asks them.</summary>
public static class AbilityTactics
{
    public static IReadOnlyList<IAbilityTactic> Default() =>
    [
        TimedAbilityTactic.Whirlwind(),
        TimedAbilityTactic.FireShield(),
        TimedAbilityTactic.Stealth(),
        new ShurikenTactic(),
    ];
}
