namespace Nightstep.Engine.Rendering;

/// <summary>
/// A sky: the gradient drawn behind the scene, from <see cref="Top"/> at the top of the view to
/// <see cref="Horizon"/> at its bottom, and the tint of the sunlight under it. Made the scene's sky through
/// <see cref="RenderSettings.Skybox"/>; <see cref="RenderSettings.UpdateAmbientFromSky"/> derives the ambient light from it.
/// </summary>
public sealed class SkyMaterial(string name, Color top, Color horizon)
{
    public string Name { get; } = name;
    public Color Top { get; } = top;
    public Color Horizon { get; } = horizon;

    /// <summary>The colour of the direct light under this sky.</summary>
    public Color SunColor { get; init; } = Color.White;

    /// <summary>How strong the direct light is under this sky.</summary>
    public float SunIntensity { get; init; } = 1f;

    /// <summary>How bright the light from the sky is, over the sky's own colours (a pale sky lights more than a dark one).</summary>
    public float AmbientStrength { get; init; } = 1f;

    public override string ToString() => Name;
}
