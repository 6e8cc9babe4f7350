using System.Globalization;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Turns the engine's start, pause, focus, quit and destroy notifications into one app-open and one app-close
/// event per transition. On close the close time "ACT" is stored, the listeners run in subscription order (the
/// save facade's save first), and then the save data is saved once more, so what the later listeners wrote
/// reaches disk with this close instead of waiting for the next one.
/// </summary>
public class AppOpenCloseEvents : Component
{
    public const string SAVE_DATA_GROUP_ID = "AOCE";
    public static readonly DateTime INVALID_APP_CLOSED_TIME = DateTime.MinValue;

    private const string LOG_TAG = "[AppOpenCloseEvents] ";
    private const string APP_CLOSED_TIME_KEY = "ACT";

    private static bool _hasHandledAppOpen;
    private static bool _hasHandledAppClose;
    private static DateTime _appOpenedTime;
    private static SaveDataValue<DateTime> _appClosedTime;
    private static Action? _onAppOpen;
    private static Action? _onAppClose;

    public static AppOpenCloseEvents? _pInstance { get; private set; }

    public static bool _pHasHandledAppOpen => _hasHandledAppOpen;

    public static bool _pHasHandledAppClose => _hasHandledAppClose;

    /// <summary>Subscribing creates the tracker when there is none.</summary>
    public static event Action _pOnAppOpen
    {
        add
        {
            EnsureInstance();
            Subscribe(ref _onAppOpen, value);
        }
        remove => Unsubscribe(ref _onAppOpen, value);
    }

    /// <summary>Subscribing creates the tracker when there is none.</summary>
    public static event Action _pOnAppClose
    {
        add
        {
            EnsureInstance();
            Subscribe(ref _onAppClose, value);
        }
        remove => Unsubscribe(ref _onAppClose, value);
    }

    public static void EnsureInstance()
    {
        if (_pInstance) return;
        new SceneObject("AppOpenCloseEvents").AddComponent<AppOpenCloseEvents>();
    }

    protected override void OnCreated()
    {
        if (_pInstance && !ReferenceEquals(_pInstance, this))
        {
            Log.Error(LOG_TAG + "Singleton instance already exists");
            Destroy(this);
            return;
        }
        _pInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        _appClosedTime = new SaveDataValue<DateTime>(APP_CLOSED_TIME_KEY, SaveDataFacade.GetDateTime, SaveDataFacade.SetDateTime,
            INVALID_APP_CLOSED_TIME, SAVE_DATA_GROUP_ID);
    }

    protected override void OnBeforeFirstFrame()
    {
        if (IsRegistered) HandleAppOpen();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsRegistered) return;
        if (paused) HandleAppClose();
        else HandleAppOpen();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!IsRegistered) return;
        if (focused) HandleAppOpen();
        else HandleAppClose();
    }

    protected override void OnApplicationQuit()
    {
        if (IsRegistered) HandleAppClose();
    }

    protected override void OnDestroyed()
    {
        if (!IsRegistered) return;
        _pInstance = null;
        HandleAppClose();
    }

    private bool IsRegistered => ReferenceEquals(_pInstance, this);

    // Until the internet clock exists, the device clock stands in for it.
    private static DateTime Now => Time.Clock.Now;

    private static void HandleAppOpen()
    {
        if (_hasHandledAppOpen) return;
        Log.Info(LOG_TAG + "OnAppOpened");
        _appOpenedTime = Now;
        Raise(_onAppOpen);
        _hasHandledAppOpen = true;
        _hasHandledAppClose = false;
    }

    private static void HandleAppClose()
    {
        if (_hasHandledAppClose) return;
        Log.Info(LOG_TAG + "OnAppClosed");
        var now = Now;
        Log.Info(LOG_TAG + "OnAppClosed: Open for " + (now - _appOpenedTime).TotalSeconds.ToString(CultureInfo.InvariantCulture) + " secs");
        _appClosedTime._pValue = now;
        Raise(_onAppClose);
        SaveDataFacade.Save();
        _hasHandledAppClose = true;
        _hasHandledAppOpen = false;
    }

    /// <summary>Listeners run in subscription order; one that throws does not keep the others from running.</summary>
    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    private static void Subscribe(ref Action? field, Action value)
    {
        Action? old, updated;
        do { old = field; updated = (Action?)Delegate.Combine(old, value); }
        while (Interlocked.CompareExchange(ref field, updated, old) != old);
    }

    private static void Unsubscribe(ref Action? field, Action value)
    {
        Action? old, updated;
        do { old = field; updated = (Action?)Delegate.Remove(old, value); }
        while (Interlocked.CompareExchange(ref field, updated, old) != old);
    }

    internal static void ResetForTests()
    {
        _pInstance = null;
        _hasHandledAppOpen = false;
        _hasHandledAppClose = false;
        _appOpenedTime = default;
        _appClosedTime = default;
        _onAppOpen = null;
        _onAppClose = null;
    }
}
