using Nightstep.Engine;
using Nightstep.Game.Abilities;
using Nightstep.Game.Player;

namespace Nightstep.Game.Autoplay;

/// <summary>
/// A timed ability (stealth, the whirlwind, the fire shield) in the autoplayer's hands: its key is pressed when
/// the ability's button would take the press (shown, ready, in play) and the moment calls for it.
/// </summary>
public sealed class TimedAbilityTactic(string name, PlayerAction action, Func<Situation, bool> calledFor) : IAbilityTactic
{
    readonly List<AbilityButton> found = [];
    AbilityButton? button;
    bool looked;

    public string Name => name;

    public void Reset()
    {
        button = null;
        looked = false;
    }

    public bool Act(Situation situation, ref Command command, out bool used)
    {
        ArgumentNullException.ThrowIfNull(situation);
        used = false;
        if (!looked) Find();
        if (button is not { IsDestroyed: false } b || !b.SceneObject.ActiveInHierarchy || !b.CanUse) return false;
        if (!calledFor(situation)) return false;
        command.Press = action;
        // Keep walking while the key goes down.
        command.Move = Pilot.Walk(situation);
        used = true;
        return true;
    }

    public bool Coming(Situation situation)
    {
        if (!looked) Find();
        return button is { IsDestroyed: false } b && b.SceneObject.ActiveInHierarchy && b.handler is { Ready: false };
    }

    void Find()
    {
        looked = true;
        found.Clear();
        Runtime.Current.Objects.FindAll(found, includeInactive: true);
        foreach (var b in found)
        {
            if (b.action == action) button = b;
        }
        found.Clear();
    }

    /// <summary>Stealth against a chasing group: two or more guards after the ninja on its floor, or a pistol guard close by.</summary>
    public static TimedAbilityTactic Stealth() => new("stealth", PlayerAction.Stealth, s =>
    {
        if (s.Ninja is { isHiding: true }) return false;
        if (s.CountChasing() >= 2) return true;
        for (var i = 0; i < s.Opponents.Count; i++)
        {
            var o = s.Opponents[i];
            if (o.IsPistol && o.Chasing && s.OnNinjaFloor(o.Position) && MathF.Abs(o.Position.X - s.NinjaFeet.X) < 7f) return true;
        }
        return false;
    });

    /// <summary>The whirlwind in a crowd: two or more guards within a few steps on the ninja's floor.</summary>
    public static TimedAbilityTactic Whirlwind() => new("whirlwind", PlayerAction.Whirlwind, s =>
        s.Ninja is { OnSkill: false } && s.CountNear(3f) >= 2);

    /// <summary>The fire shield when a fight starts: a guard in reach, or two closing in.</summary>
    public static TimedAbilityTactic FireShield() => new("fire shield", PlayerAction.FireShield, s =>
        s.Ninja is { fireShield: false } && (s.CountNear(2f) >= 1 || s.CountNear(4f) >= 2));
}
