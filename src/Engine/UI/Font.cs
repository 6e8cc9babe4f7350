namespace Pravok.Engine.UI;

/// <summary>
/// A font asset: the file it is drawn from (relative to the application folder) and its metrics. Until the drawing
/// back end loads the file, <see cref="FixedAdvanceFontMetrics.Default"/> measures it, so layout works headless.
/// The engine ships a proportional and a monospace font.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultPath = "Content/Fonts/DejaVuSans.ttf";
    public const string DefaultMonospacePath = "Content/Fonts/DejaVuSansMono.ttf";

    // The same faces for every run; rebuilt only when destroyed.
    [SurvivesReset] private static Font? s_default;
    [SurvivesReset] private static Font? s_defaultMonospace;
    private IFontMetrics _metrics = FixedAdvanceFontMetrics.Default;

    public Font(string name, string sourcePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        Name = name;
        SourcePath = sourcePath;
    }

    /// <summary>The proportional font texts use when they name none.</summary>
    public static Font Default => s_default is not null && !s_default.IsDestroyed ? s_default : s_default = new Font("DejaVuSans", DefaultPath);

    public static Font DefaultMonospace =>
        s_defaultMonospace is not null && !s_defaultMonospace.IsDestroyed ? s_defaultMonospace : s_defaultMonospace = new Font("DejaVuSansMono", DefaultMonospacePath);

    /// <summary>
    /// A font by the name of one the operating system has. The game ships its own faces and asks the system for
    /// none: a name that says "Mono" gets the shipped monospace face, any other the proportional one. Both scale to
    /// any size, so <paramref name="size"/> only tells what the caller means to draw at.
    /// </summary>
    public static Font CreateDynamicFontFromOSFont(string fontName, int size)
    {
        ArgumentNullException.ThrowIfNull(fontName);
        return fontName.Contains("Mono", StringComparison.OrdinalIgnoreCase) ? DefaultMonospace : Default;
    }

    public string SourcePath { get; }

    public IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_metrics, value)) return;
            _metrics = value;
            MetricsVersion++;
        }
    }

    /// <summary>Grows when the metrics are replaced, so laid-out texts know to lay out again.</summary>
    public int MetricsVersion { get; private set; }

    /// <summary>The drawing back end's loaded copy of the file; only the back end sets it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The width of one line of plain text.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            width += _metrics.GetAdvance(cp, size);
        }
        return width;
    }
}
