/*
 * Holds the shared colours and button styles that the panel builders pass to UiKit. The values are
 * parsed from hex text once, when their type is first initialised, and are read-only afterwards.
 * Eight-digit values carry opacity in the last two digits; six-digit ones give only the colour.
 */
using Nightstep.Engine;

namespace Nightstep.Game.Content.UI;

/// <summary>The interface's colours: a night palette of deep blues and violets, warm gold for rewards, and bright buttons.</summary>
public static class Palette
{
    public static readonly Color NightTop = Color.FromHex("#141A3C");
    public static readonly Color NightBottom = Color.FromHex("#3A2160");
    public static readonly Color Horizon = Color.FromHex("#6B3A7A");

    /// <summary>The dimmed screen behind a modal panel.</summary>
    public static readonly Color Scrim = Color.FromHex("#070A1CB8");

    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardShade = Color.FromHex("#EEF0F8");
    /// <summary>
    /// E6 gives about 90% opacity, against about 65% (A6) for the pills, which lie over the level
    /// during play.
    /// </summary>
    public static readonly Color DarkCard = Color.FromHex("#1C2346E6");
    public static readonly Color Pill = Color.FromHex("#0B1030A6");

    public static readonly Color Ink = Color.FromHex("#1D2433");
    public static readonly Color SoftInk = Color.FromHex("#5A6275");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Moon = Color.FromHex("#FFF1C9");

    /// <summary>
    /// Gold and GoldDeep are used as a pair, for example as the two colours of the win panel's
    /// stars, so adjust them together.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDeep = Color.FromHex("#E89B12");
    public static readonly Color Gem = Color.FromHex("#4DE1F2");
    public static readonly Color GemDeep = Color.FromHex("#1E9FD6");
    public static readonly Color Danger = Color.FromHex("#FF5A6A");
    public static readonly Color Accent = Color.FromHex("#8A6CFF");

    public static readonly Color Shadow = Color.FromHex("#00000059");
}

/// <summary>How a button looks: a gradient face, the darker edge under it, and the label's colour.</summary>
public readonly record struct ButtonLook(Color Top, Color Bottom, Color Edge, Color Ink)
{
    /// <summary>
    /// Each opaque look darkens from Top to Bottom to Edge, which gives the button its raised
    /// appearance; keep that order when adding one.
    /// </summary>
    public static readonly ButtonLook Go = new(Color.FromHex("#4BE07A"), Color.FromHex("#22B356"), Color.FromHex("#168A3F"), Color.White);
    public static readonly ButtonLook Blue = new(Color.FromHex("#4F9BFF"), Color.FromHex("#2C6FE8"), Color.FromHex("#1F51B3"), Color.White);
    public static readonly ButtonLook Orange = new(Color.FromHex("#FFB545"), Color.FromHex("#FF8A1F"), Color.FromHex("#C7630F"), Color.White);
    public static readonly ButtonLook Red = new(Color.FromHex("#FF6B78"), Color.FromHex("#E8404F"), Color.FromHex("#B02A37"), Color.White);
    /// <summary>
    /// The only look with dark lettering, because its face is pale. The label repeats the value of
    /// Palette.Ink instead of referring to it, so a change there does not reach this button.
    /// </summary>
    public static readonly ButtonLook Plain = new(Color.FromHex("#F1F3F9"), Color.FromHex("#DDE1EC"), Color.FromHex("#B9BFD0"), Color.FromHex("#1D2433"));
    /// <summary>
    /// A see-through face, white at about 18% fading to 10%, over a black edge at 25%, so whatever
    /// lies behind shows through.
    /// </summary>
    public static readonly ButtonLook Glass = new(Color.FromHex("#FFFFFF2E"), Color.FromHex("#FFFFFF1A"), Color.FromHex("#00000040"), Color.White);
}
