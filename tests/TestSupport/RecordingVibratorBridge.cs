using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>A vibrator that records every call in order and answers the platform facts a test sets.</summary>
internal sealed class RecordingVibratorBridge : IVibratorBridge
{
    public int ApiLevel { get; set; } = 26;

    public bool HasVibrator { get; set; } = true;

    public bool HasAmplitudeControl { get; set; } = true;

    public List<VibratorCall> Calls { get; } = new();

    /// <summary>The calls as text, e.g. "Vibrate(40)" or "Vibrate(OneShot(40 ms, 120))".</summary>
    public IEnumerable<string> CallTexts => Calls.Select(c => c.ToString());

    public void VibrateDefault() => Calls.Add(new VibratorCall("VibrateDefault"));

    public void Vibrate(long milliseconds) => Calls.Add(new VibratorCall("Vibrate(ms)", Milliseconds: milliseconds));

    public void Vibrate(long[] pattern, int repeat) =>
        Calls.Add(new VibratorCall("Vibrate(pattern)", Pattern: (long[])pattern.Clone(), Repeat: repeat));

    public void Vibrate(VibrationEffect effect) => Calls.Add(new VibratorCall("Vibrate(effect)", Effect: effect));

    public void Cancel() => Calls.Add(new VibratorCall("Cancel"));
}
