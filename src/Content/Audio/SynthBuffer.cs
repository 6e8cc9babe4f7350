namespace Pravok.Content.Audio;

/// <summary>
/// A mono buffer at <see cref="Rate"/> that sound recipes add tones and noise into; every voice has an envelope of
/// a linear attack and an exponential decay, and stops at its duration. Noise comes from a seeded xorshift, so a
/// recipe makes the same samples on every run.
/// </summary>
internal sealed class SynthBuffer
{
    public const int Rate = 22050;

    private readonly float[] _data;

    public SynthBuffer(float seconds) => _data = new float[(int)MathF.Round(seconds * Rate)];

    public int Length => _data.Length;

    /// <summary>A tone gliding from <paramref name="freqStart"/> to <paramref name="freqEnd"/> Hz.</summary>
    public SynthBuffer Tone(float start, float duration, float freqStart, float freqEnd, float amplitude,
        Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = 0.1f)
    {
        int from = (int)(start * Rate), n = (int)(duration * Rate);
        double phase = 0;
        for (int i = 0; i < n && from + i < _data.Length; i++)
        {
            float t = (float)i / Rate;
            float f = freqStart + (freqEnd - freqStart) * (i / (float)n);
            phase += f / Rate;
            _data[from + i] += amplitude * Envelope(t, duration, attack, decay) * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>Noise smoothed by a one-pole low-pass: <paramref name="smoothing"/> 0 is raw hiss, near 1 a dull rumble.</summary>
    public SynthBuffer Noise(float start, float duration, float amplitude, float smoothing, uint seed,
        float attack = 0.002f, float decay = 0.05f)
    {
        int from = (int)(start * Rate), n = (int)(duration * Rate);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f, k = 1f - Math.Clamp(smoothing, 0f, 0.999f);
        for (int i = 0; i < n && from + i < _data.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            low += (white - low) * k;
            float t = (float)i / Rate;
            // Smoothing takes level away; the gain brings it back roughly.
            _data[from + i] += amplitude * Envelope(t, duration, attack, decay) * low * (1f + 2f * (1f - k));
        }
        return this;
    }

    /// <summary>The samples, held under full scale by a soft limiter.</summary>
    public float[] ToSamples()
    {
        var result = new float[_data.Length];
        for (int i = 0; i < _data.Length; i++) result[i] = MathF.Tanh(_data[i] * 1.2f) * 0.9f;
        return result;
    }

    private static float Envelope(float t, float duration, float attack, float decay)
    {
        float a = attack > 0f ? Math.Min(t / attack, 1f) : 1f;
        float d = decay > 0f ? MathF.Exp(-t / decay) : 1f;
        // A short fade at the very end, so a voice never stops on a click.
        float tail = Math.Clamp((duration - t) / 0.004f, 0f, 1f);
        return a * d * tail;
    }

    // Phase in cycles, not wrapped, so the bell's inharmonic partial stays continuous.
    private static float Shape(Waveform wave, double phase)
    {
        float frac = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Triangle => 1f - 4f * MathF.Abs(frac - 0.5f),
            Waveform.Square => (frac < 0.5f ? 1f : -1f) * 0.6f,
            Waveform.Bell => (float)(Math.Sin(phase * Math.Tau) * 0.7 + Math.Sin(phase * Math.Tau * 2.76) * 0.3),
            _ => (float)Math.Sin(phase * Math.Tau),
        };
    }

    public enum Waveform { Sine, Triangle, Square, Bell }
}
