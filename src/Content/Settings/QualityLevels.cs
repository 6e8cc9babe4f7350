using Pravok.Engine;

namespace Pravok.Content.Settings;

/// <summary>
/// The game's two quality levels; the game starts on "High" and weak devices drop to "Low". Outline highlights stay
/// on at both, since they show the player what can be picked up and brushed.
/// </summary>
public static class QualityLevels
{
    public const string Low = "Low";
    public const string High = "High";

    public static void Configure() => QualitySettings.Configure(new[]
    {
        new QualityLevel(Low, particleDensity: 0.5f, outlineHighlights: true, antiAliasing: 0),
        new QualityLevel(High, particleDensity: 1f, outlineHighlights: true, antiAliasing: 4),
    }, currentIndex: 1);
}
