using System.Numerics;

/// <summary>
/// Where gameplay asks for a sound or a vibration. The presentation layer puts its sound facade and haptic manager
/// behind these hooks at boot; until then, and in tests that do not listen, both do nothing.
/// </summary>
internal static class GameFeedback
{
    /// <summary>The haptic kind of a coin burst.</summary>
    public const int HAPTIC_SUCCESS = 1;

    /// <summary>The haptic kind of an item pickup, digging, brushing and a chunk unlock.</summary>
    public const int HAPTIC_MEDIUM_IMPACT = 5;

    /// <summary>A one-shot sound by sound-group id, at a world position or, for null, not placed.</summary>
    public static Action<string, Vector3?> PlaySound = static (_, _) => { };

    /// <summary>A vibration by haptic kind.</summary>
    public static Action<int> Haptic = static _ => { };

    internal static void ResetForTests()
    {
        PlaySound = static (_, _) => { };
        Haptic = static _ => { };
    }
}
