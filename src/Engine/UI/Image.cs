namespace Nightstep.Engine.UI;

/// <summary>The built-in shapes an image can draw (smooth-edged, at any size) when it has no sprite.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    /// <summary>An ellipse outline of <see cref="Image.Thickness"/> (a share of the radius).</summary>
    Ring,
    /// <summary>A triangle pointing up.</summary>
    Triangle,
    /// <summary>A rhombus touching the middle of each side (a gem).</summary>
    Diamond,
    /// <summary>A five-pointed star.</summary>
    Star,
    Heart,
}

/// <summary>How a filled image shows only part of itself.</summary>
public enum FillMethod
{
    /// <summary>Not filled: the whole image shows.</summary>
    None,
    /// <summary>A share of the width, from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>A share of the height, from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A sector sweeping around the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A picture file drawn by an image; the path is relative to the content folder.</summary>
public sealed class Sprite(string path)
{
    public string Path { get; } = path ?? throw new ArgumentNullException(nameof(path));
    public override string ToString() => Path;
}

/// <summary>
/// A coloured shape or sprite filling its rectangle, optionally shaded top to bottom and optionally filled
/// only in part (a health bar, a cooldown dial).
/// </summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Drawn instead of the shape when set (tinted by the colour).</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in UI units.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>Width of a ring, as a share of its radius (0 to 1).</summary>
    public float Thickness { get; set; } = 0.25f;

    /// <summary>When set, the colour shades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? BottomColor { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>The shown share, 0 to 1 (only with a fill method).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;
}
