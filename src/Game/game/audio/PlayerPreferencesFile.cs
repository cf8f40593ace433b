using System.Text.Json;
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using StandardAssets;

namespace Nightstep.Game.Audio;

/// <summary>
/// Reads and writes <see cref="PlayerPreferences"/> as a small JSON file, "preferences.json", beside the save
/// file (never inside it, whose format stays as it is). Writes are atomic. A missing file gives the
/// defaults; a damaged one (not JSON, not an object, a value of the wrong kind) gives a warning and the
/// defaults, and is moved aside to "preferences.json.bad" so the player's file is not lost. Values outside
/// 0..1 are brought inside; unknown entries are ignored.
/// </summary>
public static class PlayerPreferencesFile
{
    public const string FileName = "preferences.json";

    /// <summary>What the player is told on screen when the file was damaged.</summary>
    public const string DamagedNotice = "SOUND SETTINGS WERE RESET\nTheir file was damaged.";

    public static string DefaultPath => Path.Combine(DataDirectory.Path, FileName);

    /// <summary>Larger than any preferences file the game writes; a bigger one is damaged.</summary>
    public const int MaxBytes = 64 * 1024;

    public static PlayerPreferences Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return new PlayerPreferences();
            bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder or pipe in its place, a locked file: left as it is.
            Log.Warning($"The preferences file '{path}' cannot be read ({ex.Message}); using the default sound settings.");
            return new PlayerPreferences();
        }
        catch (InvalidDataException ex)
        {
            return Damaged(path, ex.Message);
        }
        try
        {
            return Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            return Damaged(path, ex.Message);
        }
    }

    static PlayerPreferences Damaged(string path, string why)
    {
        var kept = AtomicFile.KeepAside(path, copy: false);
        var where = kept is null ? "" : $" It was kept as '{kept}'.";
        Log.Warning($"The preferences file '{path}' is damaged ({why}); using the default sound settings.{where}");
        Notices.Post(DamagedNotice);
        return new PlayerPreferences();
    }

    /// <summary>Writes the file; a disk that refuses is logged and the settings stay in force for this run.</summary>
    public static bool Save(string path, PlayerPreferences preferences)
    {
        try
        {
            using var content = new MemoryStream();
            Write(content, preferences);
            AtomicFile.Write(path, content.ToArray());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The preferences could not be written to '{path}' ({ex.Message}); they apply until the game closes.");
            return false;
        }
    }

    public static void Write(Stream stream, PlayerPreferences p)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("masterVolume", MathF.Round(p.MasterVolume, 3));
        json.WriteNumber("effectsVolume", MathF.Round(p.EffectsVolume, 3));
        json.WriteNumber("ambientVolume", MathF.Round(p.AmbientVolume, 3));
        json.WriteBoolean("muted", p.Muted);
        json.WriteBoolean("cameraShake", p.CameraShake);
        json.WriteEndObject();
    }

    public static PlayerPreferences Parse(ReadOnlySpan<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes.ToArray());
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it does not hold a JSON object");
        var p = new PlayerPreferences();
        foreach (var entry in root.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "masterVolume": p.MasterVolume = Volume(entry); break;
                case "effectsVolume": p.EffectsVolume = Volume(entry); break;
                case "ambientVolume": p.AmbientVolume = Volume(entry); break;
                case "muted": p.Muted = Flag(entry); break;
                case "cameraShake": p.CameraShake = Flag(entry); break;
            }
        }
        p.Clamp();
        return p;
    }

    static float Volume(JsonProperty entry)
    {
        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetSingle(out var v) || !float.IsFinite(v))
            throw new InvalidDataException($"'{entry.Name}' must be a number from 0 to 1");
        return v;
    }

    static bool Flag(JsonProperty entry) => entry.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"'{entry.Name}' must be true or false"),
    };
}
