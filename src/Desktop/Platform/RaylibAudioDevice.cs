/*
 * Plays sounds addressed by a sound number and an instance number. Load converts the samples and
 * fills the slot for that sound; Start, Change, Pause, Resume and Stop then look the copy up
 * through Find, which turns unknown numbers and a closed device into a no-op. Update reads the
 * Looping and Paused flags those calls set, so it has to run every frame for loops to continue.
 * Dispose unloads the sounds and closes the device.
 */
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using Raylib_cs;

namespace Nightstep.Desktop.Platform;

/// <summary>
/// Sound through the library's own audio device. Each sound is loaded once and given aliases (copies that
/// share its samples), so several copies can sound at once. Loops are started again when they run out.
/// When the machine has no audio device (a virtual screen, a server), the device says so once in the log
/// and every call does nothing; no call ever throws into the game.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// The three arrays are indexed by instance. Copies[0] owns the samples and the rest are
    /// aliases of it.
    /// </summary>
    sealed class Loaded(Sound[] copies)
    {
        public readonly Sound[] Copies = copies;
        public readonly bool[] Looping = new bool[copies.Length];
        public readonly bool[] Paused = new bool[copies.Length];
    }

    readonly List<Loaded?> sounds = [];
    bool open;
    bool failureLogged;

    public RaylibAudioDevice()
    {
        try
        {
            // Has to precede InitAudioDevice, since opening the device is what makes ALSA print.
            AlsaMessages.Silence();
            Raylib.InitAudioDevice();
            open = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            open = false;
        }
        if (open) Log.Info("Audio: playing through the default audio device.");
        else Log.Warning("Audio: no audio device was found; the game plays silently.");
    }

    public bool IsAvailable => open;

    public unsafe void Load(int sound, SoundData data, int instances)
    {
        while (sounds.Count <= sound) sounds.Add(null);
        if (!open) return;
        var pcm = new short[data.Samples.Length];
        // The clamp keeps the cast from overflowing: 1.5 becomes 1 and then 32767, while 0.5 gives
        // 16383 after truncation.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(data.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)data.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The library copies the samples into its own buffer, so pcm need only stay pinned for
            // this call.
            var source = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(source))
            {
                // Returning without filling the slot leaves it null, and Find then rejects calls
                // for this sound.
                Fail($"the sound '{data.Name}' could not be loaded");
                return;
            }
            var copies = new Sound[Math.Max(1, instances)];
            copies[0] = source;
            for (var i = 1; i < copies.Length; i++) copies[i] = Raylib.LoadSoundAlias(source);
            sounds[sound] = new Loaded(copies);
        }
    }

    public void Start(int sound, int instance, float volume, float pitch, float pan, bool loop)
    {
        if (!Find(sound, instance, out var s)) return;
        var copy = s.Copies[instance];
        Set(copy, volume, pitch, pan);
        s.Looping[instance] = loop;
        s.Paused[instance] = false;
        Raylib.PlaySound(copy);
    }

    public void Change(int sound, int instance, float volume, float pitch, float pan)
    {
        if (Find(sound, instance, out var s)) Set(s.Copies[instance], volume, pitch, pan);
    }

    public void Pause(int sound, int instance)
    {
        if (!Find(sound, instance, out var s)) return;
        // A paused sound reports as not playing, so without this flag Update would take it for a
        // finished loop and restart it from the beginning.
        s.Paused[instance] = true;
        Raylib.PauseSound(s.Copies[instance]);
    }

    public void Resume(int sound, int instance)
    {
        if (!Find(sound, instance, out var s)) return;
        s.Paused[instance] = false;
        Raylib.ResumeSound(s.Copies[instance]);
    }

    public void Stop(int sound, int instance)
    {
        if (!Find(sound, instance, out var s)) return;
        // Cleared so Update does not start the loop again.
        s.Looping[instance] = false;
        s.Paused[instance] = false;
        Raylib.StopSound(s.Copies[instance]);
    }

    /// <summary>Starts again every loop that ran out since the last frame.</summary>
    public void Update()
    {
        if (!open) return;
        for (var i = 0; i < sounds.Count; i++)
        {
            if (sounds[i] is not { } s) continue;
            for (var c = 0; c < s.Copies.Length; c++)
            {
                if (s.Looping[c] && !s.Paused[c] && !Raylib.IsSoundPlaying(s.Copies[c])) Raylib.PlaySound(s.Copies[c]);
            }
        }
    }

    static void Set(Sound copy, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(copy, volume);
        Raylib.SetSoundPitch(copy, pitch);
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(copy, (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f);
    }

    /// <summary>
    /// On false, s is null despite its type, so callers must return without using it.
    /// </summary>
    bool Find(int sound, int instance, out Loaded s)
    {
        s = null!;
        // The casts fold the negative check into the upper bound: -1 becomes 4294967295, beyond
        // any count.
        if (!open || (uint)sound >= (uint)sounds.Count || sounds[sound] is not { } found) return false;
        if ((uint)instance >= (uint)found.Copies.Length) return false;
        s = found;
        return true;
    }

    void Fail(string what)
    {
        // Only the first failure is logged; later ones leave no line.
        if (failureLogged) return;
        failureLogged = true;
        Log.Warning($"Audio: {what}; it stays silent.");
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var s in sounds)
        {
            if (s is null) continue;
            // Aliases go before Copies[0], whose samples they share, and all sounds before the
            // device closes.
            for (var i = s.Copies.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(s.Copies[i]);
            Raylib.UnloadSound(s.Copies[0]);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
        // Makes a second Dispose return at once and later playback calls do nothing.
        open = false;
    }
}
