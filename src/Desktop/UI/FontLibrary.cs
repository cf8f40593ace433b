using Nightstep.Engine;
using Nightstep.Engine.UI;
using Font = Nightstep.Engine.UI.Font;

namespace Nightstep.Desktop.UI;

/// <summary>
/// The loaded typefaces of the engine's fonts, and the text measurer that lays UI text out with them.
/// <see cref="Font.Default"/> is the system's bold sans (found with fontconfig); a font whose file cannot be
/// read falls back to it, and without any TrueType font the library's own font is used.
/// </summary>
sealed class FontLibrary : ITextMeasurer, IDisposable
{
    readonly Dictionary<Font, FontFace> faces = new(ReferenceEqualityComparer.Instance);
    readonly FontFace fallback;

    public FontLibrary()
    {
        var path = FontLocator.FindBoldSans();
        fallback = new FontFace(path);
        if (fallback.IsFallback) Log.Warning("No bold sans TrueType font was found; UI text uses the built-in font.");
        else Log.Debug($"UI font: {path}");
        faces[Font.Default] = fallback;
    }

    public FontFace Face(Font font)
    {
        if (faces.TryGetValue(font, out var face)) return face;
        face = fallback;
        if (font.Path is { } p)
        {
            var full = Path.IsPathRooted(p) ? p : Resources.ContentPath(p);
            var loaded = new FontFace(full);
            if (loaded.IsFallback)
            {
                Log.Warning($"Font '{font.Name}' ({full}) could not be loaded; the default font is used.");
                loaded.Dispose();
            }
            else face = loaded;
        }
        faces[font] = face;
        return face;
    }

    public float MeasureWidth(Font font, ReadOnlySpan<char> text, float size) => Face(font).MeasureWidth(text, size);

    public float LineHeight(Font font, float size) => FontFace.LineHeight(size);

    public void Dispose()
    {
        foreach (var face in faces.Values.Distinct()) face.Dispose();
    }
}
