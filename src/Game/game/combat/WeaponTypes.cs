namespace Nightstep.Game.Combat;

/// <summary>What a character fights with; also the index of its weapon model in <c>AttackSystem.weapons</c>.</summary>
public enum WeaponTypes
{
    sword = 0,
    pistol = 1,
    unarmed = 2,
}
