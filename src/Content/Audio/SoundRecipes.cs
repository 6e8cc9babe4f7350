/*
 * Builds the game's effects and its looping theme at run time by adding tones and noise bursts to
 * a SynthBuffer and returning its samples. Effects pairs each id with a delegate, so an effect is
 * made only when its Make is called, and each call gives a new array. Voices are summed where they
 * overlap, and ToSamples comes last because it limits that sum. A voice running past the buffer is
 * cut there without its closing fade, so keep start plus duration within the buffer's length when
 * changing a recipe.
 */
using W = Pravok.Content.Audio.SynthBuffer.Waveform;

namespace Pravok.Content.Audio;

/// <summary>The game's sound effects and music, each made from a few tones and noise bursts.</summary>
internal static class SoundRecipes
{
    // Equal-tempered pitches used below (Hz).
    private const float C3 = 130.81f, F3 = 174.61f, G3 = 196.00f, A3 = 220.00f;
    /// <summary>
    /// An octave doubles the frequency, so recipes reach pitches that have no constant by halving
    /// or doubling one: A3 / 2f is 110 Hz and A5 * 2f is 1760 Hz.
    /// </summary>
    private const float C4 = 261.63f, D4 = 293.66f, E4 = 329.63f, G4 = 392.00f, A4 = 440.00f, B4 = 493.88f;
    private const float C5 = 523.25f, D5 = 587.33f, E5 = 659.25f, F5 = 698.46f, G5 = 783.99f, A5 = 880.00f;
    private const float C6 = 1046.50f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093.00f, E7 = 2637.02f;

    /// <summary>Every sound effect by its group id.</summary>
    public static readonly (string Id, Func<float[]> Make)[] Effects =
    {
        ("Pickup", Pickup),
        ("Footsteps", Footsteps),
        ("UnlockChunk", UnlockChunk),
        ("DetectorBeep", DetectorBeep),
        ("Sweep", Sweep),
        ("DigSuccess", DigSuccess),
        ("RockHit", RockHit),
        ("RockBreak", RockBreak),
        ("CoinsSpawned", CoinsSpawned),
        ("CashRecieved", CashRecieved),
        ("QuestHandIn", QuestHandIn),
        ("QuestComplete", QuestComplete),
        ("NewItem", NewItem),
        ("Press", Press),
    };

    /// <summary>
    /// The second glide starts on A5, where the first one ends, and overlaps it by 10 ms, which
    /// covers the first voice's closing fade.
    /// </summary>
    private static float[] Pickup() => new SynthBuffer(0.2f)
        .Tone(0f, 0.07f, E5, A5, 0.5f, W.Triangle, decay: 0.05f)
        .Tone(0.06f, 0.14f, A5, E6, 0.45f, W.Triangle, decay: 0.06f)
        .ToSamples();

    private static float[] Footsteps() => new SynthBuffer(0.12f)
        .Noise(0f, 0.12f, 0.7f, 0.9f, 11, decay: 0.025f)
        .Tone(0f, 0.1f, 110f, 70f, 0.4f, decay: 0.03f)
        .ToSamples();

