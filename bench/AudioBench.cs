using System.Diagnostics;
using System.Numerics;
using Nightstep.Engine.Platform;
using Nightstep.Game.Audio;

namespace Nightstep.Bench;

/// <summary>
/// What sound costs: synthesising every sound of the game at start-up (the first time, with the runtime still
/// cold, and then the median of repeats), and frames that play sounds (a burst of positional effects, the
/// interface, voices ending and being taken) with their garbage, which should be none.
/// </summary>
static class AudioBench
{
    public static int Run(string[] args)
    {
        var cold = Stopwatch.StartNew();
        var sounds = SoundBank.Synthesise();
        var first = cold.Elapsed.TotalMilliseconds;
        long samples = 0;
        double seconds = 0;
        foreach (var s in sounds)
        {
            samples += s.Samples.Length;
            seconds += s.Seconds;
        }
        var repeats = new double[9];
        for (var i = 0; i < repeats.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            SoundBank.Synthesise();
            repeats[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(repeats);
        Console.WriteLine($"audio: {sounds.Length} sounds, {seconds:F1} s of sound ({samples:N0} samples at {Synth.SampleRate} Hz)");
        Console.WriteLine($"audio: synthesising them all took {first:F1} ms the first time (cold), {repeats[repeats.Length / 2]:F1} ms median of {repeats.Length} repeats (target: under 100 ms)");

        PlatformServices.Audio = new AudioService(new SilentAudioDevice());
        GameAudio.Prepare();
        var frame = 0;
        Measure.Print("a frame playing 6 effects and a click", Measure.Run(() =>
        {
            var x = (frame++ % 40) - 20f;
            GameAudio.Play(SoundCue.Footstep, new Vector3(x, 0f, 0f));
            GameAudio.Play(SoundCue.NinjaSwordHit, new Vector3(x, 1f, 0f));
            GameAudio.Play(SoundCue.PistolShot, new Vector3(-x, 0f, 0f));
            GameAudio.Play(SoundCue.BulletImpact, new Vector3(x, 0f, 0f));
            GameAudio.Play(SoundCue.GuardAlert, new Vector3(x, 0f, 0f));
            GameAudio.Play(SoundCue.NinjaHurt);
            GameAudio.Play(SoundCue.UiClick);
            PlatformServices.Audio.Update(1f / 60f);
        }, 2_000, 20_000));
        var loop = GameAudio.PlayLoop(SoundCue.WhirlwindLoop);
        Measure.Print("a frame of a held loop and the ambience", Measure.Run(() => PlatformServices.Audio.Update(1f / 60f), 2_000, 20_000));
        GameAudio.Stop(loop);
        return 0;
    }
}
