using Pravok.Engine;

/// <summary>
/// Base of scene components of which one instance serves the whole run. The instance is whichever registers first:
/// a component created in a scene, or the one <see cref="_pInstance"/> finds, instantiates from the template named
/// after the type, or creates. Later instances are duplicates and are resolved by the registered one (destroyed by
/// default). Once the registered instance is destroyed without <see cref="_allowBeingDestroyed"/>, the type is
/// latched: no instance is handed out or registered again for the rest of the run.
/// <para>All statics belong to the closed type, so every T has its own instance and flags.</para>
/// </summary>
public abstract class KelvorMonoSingleton<T> : Component where T : KelvorMonoSingleton<T>
{
    [Serialized] internal bool _dontDestroyOnLoad = true;
    [Serialized] internal bool _isAutoInitialise = true;
    [Serialized] internal bool _allowBeingDestroyed;

    private protected static T? _instance;
    private static bool _hasBeenInitialised;
    private static bool _hasBeenFinalDestroyed;
    private static bool _latchedNewcomerReported;

    public static bool _pExists => _instance != null;

    /// <summary>The instance, looked up or created on demand; null once the type is latched.</summary>
    public static T? _pInstance
    {
        get
        {
            if (_hasBeenFinalDestroyed) return null;
            if (_instance == null)
            {
                _instance = SceneManager.FindFirst<T>();
                if (_instance == null)
                {
                    var template = Resources.Load<T>(typeof(T).Name);
                    if (template != null)
                    {
                        var copy = EngineObject.Instantiate(template.SceneObject);
                        _instance = copy.GetComponent<T>();
                    }
                }
                if (_instance == null)
                {
                    var created = new SceneObject(typeof(T).ToString());
                    _instance = (T)created.AddComponent(typeof(T));
                }
                if (_instance != null && !_hasBeenInitialised)
                {
                    if (_instance._isAutoInitialise) _instance.Initialise();
                    else Log.Error(typeof(T) + " was not initialised before it's instance was accessed!", _instance);
                }
            }
            return _instance;
        }
    }

    public static bool _pIsInitialised => _pExists && _hasBeenInitialised;

    protected void Initialise()
    {
        OnInitialise();
        _hasBeenInitialised = true;
    }

    protected virtual void OnInitialise() { }

    /// <summary>Asked of the registered instance when a duplicate is created; false has the duplicate destroyed.</summary>
    protected virtual bool OnResolveSingletonConflict(T newInstance) => false;

    protected override void OnCreated()
    {
        if (_dontDestroyOnLoad) SceneObject.DontDestroyOnLoad(SceneObject);

        if (_hasBeenFinalDestroyed)
        {
            // The type's one instance is gone for good; a late copy must not take over, nor be torn down mid-scene.
            if (!_latchedNewcomerReported)
            {
                _latchedNewcomerReported = true;
                Log.Warning(typeof(T) + " was created after its singleton instance was destroyed; it stays unregistered.", this);
            }
            return;
        }

        if (_instance == null)
        {
            _instance = (T)this;
            if (_isAutoInitialise && !_hasBeenInitialised) Initialise();
            return;
        }

        if (ReferenceEquals(_instance, this)) return;
        if (!_instance.OnResolveSingletonConflict((T)this)) Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        _hasBeenFinalDestroyed = !_allowBeingDestroyed;
        _hasBeenInitialised = false;
    }

    // Each closed type has its own statics, so each registers its own reset when first used.
    static KelvorMonoSingleton() => EngineRuntime.OnReset(ResetStatics);

    internal static void ResetStatics()
    {
        _instance = null;
        _hasBeenInitialised = false;
        _hasBeenFinalDestroyed = false;
        _latchedNewcomerReported = false;
    }
}
