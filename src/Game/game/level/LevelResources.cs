using Nightstep.Engine;

namespace Nightstep.Game.Level;

/// <summary>
/// Serves "Levels/Level N" from <c>content/Levels/Level N.json</c>. A level file that is missing yields no
/// template; one that is malformed is reported once (naming the file and the entry) and yields none either,
/// so the game scene runs without a level instead of crashing.
/// </summary>
public static class LevelResources
{
    public const string PathPrefix = "Levels/Level ";
    static readonly Dictionary<string, Template?> cache = new(StringComparer.Ordinal);

    /// <summary>Serves level files from now on (again after a resource reset); forgets files read before.</summary>
    public static void Install()
    {
        lock (cache) cache.Clear();
        Resources.AddProvider(Provide);
    }

    static object? Provide(string path)
    {
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal)) return null;
        lock (cache)
        {
            if (cache.TryGetValue(path, out var known)) return known;
            var file = Resources.ContentPath(path + ".json");
            Template? template = null;
            if (File.Exists(file))
            {
                try { template = LevelFile.Read(file).ToTemplate(); }
                catch (LevelFileException ex) { Log.Error(ex.Message); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Level file '{file}' cannot be read: {ex.Message}"); }
            }
            cache[path] = template;
            return template;
        }
    }
}
