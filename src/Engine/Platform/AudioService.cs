namespace Nightstep.Engine.Platform;

/// <summary>What a sound belongs to: its volume slider, and whether a pause silences it.</summary>
public enum AudioBus
{
    Effects,
    Ambient,
    Interface,
}

/// <summary>A playing voice; stale once that voice ends or is taken by another sound (then it does nothing).</summary>
public readonly record struct VoiceHandle(int Voice, int Generation)
{
    public bool IsNone => Generation == 0;
}

/// <summary>
/// The game's sound mixer over an <see cref="IAudioDevice"/>: a fixed set of voices, volumes per bus with a
/// master volume and a mute, pause and pitch per bus. When every voice is busy, a new sound takes the voice
/// of the quietest playing sound (the oldest of equally quiet ones); a sound already playing in all its
/// copies restarts its oldest copy. Loops are never taken. The mixer keeps its own clock of each voice
/// (advanced by <see cref="Update"/> with real time), so it knows when a sound has ended without asking the
/// device. Nothing here allocates after the sounds are loaded.
/// </summary>
public sealed class AudioService
{
    public const int DefaultVoices = 16;
    public const int DefaultCopiesPerSound = 4;

    struct Voice
    {
        public int Sound;
        public int Copy;
        public AudioBus Bus;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public double Position; // in samples
        public long Order;
        public int Generation;
    }

    const int BusCount = 3;

    readonly Voice[] voices;
    readonly List<SoundData> sounds = [];
    readonly float[] busVolume = [1f, 1f, 1f];
    readonly float[] busPitch = [1f, 1f, 1f];
    readonly bool[] busPaused = new bool[BusCount];
    float master = 1f;
    bool muted;
    long order;