    private static float[] UnlockChunk()
    {
        var b = new SynthBuffer(0.9f);
        float[] notes = { C5, E5, G5, C6 };
        // Notes enter 90 ms apart but all ring to the end of the buffer: the last starts at 0.27 s
        // and lasts 0.63 s.
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.09f, 0.9f - i * 0.09f, notes[i], notes[i], 0.35f, W.Triangle, decay: 0.25f);
        return b.Noise(0f, 0.15f, 0.15f, 0.2f, 23, decay: 0.05f).ToSamples();
    }

    /// <summary>
    /// The decay is longer than the beep and leaves about 64% of the level at 0.09 s, so it is the
    /// envelope's 4 ms closing fade that ends the sound.
    /// </summary>
    private static float[] DetectorBeep() => new SynthBuffer(0.09f)
        .Tone(0f, 0.09f, A5 * 2f, A5 * 2f, 0.4f, W.Square, attack: 0.002f, decay: 0.2f)
        .ToSamples();

    /// <summary>
    /// The slow attack makes a swell instead of a hit: rise and decay multiply, so the envelope
    /// peaks at 0.1 s with about 0.43 of the given amplitude.
    /// </summary>
    private static float[] Sweep() => new SynthBuffer(0.3f)
        .Noise(0f, 0.3f, 0.6f, 0.35f, 37, attack: 0.1f, decay: 0.12f)
        .ToSamples();

    /// <summary>
    /// The two noise layers need different seeds; with the same one, the second would repeat the
    /// first's random sequence 20 ms later.
    /// </summary>
    private static float[] DigSuccess() => new SynthBuffer(0.3f)
        .Noise(0f, 0.25f, 0.8f, 0.95f, 41, decay: 0.06f)
        .Tone(0f, 0.25f, 140f, 55f, 0.6f, decay: 0.08f)
        .Noise(0.02f, 0.2f, 0.2f, 0.5f, 43, decay: 0.05f)
        .ToSamples();

    private static float[] RockHit() => new SynthBuffer(0.2f)
        .Noise(0f, 0.05f, 0.9f, 0.1f, 53, attack: 0.0005f, decay: 0.012f)
        .Tone(0f, 0.2f, A3, 180f, 0.5f, W.Bell, attack: 0.001f, decay: 0.05f)
        .ToSamples();

    private static float[] RockBreak()
    {
        var b = new SynthBuffer(0.7f)
            .Noise(0f, 0.7f, 0.9f, 0.85f, 61, attack: 0.001f, decay: 0.18f)
            .Noise(0f, 0.08f, 0.7f, 0.05f, 67, attack: 0.0005f, decay: 0.02f)
            .Tone(0f, 0.4f, 90f, 40f, 0.5f, decay: 0.12f);
        // Falling fragments.
        float[] at = { 0.12f, 0.2f, 0.31f, 0.43f };
        // Each fragment is 0.05 quieter than the last, from 0.35 down to 0.2, and has its own
        // seed, 71 to 74, so the bursts differ.
        for (int i = 0; i < at.Length; i++) b.Noise(at[i], 0.06f, 0.35f - i * 0.05f, 0.3f, 71u + (uint)i, decay: 0.015f);
        return b.ToSamples();
    }

    private static float[] CoinsSpawned()
    {
        var b = new SynthBuffer(0.6f);
        float[] at = { 0f, 0.05f, 0.11f, 0.16f, 0.24f, 0.3f, 0.38f };
        for (int i = 0; i < at.Length; i++)
        {
            // The bell's upper partial lies at 2.76 times the pitch, about 7280 Hz for E7. That is
            // below 11025 Hz, half the sample rate; a bell pitched above roughly 3990 Hz would
            // alias.
            float f = i % 2 == 0 ? C7 : E7;
            b.Tone(at[i], 0.6f - at[i], f, f, 0.22f, W.Bell, attack: 0.001f, decay: 0.06f);
        }
        return b.ToSamples();
    }

    private static float[] CashRecieved() => new SynthBuffer(0.5f)
        .Noise(0f, 0.06f, 0.5f, 0.05f, 83, attack: 0.0005f, decay: 0.015f)
        .Tone(0.03f, 0.47f, G6, G6, 0.3f, W.Bell, attack: 0.001f, decay: 0.1f)
        .Tone(0.1f, 0.4f, C7, C7, 0.3f, W.Bell, attack: 0.001f, decay: 0.12f)
        .ToSamples();

    private static float[] QuestHandIn() => new SynthBuffer(0.35f)
        .Tone(0f, 0.15f, A4, A4, 0.4f, W.Triangle, decay: 0.08f)
        .Tone(0.12f, 0.23f, E5, E5, 0.4f, W.Triangle, decay: 0.1f)
        .ToSamples();

    private static float[] QuestComplete()
    {
        var b = new SynthBuffer(1.1f);
        float[] notes = { C5, E5, G5 };
        // Each note lasts 20 ms longer than the step to the next, so neighbours overlap; the third
        // ends at 0.38 s, after the closing chord has entered at 0.36 s.
        for (int i = 0; i < notes.Length; i++) b.Tone(i * 0.12f, 0.14f, notes[i], notes[i], 0.35f, W.Square, decay: 0.1f);
        b.Tone(0.36f, 0.74f, C6, C6, 0.35f, W.Square, decay: 0.3f);
        b.Tone(0.36f, 0.74f, G5, G5, 0.2f, W.Triangle, decay: 0.3f);
        b.Tone(0.36f, 0.74f, E5, E5, 0.2f, W.Triangle, decay: 0.3f);
        return b.ToSamples();
    }

    private static float[] NewItem()
    {
        var b = new SynthBuffer(0.6f);
        float[] notes = { G5, C6, E6, G6, C7 };
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.05f, 0.6f - i * 0.05f, notes[i], notes[i], 0.2f, W.Bell, attack: 0.001f, decay: 0.12f);
        return b.ToSamples();
    }

    private static float[] Press() => new SynthBuffer(0.05f)
        .Tone(0f, 0.04f, 1200f, 900f, 0.35f, W.Sine, attack: 0.001f, decay: 0.012f)
        .Noise(0f, 0.01f, 0.2f, 0.2f, 97, attack: 0.0005f, decay: 0.003f)
        .ToSamples();

    /// <summary>
    /// The theme: four bars at 120 beats a minute (8 s) over C, A minor, F and G, bass, chords and a tune. No
    /// note outlasts the last bar, so the end meets the start without a click when it loops.
    /// </summary>
    public static float[] Theme()
    {
        const float beat = 0.5f, bar = 4 * beat;
        var b = new SynthBuffer(4 * bar);
        // One triad per bar, in step with the roots below; B4 / 2f is the B under C4, about 247
        // Hz.
        float[][] chords = { new[] { C4, E4, G4 }, new[] { A3, C4, E4 }, new[] { F3, A3, C4 }, new[] { G3, B4 / 2f, D4 } };
        float[] roots = { C3, A3 / 2f, F3 / 2f, G3 / 2f };
        for (int i = 0; i < 4; i++)
        {
            float t0 = i * bar;
            foreach (var f in chords[i]) b.Tone(t0, bar - 0.01f, f, f, 0.09f, W.Triangle, attack: 0.05f, decay: 1.6f);
            // Eight bass notes a bar, 0.25 s apart and 0.24 s long, alternate between the root and
            // its octave, 110 and 220 Hz in the second bar. The last one ends at 7.99 s of the 8 s
            // buffer.
            for (int k = 0; k < 8; k++)
            {
                float f = k % 2 == 0 ? roots[i] : roots[i] * 2f;
                b.Tone(t0 + k * beat / 2f, beat / 2f - 0.01f, f, f, 0.22f, W.Sine, attack: 0.004f, decay: 0.12f);
            }
        }
        // The tune, in beats: (start, length, pitch).
        (float At, float Len, float F)[] tune =
        {
            (0, 1, E5), (1, 1, G5), (2, 1.5f, C5), (3.5f, 0.5f, D5),
            (4, 1, E5), (5, 1, C5), (6, 2, A4),
            (8, 1, F5), (9, 1, E5), (10, 1, D5), (11, 1, C5),
            (12, 1, D5), (13, 1, G4), (14, 1.5f, B4), (15.5f, 0.45f, D5),
        };
        // Taking 0.02 s off each length separates neighbouring notes. The final entry starts at
        // 7.75 s and lasts 0.205 s, so it is over before the loop point.
        foreach (var n in tune) b.Tone(n.At * beat, n.Len * beat - 0.02f, n.F, n.F, 0.16f, W.Bell, attack: 0.01f, decay: 0.5f);
        // A soft hat on the off-beats keeps the pulse.
        for (int k = 0; k < 16; k++) b.Noise(k * beat + beat / 2f, 0.05f, 0.06f, 0.0f, 200u + (uint)k, decay: 0.015f);
        return b.ToSamples();
    }
}
