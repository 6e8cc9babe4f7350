using System.Runtime.InteropServices;

namespace Pravok.Engine;

/// <summary>
/// The facts of the desktop the game runs on. The machine's own come from the system (on Linux its model from the
/// firmware table, its processor from /proc/cpuinfo); the graphics strings are those the window's driver gave
/// (<see cref="HostBridge.ReportGraphicsDevice"/>), blank and of type <see cref="GraphicsDeviceType.Null"/> until
/// a window exists. A desktop has no accelerometer, gyroscope, location service or vibrator; what the renderer
/// offers (render textures, shadows, cube maps, 3D textures, eight targets) is fixed by the engine's drawing.
/// </summary>
internal static class DesktopDeviceFacts
{
    private const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";
    private const string CpuInfoPath = "/proc/cpuinfo";

    // The machine does not change while the game runs.
    [SurvivesReset] private static (string Model, string Processor)? s_machine;

    public static DeviceFacts Read(int processors, int systemMemory, int graphicsMemory, GraphicsDriverInfo? driver)
    {
        var (model, processor) = s_machine ??= (ReadModel(), ReadProcessor());
        return new DeviceFacts
        {
            DeviceModel = model,
            DeviceName = Environment.MachineName,
            DeviceType = DeviceType.Desktop,
            MaxTextureSize = driver?.MaxTextureSize ?? 0,
            NpotSupport = NPOTSupport.Full,
            OperatingSystem = RuntimeInformation.OSDescription,
            ProcessorCount = processors,
            ProcessorType = processor,
            SystemMemorySize = systemMemory,
            SupportedRenderTargetCount = 8,
            Supports3DTextures = true,
            SupportsComputeShaders = false,
            SupportsImageEffects = true,
            SupportsRenderTextures = true,
            SupportsRenderToCubemap = true,
            SupportsShadows = true,
            SupportsSparseTextures = false,
            GraphicsDeviceName = driver?.Renderer ?? string.Empty,
            GraphicsDeviceType = driver is null ? GraphicsDeviceType.Null : GraphicsDeviceType.OpenGLCore,
            GraphicsDeviceVendor = driver?.Vendor ?? string.Empty,
            GraphicsDeviceVersion = driver is null ? string.Empty : "OpenGL " + driver.Version,
            GraphicsMemorySize = graphicsMemory,
            GraphicsMultiThreaded = false,
            GraphicsShaderLevel = driver?.ShaderLevel ?? 0,
        };
    }

    private static string ReadModel()
    {
        string? product = ReadFirstLine(ProductNamePath);
        return string.IsNullOrWhiteSpace(product) ? "PC" : product.Trim();
    }

    private static string ReadProcessor()
    {
        try
        {
            if (File.Exists(CpuInfoPath))
            {
                foreach (var line in File.ReadLines(CpuInfoPath))
                {
                    if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                    int colon = line.IndexOf(':', StringComparison.Ordinal);
                    if (colon >= 0) return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
