using System.Globalization;
using System.Text;
using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Analytics events: level start, level end and custom events with optional payloads (entries kept in the
/// order they were added). Each event is written to the platform log as a readable block and appended to
/// the local event file (<see cref="EventFile"/>). A level clock in real time measures how long a level
/// was played; slow motion and a stopped time scale do not shorten it.
/// </summary>
public sealed class EventScript : Behaviour
{
    public static bool debug = true;
    public static EventScript? eventScript;

    bool _startCountLevelTime;
    float _levelTime;

    static EventFile? file;

    /// <summary>Whether events are also appended to the event file in the data folder.</summary>
    public static bool writeEventFile = true;

    /// <summary>The data folder's override the event file was made for (null: the default folder).</summary>
    static string? fileFolderOverride;

    /// <summary>
    /// The event file in the current data folder, followed when the folder's override changes. The default
    /// folder comes from the environment, which does not change while the game runs: it is looked up once.
    /// </summary>
    static EventFile? CurrentFile
    {
        get
        {
            if (!writeEventFile) return null;
            var folderOverride = Nightstep.Engine.Platform.DataDirectory.Override;
            if (file is null || folderOverride != fileFolderOverride)
            {
                var path = System.IO.Path.Combine(Nightstep.Engine.Platform.DataDirectory.Path, EventFile.FileName);
                if (file?.Path != path) file = new EventFile(path);
                fileFolderOverride = folderOverride;
            }
            return file;
        }
    }

    protected override void OnCreated()
    {
        if (eventScript is { IsDestroyed: false } && !ReferenceEquals(eventScript, this))
        {
            Enabled = false;
            return;
        }
        eventScript = this;
    }

    protected override void OnLateFrame()
    {
        if (_startCountLevelTime) _levelTime += Clock.UnscaledDeltaTime;
    }

    public static void LevelStart(OrderedDictionary<string, object?> payload)
    {
        DebugValues("level_start", payload);
        StartClock();
    }

    public static void LevelStart(string eventName)
    {
        DebugValues(eventName, null);
        StartClock();
    }

    public static void LevelEnd(OrderedDictionary<string, object?> payload)
    {
        var seconds = StopClock();
        if (payload.Remove("time")) Log.Warning("EventScript: the level-end payload already had a \"time\" entry; it is replaced by the measured time.");
        payload.Add("time", (int)seconds);
        DebugValues("level_finish", payload);
    }

    public static void LevelEnd(int level, bool win) =>
        DebugValues((win ? "levelComplete_" : "levelFail_") + level.ToString("D4", CultureInfo.InvariantCulture), null);

    public static void CustomEvent(string eventName, OrderedDictionary<string, object?> payload) => DebugValues(eventName, payload);

    public static void CustomEvent(string eventName) => DebugValues(eventName, null);

    /// <summary>Empties the facade's start and end callbacks; called just before a scene is replaced.</summary>
    public static void NextScene()
    {
        SA.onStart = null;
        SA.onEnd = null;
    }

    /// <summary>Called by the loading sequence after it asked for the game scene; nothing to do here.</summary>
    public static void LoadSceneFinished() { }

    public static void ShowBanner() { }
    public static void HideBanner() { }

    /// <summary>The level clock's current value, in real seconds.</summary>
    public static float LevelTime => eventScript?._levelTime ?? 0f;

    static void StartClock()
    {
        if (eventScript is not { } e) return;
        e._levelTime = 0f;
        e._startCountLevelTime = true;
    }

    static float StopClock()
    {
        if (eventScript is not { } e) return 0f;
        e._startCountLevelTime = false;
        return e._levelTime;
    }

    /// <summary>The log's block for an event, built in the same buffer each time: only the message itself is new.</summary>
    static readonly StringBuilder text = new(256);

    static void DebugValues(string eventName, OrderedDictionary<string, object?>? payload)
    {
        CurrentFile?.Append(eventName, payload);
        if (!debug) return;
        text.Clear().Append(eventName).Append('\n');
        if (payload is not null)
        {
            foreach (var (key, value) in payload)
            {
                text.Append(key).Append(" = ");
                AppendValue(value);
                text.Append('\n');
            }
        }
        Log.Info(text.ToString());
    }

    /// <summary>A value as <see cref="Convert.ToString(object, IFormatProvider)"/> writes it, without a string of its own for numbers.</summary>
    static void AppendValue(object? value)
    {
        switch (value)
        {
            case null: break;
            case string s: text.Append(s); break;
            case bool flag: text.Append(flag ? bool.TrueString : bool.FalseString); break;
            case ISpanFormattable formattable: text.Append(CultureInfo.InvariantCulture, $"{formattable}"); break;
            default: text.Append(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
