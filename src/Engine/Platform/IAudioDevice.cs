namespace Nightstep.Engine.Platform;

/// <summary>
/// The platform's sound output, as <see cref="AudioService"/> drives it. A sound is loaded once with the
/// number of copies of it that may sound at the same time; each copy (an instance) is started, changed,
/// paused and stopped on its own. Volumes are 0..1, pitch 1 is normal speed, pan runs from -1 (left) to 1
/// (right). A device that has no output accepts every call and does nothing; none of these calls may throw.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether sound actually reaches a speaker.</summary>
    bool IsAvailable { get; }

    void Load(int sound, SoundData data, int instances);
    void Start(int sound, int instance, float volume, float pitch, float pan, bool loop);
    void Change(int sound, int instance, float volume, float pitch, float pan);
    void Pause(int sound, int instance);
    void Resume(int sound, int instance);
    void Stop(int sound, int instance);

    /// <summary>Once a frame, after the game's frame (a device may restart its loops here).</summary>
    void Update();
}

/// <summary>A device with no output (no sound card, a virtual screen, a benchmark).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;
    public void Load(int sound, SoundData data, int instances) { }
    public void Start(int sound, int instance, float volume, float pitch, float pan, bool loop) { }
    public void Change(int sound, int instance, float volume, float pitch, float pan) { }
    public void Pause(int sound, int instance) { }
    public void Resume(int sound, int instance) { }
    public void Stop(int sound, int instance) { }
    public void Update() { }
}
