using Nightstep.Engine;
using Nightstep.Engine.Platform;
using StandardAssets;

namespace Nightstep.Game.Audio;

/// <summary>
/// Runs the game's sound for the whole program, on the start-up object: reads the preferences and applies
/// them, makes the sounds ready, keeps the night ambience playing, and once a frame, after the game's
/// frame, tells the mixer what the game is doing: a pause holds every sound but the interface's, slow motion
/// pitches the effects down (by the square root of the time scale, never below half), and the voices
/// advance by the frame's real time.
/// </summary>
public sealed class GameAudioDirector : Behaviour
{
    /// <summary>The lowest pitch slow motion takes the effects to.</summary>
    public const float LowestSlowMotionPitch = 0.5f;

    static readonly Action apply = Apply;

    VoiceHandle ambience;
    AudioService? ambienceOn;

    protected override void OnCreated()
    {
        PlayerPreferences.Current = PlayerPreferencesFile.Load(PlayerPreferencesFile.DefaultPath);
        PlayerPreferences.Changed -= apply;
        PlayerPreferences.Changed += apply;
        GameAudio.Prepare();
        Apply();
        if (!PlatformServices.Audio.Device.IsAvailable) return;
        Log.Debug("Audio: sounds ready.");
    }

    protected override void OnDestroyed() => PlayerPreferences.Changed -= apply;

    /// <summary>Puts the preferences into the mixer.</summary>
    public static void Apply()
    {
        var audio = PlatformServices.Audio;
        var p = PlayerPreferences.Current;
        audio.MasterVolume = p.MasterVolume;
        audio.SetBusVolume(AudioBus.Effects, p.EffectsVolume);
        audio.SetBusVolume(AudioBus.Ambient, p.AmbientVolume);
        audio.SetBusVolume(AudioBus.Interface, p.EffectsVolume);
        audio.Muted = p.Muted;
    }

    protected override void OnLateFrame()
    {
        var audio = PlatformServices.Audio;
        GameAudio.Prepare();
        if (!ReferenceEquals(ambienceOn, audio) || !audio.IsPlaying(ambience))
        {
            ambience = GameAudio.PlayLoop(SoundCue.AmbientNight);
            ambienceOn = audio;
        }
        var paused = GamePause.IsPaused;
        audio.SetBusPaused(AudioBus.Effects, paused);
        audio.SetBusPaused(AudioBus.Ambient, paused);
        var scale = Clock.TimeScale;
        if (scale > 0f) audio.SetBusPitch(AudioBus.Effects, SlowMotionPitch(scale));
        audio.Update(Clock.UnscaledDeltaTime);
    }

    /// <summary>The effects' pitch at a time scale: 1 at normal speed and faster, lower in slow motion.</summary>
    public static float SlowMotionPitch(float timeScale) => Math.Clamp(MathF.Sqrt(timeScale), LowestSlowMotionPitch, 1f);
}
