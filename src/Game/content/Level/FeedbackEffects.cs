/*
 * Defines the particle bursts and floating praise captions of a level as static templates, and
 * offers two methods that put the objects driving them into a scene. One hands the three particle
 * templates to a manager with a pool size for each; the other gives the caption template, its
 * motion curves and its colours to an indicator. Both fill their component inside the AddComponent
 * callback, and neither relies on the other having run. The templates are shared statics, so a
 * changed setting reaches every user of that template.
 */
using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Content.Level;

/// <summary>The pooled feedback of a level: particle effects for kills, dust and blasts, and the ring of praise texts.</summary>
public static class FeedbackEffects
{
    /// <summary>
    /// Only the array reference is read-only: a caller that overwrites an entry changes it for
    /// every other reader.
    /// </summary>
    public static readonly string[] PraiseTexts = ["NICE!", "GREAT!", "SILENT!", "SWIFT!", "AWESOME!"];

    static Template Effect(string name, Action<ParticleEffect> configure) =>
        new(name, root => root.AddComponent<ParticleEffect>(configure));

    /// <summary>A guard's end: a burst of ink-dark red and white sparks.</summary>
    public static readonly Template Splash = Effect("Splash", e =>
    {
        e.MaxParticles = 48;
        e.Duration = 0.6f;
        // All 36 sparks leave at time 0, which stays under the cap of 48. They live up to 0.8
        // seconds, so some outlast the 0.6-second duration.
        e.Bursts = [new ParticleBurst(0f, 36)];
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.4f;
        e.LifetimeMin = 0.4f;
        e.LifetimeMax = 0.8f;
        e.SpeedMin = 3f;
        e.SpeedMax = 7f;
        e.SizeMin = 0.12f;
        e.SizeMax = 0.3f;
        e.ColorMin = Color.FromHex("#B0182B");
        e.ColorMax = Color.FromHex("#FFE3C2");
        e.Gravity = 9f;
        e.Drag = 1.5f;
    });

    /// <summary>
    /// A puff of ten particles that swells as it fades: size runs from 0.6 to 1.4 of the starting
    /// value, so a particle of 0.3 grows from 0.18 to 0.42 while its alpha falls to 0. The strong
    /// drag keeps the puff close to where it began.
    /// </summary>
    public static readonly Template Dust = Effect("Dust", e =>
    {
        e.MaxParticles = 16;
        e.Duration = 0.5f;
        e.Bursts = [new ParticleBurst(0f, 10)];
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.3f;
        e.LifetimeMin = 0.35f;
        e.LifetimeMax = 0.6f;
        e.SpeedMin = 0.6f;
        e.SpeedMax = 1.6f;
        e.SizeMin = 0.25f;
        e.SizeMax = 0.45f;
        e.SizeOverLifeStart = 0.6f;
        e.SizeOverLifeEnd = 1.4f;
        e.ColorMin = Color.FromHex("#B9A58ECC");
        e.ColorMax = Color.FromHex("#8A7A6ACC");
        e.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        e.Drag = 3f;
    });

    /// <summary>
    /// A blast of fifty particles between yellow and orange. Additive blending makes overlapping
    /// particles brighten each other, so the crowded middle glows hottest. No shape is set, so the
    /// emitter keeps the component's default.
    /// </summary>
    public static readonly Template Explosion = Effect("Explosion", e =>
    {
        e.MaxParticles = 64;
        e.Duration = 0.7f;
        e.Bursts = [new ParticleBurst(0f, 50)];
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.7f;
        e.SpeedMin = 2f;
        e.SpeedMax = 6f;
        e.SizeMin = 0.25f;
        e.SizeMax = 0.6f;
        e.ColorMin = Color.FromHex("#FFD25A");
        e.ColorMax = Color.FromHex("#FF5A1F");
        e.Additive = true;
        e.Drag = 2f;
    });

