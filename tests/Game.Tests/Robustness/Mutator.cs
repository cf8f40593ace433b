/*
 * Turns a sound file into a damaged one by applying one to three random operations, with Bytes for
 * binary data and Json for text. Each call makes its own Random from the seed, so the result
 * depends only on the input and the seed. The order of the random draws is therefore part of what
 * a seed means: adding, removing or reordering one changes the cases that known seeds produce. A
 * result may still equal the original, for instance when a byte is overwritten with its own value.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Nightstep.Game.Tests.Robustness;

/// <summary>
/// Damages files the way disks, editors and hostile hands do, from a seed, so that a failing case is
/// reproduced by its seed alone: flipped and overwritten bytes, cuts and repeats for binary files; for
/// JSON text, numbers and words swapped for extreme or wrong values, characters dropped, added and repeated.
/// </summary>
public static partial class Mutator
{
    /// <summary>
    /// Written as JSON source, quotes included, so they can replace a token directly. 1e39 is
    /// beyond the range of a float, and -2147483649 is one below the smallest int.
    /// </summary>
    static readonly string[] Values =
    [
        "1e39", "-1e39", "1e9", "-1", "0", "7", "-7", "2147483647", "-2147483649", "3.4e38", "1e-45", "0.5",
        "\"#-1234567\"", "\"#GGGGGG\"", "\"../outside\"", "\"/etc/passwd\"", "\"\"", "\"\\u001b[31m\"", "\"7\"",
        "null", "true", "false", "[]", "{}", "[1, 2]", "[1e39, 0, 0]", "[[1e30, 0]]", "\"sideways\"",
    ];

    const string Noise = "{}[]\",:-.0123456789eE\\ \n\u001b\u0000x";

    public static byte[] Bytes(byte[] original, int seed)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(original);
        // The upper bound is exclusive, so this gives 1, 2 or 3. The loop ends early once nothing
        // is left, because an index cannot be drawn from an empty list.
        var operations = random.Next(1, 4);
        for (var o = 0; o < operations && bytes.Count > 0; o++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)(random.Next(4) switch { 0 => 0x00, 1 => 0xFF, 2 => 0x7F, _ => 0x80 }); break;
                // Capped at what remains after the index, as RemoveRange throws when asked for
                // more.
                case 2: bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at)); break;
                case 3: bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256))); break;
                // Cuts the file off here; an index of 0 leaves it empty and ends the loop.
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    var length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }

    public static string Json(string original, int seed)
    {
        var random = new Random(seed);
        var text = new StringBuilder(original);
        var operations = random.Next(1, 4);
        for (var o = 0; o < operations && text.Length > 0; o++)
        {
            switch (random.Next(5))
            {
                // Two of the five draws lead here, so swapping a whole value is the likeliest
                // damage and the text often remains valid JSON.
                case 0:
                case 1:
                    // Matched afresh each time, since an earlier operation may have moved or
                    // broken the tokens. With none left, the operation is spent without a change.
                    var tokens = Token().Matches(text.ToString());
                    if (tokens.Count == 0) break;
                    var t = tokens[random.Next(tokens.Count)];
                    text.Remove(t.Index, t.Length).Insert(t.Index, Values[random.Next(Values.Length)]);
                    break;
                case 2:
                    var at = random.Next(text.Length);
                    text.Remove(at, Math.Min(random.Next(1, 6), text.Length - at));
                    break;
                case 3:
                    text.Insert(random.Next(text.Length), Noise[random.Next(Noise.Length)]);
                    break;
                default:
                    var from = random.Next(text.Length);
                    var length = Math.Min(random.Next(1, 60), text.Length - from);
                    text.Insert(random.Next(text.Length), text.ToString(from, length));
                    break;
            }
        }
        return text.ToString();
    }

    // Values in JSON: numbers, strings, true/false/null.
    [GeneratedRegex("""-?\d+(\.\d+)?([eE][-+]?\d+)?|"(?:[^"\\]|\\.)*"|true|false|null""")]
    private static partial Regex Token();
}
