namespace Pravok.Engine;

/// <summary>
/// Facts about the machine the game runs on, for rating it: processor count and memory sizes in MB. Graphics
/// memory is the driver's figure when the window host could read one, else the system memory, which software
/// renderers draw from. Tests stand in another device with <see cref="UseDevice"/>; an engine reset returns to the
/// real one.
/// </summary>
public static class SystemInfo
{
    private const long BytesPerMegabyte = 1024 * 1024;

    // Read once: the machine does not change while the game runs.
    [SurvivesReset] private static int s_systemMemory = -1;
    // The driver's figure, kept across resets since the window (and its driver) outlives them.
    [SurvivesReset] private static int s_driverGraphicsMemory;

    private static (int Processors, int SystemMemory, int GraphicsMemory)? s_device;

    /// <summary>Logical processors available to the game.</summary>
    public static int ProcessorCount => s_device?.Processors ?? Environment.ProcessorCount;

    /// <summary>Memory the game may use in MB: the machine's, or a container's limit when that is lower.</summary>
    public static int SystemMemorySize => s_device?.SystemMemory ?? RealSystemMemory();

    /// <summary>Graphics memory in MB: the driver's figure when known, else <see cref="SystemMemorySize"/>.</summary>
    public static int GraphicsMemorySize => s_device?.GraphicsMemory ?? (s_driverGraphicsMemory > 0 ? s_driverGraphicsMemory : SystemMemorySize);

    /// <summary>Answers as the given device would until the next engine reset.</summary>
    public static void UseDevice(int processorCount, int systemMemoryMB, int graphicsMemoryMB) =>
        s_device = (processorCount, systemMemoryMB, graphicsMemoryMB);

    /// <summary>The driver's graphics memory in MB, through <see cref="HostBridge"/>; 0 or less means it did not say.</summary>
    internal static void ReportGraphicsMemory(int megabytes) => s_driverGraphicsMemory = Math.Max(0, megabytes);

    private static int RealSystemMemory()
    {
        if (s_systemMemory < 0)
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            s_systemMemory = (int)Math.Clamp(bytes / BytesPerMegabyte, 0, int.MaxValue);
        }
        return s_systemMemory;
    }

    [StaticReset]
    internal static void ResetStatics() => s_device = null;
}
