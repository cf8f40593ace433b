using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// The health pickup: a white cross in a soft green orb, floating at chest height over a glowing ring on the
/// floor, with a trigger volume around the orb. The heal sparkle is the receiver's own (its health plays it).
/// </summary>
public static class PickupTemplate
{
    public const float FloatHeight = 1.1f;
    public const float VolumeRadius = 0.7f;

    /// <summary>Makes <paramref name="root"/> (standing on a floor) a pickup that heals <paramref name="amount"/>.</summary>
    public static HealthPower Build(SceneObject root, int amount)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = VolumeRadius;
            c.Center = new Vector3(0f, FloatHeight, 0f);
        });
        LevelPalette.AddVisual(root, "Ring", Mesh.Cylinder, HazardPalette.HealRing, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.02f, 1.1f));
        var look = new SceneObject("Float", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, FloatHeight, 0f);
        look.AddComponent<PickupBob>();
        LevelPalette.AddVisual(look, "Cross upright", Mesh.Box, HazardPalette.HealCross, Vector3.Zero, new Vector3(0.18f, 0.56f, 0.14f));
        LevelPalette.AddVisual(look, "Cross bar", Mesh.Box, HazardPalette.HealCross, Vector3.Zero, new Vector3(0.56f, 0.18f, 0.14f));
        LevelPalette.AddVisual(look, "Orb", Mesh.Sphere, HazardPalette.HealOrb, Vector3.Zero, new Vector3(0.9f));
        return root.AddComponent<HealthPower>(h => h.hpAmount = amount);
    }
}
