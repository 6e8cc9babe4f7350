using Pravok.Engine;

/// <summary>
/// Base of data assets of which one serves the whole run: the asset at the resource named after the type, else the
/// first of its type in the scene's <see cref="KelvorScriptableObjectReference"/>, else a new empty one (with a
/// warning), so callers always receive an object.
/// </summary>
public abstract class KelvorScriptableSingleton<T> : DataAsset where T : KelvorScriptableSingleton<T>, new()
{
    private static T? _instance;

    public static bool _pExists => _instance != null;

    public static T? _pInstance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Resources.Load<T>(typeof(T).Name);
                if (_instance == null) _instance = KelvorScriptableObjectReference.GetScriptableObject<T>();
                if (_instance == null)
                {
                    Log.Warning("KelvorScriptableSingleton instance of type [" + typeof(T).FullName +
                                "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the KelvorScriptableObjectReference?");
                    _instance = Create<T>();
                }
                if (_instance != null) _instance.Initialise();
            }
            return _instance;
        }
    }

    /// <summary>Runs once per lookup that finds (or makes) the instance.</summary>
    protected virtual void Initialise() { }

    // Each closed type has its own statics, so each registers its own reset when first used.
    static KelvorScriptableSingleton() => EngineRuntime.OnReset(ResetStatics);

    internal static void ResetStatics() => _instance = null;
}
