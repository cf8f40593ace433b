namespace Nightstep.Engine.Platform;

/// <summary>
/// One sound as mono samples in [-1, 1] at <see cref="SampleRate"/>. Made once (synthesised or read) and
/// handed to the audio device when it is loaded; the samples are not changed afterwards.
/// </summary>
public sealed class SoundData
{
    public SoundData(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.Length == 0) throw new ArgumentException("A sound needs at least one sample.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length at normal pitch.</summary>
    public float Seconds => (float)Samples.Length / SampleRate;
}
