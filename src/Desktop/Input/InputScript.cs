using System.Globalization;
using System.Numerics;
using Nightstep.Engine.Input;

namespace Nightstep.Desktop.Input;

/// <summary>
/// A timed list of inputs and screenshots for demonstrations and window tests, one step a line:
/// <code>
/// # seconds  action   argument
/// 2.0        tap      Enter        (held for 0.15 s)
/// 3.0        hold     D
/// 9.0        release  D
/// 4.5        click    270 765      (the primary pointer, in game-area pixels, held for 0.1 s)
/// 5.0        shot     play.png
/// </code>
/// Times are seconds of the program's clock, as for <c>--at</c>. Key names are the engine's (A, Enter, Left, F11…).
/// </summary>
public sealed class InputScript
{
    public const double TapSeconds = 0.15;
    public const double ClickSeconds = 0.1;

    public abstract record Step(double At);
    public sealed record KeyStep(double At, Key Key, bool Down) : Step(At);
    public sealed record PointerStep(double At, Vector2 Position, bool Down) : Step(At);
    public sealed record ShotStep(double At, string Path) : Step(At);

    InputScript(List<Step> steps) => Steps = steps;

    /// <summary>The steps in time order (a tap or click is a press and a later release).</summary>
    public IReadOnlyList<Step> Steps { get; }

    public IEnumerable<ShotStep> Shots => Steps.OfType<ShotStep>();

    /// <summary>The largest script read: hours of steps, and no more (a device or a huge file is refused, not read without end).</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Reads a script file; one larger than <see cref="MaxBytes"/> is an <see cref="InvalidDataException"/>.</summary>
    public static InputScript Read(string path)
    {
        var text = Nightstep.Engine.Platform.RegularFile.ReadAllText(path, MaxBytes);
        return Parse(text.Split('\n'), Path.GetFileName(path));
    }

    /// <summary>When the last step happens, in seconds of the program's clock (0 for an empty script).</summary>
    public double EndsAt => Steps.Count == 0 ? 0 : Steps[^1].At;

    /// <summary>Parses script lines; throws <see cref="FormatException"/> naming the line for anything it cannot use.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string name)
    {
        var steps = new List<Step>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{name} line {number}";
            if (words.Length < 3 || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0) || double.IsInfinity(at))
                throw new FormatException($"{Where()}: expected 'SECONDS ACTION ARGUMENT', got '{line}'.");
            switch (words[1].ToLowerInvariant())
            {
                case "hold":
                    steps.Add(new KeyStep(at, KeyOf(words[2], Where()), true));
                    break;
                case "release":
                    steps.Add(new KeyStep(at, KeyOf(words[2], Where()), false));
                    break;
                case "tap":
                    var key = KeyOf(words[2], Where());
                    steps.Add(new KeyStep(at, key, true));
                    steps.Add(new KeyStep(at + TapSeconds, key, false));
                    break;
                case "click":
                    if (words.Length != 4
                        || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                        throw new FormatException($"{Where()}: click needs X and Y in pixels.");
                    steps.Add(new PointerStep(at, new Vector2(x, y), true));
                    steps.Add(new PointerStep(at + ClickSeconds, new Vector2(x, y), false));
                    break;
                case "shot":
                    if (!words[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"{Where()}: a shot needs a .png file name.");
                    steps.Add(new ShotStep(at, words[2]));
                    break;
                default:
                    throw new FormatException($"{Where()}: unknown action '{words[1]}' (hold, release, tap, click, shot).");
            }
        }
        // A stable order: steps at the same time keep the order they were written in.
        return new InputScript([.. steps.OrderBy(s => s.At)]);
    }

    static Key KeyOf(string word, string where) =>
        Enum.TryParse<Key>(word, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k)
            ? k
            : throw new FormatException($"{where}: '{word}' is not a key name.");
}

/// <summary>No device at all: every key and the pointer up (the headless run's input under a script).</summary>
sealed class NoInput : IInputSource
{
    public void Poll(InputState input) => input.ReleaseAll();
}

/// <summary>Real input with a script's keys and pointer laid over it.</summary>
sealed class ScriptedInput(IInputSource real, InputScript script, Func<double> clock) : IInputSource
{
    readonly HashSet<Key> held = [];
    int next;
    bool pointerDown;
    Vector2 pointer;

    public void Poll(InputState input)
    {
        real.Poll(input);
        var now = clock();
        var steps = script.Steps;
        while (next < steps.Count && steps[next].At <= now)
        {
            switch (steps[next])
            {
                case InputScript.KeyStep { Down: true } k: held.Add(k.Key); break;
                case InputScript.KeyStep k: held.Remove(k.Key); break;
                case InputScript.PointerStep p: (pointerDown, pointer) = (p.Down, p.Position); break;
            }
            next++;
        }
        foreach (var k in held) input.SetKey(k, true);
        if (pointerDown) input.SetPointer(true, pointer);
    }
}
