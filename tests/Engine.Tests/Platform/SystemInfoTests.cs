namespace Pravok.Engine.Tests.Platform;

public class SystemInfoTests
{
    [Fact]
    public void TheRealMachineHasProcessorsAndMemoryAndGraphicsFallsBackToSystemMemory()
    {
        using var host = new HeadlessHost();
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
}
