namespace StandardAssets;

/// <summary>
/// Short messages for the player about what went wrong behind the scenes: progress that cannot be saved, a
/// damaged save set aside, a level that cannot be played. Each message is posted at most once a run; the
/// notice banner of the game scene shows them in turn. A level problem stays on screen while it lasts.
/// </summary>
public static class Notices
{
    public const string CannotSave = "PROGRESS CANNOT BE SAVED\nKeep playing: it is kept until you quit.";
    public const string DamagedSaveSetAside = "YOUR SAVE FILE WAS DAMAGED\nIt was set aside; new progress started.";
    public const string DamagedSaveRepaired = "YOUR SAVE FILE WAS DAMAGED\nWhat could be read was kept.";

    static readonly HashSet<string> posted = new(StringComparer.Ordinal);
    static readonly Queue<string> pending = new();

    /// <summary>The problem with the level of this attempt, shown until the scene changes; null when it is fine.</summary>
    public static string? LevelProblem { get; set; }

    /// <summary>Queues <paramref name="text"/> for the banner, unless it was posted before in this run.</summary>
    public static void Post(string text)
    {
        if (posted.Add(text)) pending.Enqueue(text);
    }

    /// <summary>The next message to show, if any.</summary>
    public static bool TryTake(out string text) => pending.TryDequeue(out text!);

    /// <summary>Whether a message waits to be shown.</summary>
    public static bool HasPending => pending.Count > 0;

    /// <summary>Forgets everything posted (a new run, in tests).</summary>
    public static void Reset()
    {
        posted.Clear();
        pending.Clear();
        LevelProblem = null;
    }
}
