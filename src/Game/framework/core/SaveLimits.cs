using System.Globalization;

namespace StandardAssets;

/// <summary>
/// The ranges of the saved counters. Counters stop at their top instead of wrapping round (coins at the
/// top plus a kill stay at the top), and a loaded value outside its range is brought back into it.
/// </summary>
public static class SaveLimits
{
    /// <summary>The highest saved level: far beyond any real play, low enough that "LEVEL N" and the level arithmetic never overflow.</summary>
    public const int MaxLevel = 999_999;

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, kept within 0 to <paramref name="max"/>.</summary>
    public static int Add(int value, int amount, int max = int.MaxValue) => (int)Math.Clamp((long)value + amount, 0L, max);

    /// <summary>The record with every counter within its range; each value brought back is named in a warning.</summary>
    internal static SaveData Clamp(SaveData data, string path)
    {
        data.levelStarts = Within(data.levelStarts, int.MaxValue, nameof(SaveData.levelStarts), path);
        data.level = Within(data.level, MaxLevel, nameof(SaveData.level), path);
        data.coins = Within(data.coins, int.MaxValue, nameof(SaveData.coins), path);
        data.gems = Within(data.gems, int.MaxValue, nameof(SaveData.gems), path);
        return data;
    }

    static int Within(int value, int max, string field, string path)
    {
        var kept = Math.Clamp(value, 0, max);
        if (kept != value)
        {
            SA.Hide.EventLogWarning(string.Create(CultureInfo.InvariantCulture,
                $"The save file '{path}' holds {field} = {value}, outside 0 to {max}; it is read as {kept}."));
        }
        return kept;
    }
}
