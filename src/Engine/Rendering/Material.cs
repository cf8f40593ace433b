namespace Nightstep.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (its alpha below 1 makes it translucent: drawn after the opaque surfaces,
/// farthest first), an emission added on top of the lighting, and whether it is lit at all. Materials may be
/// shared between renderers; <see cref="MeshRenderer.Material"/> gives a renderer its own copy to change.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (added after lighting).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Shown in its plain colour, without light or shade.</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn blended over what is behind it: when the colour's alpha is below 1.</summary>
    public bool IsTranslucent => Color.A < 0.999f;

    /// <summary>A separate material with the same values.</summary>
    public Material Clone() => new(Name) { Color = Color, Emission = Emission, Unlit = Unlit };

    public override string ToString() => Name;

    /// <summary>The material used by renderers that have none: plain light grey.</summary>
    public static readonly Material Default = new("Default", new Color(0.8f, 0.8f, 0.8f));
}
