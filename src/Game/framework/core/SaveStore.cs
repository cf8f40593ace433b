using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Reads and writes the save file on disk so that progress is never lost: a save is written atomically
/// (<see cref="AtomicFile"/>), so a crash or a full disk leaves the previous file whole. A damaged file is moved aside
/// to "<c>save.data.bad</c>" rather than being overwritten by the next save.
/// </summary>
internal static class SaveStore
{
    public const string DamagedSuffix = AtomicFile.DamagedSuffix;

    // Files that exist but could not be opened this run (locked, no permission): they may hold good
    // progress, so nothing is written over them until the next run.
    static readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    /// <summary>
    /// The record in the file, or a new one when there is no file or it is damaged (then a warning is logged
    /// and the file is kept aside). A file that cannot be opened is left alone and not overwritten this run.
    /// </summary>
    public static SaveData Load(string path)
    {
        unreadable.Remove(path);
        if (!File.Exists(path)) return new SaveData();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return SaveFile.Read(stream);
        }
        catch (InvalidDataException ex)
        {
            var kept = AtomicFile.KeepAside(path);
            var where = kept is null ? "it could not be moved aside and is left in place" : $"it was kept as '{kept}'";
            SA.Hide.EventLogWarning($"The save file '{path}' could not be read ({ex.Message}); starting with new progress, and {where}.");
            return new SaveData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unreadable.Add(path);
            SA.Hide.EventLogWarning($"The save file '{path}' cannot be opened ({ex.Message}); this run starts with new progress and does not save, so the file stays as it is.");
            return new SaveData();
        }
    }

    /// <summary>Writes the record; returns false (after logging an error) when the disk refused.</summary>
    public static bool Save(string path, SaveData data)
    {
        if (unreadable.Contains(path)) return false;
        try
        {
            AtomicFile.Write(path, stream => SaveFile.Write(stream, data));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SA.Hide.EventLogError($"Saving progress to '{path}' failed ({ex.Message}); the game goes on with its progress in memory.");
            return false;
        }
    }
}
