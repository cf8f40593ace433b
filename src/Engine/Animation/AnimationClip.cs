namespace Nightstep.Engine.Animation;

/// <summary>
/// Authored motion of a rig: tracks of bone keys and events at given times, looping or not. Clips are shared
/// data (one clip serves every guard); build them completely before the first animator plays them.
/// </summary>
/// <example><code>
/// var swing = new AnimationClip("Attack", length: 0.6f);
/// swing.Track("Body/ArmR").RotationKey(0f, Vector3.Zero).RotationKey(0.25f, new(0, 0, -110)).RotationKey(0.6f, Vector3.Zero);
/// swing.AddEvent(0.25f, "PlayHaptic");
/// </code></example>
public sealed class AnimationClip
{
    readonly List<BoneTrack> tracks = [];
    readonly List<AnimationEvent> events = [];
    readonly float? length;

    /// <param name="name">The clip's name, for messages.</param>
    /// <param name="length">Seconds; by default the time of the last key.</param>
    /// <param name="loop">Whether the clip starts over at its end (else it holds its last pose).</param>
    public AnimationClip(string name, float? length = null, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (length is { } l && (!(l >= 0f) || !float.IsFinite(l))) throw new ArgumentOutOfRangeException(nameof(length), l, "A clip's length is finite seconds, 0 or more.");
        Name = name;
        this.length = length;
        Loop = loop;
    }

    /// <summary>Counts keys added to the clip's tracks, so that what a rig worked out from them can tell it is out of date.</summary>
    internal int KeyEdits;

    public string Name { get; }
    public bool Loop { get; }

    /// <summary>Seconds: the given length, or the time of the last key of any track.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            var end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>The events in time order (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The track of the bone at <paramref name="path"/>, made on first use.</summary>
    public BoneTrack Track(string path, KeyInterpolation interpolation = KeyInterpolation.Smooth)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var t in tracks)
        {
            if (t.Path == path) return t;
        }
        var track = new BoneTrack(this, path, interpolation);
        tracks.Add(track);
        return track;
    }

    /// <summary>Calls <paramref name="function"/> (a method taking nothing, or an int, float or string it gets 0, 0 or "") at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string function) => AddEvent(new AnimationEvent(time, function));

    /// <summary>Calls <paramref name="function"/>(int) with <paramref name="value"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string function, int value) =>
        AddEvent(new AnimationEvent(time, function) { Argument = AnimationEventArgument.Int, IntValue = value });

    /// <summary>Calls <paramref name="function"/>(float) with <paramref name="value"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string function, float value) =>
        AddEvent(new AnimationEvent(time, function) { Argument = AnimationEventArgument.Float, FloatValue = value });

    /// <summary>Calls <paramref name="function"/>(string) with <paramref name="value"/> at <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string function, string value) =>
        AddEvent(new AnimationEvent(time, function) { Argument = AnimationEventArgument.String, StringValue = value ?? "" });

    /// <summary>Adds an event, kept in time order. An event after the end of a looping clip never fires.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (!(e.Time >= 0f) || !float.IsFinite(e.Time)) throw new ArgumentOutOfRangeException(nameof(e), e.Time, "Event times are finite seconds, 0 or more.");
        ArgumentException.ThrowIfNullOrEmpty(e.FunctionName, nameof(e));
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > e.Time) index--;
        events.Insert(index, e);
        return this;
    }
}
