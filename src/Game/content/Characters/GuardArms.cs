using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Weapons;

namespace Nightstep.Game.Content.Characters;

/// <summary>A guard's weapon models, indexed by weapon kind (sword, pistol, fists), and the pistol's muzzle and flash.</summary>
public sealed record GuardArms(IReadOnlyList<SceneObject> Weapons, SceneObject? Muzzle, ParticleEffect? Flash)
{
    /// <summary>
    /// Hangs the guard's one weapon in its hand. The list always has three entries so that it is indexed by
    /// the weapon kind; the unused ones are empty, switched-off placeholders. The sword and pistol start
    /// switched off (the weapon component switches on its own); the fists are bare hands and start on.
    /// </summary>
    public static GuardArms Hang(CharacterRig rig, WeaponTypes weapon, GuardTuning tuning)
    {
        var weapons = new SceneObject[3];
        SceneObject? muzzle = null;
        ParticleEffect? flash = null;
        switch (weapon)
        {
            case WeaponTypes.sword:
                weapons[0] = WeaponKit.Katana(rig, isPlayer: false, tuning.MeleeDamage, rig.Look.Accent).SceneObject;
                break;
            case WeaponTypes.pistol:
                (weapons[1], muzzle, flash) = WeaponKit.Pistol(rig);
                break;
            case WeaponTypes.unarmed:
                weapons[2] = WeaponKit.Fists(rig, rig.Look.Accent, tuning.MeleeDamage).SceneObject;
                break;
        }
        for (var i = 0; i < weapons.Length; i++)
        {
            weapons[i] ??= new SceneObject(i switch { 0 => "No sword", 1 => "No pistol", _ => "No fists" }, rig.Root.Transform);
            if (i != (int)WeaponTypes.unarmed || weapon != WeaponTypes.unarmed) weapons[i].SetActive(false);
        }
        return new GuardArms(weapons, muzzle, flash);
    }
}
