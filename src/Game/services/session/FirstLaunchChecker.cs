/*
 * Creation, the start-up job and the static property all lead to SetFirstLaunchValue, and
 * whichever comes first fixes the answer in a static field that the others then reuse. On a first
 * launch the stored flag is set in the same step, yet this run goes on answering true from the
 * static field. Destroying the registered instance saves the data but keeps the answer.
 */
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Answers whether this run is the app's first launch on the device, decided once per run from "HDFL" (or an older
/// preference key, when one is set) and recorded by setting "HDFL", which reaches disk with the next save.
/// </summary>
public class FirstLaunchChecker : Component, InitialisationProxy.ITarget
{
    private const string LOG_TAG = "[FirstLaunchChecker] ";
    private const string SAVE_DATA_GROUP_ID = "FLC";

    /// <summary>A preference key whose presence also means the first launch is done (saves from before "HDFL").</summary>
    [Serialized] internal string _altCheckPlayerPrefsKey = string.Empty;

    internal InitialisationState _initState;

    private static FirstLaunchChecker? _instance;
    /// <summary>
    /// Null until decided; then unchanged until ResetStatics.
    /// </summary>
    private static bool? _isFirstLaunch;
    private static SaveDataValue<bool> _hasDoneFirstLaunch;
    private static bool s_hasDoneFirstLaunchBuilt;

    public static FirstLaunchChecker? _pInstance => _instance;

    public static bool _pIsFirstLaunch
    {
        get
        {
            // Only logs: the answer is still worked out, but without an instance the older key
            // cannot be consulted, and that result stays for the run.
            if (!_instance) Log.Error(LOG_TAG + "Missing singleton instance.  Please ensure placement in Main scene.");
            if (!_isFirstLaunch.HasValue) SetFirstLaunchValue();
            return _isFirstLaunch!.Value;
        }
    }

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    public void OnStartInitialising()
    {
        // The decision is made synchronously, so the job is already finished when this method
        // returns.
        _initState = InitialisationState.INITIALISING;
        if (!_isFirstLaunch.HasValue) SetFirstLaunchValue();
        _initState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initState;

    protected override void OnCreated()
    {
        if (_instance && !ReferenceEquals(_instance, this))
        {
            Log.Error(LOG_TAG + "Instance already exists");
            Destroy(this);
            return;
        }
        // Must precede the decision below, which reads the older key's name from the registered
        // instance.
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (!_isFirstLaunch.HasValue) SetFirstLaunchValue();
    }

    protected override void OnDestroyed()
    {
        // A rejected duplicate stops here, so it neither unregisters the real instance nor saves.
        if (!ReferenceEquals(_instance, this)) return;
        _instance = null;
        SaveDataFacade.Save();
    }

    private static void SetFirstLaunchValue()
    {
        Log.Info(LOG_TAG + "SetFirstLaunchValue");
        if (!s_hasDoneFirstLaunchBuilt)
        {
            s_hasDoneFirstLaunchBuilt = true;
            _hasDoneFirstLaunch = new SaveDataValue<bool>("HDFL", SaveDataFacade.GetBool, SaveDataFacade.SetBool, false, SAVE_DATA_GROUP_ID);
        }

        bool done = _hasDoneFirstLaunch._pValue;
        // The older key matters only while the stored flag is false. Finding it does not set the
        // flag, so the next run looks it up again.
        if (!done && _instance && !string.IsNullOrEmpty(_instance!._altCheckPlayerPrefsKey))
            done = PreferenceStore.HasKey(_instance._altCheckPlayerPrefsKey);

        if (done)
        {
            _isFirstLaunch = false;
        }
        else
        {
            _isFirstLaunch = true;
            _hasDoneFirstLaunch._pValue = true;
        }
        Log.Info(LOG_TAG + "SetFirstLaunchValue: _isFirstLaunch=" + (_isFirstLaunch.Value ? "True" : "False"));
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        // Forgetting the answer as well as the instance makes the next use decide afresh from
        // stored data.
        _instance = null;
        _isFirstLaunch = null;
        _hasDoneFirstLaunch = default;
        s_hasDoneFirstLaunchBuilt = false;
    }
}
