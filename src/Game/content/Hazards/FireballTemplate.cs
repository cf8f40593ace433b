using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;
using Nightstep.Game.Content.Weapons;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// A statue's fireball: a white-hot core in an orange glow trailing flames, on a light trigger body without
/// gravity. The push of <see cref="Fireball"/> against the body's drag gives it a top speed of about
/// <see cref="TopSpeed"/> units a second, reached within a couple of seconds: slow enough to see coming and
/// slide under. Tagged "Missile".
/// </summary>
public static class FireballTemplate
{
    public const string Name = "Fireball";
    public const string MissileTag = "Missile";
    public const float Radius = 0.28f;
    public const float Mass = 0.05f;
    public const float Drag = 0.5f;

    /// <summary>
    /// Top speed of a fireball pushed at the default speed of 10, in units a second: each frame's push of
    /// speed × frame time acts over one 1/60 s step, an acceleration of speed / (60 × mass) whatever the frame
    /// rate, which the drag balances at acceleration / drag.
    /// </summary>
    public const float TopSpeed = 10f / (60f * Mass) / Drag;

    public static Template Template { get; } = new(Name, Build);

    /// <summary>A fireball of its own damage and push (the defaults are 20 and 10).</summary>
    public static Template Tuned(int damage, float speed) => new(Name, root =>
    {
        Build(root);
        var fireball = root.GetComponent<Fireball>()!;
        fireball.damage = damage;
        fireball.speed = speed;
    });

    static void Build(SceneObject root)
    {
        var body = ProjectileBody.Add(root, MissileTag, Radius, Mass, Drag);
        root.AddComponent<Fireball>(f => f.body = body);
        LevelPalette.AddVisual(root, "Core", Mesh.Sphere, HazardPalette.FireCore, Vector3.Zero, new Vector3(0.34f));
        LevelPalette.AddVisual(root, "Glow", Mesh.Sphere, HazardPalette.FireGlow, Vector3.Zero, new Vector3(0.62f, 0.58f, 0.7f));
        var trail = new SceneObject("Trail", root.Transform);
        trail.AddComponent<ParticleEffect>(e =>
        {
            e.Looping = true;
            e.PlayOnEnable = true;
            e.MaxParticles = 40;
            e.Bursts = [];
            e.EmissionRate = 50f;
            e.Shape = EmitterShape.Sphere;
            e.ShapeRadius = 0.18f;
            e.LifetimeMin = 0.25f;
            e.LifetimeMax = 0.5f;
            e.SpeedMin = 0.2f;
            e.SpeedMax = 0.8f;
            e.Gravity = -2f;
            e.SizeMin = 0.2f;
            e.SizeMax = 0.36f;
            e.ColorMin = Color.FromHex("#FFD24A");
            e.ColorMax = Color.FromHex("#FF4A12");
            e.ColorOverLifeEnd = new Color(0.6f, 0.1f, 0.05f, 0f);
            e.Additive = true;
        });
    }
}
