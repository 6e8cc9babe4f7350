/*
 * Carries device properties as a record whose values are fixed once its initialiser has run; a
 * with expression makes a varied copy, and equality compares the values. No property is required,
 * so whatever an initialiser leaves out keeps its default: empty text, zero, false or the enum's
 * zero value.
 */
namespace Pravok.Engine;

/// <summary>
/// Everything <see cref="SystemInfo"/> tells about the device, as one value, so a test can stand in a whole
/// device with <see cref="SystemInfo.UseFacts"/>. Memory sizes are in MB.
/// </summary>
public sealed record DeviceFacts
{
    public string DeviceModel { get; init; } = string.Empty;
    public string DeviceName { get; init; } = string.Empty;
    public DeviceType DeviceType { get; init; }
    /// <summary>
    /// DesktopDeviceFacts.Read gives 0 while there is no driver information, so zero there means
    /// unknown.
    /// </summary>
    public int MaxTextureSize { get; init; }
    public NPOTSupport NpotSupport { get; init; }
    public string OperatingSystem { get; init; } = string.Empty;
    public int ProcessorCount { get; init; }
    public string ProcessorType { get; init; } = string.Empty;
    public int SystemMemorySize { get; init; }
    public int SupportedRenderTargetCount { get; init; }
    public bool Supports3DTextures { get; init; }
    /// <summary>
    /// DesktopDeviceFacts.Read leaves this unset, as it does the gyroscope, location and vibration
    /// flags, so a desktop answers false through the default.
    /// </summary>
    public bool SupportsAccelerometer { get; init; }
    public bool SupportsComputeShaders { get; init; }
    public bool SupportsGyroscope { get; init; }
    public bool SupportsImageEffects { get; init; }
    public bool SupportsLocationService { get; init; }
    public bool SupportsRenderTextures { get; init; }
    public bool SupportsRenderToCubemap { get; init; }
    public bool SupportsShadows { get; init; }
    public bool SupportsSparseTextures { get; init; }
    public bool SupportsVibration { get; init; }
    public int GraphicsDeviceID { get; init; }
    public string GraphicsDeviceName { get; init; } = string.Empty;
    public GraphicsDeviceType GraphicsDeviceType { get; init; }
    public string GraphicsDeviceVendor { get; init; } = string.Empty;
    public int GraphicsDeviceVendorID { get; init; }
    /// <summary>
    /// On the desktop this is the driver's version string behind an "OpenGL " prefix, or empty
    /// without a driver.
    /// </summary>
    public string GraphicsDeviceVersion { get; init; } = string.Empty;
    public int GraphicsMemorySize { get; init; }
    public bool GraphicsMultiThreaded { get; init; }
    public int GraphicsShaderLevel { get; init; }
}
