using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The fonts that text styles name. "Default" is the platform's bold sans-serif UI font; any other name is
/// the path of a TrueType file relative to the content folder ("Fonts/Title.ttf"). The same name always gives
/// the same font object, so texts of one style share one loaded face.
/// </summary>
public static class UiFonts
{
    public const string DefaultName = "Default";

    static readonly Dictionary<string, Font> byName = new(StringComparer.Ordinal);

    public static Font Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == DefaultName) return Font.Default;
        if (!byName.TryGetValue(name, out var font))
        {
            font = new Font(Path.GetFileNameWithoutExtension(name), name);
            byName[name] = font;
        }
        return font;
    }
}
