namespace Pravok.Engine;

/// <summary>
/// The device's vibrator as the haptics code drives it: the phone's vibrator service, its effect factory and the
/// platform's API level. Calls may throw when the platform refuses them; callers that must not fail catch.
/// </summary>
public interface IVibratorBridge
{
    /// <summary>The platform's API level (26 and above have amplitude control and effects).</summary>
    int ApiLevel { get; }

    bool HasVibrator { get; }

    bool HasAmplitudeControl { get; }

    /// <summary>The platform's default short vibration.</summary>
    void VibrateDefault();

    /// <summary>Vibrates for a duration at the device's default strength (the call of older API levels).</summary>
    void Vibrate(long milliseconds);

    /// <summary>Plays a timing pattern without amplitudes (the call of older API levels); repeat -1 plays once.</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>Plays an effect from <see cref="VibrationEffect"/>'s factory.</summary>
    void Vibrate(VibrationEffect effect);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}
