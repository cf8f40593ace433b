using System.Globalization;

namespace Nightstep.Game;

/// <summary>
/// Texts of a whole number of seconds, "4s", cached for small values so that a countdown written every
/// frame makes no new string.
/// </summary>
public static class SecondsText
{
    /// <summary>Values from 0 to one below this are cached.</summary>
    public const int CacheSize = 1000;
    static readonly string?[] cache = new string?[CacheSize];

    public static string Of(int seconds)
    {
        if ((uint)seconds >= CacheSize) return Format(seconds);
        return cache[seconds] ??= Format(seconds);
    }

    static string Format(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0}s", seconds);
}
