using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// Reads and writes the save file on disk so that progress is never lost: a save is written atomically
/// (<see cref="AtomicFile"/>), so a crash or a full disk leaves the previous file whole. A damaged file is moved aside
/// to "<c>save.data.bad</c>" rather than being overwritten by the next save; one with a damaged member is
/// read as far as it goes and copied aside. Only a regular file is ever opened: a folder, pipe or device
/// at the save path is named in a warning and left alone.
/// </summary>
internal static class SaveStore
{
    public const string DamagedSuffix = AtomicFile.DamagedSuffix;

    // Paths that hold something this run must not write over: a file that could not be opened (locked,
    // no permission: it may hold good progress), or something that is not a file at all.
    static readonly HashSet<string> untouchable = new(StringComparer.Ordinal);

    /// <summary>Files written so far in this run (for measurements and tests).</summary>
    public static int WriteCount { get; private set; }

    /// <summary>What went wrong in the last load, for the player: null when the file was fine or absent.</summary>
    public static string? LastLoadNotice { get; private set; }

    /// <summary>
    /// The record in the file, or a new one when there is no file or it is damaged (then a warning is logged
    /// and the file is kept aside). A file that cannot be opened is left alone and not overwritten this run.
    /// Values outside their range are brought into it, with a warning naming the field.
    /// </summary>
    public static SaveData Load(string path)
    {
        untouchable.Remove(path);
        LastLoadNotice = null;
        if (Directory.Exists(path))
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save path '{path}' is a folder, not a file; this run starts with new progress and does not save.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
        if (!File.Exists(path)) return new SaveData();
        try
        {
            SaveFile.Decoded decoded;
            using (var stream = RegularFile.OpenRead(path)) decoded = SaveFile.Decode(SaveFile.ReadBounded(stream));
            if (decoded.Problems.Count > 0)
            {
                var kept = KeepAside(path, copy: true);
                var where = kept is null ? "it could not be copied aside" : $"a copy was kept as '{kept}'";
                SA.Hide.EventLogWarning($"The save file '{path}' is damaged: {string.Join("; ", decoded.Problems)}. The fields that could be read are kept, the others start at 0, and {where}.");
                LastLoadNotice = Notices.DamagedSaveRepaired;
            }
            return SaveLimits.Clamp(decoded.Data, path);
        }
        catch (NotARegularFileException ex)
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save path {ex.Message}; this run starts with new progress and does not save.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
        catch (InvalidDataException ex)
        {
            var kept = KeepAside(path, copy: false);
            var where = kept is null ? "it could not be moved aside and is left in place" : $"it was kept as '{kept}'";
            SA.Hide.EventLogWarning($"The save file '{path}' could not be read ({ex.Message}); starting with new progress, and {where}.");
            LastLoadNotice = Notices.DamagedSaveSetAside;
            return new SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            untouchable.Add(path);
            SA.Hide.EventLogWarning($"The save file '{path}' cannot be opened ({ex.Message}); this run starts with new progress and does not save, so the file stays as it is.");
            LastLoadNotice = Notices.CannotSave;
            return new SaveData();
        }
    }

    /// <summary>Writes the record; returns false (after logging an error) when the disk refused or the path is off limits.</summary>
    public static bool Save(string path, SaveData data)
    {
        // Encoded on the stack: saving during play (every kill credits coins) makes no garbage.
        Span<byte> encoded = stackalloc byte[SaveFile.Length];
        SaveFile.Encode(data, encoded);
        return Write(path, encoded);
    }

    /// <summary>Writes the encoded record; returns false (after logging an error) when the disk refused or the path is off limits.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> encoded)
    {
        if (untouchable.Contains(path)) return false;
        try
        {
            AtomicFile.Write(path, encoded);
            WriteCount++;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SA.Hide.EventLogError($"Saving progress to '{path}' failed ({ex.Message}); the game goes on with its progress in memory.");
            return false;
        }
    }

    static string? KeepAside(string path, bool copy) => AtomicFile.KeepAside(path, copy);
}
