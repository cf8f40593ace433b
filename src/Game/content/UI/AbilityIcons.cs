using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The pictures of the three timed abilities, drawn from shapes into a square of the given size: a ninja's
/// masked face (stealth), a funnel of wind (whirlwind) and a flame (fire shield). The button face and the
/// power-up timer share them.
/// </summary>
public static class AbilityIcons
{
    public static readonly Color StealthColor = Color.FromHex("#7B6CFF");
    public static readonly Color StealthDeep = Color.FromHex("#4A36C9");
    public static readonly Color WhirlwindColor = Color.FromHex("#3FD0E8");
    public static readonly Color WhirlwindDeep = Color.FromHex("#1A8FB8");
    public static readonly Color FireColor = Color.FromHex("#FF9A2E");
    public static readonly Color FireDeep = Color.FromHex("#E0451A");

    /// <summary>A round masked head with a pale eye slit.</summary>
    public static void Stealth(Transform parent, float size)
    {
        var head = UiKit.Rect("Mask", parent, UiKit.Centre, Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));
        UiKit.Fill(head, Color.FromHex("#1A1633"), ImageShape.Circle);
        var slit = UiKit.Rect("Eyes", head.Transform, UiKit.Centre, new Vector2(0f, -size * 0.04f), new Vector2(size * 0.56f, size * 0.16f));
        UiKit.Fill(slit, Color.FromHex("#F2EEFF"), ImageShape.RoundedRectangle, size * 0.08f);
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = UiKit.Rect(side < 0 ? "Eye L" : "Eye R", slit.Transform, UiKit.Centre, new Vector2(side * size * 0.12f, 0f), new Vector2(size * 0.1f, size * 0.1f));
            UiKit.Fill(eye, Color.FromHex("#1A1633"), ImageShape.Circle);
        }
        var knot = UiKit.Rect("Knot", parent, UiKit.Centre, new Vector2(size * 0.34f, -size * 0.04f), new Vector2(size * 0.16f, size * 0.1f));
        UiKit.Fill(knot, Color.FromHex("#E0304A"), ImageShape.RoundedRectangle, size * 0.05f);
    }

    /// <summary>Bands narrowing downward, each a little off centre, like a twisting funnel.</summary>
    public static void Whirlwind(Transform parent, float size)
    {
        ReadOnlySpan<float> widths = [0.78f, 0.62f, 0.46f, 0.3f];
        ReadOnlySpan<float> shifts = [0f, 0.06f, -0.02f, 0.05f];
        for (var i = 0; i < widths.Length; i++)
        {
            var band = UiKit.Rect("Band " + i, parent, UiKit.Centre,
                new Vector2(shifts[i] * size, (-0.27f + i * 0.18f) * size), new Vector2(widths[i] * size, size * 0.12f));
            UiKit.Fill(band, Color.FromHex("#F4FDFF"), ImageShape.RoundedRectangle, size * 0.06f);
        }
    }

    /// <summary>A flame: a tall tongue over a round base, with a yellow heart.</summary>
    public static void Fire(Transform parent, float size)
    {
        var tongue = UiKit.Rect("Tongue", parent, UiKit.Centre, new Vector2(0f, -size * 0.12f), new Vector2(size * 0.5f, size * 0.56f));
        UiKit.Fill(tongue, Color.FromHex("#FFF3D6"), ImageShape.Triangle);
        var body = UiKit.Rect("Body", parent, UiKit.Centre, new Vector2(0f, size * 0.12f), new Vector2(size * 0.56f, size * 0.5f));
        UiKit.Fill(body, Color.FromHex("#FFF3D6"), ImageShape.Circle);
        var heart = UiKit.Rect("Heart", parent, UiKit.Centre, new Vector2(0f, size * 0.16f), new Vector2(size * 0.28f, size * 0.28f));
        UiKit.Fill(heart, Color.FromHex("#FFC83D"), ImageShape.Circle);
    }
}
