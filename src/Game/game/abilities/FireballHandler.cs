using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The fire shield: for <see cref="fireballTime"/> seconds the ninja wears its burning shield, every guard that
/// takes damage flares up, and the shield's own flaming volume sets the guards it touches burning
/// (<see cref="Flame"/>); the cooldown runs from the use.
/// </summary>
public sealed class FireballHandler : TimedAbilityHandler
{
    public float fireballTime = DefaultDuration;

    public override float Duration => fireballTime;

    protected override int TutorialFlag => SA.SaveData.fireTutorial;

    /// <summary>The button's action.</summary>
    public void UseFire() => Use();

    /// <summary>The effect routine: the shield burns now and goes out after <see cref="fireballTime"/>.</summary>
    public void StartFire() => StartEffect();

    protected override void TutorialHook() => TutorialManager.Instance?.FireEnd();

    protected override void EffectStart() => PlayerScript.Instance?.Fire();

    protected override void EffectEnd() => PlayerScript.Instance?.FireEnd();
}
