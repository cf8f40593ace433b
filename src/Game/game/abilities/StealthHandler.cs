using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// Stealth: for <see cref="stealthTime"/> seconds the ninja hides (guards lose it, its sword hits harder),
/// then a cooldown of <see cref="TimedAbilityHandler.cooldown"/> runs from the moment of use.
/// </summary>
public sealed class StealthHandler : TimedAbilityHandler
{
    public float stealthTime = DefaultDuration;

    public override float Duration => stealthTime;

    protected override int TutorialFlag => SA.SaveData.stealthTutorial;

    /// <summary>The button's action.</summary>
    public void UseStealth() => Use();

    /// <summary>The effect routine: hidden now, visible again after <see cref="stealthTime"/>.</summary>
    public void StartHide() => StartEffect();

    protected override void TutorialHook() => TutorialManager.Instance?.StealthEnd();

    protected override void EffectStart() => PlayerScript.Instance?.Hide();

    protected override void EffectEnd() => PlayerScript.Instance?.HideEnd();
}
