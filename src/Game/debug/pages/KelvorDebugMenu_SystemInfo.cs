/*
 * Shows hardware and driver facts as two text columns and hangs two sub-menus off the same page.
 * The constructor does the wiring: it stores GetLeftText and GetRightText as the column functions,
 * then fills each sub-menu and adds a button for it. The columns take their values from
 * SystemInfo.Facts when their functions run, while the analyser scores are kept in a field after
 * the first request. Column lines share the BuildInfo page's format, with Number and Flag turning
 * values into text first.
 */
using System.Globalization;
using System.Text;
using Pravok.Engine;

/// <summary>
/// The "SYSTEM INFO" page: the device's and the graphics driver's facts in two columns, re-read at every showing,
/// with the sub-pages "QUALITY" (the quality levels, pressed to switch) and "DEVICE ANALYSER" (the device scores,
/// computed once when first asked for).
/// </summary>
public class KelvorDebugMenu_SystemInfo : KelvorDebugMenu_TwoInfoColumns
{
    /// <summary>
    /// Null until GetAnalyserText first runs, then kept as long as this page, so later calls reuse
    /// the same scores.
    /// </summary>
    private DeviceAnalyser? analyser;

    public KelvorDebugMenu_SystemInfo(string menuName) : base(menuName)
    {
        _refreshTextAreaFunction = GetLeftText;
        // Having a function here makes RefreshText fill the right column and mark it as defined;
        // without that mark DrawInfoText stops after the left one.
        _secondColoumTextFunction = GetRightText;

        var quality = new KelvorDebugMenu("QUALITY");
        // The index is read inside the lambda, so the line shows a newly chosen level once the
        // text is refreshed.
        quality.AddInfoTextFunction(() => "Level:\t" + QualitySettings.Names[QualitySettings.CurrentIndex]);
        var names = QualitySettings.Names;
        for (int i = 0; i < names.Count; i++)
        {
            // Each pass needs its own copy because the lambda would otherwise share i. With three
            // levels, every button would then ask for level 3, one past the last index.
            int level = i;
            quality.AddButton(new KelvorDebugMenuButton(quality, names[i], () => QualitySettings.SetLevel(level, true)));
        }
        AddButton(new KelvorDebugMenuButton(this, quality));

        var device = new KelvorDebugMenu("DEVICE ANALYSER");
        device.AddInfoTextFunction(GetAnalyserText);
        AddButton(new KelvorDebugMenuButton(this, device));
    }

    public static string GetLeftText()
    {
        var f = SystemInfo.Facts;
        var text = new StringBuilder();
        Line(text, "DeviceModel: ", f.DeviceModel);
        Line(text, "DeviceName: ", f.DeviceName);
        Line(text, "DeviceType: ", f.DeviceType.ToString());
        Line(text, "MaxTextureSize: ", Number(f.MaxTextureSize));
        Line(text, "NpotSupport: ", f.NpotSupport.ToString());
        Line(text, "OperatingSystem: ", f.OperatingSystem);
        Line(text, "ProcessorCount: ", Number(f.ProcessorCount));
        Line(text, "ProcessorType: ", f.ProcessorType);
        Line(text, "SystemMemorySize: ", Number(f.SystemMemorySize));
        Line(text, "SupportedRenderTargetCount: ", Number(f.SupportedRenderTargetCount));
        Line(text, "Supports3DTextures: ", Flag(f.Supports3DTextures));
        Line(text, "SupportsAccelerometer: ", Flag(f.SupportsAccelerometer));
        Line(text, "SupportsComputeShaders: ", Flag(f.SupportsComputeShaders));
        Line(text, "SupportsGyroscope: ", Flag(f.SupportsGyroscope));
        return text.ToString();
    }

    /// <summary>
    /// Carries on the Supports list where GetLeftText stops, then adds the graphics facts. The
    /// columns are measured and scrolled separately, so their line counts need not match.
    /// </summary>
    public static string GetRightText()
    {
        var f = SystemInfo.Facts;
        var text = new StringBuilder();
        Line(text, "SupportsImageEffects: ", Flag(f.SupportsImageEffects));
        Line(text, "SupportsLocationService: ", Flag(f.SupportsLocationService));
        Line(text, "SupportsRenderTextures: ", Flag(f.SupportsRenderTextures));
        Line(text, "SupportsRenderToCubemap: ", Flag(f.SupportsRenderToCubemap));
        Line(text, "SupportsShadows: ", Flag(f.SupportsShadows));
        Line(text, "SupportsSparseTextures: ", Flag(f.SupportsSparseTextures));
        Line(text, "SupportsVibration: ", Flag(f.SupportsVibration));
        Line(text, "GraphicsDeviceID: ", Number(f.GraphicsDeviceID));
        Line(text, "GraphicsDeviceName: ", f.GraphicsDeviceName);
        Line(text, "GraphicsDeviceType: ", f.GraphicsDeviceType.ToString());
        Line(text, "GraphicsDeviceVendor: ", f.GraphicsDeviceVendor);
        Line(text, "GraphicsDeviceVendorID: ", Number(f.GraphicsDeviceVendorID));
        Line(text, "GraphicsDeviceVersion: ", f.GraphicsDeviceVersion);
        Line(text, "GraphicsMemorySize: ", Number(f.GraphicsMemorySize));
        Line(text, "GraphicsMultiThreaded: ", Flag(f.GraphicsMultiThreaded));
        Line(text, "GraphicsShaderLevel: ", Number(f.GraphicsShaderLevel));
        return text.ToString();
    }

    /// <summary>
    /// An instance method, unlike the two column functions, because it fills and reads the analyser
    /// field.
    /// </summary>
    private string GetAnalyserText()
    {
        if (analyser is null)
        {
            analyser = new DeviceAnalyser();
            analyser.CalculateScores();
        }
        return "OVERALL SCORE: " + Score(analyser._pOverallScore) + NEW_LINE
            + "Processor Score: " + Score(analyser._pProcessorScore) + NEW_LINE
            + "RAM Score: " + Score(analyser._pRAMScore) + NEW_LINE
            + "Graphics RAM Score: " + Score(analyser._pGraphicsRAMScore);
    }

    /// <summary>
    /// The cast drops the fraction rather than rounding, so 87.9 shows as 87.
    /// </summary>
    private static string Score(float score) => ((int)score).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the digits alike on every device, without group separators:
    /// 16384 stays "16384".
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "True" : "False";

    private static void Line(StringBuilder text, string label, string value) => KelvorDebugMenu_BuildInfo.Line(text, label, value);
}
