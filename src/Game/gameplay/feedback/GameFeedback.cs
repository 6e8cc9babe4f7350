using System.Numerics;
using Pravok.Engine;

/// <summary>
/// Where gameplay asks for a sound or a vibration: by default the sound facade's one-shot play and the haptic
/// manager. Tests put recorders in their place.
/// </summary>
internal static class GameFeedback
{
    /// <summary>The haptic kind of a coin burst.</summary>
    public const int HAPTIC_SUCCESS = 1;

    /// <summary>The haptic kind of an item pickup, digging, brushing and a chunk unlock.</summary>
    public const int HAPTIC_MEDIUM_IMPACT = 5;

    private const string LOG_TAG = "[GameFeedback] ";

    /// <summary>A one-shot sound by sound-group id, at a world position or, for null, not placed.</summary>
    public static Action<string, Vector3?> PlaySound = PlayThroughSoundFacade;

    /// <summary>A one-shot sound by sound-group id that follows a moving object.</summary>
    public static Action<string, Transform> PlaySoundFollowing = PlayFollowingThroughSoundFacade;

    /// <summary>A vibration by haptic kind.</summary>
    public static Action<int> Haptic = VibrateThroughHapticManager;

    private static void PlayThroughSoundFacade(string id, Vector3? position)
    {
        var facade = FacadeFor(id);
        if (facade is null) return;
        if (position is { } at) facade.PlayOneShotSFX(id, at, 0f, null, null, nameof(SoundSpawnBehaviourBase));
        else facade.PlayOneShotSFX(id, 0f, null, null, nameof(SoundSpawnBehaviourBase));
    }

    private static void PlayFollowingThroughSoundFacade(string id, Transform target) =>
        FacadeFor(id)?.PlayOneShotSFX(id, target, 0f, null, null, nameof(SoundSpawnBehaviourBase));

    /// <summary>The sound facade, or null with a warning: sounds asked for during boot, before the facade's job has run,
    /// are dropped rather than failing the caller.</summary>
    private static SoundFacade? FacadeFor(string id)
    {
        var facade = SoundFacade._pInstance;
        if (facade != null) return facade;
        Log.Warning(LOG_TAG + "No sound facade yet; not playing " + id);
        return null;
    }

    private static void VibrateThroughHapticManager(int type) => HapticManager.DoHaptic((eHapticType)type);

    [StaticReset]
    internal static void ResetStatics()
    {
        PlaySound = PlayThroughSoundFacade;
        PlaySoundFollowing = PlayFollowingThroughSoundFacade;
        Haptic = VibrateThroughHapticManager;
    }
}