    public AudioService(IAudioDevice device, int voices = DefaultVoices, int copiesPerSound = DefaultCopiesPerSound)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voices);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(copiesPerSound);
        Device = device;
        this.voices = new Voice[voices];
        CopiesPerSound = copiesPerSound;
        for (var i = 0; i < voices; i++) this.voices[i].Generation = 1;
    }

    public IAudioDevice Device { get; }
    public int VoiceCount => voices.Length;
    public int CopiesPerSound { get; }

    /// <summary>Voices sounding now (paused ones included).</summary>
    public int Playing
    {
        get
        {
            var n = 0;
            for (var i = 0; i < voices.Length; i++) if (voices[i].Playing) n++;
            return n;
        }
    }

    /// <summary>Hands a sound to the device once; the same data loaded again gets the same number.</summary>
    public int Load(SoundData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        for (var i = 0; i < sounds.Count; i++)
        {
            if (ReferenceEquals(sounds[i], data)) return i;
        }
        sounds.Add(data);
        var id = sounds.Count - 1;
        try { Device.Load(id, data, CopiesPerSound); }
        catch (Exception ex) { Log.Warning($"Audio: the sound '{data.Name}' could not be loaded ({ex.Message}); it stays silent."); }
        return id;
    }

    public float MasterVolume
    {
        get => master;
        set { master = Math.Clamp(value, 0f, 1f); RefreshAll(); }
    }

    public bool Muted
    {
        get => muted;
        set { if (muted == value) return; muted = value; RefreshAll(); }
    }

    public float GetBusVolume(AudioBus bus) => busVolume[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume)
    {
        busVolume[(int)bus] = Math.Clamp(volume, 0f, 1f);
        RefreshAll();
    }

    public bool IsBusPaused(AudioBus bus) => busPaused[(int)bus];

    /// <summary>Holds every voice of the bus where it is; new sounds on a paused bus are not started.</summary>
    public void SetBusPaused(AudioBus bus, bool paused)
    {
        if (busPaused[(int)bus] == paused) return;
        busPaused[(int)bus] = paused;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Playing || v.Bus != bus || v.Paused == paused) continue;
            v.Paused = paused;
            if (paused) Device.Pause(v.Sound, v.Copy);
            else Device.Resume(v.Sound, v.Copy);
        }
    }

    public float GetBusPitch(AudioBus bus) => busPitch[(int)bus];

    /// <summary>Multiplies the pitch of every sound of the bus, playing ones too (slow motion).</summary>
    public void SetBusPitch(AudioBus bus, float pitch)
    {
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (busPitch[(int)bus] == pitch) return;
        busPitch[(int)bus] = pitch;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Playing && voices[i].Bus == bus) Refresh(i);
        }
    }

    /// <summary>The volume a sound of <paramref name="bus"/> at <paramref name="volume"/> reaches the device with.</summary>
    public float EffectiveVolume(AudioBus bus, float volume) => muted ? 0f : Math.Clamp(volume, 0f, 1f) * busVolume[(int)bus] * master;

    /// <summary>Plays a sound once. Returns no voice when it would be silent or its bus is paused.</summary>
    public VoiceHandle Play(int sound, AudioBus bus, float volume = 1f, float pitch = 1f, float pan = 0f) => Start(sound, bus, volume, pitch, pan, loop: false);

    /// <summary>Plays a sound over and over until stopped; a loop plays on at volume 0 (muted), to come back when the volume does.</summary>
    public VoiceHandle PlayLoop(int sound, AudioBus bus, float volume = 1f, float pitch = 1f) => Start(sound, bus, volume, pitch, 0f, loop: true);

    public bool IsPlaying(VoiceHandle handle) => Owns(handle) && voices[handle.Voice].Playing;

    /// <summary>Changes a playing sound's own volume and pan.</summary>
    public void Change(VoiceHandle handle, float volume, float pan)
    {
        if (!IsPlaying(handle)) return;
        voices[handle.Voice].Volume = Math.Clamp(volume, 0f, 1f);
        voices[handle.Voice].Pan = Math.Clamp(pan, -1f, 1f);
        Refresh(handle.Voice);
    }

    public void Stop(VoiceHandle handle)
    {
        if (IsPlaying(handle)) Free(handle.Voice, tellDevice: true);
    }

    public void StopAll()
    {
        for (var i = 0; i < voices.Length; i++) if (voices[i].Playing) Free(i, tellDevice: true);
    }

    /// <summary>Advances every voice by <paramref name="realSeconds"/> and frees the ones that ended; then the device's own update.</summary>
    public void Update(float realSeconds)
    {
        if (realSeconds > 0f)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (!v.Playing || v.Paused) continue;
                var data = sounds[v.Sound];
                v.Position += realSeconds * data.SampleRate * v.Pitch * busPitch[(int)v.Bus];
                if (v.Position < data.Samples.Length) continue;
                if (v.Loop) v.Position %= data.Samples.Length;
                else Free(i, tellDevice: false);
            }
        }
        try { Device.Update(); }
        catch (Exception ex) { Log.Warning($"Audio: the device failed to update ({ex.Message})."); }
    }

    VoiceHandle Start(int sound, AudioBus bus, float volume, float pitch, float pan, bool loop)
    {
        if ((uint)sound >= (uint)sounds.Count) return default;
        if (busPaused[(int)bus] && !loop) return default;
        if (!loop && EffectiveVolume(bus, volume) <= 0f) return default;

        var copy = FreeCopy(sound, out var sameSoundVoice);
        var index = -1;
        if (copy < 0)
        {
            // Every copy of this sound is busy: its oldest copy starts again.
            index = sameSoundVoice;
            if (index < 0) return default;
            copy = voices[index].Copy;
            Free(index, tellDevice: true);
        }
        else
        {
            index = FreeVoice();
            if (index < 0) index = QuietestVoice();
            if (index < 0) return default;
            if (voices[index].Playing) Free(index, tellDevice: true);
        }

        ref var v = ref voices[index];
        v.Sound = sound;
        v.Copy = copy;
        v.Bus = bus;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Pitch = Math.Clamp(pitch, 0.05f, 4f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        v.Position = 0;
        v.Order = ++order;
        try { Device.Start(sound, copy, EffectiveVolume(bus, v.Volume), v.Pitch * busPitch[(int)bus], v.Pan, loop); }
        catch (Exception ex) { Log.Warning($"Audio: '{sounds[sound].Name}' could not be started ({ex.Message})."); }
        if (busPaused[(int)bus])
        {
            v.Paused = true;
            Device.Pause(sound, copy);
        }
        return new VoiceHandle(index, v.Generation);
    }

    /// <summary>A copy of the sound no voice uses, or -1 with the voice of its oldest copy (loops excepted).</summary>
    int FreeCopy(int sound, out int oldestVoice)
    {
        oldestVoice = -1;
        var used = 0; // bit per copy
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Playing || v.Sound != sound) continue;
            used |= 1 << v.Copy;
            if (!v.Loop && (oldestVoice < 0 || v.Order < voices[oldestVoice].Order)) oldestVoice = i;
        }
        for (var c = 0; c < CopiesPerSound && c < 31; c++)
        {
            if ((used & (1 << c)) == 0) return c;
        }
        return -1;
    }

    int FreeVoice()
    {
        for (var i = 0; i < voices.Length; i++) if (!voices[i].Playing) return i;
        return -1;
    }

    /// <summary>The playing voice heard least (its volume as it reaches the device); the oldest among equals. Loops are kept.</summary>
    int QuietestVoice()
    {
        var best = -1;
        var bestVolume = float.MaxValue;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Playing || v.Loop) continue;
            var heard = EffectiveVolume(v.Bus, v.Volume);
            if (heard < bestVolume || (heard == bestVolume && v.Order < voices[best].Order))
            {
                best = i;
                bestVolume = heard;
            }
        }
        return best;
    }

    bool Owns(VoiceHandle handle) => !handle.IsNone && (uint)handle.Voice < (uint)voices.Length && voices[handle.Voice].Generation == handle.Generation;

    void Free(int index, bool tellDevice)
    {
        ref var v = ref voices[index];
        if (tellDevice)
        {
            try { Device.Stop(v.Sound, v.Copy); }
            catch (Exception ex) { Log.Warning($"Audio: a sound could not be stopped ({ex.Message})."); }
        }
        v.Playing = false;
        v.Paused = false;
        v.Generation++;
    }

    void RefreshAll()
    {
        for (var i = 0; i < voices.Length; i++) if (voices[i].Playing) Refresh(i);
    }

    void Refresh(int index)
    {
        ref var v = ref voices[index];
        try { Device.Change(v.Sound, v.Copy, EffectiveVolume(v.Bus, v.Volume), v.Pitch * busPitch[(int)v.Bus], v.Pan); }
        catch (Exception ex) { Log.Warning($"Audio: a sound could not be changed ({ex.Message})."); }
    }
}
