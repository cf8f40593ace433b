namespace Nightstep.Engine.UI;

/// <summary>
/// A typeface for UI text. <see cref="Path"/> names a TrueType file (relative to the content folder, or
/// absolute); without one, the platform's bold sans-serif UI font is used. Fonts are compared by reference.
/// </summary>
public sealed class Font(string name, string? path = null)
{
    public string Name { get; } = name;
    public string? Path { get; } = path;

    /// <summary>The game's UI font: the platform's bold sans-serif.</summary>
    public static readonly Font Default = new("Default");

    public override string ToString() => Name;
}

/// <summary>
/// Measures text in a font at a size, in the same units as the size. The window measures with the real
/// font; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text.</summary>
    float MeasureWidth(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>The distance from one line's top to the next line's top.</summary>
    float LineHeight(Font font, float size);
}

/// <summary>
/// Widths of a typical bold sans-serif face (the advance of each printable ASCII character as a share of the
/// size; other characters count as an average letter), for layouts without a window. The window's real font
/// measures within a few percent of this, so headless best-fit sizes match what is drawn.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    // From ' ' (32) to '~' (126).
    static readonly float[] Advances =
    [
        0.294f, 0.388f, 0.444f, 0.719f, 0.594f, 0.856f, 0.744f, 0.263f, 0.388f, 0.388f, 0.444f, 0.719f, 0.325f, 0.356f, 0.325f, 0.313f,
        0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.594f, 0.338f, 0.338f, 0.719f, 0.719f, 0.719f, 0.494f,
        0.856f, 0.663f, 0.650f, 0.625f, 0.713f, 0.581f, 0.581f, 0.700f, 0.719f, 0.319f, 0.319f, 0.663f, 0.544f, 0.850f, 0.719f, 0.725f,
        0.625f, 0.725f, 0.656f, 0.613f, 0.581f, 0.694f, 0.663f, 0.944f, 0.656f, 0.619f, 0.619f, 0.388f, 0.313f, 0.388f, 0.719f, 0.425f,
        0.425f, 0.575f, 0.613f, 0.506f, 0.613f, 0.581f, 0.369f, 0.613f, 0.606f, 0.294f, 0.294f, 0.569f, 0.294f, 0.894f, 0.606f, 0.588f,
        0.613f, 0.613f, 0.419f, 0.506f, 0.406f, 0.606f, 0.556f, 0.788f, 0.550f, 0.556f, 0.500f, 0.606f, 0.313f, 0.606f, 0.719f,
    ];

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size)
    {
        var units = 0f;
        foreach (var c in text) units += c is >= ' ' and <= '~' ? Advances[c - ' '] : 0.6f;
        return units * size;
    }

    /// <summary>A line box is the size itself, with a little air.</summary>
    public float LineHeight(Font font, float size) => size * 1.05f;
}
