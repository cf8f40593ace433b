using Nightstep.Engine;

/// <summary>The referee of one attempt at a level.</summary>
public partial class GameManager : Behaviour
{
    /// <summary>The haptic gate: true when a haptic pulse may play; spent by each pulse and re-armed by the manager.</summary>
    public static bool canPlayHaptic;
}
