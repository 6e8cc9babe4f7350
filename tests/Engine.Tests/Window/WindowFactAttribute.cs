namespace Pravok.Engine.Tests.Window;

/// <summary>
/// A test that opens a real window and draws. Without a display it is skipped, except when CI=true or
/// PRAVOK_REQUIRE_DISPLAY=1: then it runs, and fails if no window can be opened.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayRequired && !DisplayAvailable)
            Skip = "Needs a display: set DISPLAY (for example run under xvfb-run -a).";
    }

    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool DisplayRequired =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        || Environment.GetEnvironmentVariable("PRAVOK_REQUIRE_DISPLAY") == "1";
}
