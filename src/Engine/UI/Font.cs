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

/// <summary>Widths from typical proportions of a bold sans-serif face, for layouts without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size)
    {
        var em = 0f;
        foreach (var c in text) em += Advance(c);
        return em * size;
    }

    public float LineHeight(Font font, float size) => size * 1.17f;

    static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 0.34f,
        'm' or 'w' => 1.0f,
        'M' or 'W' => 1.0f,
        >= 'A' and <= 'Z' => 0.76f,
        >= '0' and <= '9' => 0.7f,
        _ => 0.66f,
    };
}
