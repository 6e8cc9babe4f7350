/*
 * Checks HapticManager against a recording vibrator bridge: which call each haptic kind makes at a
 * given Android API level, how the stored on/off switch gates it, and how the level is parsed from
 * the operating system text. HapticManager, Vibration.Bridge and PreferenceStore are static, so
 * the constructor resets the engine and clears the preferences before it installs the bridge.
 * xUnit builds a new instance for each case, which gives each one an empty recording. Tests then
 * call HapticManager and compare the text of the recorded calls.
 */
using Pravok.Engine;
using Pravok.TestSupport;

namespace Pravok.Game.Tests.Presentation.Haptics;

public sealed class HapticManagerTests : IDisposable
{
    private readonly RecordingVibratorBridge _vibrator = new();
    private readonly LogCapture _log = new();

    public HapticManagerTests()
    {
        EngineRuntime.Reset(clearContent: true);
        Log.WriteToConsole = false;
        PreferenceStore.DeleteAll();
        Vibration.Bridge = _vibrator;
    }

    public void Dispose()
    {
        _log.Dispose();
        EngineRuntime.Reset(clearContent: true);
    }

    // Each kind as the old call (API level 25 and below) and as an effect with amplitudes (above 25).
    private static readonly (eHapticType Type, string? Old, string? New)[] s_patterns =
    {
        (eHapticType.SELECTION, "Vibrate(20)", "Vibrate(OneShot(20 ms, 40))"),
        (eHapticType.LIGHT_IMPACT, "Vibrate(20)", "Vibrate(OneShot(20 ms, 40))"),
        (eHapticType.MEDIUM_IMPACT, "Vibrate(40)", "Vibrate(OneShot(40 ms, 120))"),
        (eHapticType.HEAVY_IMPACT, "Vibrate(80)", "Vibrate(OneShot(80 ms, 255))"),
        (eHapticType.SUCCESS, "Vibrate([0, 20, 20, 80], -1)", "Vibrate(Waveform([0, 20, 20, 80], [0, 40, 0, 255], -1))"),
        (eHapticType.WARNING, "Vibrate([0, 80, 20, 40], -1)", "Vibrate(Waveform([0, 80, 20, 40], [0, 255, 0, 120], -1))"),
        (eHapticType.FAILURE, "Vibrate([0, 40, 20, 40, 20, 80, 20, 20], -1)",
            "Vibrate(Waveform([0, 40, 20, 40, 20, 80, 20, 20], [0, 120, 0, 120, 0, 255, 0, 40], -1))"),
        ((eHapticType)7, null, null),
        ((eHapticType)(-1), null, null),
    };

    /// <summary>
    /// Crosses the nine patterns with four levels, 36 cases in all. Levels 25 and 26 sit on either
    /// side of the switch from the old call to effects, so moving that boundary by one fails a
    /// case.
    /// </summary>
    public static TheoryData<eHapticType, int, string?> Patterns()
    {
        var data = new TheoryData<eHapticType, int, string?>();
        foreach (var (type, old, @new) in s_patterns)
            foreach (int level in new[] { 19, 25, 26, 34 })
                data.Add(type, level, level <= 25 ? old : @new);
        return data;
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void EachKindPlaysItsPatternForTheApiLevel(eHapticType type, int apiLevel, string? expected)
    {
        _vibrator.ApiLevel = apiLevel;

        HapticManager.DoHaptic(type);

        // A null expectation stands for an empty recording, which is how the two undefined enum
        // values must behave. Comparing the whole list also catches a second, unwanted call.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, _vibrator.CallTexts);
    }

    [Fact]
    public void VibrationIsOnUntilThePlayerTurnsItOff()
    {
        // The constructor deleted the preferences, so this is the result with nothing stored: a
        // missing value counts as on.
        Assert.True(HapticManager.IsActive());

        HapticManager.ToggleVibrate();

        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, PreferenceStore.GetInt("vibrate", -1));
        Assert.False(HapticManager.IsActive());
        foreach (var (type, _, _) in s_patterns) HapticManager.DoHaptic(type);
        Assert.Empty(_vibrator.Calls);

        HapticManager.SetIsActive(true);
        Assert.Equal(1, PreferenceStore.GetInt("vibrate"));
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        Assert.Single(_vibrator.Calls);
    }

