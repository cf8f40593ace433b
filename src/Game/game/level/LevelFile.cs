using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Nightstep.Engine;

namespace Nightstep.Game.Level;

/// <summary>One placed template of a level: where it stands and its field values (already validated).</summary>
public sealed record LevelEntry(int Index, PlaceableTemplate Template, Vector3 Position, Vector3 EulerAngles, LevelFieldValues Values);

/// <summary>
/// A level file, <c>content/Levels/Level N.json</c>:
/// <code>
/// { "objects": [
///     { "template": "Floor", "position": [0, 0], "fields": { "width": 30 } },
///     { "template": "Guard", "position": [8, 0.25], "rotation": [0, -90, 0],
///       "fields": { "weapon": "Sword", "route": [[4, 0.25], [12, 0.25]] } } ] }
/// </code>
/// Every entry names a template of the <see cref="PlaceableCatalog"/>; unknown templates or fields and
/// values of the wrong kind are errors that name the file and the entry.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The most pieces a level may place: far more than a hand-built level needs, few enough to play.</summary>
    public const int MaxEntries = 1000;

    /// <summary>The most points a vector list (a patrol route) may hold.</summary>
    public const int MaxListPoints = 100;

    /// <summary>How far from the origin a position, rotation or point may lie: beyond it physics loses all precision.</summary>
    public const float MaxCoordinate = 10_000f;

    /// <summary>The largest level file read; anything bigger is not a hand-built level.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    LevelFile(string name, IReadOnlyList<LevelEntry> entries)
    {
        Name = name;
        Entries = entries;
    }

    public string Name { get; }
    public IReadOnlyList<LevelEntry> Entries { get; }

    /// <summary>Reads and validates a level file; a file that is missing, not a regular file, too big or malformed is a <see cref="LevelFileException"/>.</summary>
    public static LevelFile Read(string path)
    {
        var name = Path.GetFileName(path);
        string json;
        try { json = Nightstep.Engine.Platform.RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (FileNotFoundException) { throw new LevelFileException(name, null, "is missing"); }
        catch (Nightstep.Engine.Platform.NotARegularFileException ex) { throw new LevelFileException(name, null, $"is {ex.What}, not a file"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new LevelFileException(name, null, $"cannot be read ({ex.Message})");
        }
        return Parse(json, name);
    }

    /// <summary>Parses and validates level text; <paramref name="fileName"/> names the file in errors.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new LevelFileException(fileName, null, $"is not valid JSON: {TextEscape.Printable(ex.Message, 200)}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                throw new LevelFileException(fileName, null, "must be an object with an \"objects\" array");
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is not ("objects" or "about")) throw new LevelFileException(fileName, null, $"has an unknown top-level field \"{TextEscape.Printable(p.Name, 40)}\"");
            }
            if (objects.GetArrayLength() > MaxEntries)
                throw new LevelFileException(fileName, null, $"places {objects.GetArrayLength()} pieces, more than the {MaxEntries} a level may hold");
            var entries = new List<LevelEntry>();
            var i = 0;
            foreach (var item in objects.EnumerateArray())
            {
                var entry = ParseEntry(item, i++, fileName);
                if (entry.Template.OnePerLevel && entries.Find(e => e.Template == entry.Template) is { } first)
                    throw new LevelFileException(fileName, $"entry {entry.Index} ({entry.Template.Name})", $"is a second {entry.Template.Name} (entry {first.Index} is the first); a level holds one");
                entries.Add(entry);
            }
            return new LevelFile(Path.GetFileNameWithoutExtension(fileName), entries);
        }
    }

    static LevelEntry ParseEntry(JsonElement item, int index, string file)
    {
        string Where(string? template) => template is null ? $"entry {index}" : $"entry {index} ({template})";
        if (item.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, Where(null), "must be an object");
        if (!item.TryGetProperty("template", out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw new LevelFileException(file, Where(null), "needs a \"template\" name");
        var name = nameElement.GetString()!;
        var template = PlaceableCatalog.Find(name)
            ?? throw new LevelFileException(file, Where(TextEscape.Printable(name, 40)), $"names an unknown template (known: {string.Join(", ", PlaceableCatalog.All.Select(t => t.Name).Order())})");

        var position = Vector3.Zero;
        var euler = Vector3.Zero;
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var p in item.EnumerateObject())
        {
            switch (p.Name)
            {
                case "template":
                    break;
                case "position":
                    position = ReadVector(p.Value) ?? throw new LevelFileException(file, Where(name), $"has a \"position\" that is not {Coordinates("[x, y] or [x, y, z]")}");
                    break;
                case "rotation":
                    euler = ReadVector(p.Value) ?? throw new LevelFileException(file, Where(name), $"has a \"rotation\" that is not {Coordinates("[x, y, z] in degrees")}");
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, Where(name), "has \"fields\" that are not an object");
                    foreach (var f in p.Value.EnumerateObject())
                    {
                        var field = template.Field(f.Name)
                            ?? throw new LevelFileException(file, Where(name), $"has an unknown field \"{TextEscape.Printable(f.Name, 40)}\" (known: {string.Join(", ", template.Fields.Select(x => x.Name))})");
                        values[f.Name] = ReadValue(field, f.Value) ?? throw new LevelFileException(file, Where(name), $"field \"{f.Name}\" must be {Describe(field)}");
                    }
                    break;
                default:
                    throw new LevelFileException(file, Where(name), $"has an unknown property \"{TextEscape.Printable(p.Name, 40)}\" (an entry has template, position, rotation and fields)");
            }
        }
        foreach (var field in template.Fields)
        {
            if (field.IsRequired && !values.ContainsKey(field.Name))
                throw new LevelFileException(file, Where(name), $"needs the field \"{field.Name}\" ({(field.About.Length > 0 ? field.About : Describe(field))})");
        }
        return new LevelEntry(index, template, position, euler, new LevelFieldValues(template, values));
    }

    static object? ReadValue(LevelField field, JsonElement v) => field.Kind switch
    {
        LevelFieldKind.Number when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) && f >= field.Min && f <= field.Max && MathF.Abs(f) <= MaxCoordinate => f,
        LevelFieldKind.Integer when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= field.Min && n <= field.Max => n,
        LevelFieldKind.Bool when v.ValueKind is JsonValueKind.True or JsonValueKind.False => v.GetBoolean(),
        LevelFieldKind.Text when v.ValueKind == JsonValueKind.String => v.GetString(),
        LevelFieldKind.Choice when v.ValueKind == JsonValueKind.String && field.Choices!.Contains(v.GetString()!) => v.GetString(),
        LevelFieldKind.Vector => ReadVector(v),
        LevelFieldKind.VectorList => ReadVectorList(v),
        _ => null,
    };

    static string Describe(LevelField field) => field.Kind switch
    {
        LevelFieldKind.Number => "a number" + Range(field),
        LevelFieldKind.Integer => "a whole number" + Range(field),
        LevelFieldKind.Bool => "true or false",
        LevelFieldKind.Text => "a text",
        LevelFieldKind.Choice => "one of " + string.Join(", ", field.Choices!.Select(c => '"' + c + '"')),
        LevelFieldKind.Vector => Coordinates("[x, y] or [x, y, z]"),
        LevelFieldKind.VectorList => Coordinates($"a list of at most {MaxListPoints} [x, y] points"),
        _ => field.Kind.ToString(),
    };

    static string Coordinates(string shape) => string.Create(CultureInfo.InvariantCulture, $"{shape}, each number within ±{MaxCoordinate}");

    static string Range(LevelField field) =>
        double.IsInfinity(field.Min) && double.IsInfinity(field.Max) ? ""
        : string.Create(CultureInfo.InvariantCulture, $" from {field.Min} to {field.Max}");

    static Vector3? ReadVector(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        var n = v.GetArrayLength();
        if (n is < 2 or > 3) return null;
        Span<float> c = stackalloc float[3];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f) || MathF.Abs(f) > MaxCoordinate) return null;
            c[i++] = f;
        }
        return new Vector3(c[0], c[1], c[2]);
    }

    static IReadOnlyList<Vector3>? ReadVectorList(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > MaxListPoints) return null;
        var list = new List<Vector3>();
        foreach (var e in v.EnumerateArray())
        {
            if (ReadVector(e) is not { } p) return null;
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// A template that builds this level's objects under one root (children in file order), after a stand-in
    /// with default values for every one-per-level template the file does not place. A piece that
    /// fails to build takes the whole level with it: the root is destroyed and a <see cref="LevelFileException"/>
    /// names the entry, so a level is built fully or not at all.
    /// </summary>
    public Template ToTemplate() => new(Name, root =>
    {
        foreach (var t in PlaceableCatalog.All)
        {
            if (!t.OnePerLevel || Entries.Any(e => e.Template == t)) continue;
            t.Build(new SceneObject(t.Name, root.Transform), LevelFieldValues.Defaults(t));
        }
        foreach (var e in Entries)
        {
            try
            {
                var obj = new SceneObject(e.Template.Name, root.Transform);
                obj.Transform.LocalPosition = e.Position;
                obj.Transform.LocalRotation = Rotation.Euler(e.EulerAngles);
                e.Template.Build(obj, e.Values);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                root.SetActive(false);
                SceneObject.Destroy(root);
                throw new LevelFileException(Name + ".json", $"entry {e.Index.ToString(CultureInfo.InvariantCulture)} ({e.Template.Name})", $"could not be built ({ex.GetType().Name}: {ex.Message})");
            }
        }
    });

    public override string ToString() => $"{Name} ({Entries.Count.ToString(CultureInfo.InvariantCulture)} objects)";
}

/// <summary>A level file that cannot be used, with the file and entry it is about.</summary>
public sealed class LevelFileException(string file, string? entry, string problem)
    : Exception(entry is null ? $"Level file '{TextEscape.Printable(file, 80)}' {problem}." : $"Level file '{TextEscape.Printable(file, 80)}', {entry}, {problem}.")
{
    /// <summary>What is wrong, without the file's name: for a short message on screen.</summary>
    public string Problem { get; } = entry is null ? problem : $"{entry} {problem}";

    public string File { get; } = file;
    public string? Entry { get; } = entry;
}
