using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The on-screen button of a timed ability, pressed by a touch (or click) on it or by its action's key or
/// gamepad button (<see cref="ControlBindings"/>). A press while the button is ready swaps it to its
/// cooling-down state and uses the ability; a press while it cools down, while the game is paused, once the
/// ninja has died or after the level has ended does nothing at all. A hidden button (a tutorial step still
/// ahead) takes no press, from the screen or the keys.
/// </summary>
public sealed class AbilityButton : Behaviour, IPointerDownHandler
{
    public TimedAbilityHandler? handler;
    public PlayerAction action;

    /// <summary>The button's key badge, which shows the action's key.</summary>
    public Text? keyText;

    DamageHandler? ninjaHealth;
    PlayerScript? ninja;

    protected override void OnEnabled()
    {
        if (keyText is not null) keyText.Value = ControlBindings.KeyLabel(action);
    }

    protected override void OnFrame()
    {
        if (ControlBindings.Pressed(action)) Press();
    }

    public void OnPointerDown(PointerEventData e) => Press();

    /// <summary>Whether a press now would use the ability.</summary>
    public bool CanUse => handler is not null && handler.Ready && SA.IsGame && !GamePause.IsPaused && NinjaAlive();

    /// <summary>Uses the ability if it can be used now; returns whether it was.</summary>
    public bool Press()
    {
        if (!CanUse) return false;
        var h = handler!;
        h.enabledObject?.SetActive(false);
        h.disabledObject?.SetActive(true);
        switch (h)
        {
            case StealthHandler s: s.UseStealth(); break;
            case WhirlwindHandler w: w.UseWind(); break;
            case FireballHandler f: f.UseFire(); break;
        }
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        return true;
    }

    bool NinjaAlive()
    {
        if (PlayerScript.Instance is not { IsDestroyed: false } current) return false;
        if (!ReferenceEquals(current, ninja))
        {
            ninja = current;
            ninjaHealth = current.GetComponent<DamageHandler>();
        }
        return ninjaHealth is not { IsAlive: false };
    }
}
