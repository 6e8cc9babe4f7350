using Pravok.Engine;

/// <summary>One static slot per facade type, filled by the facade itself; reading never creates anything.</summary>
public class Facades<T> where T : class
{
    private static T? _instance;

    public static T? Instance => _instance;

    /// <summary>Stores <paramref name="instance"/>, null included; replacing a held instance is warned about.</summary>
    public static void Register(T? instance)
    {
        if (instance is not null && _instance is not null)
            Pravok.Engine.Log.Warning("Overwritten pre-existing singleton reference for " + typeof(T).FullName);
        _instance = instance;
    }

    // Each closed type has its own statics, so each registers its own reset when first used.
    static Facades() => EngineRuntime.OnReset(ResetStatics);

    internal static void ResetStatics() => _instance = null;
}
