/*
 * Checks the samples of every sound in the bank directly, without playing them. The cases come
 * from the SoundCue enum, so a newly added cue is tested without touching this class, and a second
 * synthesis must match the bank sample for sample.
 */
using Nightstep.Game.Audio;

namespace Nightstep.Game.Tests.Audio;

/// <summary>Every synthesised sound is playable: finite, audible but not clipped, free of clicks at its ends, the same each run.</summary>
public class SoundBankTests
{
    public static TheoryData<SoundCue> Cues
    {
        get
        {
            var data = new TheoryData<SoundCue>();
            foreach (var cue in Enum.GetValues<SoundCue>()) data.Add(cue);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_sound_is_finite_audible_unclipped_and_starts_and_ends_without_a_click(SoundCue cue)
    {
        // The bank is indexed by the cue's number, so the name check below catches a sound stored
        // in another cue's place.
        var sound = SoundBank.Sounds[(int)cue];
        var info = SoundBank.InfoOf(cue);
        Assert.Equal(cue.ToString(), sound.Name);
        Assert.InRange(sound.Seconds, 0.04f, 10f);
        var samples = sound.Samples;
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.96f);
        if (info.Loop)
        {
            // A loop's end runs into its start.
            Assert.True(MathF.Abs(samples[^1] - samples[0]) < 0.12f * peak, $"{cue} jumps where it loops");
        }
        else
        {
            Assert.True(MathF.Abs(samples[^1]) < 0.02f, $"{cue} ends on {samples[^1]}");
            Assert.True(MathF.Abs(samples[0]) < 0.05f, $"{cue} starts on {samples[0]}");
        }
    }

    [Fact]
    public void Synthesising_again_gives_the_same_sounds()
    {
        var again = SoundBank.Synthesise();
        for (var i = 0; i < again.Length; i++) Assert.Equal(SoundBank.Sounds[i].Samples, again[i].Samples);
    }
}
