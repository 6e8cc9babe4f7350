namespace Pravok.TestSupport;

/// <summary>
/// A test that opens a real window and draws. Without a display it is skipped, except when CI=true or
/// PRAVOK_REQUIRE_DISPLAY=1: then it runs, and fails if no window can be opened.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = SkipReason;
    }

    /// <summary>Why a window test cannot run here, or null when it can (or must).</summary>
    public static string? SkipReason =>
        !DisplayRequired && !DisplayAvailable ? "Needs a display: set DISPLAY (for example run under xvfb-run -a)." : null;

    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PRAVOK_REQUIRE_DISPLAY") == "1";
}
