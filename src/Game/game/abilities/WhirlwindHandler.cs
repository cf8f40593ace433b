using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The whirlwind: for <see cref="whirlwindTime"/> seconds the ninja becomes a whirlwind that takes no damage
/// and catches and hurts the guards inside it (<see cref="WhirlwindDamage"/>); the cooldown runs from the use.
/// </summary>
public sealed class WhirlwindHandler : TimedAbilityHandler
{
    public float whirlwindTime = DefaultDuration;

    public override float Duration => whirlwindTime;

    protected override int TutorialFlag => SA.SaveData.whirlwindTutorial;

    /// <summary>The button's action.</summary>
    public void UseWind() => Use();

    /// <summary>The effect routine: the whirlwind spins now and stops after <see cref="whirlwindTime"/>.</summary>
    public void StartWind() => StartEffect();

    protected override void TutorialHook() => TutorialManager.Instance?.WhirlwindStop();

    protected override void EffectStart() => PlayerScript.Instance?.StartWhirlwind();

    protected override void EffectEnd() => PlayerScript.Instance?.EndWhirlwind();
}
