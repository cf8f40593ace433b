namespace Nightstep.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis, like the sun.</summary>
    Directional,
}

/// <summary>A light of the scene. The renderer lights with the first directional light plus the ambient of <see cref="RenderSettings"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected override void OnEnabled() => RenderWorld.Current.Add(this);
    protected override void OnDisabled() => RenderWorld.Current.Remove(this);
}