    [Fact]
    public void AStoredValueOtherThanOneReadsAsOff()
    {
        // With 2 stored, a test for "not zero" would read as on; the switch is on only for 1 or
        // for a missing value.
        PreferenceStore.SetInt("vibrate", 2);

        Assert.False(HapticManager.IsActive());
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Empty(_vibrator.Calls);
    }

    [Fact]
    public void AVibratorThatRefusesEverythingNeverMakesDoHapticThrow()
    {
        var refusing = new ThrowingVibratorBridge();
        Vibration.Bridge = refusing;

        foreach (var (type, _, _) in s_patterns) HapticManager.DoHaptic(type);

        // Shows that the calls did reach the bridge. Without it, a DoHaptic that did nothing would
        // pass too.
        Assert.True(refusing.Attempts > 0);
        // Cancelling does not swallow the bridge's exception as DoHaptic does, so its callers have
        // to expect one.
        Assert.Throws<InvalidOperationException>(HapticManager.AndroidCancelVibrations);
    }

    [Theory]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6.170623.013/4283548)", 26)]
    [InlineData("Android OS 10 / API-29 (QP1A.190711.020)", 29)]
    [InlineData("Android OS 14 / API-34 ", 34)]
    public void TheApiLevelIsReadFromTheOperatingSystemDescriptionOnce(string description, int level)
    {
        HapticManager._operatingSystemDescription = () => description;

        Assert.Equal(level, HapticManager.AndroidSDKVersion());

        // A second read of the text would now give 21. Getting the first level again shows that a
        // parsed level is kept.
        HapticManager._operatingSystemDescription = () => "Android OS 5.0 / API-21 (LRX21O)";
        Assert.Equal(level, HapticManager.AndroidSDKVersion());
    }

    [Theory]
    [InlineData("Android OS / API-2")]
    [InlineData("Android OS 14 / API-34")]
    [InlineData("Android OS 8.0.0")]
    [InlineData("Android OS / API-abc (x)")]
    public void ADescriptionWithoutALevelPlaysNothingAndIsReadAgainNextTime(string description)
    {
        // DoHaptic hides the parse failure and plays nothing, while a direct call to
        // AndroidSDKVersion lets the exception out.
        HapticManager._operatingSystemDescription = () => description;

        HapticManager.DoHaptic(eHapticType.SUCCESS);
        Assert.Empty(_vibrator.Calls);
        Assert.ThrowsAny<Exception>(() => HapticManager.AndroidSDKVersion());

        // A failed read must not be cached. Once the text is readable the level becomes 25, so the
        // old form of the call is expected.
        HapticManager._operatingSystemDescription = () => "Android OS 7.1 / API-25 (N)";
        HapticManager.DoHaptic(eHapticType.SUCCESS);
        // The numbers alternate pause and buzz in milliseconds: wait 0, buzz 20, pause 20, buzz
        // 80. The -1 means no repeat.
        Assert.Equal(new[] { "Vibrate([0, 20, 20, 80], -1)" }, _vibrator.CallTexts);
    }

    [Fact]
    public void TheStandardVibrationHonoursTheSwitch()
    {
        HapticManager.DoVibrate();
        HapticManager.SetIsActive(false);
        HapticManager.DoVibrate();

        // Only the first DoVibrate gets through; the second comes after the switch is off and
        // leaves just the "DISABLED" log line.
        Assert.Equal(new[] { "VibrateDefault" }, _vibrator.CallTexts);
        Assert.True(_log.Has(LogType.Info, "[HapticManager] Standard Vibrate"));
        Assert.True(_log.Has(LogType.Info, "[HapticManager] Vibrate DISABLED"));
    }

    [Fact]
    public void TheLatestEffectIsKept()
    {
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.True(HapticManager._pLastVibrationEffect!.IsOneShot);

        // A raw pattern given without strengths replaces the one-shot as the kept effect, and its
        // amplitudes stay null rather than being filled in.
        HapticManager.AndroidVibrate(new long[] { 0, 30 }, -1);
        Assert.Equal("Vibrate(Waveform([0, 30], -1))", _vibrator.CallTexts.Last());
        Assert.Null(HapticManager._pLastVibrationEffect.Amplitudes);
    }
}
