namespace Pravok.Engine;

/// <summary>
/// A vibration made by the vibrator's effect factory: a one-shot of a duration at an amplitude, or a waveform of
/// alternating off and on segments (ms, starting with off) with an amplitude per segment (none for the plain form)
/// and a repeat index (-1 plays once).
/// </summary>
public sealed class VibrationEffect
{
    private VibrationEffect(long[] timings, int[]? amplitudes, int repeat, bool isOneShot)
    {
        Timings = timings;
        Amplitudes = amplitudes;
        Repeat = repeat;
        IsOneShot = isOneShot;
    }

    /// <summary>The amplitude that lets the device choose.</summary>
    public const int DefaultAmplitude = -1;

    public static VibrationEffect CreateOneShot(long milliseconds, int amplitude)
    {
        if (milliseconds <= 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A one-shot lasts more than 0 ms.");
        if (amplitude != DefaultAmplitude && (amplitude < 1 || amplitude > 255))
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "Amplitude must be 1 to 255 or the default.");
        return new VibrationEffect(new[] { 0L, milliseconds }, new[] { 0, amplitude }, -1, true);
    }

    public static VibrationEffect CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        ArgumentNullException.ThrowIfNull(amplitudes);
        if (timings.Length != amplitudes.Length)
            throw new ArgumentException("Timings and amplitudes must have the same length.", nameof(amplitudes));
        foreach (int a in amplitudes)
            if (a != DefaultAmplitude && (a < 0 || a > 255)) throw new ArgumentOutOfRangeException(nameof(amplitudes), a, "Amplitudes must be 0 to 255.");
        CheckWaveform(timings, repeat);
        return new VibrationEffect((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat, false);
    }

    public static VibrationEffect CreateWaveform(long[] timings, int repeat)
    {
        ArgumentNullException.ThrowIfNull(timings);
        CheckWaveform(timings, repeat);
        return new VibrationEffect((long[])timings.Clone(), null, repeat, false);
    }

    private static void CheckWaveform(long[] timings, int repeat)
    {
        foreach (long t in timings)
            if (t < 0) throw new ArgumentOutOfRangeException(nameof(timings), t, "Timings must not be negative.");
        if (repeat < -1 || repeat >= timings.Length) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "Repeat must be -1 or an index of the timings.");
    }

    public long[] Timings { get; }

    /// <summary>Per segment; null for a waveform made without amplitudes.</summary>
    public int[]? Amplitudes { get; }

    public int Repeat { get; }

    public bool IsOneShot { get; }

    /// <summary>Total milliseconds of one pass.</summary>
    public long Duration => Timings.Sum();

    public override string ToString() =>
        IsOneShot ? $"OneShot({Timings[1]} ms, {Amplitudes![1]})"
        : $"Waveform([{string.Join(", ", Timings)}]" + (Amplitudes is null ? "" : $", [{string.Join(", ", Amplitudes)}]") + $", {Repeat})";
}
