using System.Numerics;
using Nightstep.Game.Player;

namespace Nightstep.Game.Autoplay;

/// <summary>What the autoplayer does in one frame, in a player's terms: a joystick direction, an action key, an aim.</summary>
public struct Command
{
    /// <summary>The movement joystick: x to the right, y up (above 0.6 or below -0.6 takes a stair).</summary>
    public Vector2 Move;

    /// <summary>An action key pressed in this frame.</summary>
    public PlayerAction? Press;

    /// <summary>The aiming stick, held while set; let go of, it releases the aim.</summary>
    public Vector2? Aim;
}

/// <summary>
/// One ability in the autoplayer's hands: when it is the clean way through, it decides to use it and says how
/// (an action key, an aim). Tactics are asked in order before the ninja simply walks and strikes; the first
/// that acts has the frame. An ability that is not in the game yet simply has no tactic.
/// </summary>
public interface IAbilityTactic
{
    /// <summary>The ability's name in the autoplayer's report ("stealth", "shuriken").</summary>
    string Name { get; }

    /// <summary>Fills <paramref name="command"/> and returns true to act this frame; returns true with
    /// <paramref name="used"/> set in the frame the ability is set off, so uses can be counted.</summary>
    bool Act(Situation situation, ref Command command, out bool used);

    /// <summary>Forgets everything about the level before (a new level starts).</summary>
    void Reset();

    /// <summary>The ability is in hand but still cooling down: worth waiting for before a fight is picked.</summary>
    bool Coming(Situation situation) => false;
}
