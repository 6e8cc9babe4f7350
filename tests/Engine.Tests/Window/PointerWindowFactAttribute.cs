using Pravok.TestSupport;

namespace Pravok.Engine.Tests.Window;

/// <summary>
/// A window test that moves and clicks the display's pointer with xdotool. Skipped like <see cref="WindowFactAttribute"/>,
/// and also when xdotool is not installed, except where a display is required: there a missing tool fails the test.
/// </summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip is null && !WindowFactAttribute.DisplayRequired && !XdotoolInstalled)
            Skip = "Needs xdotool to click in the window.";
    }

    public static bool XdotoolInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "xdotool")));
}
