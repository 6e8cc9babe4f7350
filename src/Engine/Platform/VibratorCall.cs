namespace Pravok.Engine;

/// <summary>One call made on a recording vibrator bridge: its operation name and its arguments.</summary>
public readonly record struct VibratorCall(string Operation, long Milliseconds = 0, long[]? Pattern = null, int Repeat = -1, VibrationEffect? Effect = null)
{
    public override string ToString() => Operation switch
    {
        "Vibrate(ms)" => $"Vibrate({Milliseconds})",
        "Vibrate(pattern)" => $"Vibrate([{string.Join(", ", Pattern ?? Array.Empty<long>())}], {Repeat})",
        "Vibrate(effect)" => $"Vibrate({Effect})",
        _ => Operation,
    };
}
