using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.UI;

/// <summary>
/// One typeface rasterised at a few sizes. Text is drawn from the smallest atlas at least as large as the
/// drawn size (mipmapped, so shrinking stays smooth); widths always come from the largest atlas's advances,
/// so layout and drawing agree at every size. A size here is the height of a line box.
/// </summary>
sealed class FontFace : IDisposable
{
    static readonly int[] AtlasSizes = [24, 48, 96, 160];
    const int MaxCodepoint = 8365;
    static readonly int[] Codepoints = BuildCodepoints();

    readonly Font[] atlases;
    readonly float[] advance = new float[MaxCodepoint];
    readonly float largest;
    readonly bool owned;

    public FontFace(string? path)
    {
        if (path is not null && File.Exists(path))
        {
            atlases = new Font[AtlasSizes.Length];
            for (var i = 0; i < AtlasSizes.Length; i++)
            {
                atlases[i] = Raylib.LoadFontEx(path, AtlasSizes[i], Codepoints, Codepoints.Length);
                Raylib.GenTextureMipmaps(ref atlases[i].Texture);
                Raylib.SetTextureFilter(atlases[i].Texture, TextureFilter.Trilinear);
            }
            owned = true;
            IsFallback = atlases[0].GlyphCount == 0;
        }
        else
        {
            atlases = [Raylib.GetFontDefault()];
            IsFallback = true;
        }
        var big = atlases[^1];
        largest = big.BaseSize;
        for (var cp = 0; cp < MaxCodepoint; cp++) advance[cp] = -1f;
        foreach (var cp in Codepoints) advance[cp] = GlyphAdvance(big, cp);
        Path = path;
    }

    public string? Path { get; }

    /// <summary>True when the file could not be used and the library's own font stands in.</summary>
    public bool IsFallback { get; }

    static unsafe float GlyphAdvance(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var a = font.Glyphs[index].AdvanceX;
        return a != 0 ? a : font.Recs[index].Width;
    }

    float Advance(char c)
    {
        var a = c < MaxCodepoint ? advance[c] : -1f;
        return a >= 0f ? a : advance['?'];
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text) w += Advance(c);
        return w * size / largest;
    }

    public static float LineHeight(float size) => size * 1.05f;

    Font AtlasFor(float pixelSize)
    {
        for (var i = 0; i < atlases.Length; i++)
        {
            if (atlases[i].BaseSize >= pixelSize) return atlases[i];
        }
        return atlases[^1];
    }

    /// <summary>Draws one line at <paramref name="origin"/> (top left, in the current drawing transform's pixels).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 origin, float pixelSize, Raylib_cs.Color color)
    {
        var font = AtlasFor(pixelSize);
        var x = origin.X;
        var perUnit = pixelSize / largest;
        foreach (var c in text)
        {
            if (c != ' ') Raylib.DrawTextCodepoint(font, c < MaxCodepoint && advance[c] >= 0f ? c : '?', new Vector2(x, origin.Y), pixelSize, color);
            x += Advance(c) * perUnit;
        }
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([8211, 8212, 8216, 8217, 8220, 8221, 8226, 8230, 8364]);
        return [.. list];
    }

    public void Dispose()
    {
        if (!owned) return;
        foreach (var f in atlases) Raylib.UnloadFont(f);
    }
}
