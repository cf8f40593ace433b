namespace Nightstep.Engine.Platform;

/// <summary>
/// The headless audio device: plays nothing and remembers what it was asked, so tests can look. It keeps the
/// most recent <see cref="Capacity"/> calls (a long headless run does not grow without end).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public enum Call { Start, Change, Pause, Resume, Stop }

    /// <summary>One call: which sound (by name), which copy of it, and the values it was given.</summary>
    public readonly record struct Entry(Call Call, string Sound, int Instance, float Volume, float Pitch, float Pan, bool Loop);

    public const int Capacity = 4096;

    readonly List<Entry> entries = new(Capacity);
    readonly List<SoundData?> loaded = [];

    public bool IsAvailable => true;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>Names of the sounds started, in order.</summary>
    public List<string> Started()
    {
        var names = new List<string>();
        foreach (var e in entries)
        {
            if (e.Call == Call.Start) names.Add(e.Sound);
        }
        return names;
    }

    /// <summary>The last start of the named sound, or null.</summary>
    public Entry? LastStart(string sound)
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Call == Call.Start && entries[i].Sound == sound) return entries[i];
        }
        return null;
    }

    public void Clear() => entries.Clear();

    public int LoadedCount => loaded.Count;

    public void Load(int sound, SoundData data, int instances)
    {
        while (loaded.Count <= sound) loaded.Add(null);
        loaded[sound] = data;
    }

    public void Start(int sound, int instance, float volume, float pitch, float pan, bool loop) => Add(new Entry(Call.Start, Name(sound), instance, volume, pitch, pan, loop));
    public void Change(int sound, int instance, float volume, float pitch, float pan) => Add(new Entry(Call.Change, Name(sound), instance, volume, pitch, pan, false));
    public void Pause(int sound, int instance) => Add(new Entry(Call.Pause, Name(sound), instance, 0f, 0f, 0f, false));
    public void Resume(int sound, int instance) => Add(new Entry(Call.Resume, Name(sound), instance, 0f, 0f, 0f, false));
    public void Stop(int sound, int instance) => Add(new Entry(Call.Stop, Name(sound), instance, 0f, 0f, 0f, false));
    public void Update() { }

    string Name(int sound) => sound >= 0 && sound < loaded.Count && loaded[sound] is { } d ? d.Name : "?";

    void Add(in Entry entry)
    {
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 2);
        entries.Add(entry);
    }
}
