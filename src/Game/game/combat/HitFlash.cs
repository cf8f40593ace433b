using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Combat;

/// <summary>
/// A character's body flashes bright for a moment when it takes damage: every renderer of the body glows
/// and the glow fades out over <see cref="duration"/> seconds of game time.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public static readonly Color DefaultColor = new(1f, 0.92f, 0.85f);

    public List<MeshRenderer> renderers = [];
    public Color color = DefaultColor;
    public float duration = 0.14f;

    Color[] baseEmission = [];
    float left;

    /// <summary>How bright the flash is now, 0..1.</summary>
    public float Strength => duration > 0f ? left / duration : 0f;

    protected override void OnStart()
    {
        baseEmission = new Color[renderers.Count];
        // Read from the shared materials: a body gets its own copies only when it is first hit.
        for (var i = 0; i < renderers.Count; i++) baseEmission[i] = renderers[i].DrawnMaterial.Emission;
    }

    public void Flash()
    {
        left = duration;
        Apply();
    }

    protected override void OnLateFrame()
    {
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Clock.DeltaTime);
        Apply();
    }

    void Apply()
    {
        var k = Strength;
        for (var i = 0; i < renderers.Count && i < baseEmission.Length; i++)
        {
            var b = baseEmission[i];
            renderers[i].Material.Emission = new Color(b.R + (color.R - b.R) * k, b.G + (color.G - b.G) * k, b.B + (color.B - b.B) * k, b.A);
        }
    }
}
