/*
 * Covers the vibration layer: the desktop bridge that records calls instead of vibrating, the
 * effect objects passed to it, and the static Vibration.Bridge through which a bridge is reached.
 * Effects check their arguments when created, so a bad pattern fails before it gets to a bridge.
 * Tests may swap the bridge, and EngineRuntime.Reset puts the desktop one back.
 */
using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Platform;

public class VibratorBridgeTests
{
    [Fact]
    public void TheDesktopBridgeRecordsItsLatestCalls()
    {
        var bridge = new DesktopVibratorBridge();
        bridge.Vibrate(40);
        bridge.Vibrate(new long[] { 0, 20, 20, 80 }, -1);
        bridge.Vibrate(VibrationEffect.CreateOneShot(80, 255));
        bridge.Vibrate(VibrationEffect.CreateWaveform(new long[] { 0, 20, 20, 80 }, new[] { 0, 40, 0, 255 }, -1));
        bridge.VibrateDefault();
        bridge.Cancel();
        Assert.Equal(new[]
        {
            "Vibrate(40)",
            "Vibrate([0, 20, 20, 80], -1)",
            "Vibrate(OneShot(80 ms, 255))",
            "Vibrate(Waveform([0, 20, 20, 80], [0, 40, 0, 255], -1))",
            "VibrateDefault",
            "Cancel",
        }, bridge.RecentCalls.Select(c => c.ToString()));
        Assert.True(bridge.HasVibrator && bridge.HasAmplitudeControl);
        Assert.Equal(26, bridge.ApiLevel);

        // Fills the log with distinct values after the six calls above. CallCount goes on
        // counting, while RecentCalls drops its oldest six, leaving Vibrate(1) first.
        for (int i = 0; i < DesktopVibratorBridge.Capacity; i++) bridge.Vibrate(i + 1);
        Assert.Equal(DesktopVibratorBridge.Capacity + 6, bridge.CallCount);
        Assert.Equal(DesktopVibratorBridge.Capacity, bridge.RecentCalls.Count);
        Assert.Equal(1, bridge.RecentCalls[0].Milliseconds);
    }

    [Fact]
    public void EffectsKeepWhatTheyWereMadeOf()
    {
        long[] timings = { 0, 40, 20, 40 };
        var waveform = VibrationEffect.CreateWaveform(timings, new[] { 0, 120, 0, 120 }, 1);
        // Altering the caller's array must not reach the effect, so the effect has to hold its own
        // copy.
        timings[1] = 999;
        Assert.Equal(new long[] { 0, 40, 20, 40 }, waveform.Timings);
        // The duration is the sum of all timings, pauses included: 0 + 40 + 20 + 40.
        Assert.Equal(100, waveform.Duration);
        Assert.Equal(1, waveform.Repeat);
        Assert.Null(VibrationEffect.CreateWaveform(timings, -1).Amplitudes);
        Assert.True(VibrationEffect.CreateOneShot(20, 40).IsOneShot);
    }

    [Fact]
    public void EffectsTheDeviceWouldRefuseThrow()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => VibrationEffect.CreateOneShot(0, 40));
        Assert.Throws<ArgumentOutOfRangeException>(() => VibrationEffect.CreateOneShot(20, 256));
        // A one-shot refuses amplitude 0, though a waveform accepts it for its silent steps.
        Assert.Throws<ArgumentOutOfRangeException>(() => VibrationEffect.CreateOneShot(20, 0));
        // Timings and amplitudes must have equal length; two against one is refused.
        Assert.Throws<ArgumentException>(() => VibrationEffect.CreateWaveform(new long[] { 0, 20 }, new[] { 0 }, -1));
        // The repeat argument is an index into the timings, so 2 is just past the end of two
        // entries, while -1 is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => VibrationEffect.CreateWaveform(new long[] { 0, 20 }, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => VibrationEffect.CreateWaveform(new long[] { 0, -5 }, -1));
    }

    [Fact]
    public void TestsCanReplaceTheBridgeAndAResetRestoresTheStandIn()
    {
        using var host = new HeadlessHost();
        var recording = new RecordingVibratorBridge { ApiLevel = 25 };
        Vibration.Bridge = recording;
        Vibration.Bridge.Vibrate(new long[] { 0, 20 }, -1);
        Assert.Equal(new[] { "Vibrate([0, 20], -1)" }, recording.CallTexts);

        var throwing = new ThrowingVibratorBridge();
        Vibration.Bridge = throwing;
        Assert.Throws<InvalidOperationException>(() => Vibration.Bridge.ApiLevel);
        Assert.Throws<InvalidOperationException>(() => Vibration.Bridge.Cancel());
        // Both the property read and the method call count as attempts, even though each threw.
        Assert.Equal(2, throwing.Attempts);

        EngineRuntime.Reset();
        Assert.IsType<DesktopVibratorBridge>(Vibration.Bridge);
        Assert.Throws<ArgumentNullException>(() => Vibration.Bridge = null!);
    }
}
