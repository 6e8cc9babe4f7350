/*
 * Checks what SystemInfo reports about the machine and how that can be overridden. Real values
 * come from the runtime environment, while graphics memory and driver details arrive through
 * HostBridge reports. UseDevice and UseFacts put substitute values in front of these until
 * EngineRuntime.Reset. Reports are process-wide state, so the tests that make one undo it in a
 * finally block.
 */
namespace Pravok.Engine.Tests.Platform;

public class SystemInfoTests
{
    [Fact]
    public void TheRealMachineHasProcessorsAndMemoryAndGraphicsFallsBackToSystemMemory()
    {
        using var host = new HeadlessHost();
        // Zero means no graphics memory was reported, which makes GraphicsMemorySize answer with
        // the system memory size.
        HostBridge.ReportGraphicsMemory(0);
        Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
        Assert.True(SystemInfo.SystemMemorySize > 0);
        Assert.Equal(SystemInfo.SystemMemorySize, SystemInfo.GraphicsMemorySize);

        HostBridge.ReportGraphicsMemory(2048);
        try
        {
            Assert.Equal(2048, SystemInfo.GraphicsMemorySize);
        }
        finally
        {
            // Runs even when the assertion fails, so 2048 does not leak into later tests.
            HostBridge.ReportGraphicsMemory(0);
        }
    }

    [Fact]
    public void AStandInDeviceAnswersUntilTheNextReset()
    {
        using var host = new HeadlessHost();
        SystemInfo.UseDevice(2, 1000, 256);
        Assert.Equal((2, 1000, 256), (SystemInfo.ProcessorCount, SystemInfo.SystemMemorySize, SystemInfo.GraphicsMemorySize));
        EngineRuntime.Reset();
        Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
    }

    [Fact]
    public void TheDesktopHasNoPhoneSensorsAndNoGraphicsDeviceUntilAWindowSaysSo()
    {
        using var host = new HeadlessHost();
        var facts = SystemInfo.Facts;
        Assert.Equal(DeviceType.Desktop, facts.DeviceType);
        Assert.Equal(Environment.MachineName, facts.DeviceName);
        Assert.Equal(SystemInfo.ProcessorCount, facts.ProcessorCount);
        Assert.False(facts.SupportsAccelerometer || facts.SupportsGyroscope || facts.SupportsLocationService || facts.SupportsVibration);
        Assert.NotEmpty(facts.ProcessorType);
        Assert.NotEmpty(facts.OperatingSystem);

        // A null report stands for no device: the type becomes Null and the name an empty string,
        // not null.
        HostBridge.ReportGraphicsDevice(null);
        Assert.Equal(GraphicsDeviceType.Null, SystemInfo.Facts.GraphicsDeviceType);
        Assert.Equal("", SystemInfo.Facts.GraphicsDeviceName);
        HostBridge.ReportGraphicsDevice(new GraphicsDriverInfo("Mesa", "llvmpipe", "3.3 (Core Profile) Mesa 24.0", 8192, 33));
        try
        {
            // Facts is read again after the report. The renderer string becomes the device name,
            // and the version gains an "OpenGL " prefix.
            var drawn = SystemInfo.Facts;
            Assert.Equal((GraphicsDeviceType.OpenGLCore, "llvmpipe", "Mesa", "OpenGL 3.3 (Core Profile) Mesa 24.0", 8192, 33),
                (drawn.GraphicsDeviceType, drawn.GraphicsDeviceName, drawn.GraphicsDeviceVendor, drawn.GraphicsDeviceVersion, drawn.MaxTextureSize, drawn.GraphicsShaderLevel));
        }
        finally
        {
            HostBridge.ReportGraphicsDevice(null);
        }
    }

    [Fact]
    public void StandInFactsAnswerEverythingUntilTheNextReset()
    {
        using var host = new HeadlessHost();
        SystemInfo.UseFacts(new DeviceFacts { DeviceModel = "Phone", ProcessorCount = 8, SystemMemorySize = 3000, GraphicsMemorySize = 512, SupportsGyroscope = true });
        // The three short properties answer from the same substituted facts, so they cannot
        // disagree with SystemInfo.Facts.
        Assert.Equal((8, 3000, 512), (SystemInfo.ProcessorCount, SystemInfo.SystemMemorySize, SystemInfo.GraphicsMemorySize));
        Assert.Equal("Phone", SystemInfo.Facts.DeviceModel);
        Assert.True(SystemInfo.Facts.SupportsGyroscope);
        EngineRuntime.Reset();
        Assert.Equal(DeviceType.Desktop, SystemInfo.Facts.DeviceType);
    }
}
