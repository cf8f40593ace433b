namespace Nightstep.Game.Audio;

/// <summary>Wave shapes of <see cref="Synth.Tone"/>.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// A small synthesiser that writes (adds) into one mono buffer: tones with a pitch glide, filtered noise
/// bursts, each under an envelope of a linear attack and an exponential decay. Noise comes from a seeded
/// generator, so a sound comes out the same on every run.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    readonly float[] buffer;
    uint state;

    public Synth(float seconds, uint seed)
    {
        buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples => buffer;
    public float Seconds => (float)buffer.Length / SampleRate;

    /// <summary>A uniform value in [-1, 1).</summary>
    public float NextNoise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    static float Envelope(float t, float length, float attack, float decay)
    {
        if (t < attack) return t / attack;
        var after = t - attack;
        var env = decay > 0f ? MathF.Exp(-after / decay) : 1f;
        // A short fade at the very end so no sound stops with a click.
        var tail = length - t;
        if (tail < 0.005f) env *= MathF.Max(tail, 0f) / 0.005f;
        return env;
    }

    static float Shape(Wave wave, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Wave.Square => p < 0.5f ? 0.8f : -0.8f,
            _ => 2f * p - 1f,
        };
    }

    /// <summary>
    /// A tone from <paramref name="start"/> seconds for <paramref name="length"/> seconds, gliding
    /// exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>, with an optional vibrato.
    /// </summary>
    public Synth Tone(float start, float length, float fromHz, float toHz, Wave wave, float amplitude, float attack = 0.003f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - first);
        var phase = 0f;
        // The exponential glide as a fixed factor per sample.
        var glide = MathF.Pow(toHz / fromHz, 1f / (length * SampleRate));
        var baseHz = fromHz;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var hz = baseHz;
            baseHz *= glide;
            if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(t * vibratoHz * MathF.Tau);
            phase += hz / SampleRate;
            buffer[first + i] += Shape(wave, phase) * amplitude * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>
    /// A noise burst, low-passed with a cut-off gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// and high-passed at <paramref name="highPassHz"/> (0: none).
    /// </summary>
    public Synth Noise(float start, float length, float fromHz, float toHz, float amplitude, float attack = 0.002f, float decay = 0f, float highPassHz = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = Math.Min((int)(length * SampleRate), buffer.Length - first);
        float low = 0f, low2 = 0f, highState = 0f, lastIn = 0f;
        var highCoefficient = highPassHz > 0f ? MathF.Exp(-MathF.Tau * highPassHz / SampleRate) : 0f;
        var glide = MathF.Pow(toHz / fromHz, 1f / (length * SampleRate));
        var cutoff = fromHz;
        var a = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            // The filter follows its gliding cut-off every 16 samples, far finer than the ear can tell.
            if ((i & 15) == 0) a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            cutoff *= glide;
            var x = NextNoise();
            low += a * (x - low);
            low2 += a * (low - low2);
            var y = low2;
            if (highPassHz > 0f)
            {
                highState = highCoefficient * (highState + y - lastIn);
                lastIn = y;
                y = highState;
            }
            buffer[first + i] += y * amplitude * 2f * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Soft-clips and scales the whole sound so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Finish(float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i]);
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }
        if (max > 1e-6f)
        {
            var scale = peak / max;
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
        }
        return buffer;
    }

    /// <summary>Fades the first and last <paramref name="seconds"/> into each other, so the sound loops without a seam.</summary>
    public float[] FinishLoop(float seconds, float peak)
    {
        Finish(peak);
        var n = Math.Min((int)(seconds * SampleRate), buffer.Length / 2);
        var end = buffer.Length - n;
        for (var i = 0; i < n; i++)
        {
            var w = (float)i / n;
            buffer[i] = buffer[i] * w + buffer[end + i] * (1f - w);
        }
        return buffer.AsSpan(0, end).ToArray();
    }
}
