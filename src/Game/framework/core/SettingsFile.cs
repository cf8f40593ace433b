using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Reads the settings file (<c>content/SettingsData.json</c>): the four groups with their fields by name,
/// enums by name, colours as [r, g, b, a] or "#RRGGBB(AA)", vectors as [x, y], and the text-style table
/// given by the name of its file (<c>"textStyles": "TextSettingsData"</c> reads
/// <c>content/TextSettingsData.json</c>). Unknown fields are errors, so a typo is not silently ignored.
/// </summary>
public static class SettingsFile
{
    public const string ResourceName = "SettingsData";

    static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The settings in <paramref name="path"/>; throws <see cref="InvalidDataException"/> naming the problem.</summary>
    public static SettingsData Read(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new InvalidDataException(ex.Message, ex); }
        var folder = Path.GetDirectoryName(path) ?? ".";
        return Parse(json, name => Path.Combine(folder, name + ".json"));
    }

    /// <summary>Parses settings text; <paramref name="textStylePath"/> turns a style-table name into its file path.</summary>
    public static SettingsData Parse(string json, Func<string, string> textStylePath)
    {
        SettingsDocument? doc;
        try { doc = JsonSerializer.Deserialize<SettingsDocument>(json, Options); }
        catch (JsonException ex) { throw new InvalidDataException(Describe(ex), ex); }
        if (doc is null) throw new InvalidDataException("the file holds null instead of settings");

        var settings = new SettingsData
        {
            releaseSettings = doc.releaseSettings ?? new(),
            loadSettings = doc.loadSettings ?? new(),
            otherSettings = doc.otherSettings ?? new(),
        };
        var ui = doc.uiSettings;
        if (ui is not null)
        {
            settings.uiSettings.levelText = ui.levelText ?? settings.uiSettings.levelText;
            settings.uiSettings.includeCurrentLevel = ui.includeCurrentLevel;
            settings.uiSettings.levelCompletedText = ui.levelCompletedText ?? settings.uiSettings.levelCompletedText;
            settings.uiSettings.levelFailedText = ui.levelFailedText ?? settings.uiSettings.levelFailedText;
            if (!string.IsNullOrWhiteSpace(ui.textStyles)) settings.uiSettings.textStyles = ReadTextStyles(textStylePath(ui.textStyles));
        }
        return settings;
    }

    /// <summary>Reads a text-style table file.</summary>
    public static TextSettingsData ReadTextStyles(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<TextSettingsData>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"the text-style file '{path}' holds null");
        }
        catch (JsonException ex) { throw new InvalidDataException($"text styles '{path}': {Describe(ex)}", ex); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new InvalidDataException($"text styles '{path}': {ex.Message}", ex); }
    }

    static string Describe(JsonException ex) =>
        ex.Path is { Length: > 0 } p ? $"{ex.Message.Split(" Path:")[0]} (at {p}, line {ex.LineNumber + 1})" : ex.Message;

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        o.Converters.Add(new ColorConverter());
        o.Converters.Add(new Vector2Converter());
        return o;
    }

    /// <summary>The file's shape: like <see cref="SettingsData"/>, with the style table as a name.</summary>
    // Filled by the deserializer.
#pragma warning disable CS0649
    sealed class SettingsDocument
    {
        public SettingsData.ReleaseSettings? releaseSettings;
        public SettingsData.LoadSettings? loadSettings;
        public SettingsData.OtherSettings? otherSettings;
        public UIDocument? uiSettings;
    }

    sealed class UIDocument
    {
        public string? textStyles;
        public string? levelText;
        public bool includeCurrentLevel;
        public string? levelCompletedText;
        public string? levelFailedText;
    }
#pragma warning restore CS0649

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                try { return Color.FromHex(reader.GetString()!); }
                catch (FormatException ex) { throw new JsonException(ex.Message); }
            }
            Span<float> c = stackalloc float[4];
            var n = ReadNumbers(ref reader, c, "a colour");
            if (n is not (3 or 4)) throw new JsonException("a colour needs 3 or 4 numbers");
            return new Color(c[0], c[1], c[2], n == 4 ? c[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.R);
            writer.WriteNumberValue(value.G);
            writer.WriteNumberValue(value.B);
            writer.WriteNumberValue(value.A);
            writer.WriteEndArray();
        }
    }

    sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            Span<float> v = stackalloc float[2];
            if (ReadNumbers(ref reader, v, "a 2-vector") != 2) throw new JsonException("a 2-vector needs 2 numbers");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    static int ReadNumbers(ref Utf8JsonReader reader, scoped Span<float> into, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of numbers");
        var n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= into.Length) throw new JsonException($"{what} must be an array of at most {into.Length} numbers");
            into[n++] = reader.GetSingle();
        }
        return n;
    }
}
