/*
 * Turns settings JSON into a SettingsData that starts out holding its defaults and is overwritten
 * one field at a time. Read loads the text and hands it to Parse, which walks the top-level
 * groups; FieldReader.Group then calls the matching Read method for each field, and that method
 * picks a typed reader and its limits. Naming a text-style table in the UI group starts the same
 * walk over a second file, with a FieldReader of its own. Both readers add to the one warnings
 * list the caller passed in, and its order matters, because ReadUi rewrites the last entry when
 * the style file fails.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// Reads the settings file (<c>content/SettingsData.json</c>): the four groups with their fields by name,
/// enums by name, colours as [r, g, b, a] or "#RRGGBB(AA)", vectors as [x, y], and the text-style table
/// given by the name of its file inside the content folder (<c>"textStyles": "TextSettingsData"</c> reads
/// <c>content/TextSettingsData.json</c>). Every field has a range (an enum only its named values); a field
/// that is unknown, of the wrong kind or outside its range is a warning naming the file and the field, and
/// that field keeps its default while the rest of the file still applies. A text-style table that cannot be
/// read leaves only the styles empty.
/// </summary>
public static class SettingsFile
{
    public const string ResourceName = "SettingsData";

    /// <summary>The longest fade or fade-in accepted, in seconds: a longer one would hold the screen dark.</summary>
    public const float MaxFadeSeconds = 10f;

    /// <summary>The largest settings or text-style file read.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>
    /// Lengths count UTF-16 chars. A longer text is refused, not cut.
    /// </summary>
    const int MaxCaption = 40, MaxText = 2000;

    /// <summary>
    /// Nesting deeper than 16 makes the parser throw, so it costs the whole file its settings,
    /// unlike a bad field, which costs only itself.
    /// </summary>
    static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>The settings in <paramref name="path"/>, with a warning for each field that was not taken.</summary>
    public static SettingsData Read(string path, List<string> warnings)
    {
        // Checked up front, since otherwise a null list would only show once the first warning is
        // added.
        ArgumentNullException.ThrowIfNull(warnings);
        var name = Path.GetFileName(path);
        string json;
        try { json = RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warnings.Add($"The settings file '{path}' cannot be read ({ex.Message}); the default settings apply.");
            return new SettingsData();
        }
        // The path is made full first because a bare "SettingsData.json" has an empty directory
        // name; the style table is looked up beside the settings file, wherever that is. A root
        // path has no directory and falls back to ".".
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Parse(json, path, styles => StylePath(folder, styles), warnings);
    }

    /// <summary>
    /// Parses settings text. <paramref name="textStylePath"/> turns a style-table name into its file path, or
    /// null for a name that may not be used; <paramref name="file"/> names the file in warnings.
    /// </summary>
    public static SettingsData Parse(string json, string file, Func<string, string?> textStylePath, List<string> warnings)
    {
        var settings = new SettingsData();
        var r = new FieldReader(file, warnings);
        // On false there is no document left to dispose, and the warning is already in the list.
        if (!r.Document(json, out var doc)) return settings;
        using (doc)
        {
            // A group or field written twice is visited twice, and the last accepted value stays.
            foreach (var group in doc.RootElement.EnumerateObject())
            {
                switch (group.Name)
                {
                    case "releaseSettings": r.Group(group, settings.releaseSettings, ReadRelease); break;
                    case "loadSettings": r.Group(group, settings.loadSettings, ReadLoad); break;
                    case "otherSettings": r.Group(group, settings.otherSettings, ReadOther); break;
                    case "uiSettings":
                        // Group passes its callback three arguments, so the lambda carries
                        // textStylePath along as the fourth.
                        r.Group(group, settings.uiSettings, (r, p, ui) => ReadUi(r, p, ui, textStylePath));
                        break;
                    default: r.Unknown(group.Name); break;
                }
            }
        }
        return settings;
    }

    /// <summary>Reads a text-style table file; null (with a warning naming the file) when it cannot be read at all.</summary>
    public static TextSettingsData? ReadTextStyles(string path, List<string> warnings)
    {
        string json;
        try { json = RegularFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warnings.Add($"The text-style file '{path}' cannot be read ({ex.Message}); texts keep their own look.");
            return null;
        }
        // A new reader starts with an empty group path, so warnings here read like "t1.outline"
        // after this file's path, without "uiSettings" in front.
        var r = new FieldReader(path, warnings);
        if (!r.Document(json, out var doc)) return null;
        var styles = new TextSettingsData();
        using (doc)
        {
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Each arm returns the style object already inside the table, so filling it
                // changes the table directly. A style missing from the file keeps its defaults.
                var style = p.Name switch
                {
                    "t1" => styles.t1,
                    "t2" => styles.t2,
                    "t3" => styles.t3,
                    "t4" => styles.t4,
                    "b1" => styles.b1,
                    _ => null,
                };
                if (style is null) r.Unknown(p.Name);
                else r.Group(p, style, ReadStyle);
            }
        }
        return styles;
    }

    /// <summary>The file of a style-table name, or null when the name would lead outside the content folder.</summary>
    public static string? StylePath(string contentFolder, string name)
    {
        // A colon is refused because on Windows it can mark a drive or an alternate stream, and a
        // NUL because GetFullPath throws on it.
        if (name.Length is 0 or > 100 || Path.IsPathRooted(name) || name.Contains(':') || name.Contains('\0')) return null;
        // Both slashes split on every platform, so a name is judged the same everywhere:
        // "styles/big" passes, while "../big", "a//b" and "a/" give null.
        foreach (var part in name.Split('/', '\\'))
        {
            if (part is "" or "." or "..") return null;
        }
        var root = Path.GetFullPath(contentFolder);
        // The extension is always added, so the setting must leave it out: "Styles.json" would
        // look for "Styles.json.json".
        var full = Path.GetFullPath(Path.Combine(root, name + ".json"));
        // The closing separator keeps a sibling folder from matching: "/game/content2/x.json"
        // starts with "/game/content" but not with "/game/content/". A root folder already ends in
        // one.
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(inside, StringComparison.Ordinal) ? full : null;
    }

    static void ReadRelease(FieldReader r, JsonProperty p, SettingsData.ReleaseSettings s)
    {
        // Names are matched with exact case, here and in the other groups, so "BuildType" is
        // reported as unknown.
        switch (p.Name)
        {
            case "buildType": r.Enum(p, ref s.buildType); break;
            case "privacyPolicyTitle": r.Text(p, ref s.privacyPolicyTitle, MaxCaption * 2); break;
            case "privacyPolicyURL": r.Text(p, ref s.privacyPolicyURL, MaxText); break;
            case "privacyPolicyDescription": r.Text(p, ref s.privacyPolicyDescription, MaxText); break;
            default: r.Unknown(p.Name); break;
        }
    }

    static void ReadLoad(FieldReader r, JsonProperty p, SettingsData.LoadSettings s)
    {
        switch (p.Name)
        {
            case "loadSaveData": r.Bool(p, ref s.loadSaveData); break;
            case "loadingType": r.Enum(p, ref s.loadingType); break;
            case "loadingStyle": r.Enum(p, ref s.loadingStyle); break;
            case "loadingColor": r.Colour(p, ref s.loadingColor); break;
            default: r.Unknown(p.Name); break;
        }
    }

    static void ReadOther(FieldReader r, JsonProperty p, SettingsData.OtherSettings s)
    {
        switch (p.Name)
        {
            case "haptics": r.Bool(p, ref s.haptics); break;
            case "fadeTime": r.Number(p, ref s.fadeTime, 0f, MaxFadeSeconds); break;
            case "timeDistance": r.Number(p, ref s.timeDistance, 0f, 1000f); break;
            case "imageFadeInTime": r.Number(p, ref s.imageFadeInTime, 0f, MaxFadeSeconds); break;
            default: r.Unknown(p.Name); break;
        }
    }

    static void ReadUi(FieldReader r, JsonProperty p, SettingsData.UISettings s, Func<string, string?> textStylePath)
    {
        switch (p.Name)
        {
            case "levelText": r.Caption(p, ref s.levelText, MaxCaption); break;
            case "includeCurrentLevel": r.Bool(p, ref s.includeCurrentLevel); break;
            case "levelCompletedText": r.Caption(p, ref s.levelCompletedText, MaxCaption); break;
            case "levelFailedText": r.Caption(p, ref s.levelFailedText, MaxCaption); break;
            case "textStyles":
                string? name = null;
                // A null or blank name leaves the styles as they are without a warning; a value of
                // the wrong kind or length has been warned about by Text already.
                if (!r.Text(p, ref name, 100) || string.IsNullOrWhiteSpace(name)) break;
                if (textStylePath(name) is not { } stylePath)
                {
                    r.Warn(p.Name, $"names '{TextEscape.Printable(name, 60)}', which is not a file name inside the content folder; texts keep their own look");
                    break;
                }
                // Remembered so that the rewrite below touches only a warning that the style file
                // itself added.
                var before = r.WarningCount;
                s.textStyles = ReadTextStyles(stylePath, r.Warnings);
                // ReadTextStyles adds its warning just before returning null, so the last entry is
                // the cause. It names only the style file; the prefix adds the settings file and
                // the field that led there.
                if (s.textStyles is null && r.WarningCount > before)
                    r.Warnings[^1] = $"{r.File}: uiSettings.textStyles names '{TextEscape.Printable(name, 60)}'. " + r.Warnings[^1];
                break;
            default: r.Unknown(p.Name); break;
        }
    }

    static void ReadStyle(FieldReader r, JsonProperty p, TextSettings s)
    {
        switch (p.Name)
        {
            case "fontSettings":
                // Null is a valid way to say "no font" and must be caught here, since Group would
                // warn that it is not an object.
                if (p.Value.ValueKind == JsonValueKind.Null) { s.fontSettings = null; break; }
                s.fontSettings ??= new FontSettings();
                r.Group(p, s.fontSettings, ReadFont);
                break;
            case "outline": r.Bool(p, ref s.outline); break;
            // The limit applies to each component, so x and y may each run from -50 to 50.
            case "outlineEffectDistance": r.Vector(p, ref s.outlineEffectDistance, 50f); break;
            case "outlineEffectColor": r.Colour(p, ref s.outlineEffectColor); break;
            case "shadow": r.Bool(p, ref s.shadow); break;
            case "shadowEffectDistance": r.Vector(p, ref s.shadowEffectDistance, 50f); break;
            case "shadowEffectColor": r.Colour(p, ref s.shadowEffectColor); break;
            default: r.Unknown(p.Name); break;
        }
    }

    static void ReadFont(FieldReader r, JsonProperty p, FontSettings s)
    {
        switch (p.Name)
        {
            case "font": r.Text(p, ref s.font, 100); break;
            case "fontScaleSize": r.Number(p, ref s.fontScaleSize, 0.1f, 10f); break;
            default: r.Unknown(p.Name); break;
        }
    }

    /// <summary>Reads typed fields into their targets; a value it cannot take leaves the target as it was and adds a warning.</summary>
    sealed class FieldReader(string file, List<string> warnings)
    {
        /// <summary>
        /// Names of the groups being read, outermost first; Group pushes and pops them, and Warn
        /// joins them into the field's full name.
        /// </summary>
        readonly List<string> path = [];

        public string File => file;
        public List<string> Warnings => warnings;
        public int WarningCount => warnings.Count;

        public bool Document(string json, out JsonDocument doc)
        {
            // The out parameter needs a value on the failing path too; callers must not touch it
            // when the result is false.
            doc = null!;
            try { doc = JsonDocument.Parse(json, DocumentOptions); }
            catch (JsonException ex)
            {
                warnings.Add($"{file}: not valid JSON ({TextEscape.Printable(FirstSentence(ex.Message), 160)}, line {(ex.LineNumber ?? 0) + 1}); its defaults apply.");
                return false;
            }
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
            warnings.Add($"{file}: holds {doc.RootElement.ValueKind} instead of an object of settings; its defaults apply.");
            // Callers enter their using block only on true, so a document turned down here has to
            // be disposed here.
            doc.Dispose();
            return false;
        }

        public void Group<T>(JsonProperty p, T target, Action<FieldReader, JsonProperty, T> read)
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Warn(p.Name, "must be an object of fields");
                return;
            }
            // Pushed only after the kind check, so a warning about the group itself does not name
            // it twice. The pop below must match, or later warnings would carry this group's name.
            path.Add(p.Name);
            foreach (var field in p.Value.EnumerateObject()) read(this, field, target);
            path.RemoveAt(path.Count - 1);
        }

        public void Warn(string field, string problem)
        {
            // A bad fadeTime inside its group becomes "otherSettings.fadeTime"; at the top level
            // the name stands alone.
            var where = path.Count == 0 ? field : string.Join('.', path) + "." + field;
            warnings.Add($"{file}: {TextEscape.Printable(where, 80)} {problem}.");
        }

        public void Unknown(string field) => Warn(field, "is not a known setting and is ignored");

        public void Bool(JsonProperty p, ref bool target)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) target = p.Value.GetBoolean();
            else Warn(p.Name, "must be true or false; the default applies");
        }

        public void Number(JsonProperty p, ref float target, float min, float max)
        {
            // The range is checked as a double, before narrowing to float. A fadeTime of 12 fails
            // against the maximum of 10 and leaves 0.375 in place; the string "1" fails on its
            // kind.
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var v) && v >= min && v <= max)
            {
                target = (float)v;
                return;
            }
            // The invariant culture keeps a decimal point in the message whatever the system's
            // language.
            Warn(p.Name, string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max}, not {Shown(p.Value)}; the default {target} applies"));
        }

        public void Enum<TEnum>(JsonProperty p, ref TEnum target) where TEnum : struct, Enum
        {
            var v = p.Value;
            // TryParse also reads digits inside a string, so a word starting with a digit or a
            // minus is turned away first. Case is ignored, so "Async" gives async. An empty string
            // yields a NUL as its first character and then fails to parse.
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } word && !char.IsAsciiDigit(word.FirstOrDefault()) && word.FirstOrDefault() != '-'
                && System.Enum.TryParse<TEnum>(word, ignoreCase: true, out var named) && System.Enum.IsDefined(named))
            {
                target = named;
                return;
            }
            // A plain JSON number is taken if it is a named value: loadingType 1 gives async, 2 is
            // refused. IsDefined throws when the number's type differs from the enum's underlying
            // type, so only int-based enums may be read here.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && System.Enum.IsDefined(typeof(TEnum), n))
            {
                target = (TEnum)System.Enum.ToObject(typeof(TEnum), n);
                return;
            }
            Warn(p.Name, $"must be one of {string.Join(", ", System.Enum.GetNames<TEnum>())}, not {Shown(v)}; the default {target} applies");
        }

        public void Colour(JsonProperty p, ref Color target)
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.String)
            {
                if (Color.TryFromHex(v.GetString(), out var hex)) target = hex;
                else Warn(p.Name, $"must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {Shown(v)}; the default applies");
                return;
            }
            Span<float> c = stackalloc float[4];
            // The result is -1 or the count read: [1, 0, 0] gives 3 and an alpha of 1, while two
            // numbers or five end in the warning.
            var n = Numbers(v, c, 0f, 1f);
            if (n is 3 or 4) target = new Color(c[0], c[1], c[2], n == 4 ? c[3] : 1f);
            else Warn(p.Name, "must be a colour: 3 or 4 numbers from 0 to 1, or \"#RRGGBB(AA)\"; the default applies");
        }

        public void Vector(JsonProperty p, ref Vector2 target, float limit)
        {
            Span<float> c = stackalloc float[2];
            if (Numbers(p.Value, c, -limit, limit) == 2) target = new Vector2(c[0], c[1]);
            else Warn(p.Name, string.Create(CultureInfo.InvariantCulture, $"must be [x, y], each from {-limit} to {limit}; the default applies"));
        }

        public bool Text(JsonProperty p, ref string? target, int maxLength)
        {
            var v = p.Value;
            // Null counts as accepted and clears the target, so a true result does not promise a
            // text.
            if (v.ValueKind == JsonValueKind.Null) { target = null; return true; }
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && s.Length <= maxLength)
            {
                target = s;
                return true;
            }
            Warn(p.Name, $"must be a text of at most {maxLength} characters; the default applies");
            return false;
        }

        public void Caption(JsonProperty p, ref string target, int maxLength)
        {
            // Read into a copy, because Text may set null and a caption must not become null. A
            // null in the file therefore keeps the current caption silently, while an empty string
            // is taken.
            string? read = target;
            if (Text(p, ref read, maxLength) && read is not null) target = read;
        }

        // -1 when the value is not an array of at most into.Length numbers within min..max.
        static int Numbers(JsonElement v, Span<float> into, float min, float max)
        {
            // The length is checked before the loop, which keeps the index below inside the span.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > into.Length) return -1;
            var n = 0;
            foreach (var e in v.EnumerateArray())
            {
                // One bad element rejects the whole array. Elements before it are already in the
                // span, so callers must go by the result and not by the contents.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !(d >= min && d <= max)) return -1;
                into[n++] = (float)d;
            }
            return n;
        }

        /// <summary>
        /// The raw JSON text keeps a string's quotes, so the warning tells "1" from 1.
        /// </summary>
        static string Shown(JsonElement v) => TextEscape.Printable(v.GetRawText(), 40);

        /// <summary>
        /// The JSON exception appends its position to the message, as in "... of a value.
        /// LineNumber: 0 | ...". That tail and the full stop are cut, because Document puts the
        /// text in brackets and adds the line itself.
        /// </summary>
        static string FirstSentence(string message) => message.Split(" Path:")[0].Split(" LineNumber:")[0].TrimEnd('.');
    }
}
