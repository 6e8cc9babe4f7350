using KelvorEngine.SaveData;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Decides at every app open whether the player starts a new session (closed for longer than
/// <see cref="_appClosedLengthMaxSecs"/>, or no close stored) or resumes the last one, and adds the time spent open
/// to the session's length at every close. "INS" and "SLN" live in the global group. As a start-up job it finishes
/// once the first open has been handled.
/// </summary>
public class SessionFacade : InitialisationObject
{
    public const float APP_CLOSED_LENGTH_MAX_DEFAULT = 600f;

    private const string LOG_TAG = "[SessionFacade] ";
    private const string SAVE_DATA_GROUP_ID = "SSFC";

    [Serialized] internal float _appClosedLengthMaxSecs = APP_CLOSED_LENGTH_MAX_DEFAULT;

    private SaveDataValue<bool> _isNewSession;
    private SaveDataValue<float> _sessionLength;

    // Open handling runs from the open event and, for an open handled before this facade existed, from the first
    // frame; when the first open falls between creation and the first frame both would run without this.
    private bool _hasHandledCurrentOpen;

    private static Action? s_onBeginSession;
    private static Action? s_onEndSession;
    private static Action? s_onResumeSession;

    public static SessionFacade? _pInstance { get; private set; }

    public static bool _pHasAlreadyBegunNewSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance && _pInstance!._isNewSession._pValue;

    public static bool _pHasAlreadyResumedOldSession => AppOpenCloseEvents._pHasHandledAppOpen && _pInstance && !_pInstance!._isNewSession._pValue;

    /// <summary>The stored session length in seconds; 0 without a facade.</summary>
    public static float _pEndSessionLength => _pInstance ? _pInstance!._sessionLength._pValue : 0f;

    public static event Action OnBeginSession
    {
        add => AtomicSubscription.Add(ref s_onBeginSession, value);
        remove => AtomicSubscription.Remove(ref s_onBeginSession, value);
    }

    public static event Action OnEndSession
    {
        add => AtomicSubscription.Add(ref s_onEndSession, value);
        remove => AtomicSubscription.Remove(ref s_onEndSession, value);
    }

    public static event Action OnResumeSession
    {
        add => AtomicSubscription.Add(ref s_onResumeSession, value);
        remove => AtomicSubscription.Remove(ref s_onResumeSession, value);
    }

    protected override void OnCreated()
    {
        if (_pInstance && !ReferenceEquals(_pInstance, this))
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        base.OnCreated();
        _pInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        _isNewSession = new SaveDataValue<bool>("INS", SaveDataFacade.GetBool, SaveDataFacade.SetBool, true, SAVE_DATA_GROUP_ID);
        _sessionLength = new SaveDataValue<float>("SLN", SaveDataFacade.GetFloat, SaveDataFacade.SetFloat, 0f, SAVE_DATA_GROUP_ID);
        AppOpenCloseEvents._pOnAppOpen += OnAppOpened;
        AppOpenCloseEvents._pOnAppClose += OnAppClosed;
    }

    protected override void OnBeforeFirstFrame()
    {
        if (ReferenceEquals(_pInstance, this) && AppOpenCloseEvents._pHasHandledAppOpen && !_hasHandledCurrentOpen) OnAppOpened();
    }

    // The subscriptions stay: the close that follows a destroy at quit still adds the last stretch to "SLN".
    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_pInstance, this)) return;
        base.OnDestroyed();
        _pInstance = null;
    }

    public override void startInitialising() => _currentState = InitialisationState.INITIALISING;

    public override InitialisationState updateInitialisation()
    {
        if (AppOpenCloseEvents._pHasHandledAppOpen) _currentState = InitialisationState.FINISHED;
        return _currentState;
    }

    private void OnAppOpened()
    {
        _hasHandledCurrentOpen = true;
        Log.Info(LOG_TAG + "OnAppOpened");
        if (AppOpenCloseEvents._pHasAppClosedTime)
        {
            double closedSecs = AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds;
            if (closedSecs > _appClosedLengthMaxSecs)
            {
                EndSession();
                BeginSession();
            }
            else
            {
                ResumeSession();
            }
        }
        else
        {
            Log.Info(LOG_TAG + "OnAppOpened: No app-closed time");
            BeginSession();
        }
    }

    private void OnAppClosed()
    {
        _hasHandledCurrentOpen = false;
        Log.Info(LOG_TAG + "OnAppClosed");
        _sessionLength._pValue += (float)AppOpenCloseEvents._pAppOpenTimeSpan.TotalSeconds;
    }

    private void BeginSession()
    {
        Log.Info(LOG_TAG + "BeginSession");
        _isNewSession._pValue = true;
        _sessionLength._pValue = 0f;
        Raise(s_onBeginSession);
    }

    private static void EndSession()
    {
        Log.Info(LOG_TAG + "EndSession");
        Raise(s_onEndSession);
    }

    private void ResumeSession()
    {
        Log.Info(LOG_TAG + "ResumeSession");
        _isNewSession._pValue = false;
        Raise(s_onResumeSession);
    }

    private static void Raise(Action? handlers)
    {
        try { handlers?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _pInstance = null;
        s_onBeginSession = null;
        s_onEndSession = null;
        s_onResumeSession = null;
    }
}
