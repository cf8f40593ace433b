using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Combat;

/// <summary>
/// A character's body flashes bright for a moment when it takes damage: for <see cref="duration"/> seconds
/// of game time every renderer of the body draws a glowing copy of its material, then gets its own back. The
/// glowing copies are made once per material and shared by every body (a hit makes no new material).
/// Between flashes the component switches itself off, so a body that is not flashing costs the frame nothing.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public static readonly Color DefaultColor = new(1f, 0.9f, 0.82f);

    public List<MeshRenderer> renderers = [];
    public Color color = DefaultColor;
    public float duration = 0.1f;

    static readonly Dictionary<(Material Source, Color Glow), Material> glowing = [];

    Material[] originals = [];
    bool[] owned = [];
    float left;

    /// <summary>The body shows its flash now.</summary>
    public bool Flashing => left > 0f;

    public void Flash()
    {
        Wake();
        if (!Flashing)
        {
            if (originals.Length != renderers.Count)
            {
                originals = new Material[renderers.Count];
                owned = new bool[renderers.Count];
            }
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                originals[i] = r.DrawnMaterial;
                owned[i] = r.HasOwnMaterial;
                r.SharedMaterial = Glowing(originals[i]);
            }
        }
        left = duration;
    }

    /// <summary>Ends a flash at once (the body is about to change its materials for good).</summary>
    public void Stop()
    {
        if (!Flashing) return;
        left = 0f;
        for (var i = 0; i < renderers.Count && i < originals.Length; i++)
        {
            if (owned[i]) renderers[i].Material = originals[i];
            else renderers[i].SharedMaterial = originals[i];
        }
    }

    protected override void OnLateFrame()
    {
        if (!Flashing)
        {
            Rest();
            return;
        }
        left -= Clock.DeltaTime;
        if (left <= 0f)
        {
            left = float.Epsilon;
            Stop();
        }
    }

    protected override void OnDisabled() => Stop();

    /// <summary>Whether the component switched itself off (between flashes); only that is undone by a flash.</summary>
    bool resting;

    void Rest()
    {
        resting = true;
        Enabled = false;
    }

    void Wake()
    {
        if (!resting) return;
        resting = false;
        Enabled = true;
    }

    Material Glowing(Material source)
    {
        if (!glowing.TryGetValue((source, color), out var copy))
        {
            copy = source.Clone();
            copy.Name = source.Name + " (hit)";
            copy.Emission = color;
            glowing[(source, color)] = copy;
        }
        return copy;
    }
}
