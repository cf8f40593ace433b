using System.Numerics;
using Nightstep.Engine.Platform;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Audio;

/// <summary>
/// Where the game plays its sounds: <c>GameAudio.Play(cue, position)</c> for a sound heard from a place in the
/// level (panned and quieter with distance from the camera), <c>GameAudio.Play(cue)</c> for one heard
/// everywhere, and <see cref="PlayLoop"/> / <see cref="Stop"/> for a held sound. Each play varies the
/// pitch a little, by the cue's own amount, so repeated sounds do not sound stamped. The sounds are handed to
/// the platform's audio service the first time it is used (start-up does it, so no frame pays for it).
/// </summary>
public static class GameAudio
{
    /// <summary>Within this distance of the camera's line of sight a sound plays at full volume...</summary>
    public const float NearDistance = 9f;

    /// <summary>...and at this distance and beyond it is no longer heard.</summary>
    public const float FarDistance = 32f;

    /// <summary>Distance to the side at which a sound is panned fully to that ear (it never quite gets there).</summary>
    public const float PanDistance = 14f;

    static AudioService? loadedInto;
    static readonly int[] ids = new int[SoundBank.Count];
    static uint variation = 0x2545F491u;

    /// <summary>Loads every sound into the current audio service, once per service.</summary>
    public static void Prepare()
    {
        var service = PlatformServices.Audio;
        if (ReferenceEquals(service, loadedInto)) return;
        var sounds = SoundBank.Sounds;
        for (var i = 0; i < sounds.Count; i++) ids[i] = service.Load(sounds[i]);
        loadedInto = service;
    }

    /// <summary>Plays a sound heard everywhere (the interface, the ninja's own voice).</summary>
    public static VoiceHandle Play(SoundCue cue) => Play(cue, 1f, 0f);

    /// <summary>Plays a sound heard from <paramref name="position"/> in the level.</summary>
    public static VoiceHandle Play(SoundCue cue, Vector3 position)
    {
        var info = SoundBank.InfoOf(cue);
        if (!info.Positional) return Play(cue);
        Place(position, out var gain, out var pan);
        return gain <= 0f ? default : Play(cue, gain, pan);
    }

    /// <summary>Starts a held sound (the whirlwind); keep the handle and <see cref="Stop"/> it.</summary>
    public static VoiceHandle PlayLoop(SoundCue cue)
    {
        Prepare();
        var info = SoundBank.InfoOf(cue);
        return PlatformServices.Audio.PlayLoop(ids[(int)cue], info.Bus, info.Volume);
    }

    public static void Stop(VoiceHandle voice) => PlatformServices.Audio.Stop(voice);

    static VoiceHandle Play(SoundCue cue, float gain, float pan)
    {
        Prepare();
        var info = SoundBank.InfoOf(cue);
        var pitch = 1f + info.PitchVariation * NextVariation();
        return PlatformServices.Audio.Play(ids[(int)cue], info.Bus, info.Volume * gain, pitch, pan);
    }

    /// <summary>Loudness and pan of a sound at <paramref name="position"/>, heard from the main camera's line of sight.</summary>
    public static void Place(Vector3 position, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        if (Camera.Main is not { } cam) return;
        var ear = cam.Transform.Position;
        var dx = position.X - ear.X;
        var dy = position.Y - ear.Y;
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        gain = distance <= NearDistance ? 1f : MathF.Max(0f, 1f - (distance - NearDistance) / (FarDistance - NearDistance));
        gain *= gain;
        pan = Math.Clamp(dx / PanDistance, -1f, 1f) * 0.85f;
    }

    /// <summary>A value in [-1, 1] from a small generator of its own (no allocation, the same run after run).</summary>
    static float NextVariation()
    {
        variation ^= variation << 13;
        variation ^= variation >> 17;
        variation ^= variation << 5;
        return (variation >> 8) * (2f / 16777216f) - 1f;
    }
}
