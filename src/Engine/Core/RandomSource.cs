namespace Pravok.Engine;

/// <summary>
/// The engine's random-number source. Game code draws from <see cref="Shared"/> instead of
/// <see cref="System.Random"/> so that tests and replays can seed it and get the same run every time.
/// Main thread only.
/// </summary>
public sealed class RandomSource
{
    private Random _random;

    /// <summary>An unseeded source: a different sequence each run.</summary>
    public RandomSource() => _random = new Random();

    public RandomSource(int seed) => _random = new Random(seed);

    /// <summary>The source the game draws from.</summary>
    public static RandomSource Shared { get; } = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>);
    /// <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A number in [0, 1).</summary>
    public float Value => _random.NextSingle();
}
