using System.Globalization;
using System.Text;

namespace Nightstep.Engine;

/// <summary>Makes text read from files safe to put into messages, the log and a terminal.</summary>
public static class TextEscape
{
    /// <summary>
    /// <paramref name="text"/> with control characters (terminal escapes, line breaks, bidirectional marks)
    /// written as \n, \t or \uXXXX, cut to <paramref name="maxLength"/> characters with "…" when longer.
    /// </summary>
    public static string Printable(string? text, int maxLength = 200)
    {
        if (text is null) return "";
        var clean = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c)) { clean = false; break; }
        }
        if (clean && text.Length <= maxLength) return text;

        var b = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var c in text)
        {
            if (b.Length >= maxLength) { b.Append('…'); break; }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069';
}