    /// <summary>
    /// Creates the manager under the given parent and returns it. Each entry ties a particle type
    /// to its template and pool count; a new effect needs its own type, template and entry here to
    /// be known to the manager.
    /// </summary>
    public static ParticleManager AddParticleManager(Transform parent) =>
        new SceneObject("Particle Manager", parent).AddComponent<ParticleManager>(m => m.particleClasses =
        [
            new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.splash, particleTemplate = Splash, poolCount = 4 },
            new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.dust, particleTemplate = Dust, poolCount = 6 },
            new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.explosion, particleTemplate = Explosion, poolCount = 4 },
        ]);

    /// <summary>One floating text of the ring: a bold, outlined caption that pops, holds and rises away.</summary>
    static readonly Template FloatingText = new("Floating Text", root =>
    {
        // The root gets its RectTransform before the label is created under it, because the label
        // stretches to the root's 600 by 120 area. The centred pivot makes the caption scale about
        // its middle instead of a corner.
        var rect = root.AddComponent<RectTransform>();
        rect.SetSize(new Vector2(600f, 120f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        root.AddComponent<DamageTextScript>();
        var label = RectTransform.Create("Text", root.Transform);
        label.Stretch(0, 0, 0, 0);
        label.SceneObject.AddComponent<Text>(t =>
        {
            t.FontSize = 76;
            t.Alignment = TextAlignment.MiddleCenter;
            // Without wrapping, a caption wider than the area stays on one line.
            t.Wrap = false;
        });
        label.SceneObject.AddComponent<Outline>(o => { o.EffectColor = Color.FromHex("#1B1030"); o.EffectDistance = new Vector2(4, 4); });
        label.SceneObject.AddComponent<Shadow>(s => { s.EffectColor = new Color(0, 0, 0, 0.5f); s.EffectDistance = new Vector2(0, -7); });
    });

    /// <summary>The praise ring on the effects layer, and the point near the top of the screen where praise appears.</summary>
    public static (DamageIndicator Indicator, Transform PraisePoint) AddPraise(RectTransform effects)
    {
        var point = RectTransform.Create("Praise Point", effects.Transform);
        // Equal anchors and a zero size reduce the rectangle to a point, halfway across and 30
        // percent of the way down the effects layer.
        point.AnchorMin = point.AnchorMax = new Vector2(0.5f, 0.3f);
        point.SizeDelta = Vector2.Zero;
        var indicator = new SceneObject("Damage Indicator", effects.Transform).AddComponent<DamageIndicator>(d =>
        {
            d.prefText = FloatingText;
            d.speed = 1f;
            // Screen-space texts: y runs down, so rising is toward negative values.
            d.moveCurve = d.moveCurve2 = new AnimationCurve(new Keyframe(0f, 20f), new Keyframe(0.25f, 0f), new Keyframe(0.9f, -10f), new Keyframe(1.2f, -90f));
            // Times match the move curve: the caption swells from 0.2 to 1.25 by 0.14 seconds,
            // settles at full size by 0.28, holds until 0.95, then shrinks to nothing at 1.2, just
            // as the rise to -90 ends. Change the end time in both curves together, or the text
            // stops moving before it is gone or vanishes mid-rise.
            d.scaleCurve = d.scaleCurve2 = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.14f, 1.25f), new Keyframe(0.28f, 1f), new Keyframe(0.95f, 1f), new Keyframe(1.2f, 0f));
            d.colors =
            [
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.White, color = Color.FromHex("#FFF6DC") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Red, color = Color.FromHex("#FF4D5E") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Orange, color = Color.FromHex("#FF9F43") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Yellow, color = Color.FromHex("#FFD93D") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Green, color = Color.FromHex("#6BE38A") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Blue, color = Color.FromHex("#5AB8FF") },
                new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Purple, color = Color.FromHex("#B68CFF") },
            ];
        });
        return (indicator, point.Transform);
    }
}
