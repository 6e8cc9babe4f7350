using System.Globalization;
using Pravok.Engine;

/// <summary>
/// Short vibrations by kind through the phone's vibrator (<see cref="Vibration.Bridge"/>), and the player's
/// vibration switch, kept in the preference store under "vibrate" (1 on, 0 off, absent on). API levels above 25
/// get amplitudes through vibration effects; older ones get durations and timing patterns only. The build
/// targets one phone platform: the other platform's entry points exist and do nothing.
/// </summary>
public static class HapticManager
{
    public const string PREFS_KEY_VIBRATE = "vibrate";
    public const bool IS_DEFAULT_ON = true;

    private const string LOG_TAG = "[HapticManager] ";
    private const int LAST_LEVEL_WITHOUT_AMPLITUDES = 25;

    private static readonly long _lightDuration = 20;
    private static readonly long _mediumDuration = 40;
    private static readonly long _heavyDuration = 80;
    private static readonly int _lightAmplitude = 40;
    private static readonly int _mediumAmplitude = 120;
    private static readonly int _heavyAmplitude = 255;
    private static int _sdkVersion = -1;

    // Timings alternate off and on segments (ms), starting with off; each amplitude belongs to its segment.
    private static readonly long[] _successPattern = { 0, _lightDuration, _lightDuration, _heavyDuration };
    private static readonly int[] _successPatternAmplitude = { 0, _lightAmplitude, 0, _heavyAmplitude };
    private static readonly long[] _warningPattern = { 0, _heavyDuration, _lightDuration, _mediumDuration };
    private static readonly int[] _warningPatternAmplitude = { 0, _heavyAmplitude, 0, _mediumAmplitude };
    private static readonly long[] _failurePattern =
        { 0, _mediumDuration, _lightDuration, _mediumDuration, _lightDuration, _heavyDuration, _lightDuration, _lightDuration };
    private static readonly int[] _failurePatternAmplitude = { 0, _mediumAmplitude, 0, _mediumAmplitude, 0, _heavyAmplitude, 0, _lightAmplitude };

    private static VibrationEffect? _vibrationEffect;

    /// <summary>The effect made by the latest call that needed one.</summary>
    internal static VibrationEffect? _pLastVibrationEffect => _vibrationEffect;

    /// <summary>
    /// The operating system's description, in which a phone states its API level ("Android OS 8.0.0 / API-26 (...)").
    /// The stand-in platform has no such text, so it is put together from the vibrator bridge's API level.
    /// </summary>
    internal static Func<string> _operatingSystemDescription = DescribeOperatingSystem;

    /// <summary>Plays the kind while vibration is on. Never throws: a platform that refuses simply does not vibrate.</summary>
    public static void DoHaptic(eHapticType type)
    {
        try
        {
            if (!IsActive()) return;
            switch (type)
            {
                case eHapticType.SELECTION:
                case eHapticType.LIGHT_IMPACT:
                    AndroidVibrate(_lightDuration, _lightAmplitude);
                    break;
                case eHapticType.MEDIUM_IMPACT:
                    AndroidVibrate(_mediumDuration, _mediumAmplitude);
                    break;
                case eHapticType.HEAVY_IMPACT:
                    AndroidVibrate(_heavyDuration, _heavyAmplitude);
                    break;
                case eHapticType.SUCCESS:
                    AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                    break;
                case eHapticType.WARNING:
                    AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                    break;
                case eHapticType.FAILURE:
                    AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                    break;
            }
        }
        catch (Exception)
        {
            // A missing vibrator or an unreadable API level means no vibration, never a failed game action.
        }
    }

    public static bool IsActive() => PreferenceStore.GetInt(PREFS_KEY_VIBRATE, IS_DEFAULT_ON ? 1 : 0) == 1;

    public static void SetIsActive(bool active) => PreferenceStore.SetInt(PREFS_KEY_VIBRATE, active ? 1 : 0);

    public static void ToggleVibrate() => SetIsActive(!IsActive());

    public static void DoVibrate()
    {
        if (!IsActive())
        {
            Log.Info(LOG_TAG + "Vibrate DISABLED");
            return;
        }
        Log.Info(LOG_TAG + "Standard Vibrate");
        Vibration.Bridge.VibrateDefault();
    }

    public static void AndroidVibrate(long milliseconds) => Vibration.Bridge.Vibrate(milliseconds);

    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() <= LAST_LEVEL_WITHOUT_AMPLITUDES)
        {
            Vibration.Bridge.Vibrate(milliseconds);
            return;
        }
        _vibrationEffect = VibrationEffect.CreateOneShot(milliseconds, amplitude);
        Vibration.Bridge.Vibrate(_vibrationEffect);
    }

    public static void AndroidVibrate(long[] timings, int[] amplitudes, int repeat)
    {
        if (AndroidSDKVersion() <= LAST_LEVEL_WITHOUT_AMPLITUDES)
        {
            Vibration.Bridge.Vibrate(timings, repeat);
            return;
        }
        _vibrationEffect = VibrationEffect.CreateWaveform(timings, amplitudes, repeat);
        Vibration.Bridge.Vibrate(_vibrationEffect);
    }

    public static void AndroidVibrate(long[] timings, int repeat)
    {
        if (AndroidSDKVersion() <= LAST_LEVEL_WITHOUT_AMPLITUDES)
        {
            Vibration.Bridge.Vibrate(timings, repeat);
            return;
        }
        _vibrationEffect = VibrationEffect.CreateWaveform(timings, repeat);
        Vibration.Bridge.Vibrate(_vibrationEffect);
    }

    public static void AndroidCancelVibrations() => Vibration.Bridge.Cancel();

    /// <summary>
    /// The API level: the three characters after the first "-" of the operating system's description, read once.
    /// A description it cannot be read from throws, and the next call tries again.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != -1) return _sdkVersion;
        string description = _operatingSystemDescription();
        int dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) throw new FormatException("The operating system description names no API level: " + description);
        _sdkVersion = int.Parse(description.AsSpan(dash + 1, 3), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return _sdkVersion;
    }

    public static bool IsAndroid() => true;

    public static bool IsiOS() => false;

    public static bool IsHapticsSupported() => false;

    public static string? iOSSDKVersion() => null;

    public static void InstantiateFeedbackGenerators() { }

    public static void ReleaseFeedbackGenerators() { }

    public static void iOSInitializeHaptics() { }

    public static void iOSReleaseHaptics() { }

    public static void iOSTriggerHaptics(eHapticType type) { }

    public static void SelectionHaptic() { }

    public static void SuccessHaptic() { }

    public static void WarningHaptic() { }

    public static void FailureHaptic() { }

    public static void LightImpactHaptic() { }

    public static void MediumImpactHaptic() { }

    public static void HeavyImpactHaptic() { }

    private static string DescribeOperatingSystem() =>
        "Android OS / API-" + Vibration.Bridge.ApiLevel.ToString(CultureInfo.InvariantCulture).PadRight(3) + " (" + Environment.OSVersion.VersionString + ")";

    [StaticReset]
    internal static void ResetStatics()
    {
        _sdkVersion = -1;
        _vibrationEffect = null;
        _operatingSystemDescription = DescribeOperatingSystem;
    }
}
