/*
 * Checks how AudioService shares out a limited number of voices and what it passes on to the
 * device. Each test loads short generated sounds, plays them, and then looks both at the handles
 * it got back and at the calls the RecordingAudioDevice has noted. Time passes only through
 * Update, so a voice's end is reached by adding up the seconds given to it. Volume, pitch and
 * pause changes are checked right after they are made, with no Update between.
 */
using Nightstep.Engine.Platform;

namespace Nightstep.Engine.Tests.Platform;

public class AudioServiceTests
{
    readonly RecordingAudioDevice device = new();

    /// <summary>
    /// The sample count is the length in seconds times the rate of 1000, so the default sound has
    /// 1000 samples and lasts one second at normal pitch.
    /// </summary>
    static SoundData Sound(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_full_mixer_takes_the_voice_of_the_quietest_sound_and_of_the_oldest_among_equally_quiet_ones()
    {
        var audio = new AudioService(device, voices: 3);
        var a = audio.Load(Sound("a"));
        var b = audio.Load(Sound("b"));
        var c = audio.Load(Sound("c"));
        var d = audio.Load(Sound("d"));
        var e = audio.Load(Sound("e"));
        var loud = audio.Play(a, AudioBus.Effects, 0.9f);
        var quiet = audio.Play(b, AudioBus.Effects, 0.2f);
        var middle = audio.Play(c, AudioBus.Effects, 0.5f);

        // All three voices are taken, so d needs one of them and gets that of b, the quietest at
        // 0.2.
        var first = audio.Play(d, AudioBus.Effects, 0.5f);
        Assert.False(audio.IsPlaying(quiet));
        Assert.True(audio.IsPlaying(loud) && audio.IsPlaying(middle) && audio.IsPlaying(first));

        // c and d are now equally quiet: the older one, c, goes.
        audio.Play(e, AudioBus.Effects, 0.7f);
        Assert.False(audio.IsPlaying(middle));
        Assert.True(audio.IsPlaying(first));
        Assert.Equal(3, audio.Playing);
        Assert.Contains(device.Entries, x => x is { Call: RecordingAudioDevice.Call.Stop, Sound: "b" });
    }

    [Fact]
    public void A_sound_playing_in_all_its_copies_restarts_its_oldest_copy_and_loops_are_never_taken()
    {
        // The loop and two steps fill three of four voices, so a voice is still free when the
        // third step is played. It is the limit of two copies that ends the oldest one, not a full
        // mixer.
        var audio = new AudioService(device, voices: 4, copiesPerSound: 2);
        var step = audio.Load(Sound("step"));
        var wind = audio.Load(Sound("wind"));
        var loop = audio.PlayLoop(wind, AudioBus.Ambient, 0.01f);
        var one = audio.Play(step, AudioBus.Effects);
        var two = audio.Play(step, AudioBus.Effects);
        var three = audio.Play(step, AudioBus.Effects);
        Assert.False(audio.IsPlaying(one));
        Assert.True(audio.IsPlaying(two) && audio.IsPlaying(three) && audio.IsPlaying(loop));
        // The third start uses instance 0 again, the one the oldest copy held.
        var copies = device.Entries.Where(x => x is { Call: RecordingAudioDevice.Call.Start, Sound: "step" }).Select(x => x.Instance).ToArray();
        Assert.Equal([0, 1, 0], copies);

        // Even the quietest sound cannot take a loop's voice.
        var small = new AudioService(new RecordingAudioDevice(), voices: 1);
        var held = small.PlayLoop(small.Load(Sound("wind")), AudioBus.Ambient, 0.01f);
        Assert.True(small.Play(small.Load(Sound("hit")), AudioBus.Effects).IsNone);
        Assert.True(small.IsPlaying(held));
    }

    [Fact]
    public void A_voice_ends_after_its_length_at_its_pitch_and_its_stale_handle_then_does_nothing()
    {
        var audio = new AudioService(device);
        var s = audio.Load(Sound("s", seconds: 1f));
        var normal = audio.Play(s, AudioBus.Effects);
        // At half pitch the one-second sound lasts two seconds. The updates add up to 0.9, 1.1 and
        // 2.1 s, so the normal voice ends at the second and the slow one at the third.
        var slow = audio.Play(s, AudioBus.Effects, pitch: 0.5f);
        audio.Update(0.9f);
        Assert.True(audio.IsPlaying(normal));
        audio.Update(0.2f);
        Assert.False(audio.IsPlaying(normal));
        Assert.True(audio.IsPlaying(slow));
        audio.Update(1f);
        Assert.False(audio.IsPlaying(slow));

        var next = audio.Play(s, AudioBus.Effects);
        // The new sound sits in the very voice the old handle names, so the voice number alone
        // cannot tell them apart. Stop and Change with the old handle must still leave the new
        // sound untouched.
        Assert.Equal(normal.Voice, next.Voice);
        device.Clear();
        audio.Stop(normal);
        audio.Change(normal, 0.1f, 0f);
        Assert.Empty(device.Entries);
        Assert.True(audio.IsPlaying(next));
    }

    [Fact]
    public void A_paused_bus_holds_its_voices_and_starts_nothing_while_the_interface_plays_on()
    {
        var audio = new AudioService(device);
        var s = audio.Load(Sound("s", seconds: 1f));
        var effect = audio.Play(s, AudioBus.Effects);
        audio.SetBusPaused(AudioBus.Effects, true);
        Assert.True(audio.Play(s, AudioBus.Effects).IsNone);
        Assert.False(audio.Play(s, AudioBus.Interface).IsNone);
        // Five seconds is far beyond the sound's length, so the voice survives only because its
        // time stands still while the bus is paused.
        audio.Update(5f);
        Assert.True(audio.IsPlaying(effect));
        Assert.Contains(device.Entries, x => x.Call == RecordingAudioDevice.Call.Pause);

        audio.SetBusPaused(AudioBus.Effects, false);
        Assert.Contains(device.Entries, x => x.Call == RecordingAudioDevice.Call.Resume);
        audio.Update(1.01f);
        Assert.False(audio.IsPlaying(effect));
    }

    /// <summary>
    /// The expected value is 0.5 * bus * master, such as 0.5 * 0.8 * 0.5 = 0.2. The last row would
    /// give -1.5 by that product, but the device has to receive 0.
    /// </summary>
    public static TheoryData<float, float, bool, float> Volumes => new()
    {
        // master, bus, muted -> what the device hears of a sound at 0.5
        { 1f, 1f, false, 0.5f },
        { 0.5f, 0.8f, false, 0.2f },
        { 1f, 0f, false, 0f },
        { 1f, 1f, true, 0f },
        { 3f, -1f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_device_hears_the_sound_times_its_bus_times_the_master_and_nothing_when_muted(float master, float bus, bool muted, float heard)
    {
        var audio = new AudioService(device) { MasterVolume = master, Muted = muted };
        audio.SetBusVolume(AudioBus.Effects, bus);
        var s = audio.Load(Sound("s"));
        var loop = audio.PlayLoop(s, AudioBus.Effects, 0.5f);
        Assert.Equal(heard, device.LastStart("s")!.Value.Volume, 4);
        // A silent one-shot is not started at all; a loop plays on, to come back with the volume.
        Assert.Equal(heard > 0f, !audio.Play(s, AudioBus.Effects, 0.5f).IsNone);
        Assert.True(audio.IsPlaying(loop));
    }

    [Fact]
    public void Changing_the_volumes_or_the_pitch_of_a_bus_reaches_the_sounds_already_playing()
    {
        var audio = new AudioService(device);
        var s = audio.Load(Sound("s", seconds: 1f));
        audio.Play(s, AudioBus.Effects, 0.5f, pitch: 1.2f);
        audio.MasterVolume = 0.5f;
        // The setter itself reaches the playing voice: 0.5 * 0.5 = 0.25 is already the device's
        // latest entry. The bus pitch multiplies in the same way below, 1.2 * 0.5 = 0.6.
        Assert.Equal(0.25f, device.Entries[^1].Volume, 4);
        audio.SetBusPitch(AudioBus.Effects, 0.5f);
        Assert.Equal(0.6f, device.Entries[^1].Pitch, 4);
        audio.Muted = true;
        Assert.Equal(0f, device.Entries[^1].Volume);
    }
}
