using Pravok.TestSupport;

namespace Pravok.Content.Tests.Window;

/// <summary>
/// A window test that plays a long stretch of the game in real time to take pictures for a person to look at: it
/// runs only where a window can open and PRAVOK_SHOTS_DIR names the folder for the pictures, so the ordinary suite
/// stays quick.
/// </summary>
public sealed class PicturedPlayFactAttribute : FactAttribute
{
    public PicturedPlayFactAttribute()
    {
        if (WindowFactAttribute.SkipReason is { } reason) Skip = reason;
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PRAVOK_SHOTS_DIR")))
            Skip = "Plays for minutes to take pictures: set PRAVOK_SHOTS_DIR to the folder for them.";
    }
}
