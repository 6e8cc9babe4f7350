/*
 * Lets a test see how calling code copes when the vibrator fails: the interface's properties and
 * methods all go through Fail, which counts the attempt and throws.
 */
using Pravok.Engine;

namespace Pravok.TestSupport;

/// <summary>A vibrator whose platform refuses everything: every member throws, as a missing service would.</summary>
internal sealed class ThrowingVibratorBridge : IVibratorBridge
{
    public int Attempts { get; private set; }

    public int ApiLevel => Fail<int>();

    public bool HasVibrator => Fail<bool>();

    public bool HasAmplitudeControl => Fail<bool>();

    public void VibrateDefault() => Fail<bool>();

    public void Vibrate(long milliseconds) => Fail<bool>();

    public void Vibrate(long[] pattern, int repeat) => Fail<bool>();

    public void Vibrate(VibrationEffect effect) => Fail<bool>();

    public void Cancel() => Fail<bool>();

    /// <summary>
    /// T only gives the property getters a matching type; no value is ever returned.
    /// </summary>
    private T Fail<T>()
    {
        Attempts++;
        throw new InvalidOperationException("The vibrator service is not available.");
    }
}
