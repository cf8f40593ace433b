using Nightstep.Engine;

namespace Nightstep.Game.Level;

/// <summary>
/// Serves "Levels/Level N" from <c>content/Levels/Level N.json</c>. A level file that is missing, malformed
/// or fails validation yields no template; the problem is logged once (naming the file and the entry) and
/// kept for <see cref="ProblemWith"/>, so the game can say on screen why the level cannot be played.
/// </summary>
public static class LevelResources
{
    public const string PathPrefix = "Levels/Level ";
    static readonly Dictionary<string, Template?> cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> problems = new(StringComparer.Ordinal);
    static Func<LevelFile, IReadOnlyList<string>>? validate;

    /// <summary>Serves level files from now on (again after a resource reset); forgets files read before.</summary>
    public static void Install() => Install(null);

    /// <summary>As <see cref="Install()"/>, checking every level read with <paramref name="validator"/> (its problems reject the level).</summary>
    public static void Install(Func<LevelFile, IReadOnlyList<string>>? validator)
    {
        lock (cache)
        {
            cache.Clear();
            problems.Clear();
            validate = validator;
        }
        Resources.AddProvider(Provide);
    }

    /// <summary>Why the level at <paramref name="path"/> yields no template: one short line for the player; null when none was found wrong.</summary>
    public static string? ProblemWith(string path)
    {
        lock (cache) return problems.GetValueOrDefault(path);
    }

    // The validator's lines start with the level's name; the file is named beside them anyway.
    static string WithoutName(string problem, string name) =>
        problem.StartsWith(name + ": ", StringComparison.Ordinal) ? problem[(name.Length + 2)..]
        : problem.StartsWith(name + ", ", StringComparison.Ordinal) ? problem[(name.Length + 2)..]
        : problem;

    static object? Provide(string path)
    {
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
            var file = Resources.ContentPath(path + ".json");
            Template? template = null;
            if (!File.Exists(file) && !Directory.Exists(file))
            {
                // Whoever asked for the level reports it; asking whether a level exists is not an error.
                problems[path] = "is missing";
                cache[path] = null;
                return null;
            }
            try
            {
                var level = LevelFile.Read(file);
                var found = validate?.Invoke(level) ?? [];
                if (found.Count == 0) template = level.ToTemplate();
                else
                {
                    Log.Error($"Level file '{file}' cannot be played: {string.Join("; ", found)}.");
                    problems[path] = WithoutName(found[0], level.Name);
                }
            }
            catch (LevelFileException ex)
            {
                Log.Error(ex.File == Path.GetFileName(file) ? ex.Message.Replace($"'{ex.File}'", $"'{file}'", StringComparison.Ordinal) : ex.Message);
                problems[path] = ex.Problem;
            }
            cache[path] = template;
            return template;
        }
    }
}
