namespace Pravok.Engine;

/// <summary>
/// The stand-in on a desktop: it reports a vibrator with amplitude control at API level 26, vibrates nothing and
/// keeps the latest calls (up to <see cref="Capacity"/>) for the debug pages and tests.
/// </summary>
public sealed class DesktopVibratorBridge : IVibratorBridge
{
    public const int Capacity = 64;

    private readonly Queue<VibratorCall> _calls = new();

    public int ApiLevel => 26;

    public bool HasVibrator => true;

    public bool HasAmplitudeControl => true;

    /// <summary>Calls made since start-up, including those no longer kept.</summary>
    public int CallCount { get; private set; }

    /// <summary>The latest calls, oldest first.</summary>
    public IReadOnlyList<VibratorCall> RecentCalls => _calls.ToArray();

    public void VibrateDefault() => Record(new VibratorCall("VibrateDefault"));

    public void Vibrate(long milliseconds) => Record(new VibratorCall("Vibrate(ms)", Milliseconds: milliseconds));

    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        Record(new VibratorCall("Vibrate(pattern)", Pattern: (long[])pattern.Clone(), Repeat: repeat));
    }

    public void Vibrate(VibrationEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        Record(new VibratorCall("Vibrate(effect)", Effect: effect));
    }

    public void Cancel() => Record(new VibratorCall("Cancel"));

    private void Record(VibratorCall call)
    {
        CallCount++;
        if (_calls.Count == Capacity) _calls.Dequeue();
        _calls.Enqueue(call);
    }
}
