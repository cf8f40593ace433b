using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Weapons;

/// <summary>The small particle effects that fighters carry: a muzzle flash, the fire-shield flare on a struck guard, a heal sparkle and a kick streak.</summary>
public static class CombatEffects
{
    /// <summary>A short bright burst at a pistol's muzzle.</summary>
    public static ParticleEffect MuzzleFlash(Transform parent) => Add(parent, "Muzzle flash", Vector3.Zero, e =>
    {
        e.Duration = 0.08f;
        e.Bursts = [new ParticleBurst(0f, 10)];
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 18f;
        e.ShapeRadius = 0.03f;
        e.LifetimeMin = 0.05f;
        e.LifetimeMax = 0.12f;
        e.SpeedMin = 3f;
        e.SpeedMax = 6f;
        e.SizeMin = 0.08f;
        e.SizeMax = 0.16f;
        e.ColorMin = Color.FromHex("#FFE27A");
        e.ColorMax = Color.FromHex("#FF9A2E");
        e.ColorOverLifeEnd = new Color(1f, 0.4f, 0.1f, 0f);
        e.Additive = true;
    });

    /// <summary>Flames licking up a guard's body: shown when it takes damage while the ninja's fire shield is up.</summary>
    public static ParticleEffect Flare(Transform parent) => Add(parent, "Flame", new Vector3(0f, 0.9f, 0f), e =>
    {
        e.Duration = 0.5f;
        e.Bursts = [new ParticleBurst(0f, 26)];
        e.EmissionRate = 40f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.35f;
        e.LifetimeMin = 0.35f;
        e.LifetimeMax = 0.7f;
        e.SpeedMin = 0.4f;
        e.SpeedMax = 1.2f;
        e.Gravity = -3f;
        e.SizeMin = 0.18f;
        e.SizeMax = 0.34f;
        e.ColorMin = Color.FromHex("#FFD24A");
        e.ColorMax = Color.FromHex("#FF5A1F");
        e.ColorOverLifeEnd = new Color(0.8f, 0.1f, 0.05f, 0f);
        e.Additive = true;
    });

    /// <summary>Green sparkles rising from a healed character.</summary>
    public static ParticleEffect HealSparkle(Transform parent) => Add(parent, "Heal", new Vector3(0f, 0.8f, 0f), e =>
    {
        e.Duration = 0.6f;
        e.Bursts = [new ParticleBurst(0f, 18)];
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.45f;
        e.LifetimeMin = 0.5f;
        e.LifetimeMax = 0.9f;
        e.SpeedMin = 0.6f;
        e.SpeedMax = 1.4f;
        e.Gravity = -1.5f;
        e.SizeMin = 0.08f;
        e.SizeMax = 0.16f;
        e.ColorMin = Color.FromHex("#7CFF9A");
        e.ColorMax = Color.FromHex("#2FD46A");
        e.Additive = true;
    });

    /// <summary>A pale streak trailing a kicking foot, played between the kick clip's two events.</summary>
    public static ParticleEffect KickStreak(Transform parent) => Add(parent, "Kick streak", Vector3.Zero, e =>
    {
        e.Looping = true;
        e.Bursts = [];
        e.EmissionRate = 60f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.08f;
        e.LifetimeMin = 0.15f;
        e.LifetimeMax = 0.3f;
        e.SpeedMin = 0.1f;
        e.SpeedMax = 0.4f;
        e.SizeMin = 0.1f;
        e.SizeMax = 0.18f;
        e.ColorMin = new Color(0.85f, 0.9f, 1f, 0.8f);
        e.ColorMax = new Color(1f, 1f, 1f, 0.6f);
        e.Additive = true;
    });

    static ParticleEffect Add(Transform parent, string name, Vector3 position, Action<ParticleEffect> configure)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent(configure);
    }
}
