using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Content.Weapons;

/// <summary>
/// Hangs a fighter's weapons on its rig's weapon hand and gives each melee weapon its hit volume: a trigger
/// with a kinematic body of its own (named "sword" or "melee", so the ragdoll switch leaves it alone), carried
/// through the target by the attack clips. A guard's volume is on its own layer, which meets only the ninja.
/// </summary>
public static class WeaponKit
{
    /// <summary>Radius of a fist's hit volume.</summary>
    public const float FistVolumeRadius = 0.16f;

    /// <summary>A katana with its hit volume; <paramref name="isPlayer"/> makes it the ninja's (it hurts guards, not the ninja).</summary>
    public static Sword Katana(CharacterRig rig, bool isPlayer, float damage, Color? accent = null)
    {
        var blade = CharacterProps.AddKatana(rig, RagdollEnabler.SwordBodyName, accent);
        return HitVolume(blade, isPlayer, damage, obj => obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = CharacterProps.BladeVolumeCenter;
            c.Size = CharacterProps.BladeVolumeSize;
        }));
    }

    /// <summary>Gives the katana a rig already carries (the ninja's) its hit volume.</summary>
    public static Sword ArmKatana(SceneObject blade, bool isPlayer, float damage) =>
        HitVolume(blade, isPlayer, damage, obj => obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = CharacterProps.BladeVolumeCenter;
            c.Size = CharacterProps.BladeVolumeSize;
        }));

    /// <summary>Wrapped fists; the right one (the punching hand) carries the hit volume.</summary>
    public static Sword Fists(CharacterRig rig, Color wrap, float damage)
    {
        var fist = CharacterProps.AddFistWraps(rig, wrap);
        fist.Name = RagdollEnabler.MeleeBodyName;
        return HitVolume(fist, isPlayer: false, damage, obj => obj.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = FistVolumeRadius;
        }));
    }

    /// <summary>A pistol with a muzzle flash; returns the pistol object and its muzzle.</summary>
    public static (SceneObject Pistol, SceneObject Muzzle, ParticleEffect Flash) Pistol(CharacterRig rig)
    {
        var muzzle = CharacterProps.AddPistol(rig);
        var flash = CombatEffects.MuzzleFlash(muzzle.Transform);
        // The flash sprays along the barrel, which runs down the hand's -Y.
        flash.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        return (muzzle.Transform.Parent!.SceneObject, muzzle, flash);
    }

    static Sword HitVolume(SceneObject obj, bool isPlayer, float damage, Action<SceneObject> shape)
    {
        if (!isPlayer) obj.Layer = CombatLayers.GuardWeapon;
        shape(obj);
        obj.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        return obj.AddComponent<Sword>(s =>
        {
            s.isPlayer = isPlayer;
            s.Damage = damage;
        });
    }
}
