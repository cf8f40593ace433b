using System.Globalization;

namespace Nightstep.Game;

/// <summary>
/// Decimal texts of whole numbers without separators, cached for small values so that counters running
/// every frame (coins counting up) do not make a new string each frame.
/// </summary>
public static class NumberText
{
    /// <summary>Values from 0 to one below this are cached.</summary>
    public const int CacheSize = 100_000;
    static readonly string?[] cache = new string?[CacheSize];

    public static string Of(int value)
    {
        if ((uint)value >= CacheSize) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
