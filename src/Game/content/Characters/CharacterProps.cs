using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// Weapon shapes to hang on a rig's hand. A blade is held as an extension of the forearm (pointing along the
/// hand's -Y, tipped slightly forward), so every attack clip sweeps it through the space ahead of the chest.
/// </summary>
public static class CharacterProps
{
    /// <summary>Length of a blade from the hand to the tip.</summary>
    public const float BladeLength = 1.05f;

    /// <summary>Where a blade's hit volume goes, in the blade object's space, and its size.</summary>
    public static readonly Vector3 BladeVolumeCenter = new(0f, -0.55f, 0f);
    public static readonly Vector3 BladeVolumeSize = new(0.3f, 1.1f, 0.3f);

    static readonly Material Steel = new("Steel", Color.FromHex("#D8DEE9")) { Emission = new Color(0.12f, 0.13f, 0.16f) };
    static readonly Material Wrap = new("Hilt wrap", Color.FromHex("#2A1F1A"));
    static readonly Material Gold = new("Guard gold", Color.FromHex("#D4A640"));
    static readonly Material Gunmetal = new("Gunmetal", Color.FromHex("#3B3F48"));
    static readonly Material Grip = new("Grip", Color.FromHex("#5B3A25"));

    /// <summary>
    /// A katana in the weapon hand: an object named <paramref name="name"/> (the blade's frame, where a hit volume
    /// belongs) with the blade, guard and hilt drawn under it; <paramref name="accent"/> colours the hilt wrap.
    /// </summary>
    public static SceneObject AddKatana(CharacterRig rig, string name = "sword", Color? accent = null)
    {
        var blade = new SceneObject(name, rig.HandR);
        blade.Transform.LocalPosition = new Vector3(0f, -0.06f, 0.02f);
        blade.Transform.LocalRotation = Rotation.Euler(-12f, 0f, 0f);
        var wrap = accent is { } a ? new Material("Hilt wrap", a) : Wrap;
        rig.AddProp(blade.Transform, "Hilt", Mesh.Cylinder, wrap, new Vector3(0f, 0.1f, 0f), Vector3.Zero, new Vector3(0.07f, 0.12f, 0.07f));
        rig.AddProp(blade.Transform, "Guard", Mesh.Cylinder, Gold, new Vector3(0f, -0.03f, 0f), Vector3.Zero, new Vector3(0.17f, 0.015f, 0.17f));
        rig.AddProp(blade.Transform, "Blade", Mesh.Box, Steel, new Vector3(0f, -0.06f - BladeLength / 2f, 0f), Vector3.Zero, new Vector3(0.035f, BladeLength, 0.1f));
        rig.AddProp(blade.Transform, "Tip", Mesh.Box, Steel, new Vector3(0f, -0.06f - BladeLength, 0.015f), new Vector3(45f, 0f, 0f), new Vector3(0.035f, 0.07f, 0.07f));
        return blade;
    }

    /// <summary>A pistol in the weapon hand pointing along the forearm; returns the muzzle anchor (bullets start there).</summary>
    public static SceneObject AddPistol(CharacterRig rig, string name = "pistol")
    {
        var gun = new SceneObject(name, rig.HandR);
        gun.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        rig.AddProp(gun.Transform, "Grip", Mesh.Box, Grip, new Vector3(0f, 0f, -0.04f), new Vector3(-20f, 0f, 0f), new Vector3(0.06f, 0.1f, 0.14f));
        rig.AddProp(gun.Transform, "Barrel", Mesh.Box, Gunmetal, new Vector3(0f, -0.16f, 0.03f), Vector3.Zero, new Vector3(0.07f, 0.3f, 0.09f));
        rig.AddProp(gun.Transform, "Sight", Mesh.Box, Gold, new Vector3(0f, -0.26f, 0.08f), Vector3.Zero, new Vector3(0.02f, 0.04f, 0.03f));
        return CharacterRig.AddAnchor(gun.Transform, "Muzzle", new Vector3(0f, -0.33f, 0.03f));
    }

    /// <summary>Bright wraps on both fists, so an unarmed guard reads as a brawler; returns the right fist's anchor for a hit volume.</summary>
    public static SceneObject AddFistWraps(CharacterRig rig, Color color)
    {
        var material = new Material("Fist wrap", color);
        rig.AddProp(rig.HandL, "Wrap", Mesh.Sphere, material, new Vector3(0f, -0.05f, 0f), Vector3.Zero, new Vector3(0.17f, 0.17f, 0.17f));
        rig.AddProp(rig.HandR, "Wrap", Mesh.Sphere, material, new Vector3(0f, -0.05f, 0f), Vector3.Zero, new Vector3(0.17f, 0.17f, 0.17f));
        return CharacterRig.AddAnchor(rig.HandR, "melee", new Vector3(0f, -0.06f, 0f));
    }
}
