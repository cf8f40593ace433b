/*
 * Builds the ninja's effect objects in code, each as a child of the transform passed in, so the
 * effect moves with that parent. The builders only assemble parts and set the starting state;
 * showing or hiding an effect later is the caller's job, through the returned object or component.
 * The particle systems loop and play on enable, so switching an object on is enough to start its
 * particles. The shield and the whirlwind also carry meshes, which draw with two materials held in
 * static fields.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Content.Characters;

/// <summary>The ninja's effect objects: dust at the feet, stealth smoke, the fire shield and the whirlwind (all but the dust start hidden).</summary>
public static class NinjaEffects
{
    /// <summary>
    /// One instance serves all the shields built here, so changing it at run time would recolour
    /// them together. The alpha of 0.28 keeps the ninja visible inside the shell.
    /// </summary>
    static readonly Material ShieldGlow = new("Fire shield", new Color(1f, 0.45f, 0.1f, 0.28f)) { Emission = new Color(0.9f, 0.35f, 0.05f), Unlit = true };
    static readonly Material WindBand = new("Whirlwind", new Color(0.78f, 0.9f, 1f, 0.3f)) { Unlit = true };

    /// <summary>A thin trail of dust puffs at the feet, on while the ninja stands on ground.</summary>
    public static SceneObject Dust(Transform parent, Vector3 at)
    {
        var obj = new SceneObject("Dust", parent);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayOnEnable = true;
            // With no bursts the puffs come only from the steady rate: 6 a second living at most
            // 0.5 s is about 3 at once, well under the cap of 16.
            p.Bursts = [];
            p.EmissionRate = 6f;
            p.MaxParticles = 16;
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 0.15f;
            p.SpeedMin = 0.2f;
            p.SpeedMax = 0.5f;
            p.SizeMin = 0.12f;
            p.SizeMax = 0.22f;
            p.LifetimeMin = 0.3f;
            p.LifetimeMax = 0.5f;
            p.ColorMin = new Color(0.75f, 0.66f, 0.55f, 0.5f);
            p.ColorMax = new Color(0.85f, 0.78f, 0.68f, 0.6f);
        });
        return obj;
    }

    /// <summary>Dark smoke curling around the ninja while it hides.</summary>
    public static ParticleEffect StealthSmoke(Transform parent)
    {
        var obj = new SceneObject("Stealth smoke", parent);
        var effect = obj.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayOnEnable = true;
            // The burst at time 0 gives a full cloud at once, where 10 a second alone would take
            // over a second to build up.
            p.Bursts = [new ParticleBurst(0f, 14)];
            p.EmissionRate = 10f;
            p.MaxParticles = 40;
            p.ShapeRadius = 0.6f;
            p.SpeedMin = 0.3f;
            p.SpeedMax = 0.8f;
            p.SizeMin = 0.35f;
            p.SizeMax = 0.6f;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.1f;
            p.ColorMin = new Color(0.25f, 0.22f, 0.38f, 0.55f);
            p.ColorMax = new Color(0.4f, 0.35f, 0.55f, 0.65f);
            p.SizeOverLifeEnd = 1.4f;
        });
        obj.SetActive(false);
        // Returns the component, not the object; the hidden object is reached through its
        // SceneObject.
        return effect;
    }

    /// <summary>A glowing orange sphere with sparks around the ninja.</summary>
    public static SceneObject FireShield(Transform parent)
    {
        var obj = new SceneObject("Fire shield", parent);
        var shell = new SceneObject("Shell", obj.Transform);
        // The stretch sits on a child, so the parent keeps its unit scale and the sparks' emitter
        // is not distorted.
        shell.Transform.LocalScale = new Vector3(2.2f, 2.5f, 2.2f);
        shell.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere; r.SharedMaterial = ShieldGlow; });
        obj.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayOnEnable = true;
            p.Bursts = [];
            p.EmissionRate = 30f;
            p.MaxParticles = 48;
            p.ShapeRadius = 1f;
            p.SpeedMin = 0.5f;
            p.SpeedMax = 1.5f;
            p.SizeMin = 0.1f;
            p.SizeMax = 0.25f;
            p.LifetimeMin = 0.3f;
            p.LifetimeMax = 0.6f;
            p.ColorMin = new Color(1f, 0.55f, 0.1f);
            p.ColorMax = new Color(1f, 0.85f, 0.3f);
            p.Additive = true;
            p.Gravity = -0.3f;
        });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Stacked translucent bands and swirling dust in place of the ninja.</summary>
    public static SceneObject Whirlwind(Transform parent)
    {
        var obj = new SceneObject("Whirlwind", parent);
        for (var i = 0; i < 4; i++)
        {
            // The lambda below reads the loop's single i, so it must run before i advances; the
            // rates then go from 420 for band 0 to 900 for band 3.
            var band = new SceneObject($"Band {i}", obj.Transform);
            // Each band is slightly tilted and spins at its own rate, so the stack reads as a turning funnel.
            band.AddComponent<Spin>(s => s.degreesPerSecond = 420f + 160f * i);
            // Widths grow from 0.9 at height -0.9 to 2.25 at height 1.05, giving a funnel that is
            // narrow at the bottom.
            var width = 0.9f + i * 0.45f;
            band.Transform.LocalPosition = new Vector3(0f, -0.9f + i * 0.65f, 0f);
            // Depth is 0.8 of the width, because a perfectly round band in one flat colour would
            // not show its turning.
            band.Transform.LocalScale = new Vector3(width, 0.22f, width * 0.8f);
            band.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = WindBand; });
        }
        obj.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.PlayOnEnable = true;
            p.Bursts = [];
            p.EmissionRate = 40f;
            // No lifetime is set here, so the component's own applies; at 40 a second the cap is
            // reached only if particles live longer than 1.6 s.
            p.MaxParticles = 64;
            p.Shape = EmitterShape.Sphere;
            p.ShapeRadius = 1.2f;
            p.SpeedMin = 1f;
            p.SpeedMax = 2.5f;
            p.SizeMin = 0.1f;
            p.SizeMax = 0.2f;
            p.SpinMax = 360f;
            p.ColorMin = new Color(0.8f, 0.85f, 0.9f, 0.6f);
            p.ColorMax = new Color(0.95f, 0.95f, 1f, 0.8f);
        });
        // Hiding the parent hides the bands and the dust together, so one switch controls the
        // whole effect.
        obj.SetActive(false);
        return obj;
    }
}
