namespace Pravok.Engine;

/// <summary>
/// Facts about the machine the game runs on: for rating it, processor count and memory sizes in MB; for the
/// developer, the whole set in <see cref="Facts"/>. Graphics memory is the driver's figure when the window host could
/// read one, else the system memory, which software renderers draw from. Tests stand in another device with
/// <see cref="UseDevice"/> or <see cref="UseFacts"/>; an engine reset returns to the real one.
/// </summary>
public static class SystemInfo
{
    private const long BytesPerMegabyte = 1024 * 1024;

    // Read once: the machine does not change while the game runs.
    [SurvivesReset] private static int s_systemMemory = -1;
    // The driver's figure, kept across resets since the window (and its driver) outlives them.
    [SurvivesReset] private static int s_driverGraphicsMemory;

    // What the window's driver said about itself; kept across resets for the same reason.
    [SurvivesReset] private static GraphicsDriverInfo? s_driver;

    private static (int Processors, int SystemMemory, int GraphicsMemory)? s_device;
    private static DeviceFacts? s_facts;

    /// <summary>Logical processors available to the game.</summary>
    public static int ProcessorCount => s_facts?.ProcessorCount ?? s_device?.Processors ?? Environment.ProcessorCount;

    /// <summary>Memory the game may use in MB: the machine's, or a container's limit when that is lower.</summary>
    public static int SystemMemorySize => s_facts?.SystemMemorySize ?? s_device?.SystemMemory ?? RealSystemMemory();

    /// <summary>Graphics memory in MB: the driver's figure when known, else <see cref="SystemMemorySize"/>.</summary>
    public static int GraphicsMemorySize =>
        s_facts?.GraphicsMemorySize ?? s_device?.GraphicsMemory ?? (s_driverGraphicsMemory > 0 ? s_driverGraphicsMemory : SystemMemorySize);

    /// <summary>Every fact about the device: the stand-in's when a test set one, else the desktop's own.</summary>
    public static DeviceFacts Facts => s_facts ?? DesktopDeviceFacts.Read(ProcessorCount, SystemMemorySize, GraphicsMemorySize, s_driver);

    /// <summary>Answers with these facts (the three rating figures included) until the next engine reset.</summary>
    public static void UseFacts(DeviceFacts facts) => s_facts = facts ?? throw new ArgumentNullException(nameof(facts));

    /// <summary>Answers as the given device would until the next engine reset.</summary>
    public static void UseDevice(int processorCount, int systemMemoryMB, int graphicsMemoryMB) =>
        s_device = (processorCount, systemMemoryMB, graphicsMemoryMB);

    /// <summary>The driver's graphics memory in MB, through <see cref="HostBridge"/>; 0 or less means it did not say.</summary>
    internal static void ReportGraphicsMemory(int megabytes) => s_driverGraphicsMemory = Math.Max(0, megabytes);

    internal static void ReportGraphicsDriver(GraphicsDriverInfo? driver) => s_driver = driver;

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
    internal static void ResetStatics()
    {
        s_device = null;
        s_facts = null;
    }
}
