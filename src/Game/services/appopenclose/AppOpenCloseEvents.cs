using System.Globalization;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Turns the engine's start, pause, focus, quit and destroy notifications into one app-open and one app-close
/// event per transition. On close the close time "ACT" is stored, the listeners run in subscription order (the
/// save facade's save first), and then the save data is saved once more, so what the later listeners wrote
/// reaches disk with this close instead of waiting for the next one. Times come from the internet clock, so
/// moving the device clock does not stretch or shorten the time spent closed.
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
    private static bool _hasAppClosedTimeValue;
    private static Action? _onAppOpen;
    private static Action? _onAppClose;

    public static AppOpenCloseEvents? _pInstance { get; private set; }

    public static bool _pHasHandledAppOpen => _hasHandledAppOpen;

    public static bool _pHasHandledAppClose => _hasHandledAppClose;

    /// <summary>A close has been stored, in this run or an earlier one.</summary>
    public static bool _pHasAppClosedTime => AppClosedTime != INVALID_APP_CLOSED_TIME;

    /// <summary>
    /// Time since the stored close; meaningful when <see cref="_pHasAppClosedTime"/>. Never negative: a close time
    /// after now (the clock was set back, or a time server gave a wrong date) counts as no time closed, or the timed
    /// events would run backwards.
    /// </summary>
    public static TimeSpan _pAppClosedTimeSpan => ClosedSpan(Now, AppClosedTime);

    /// <summary>Time since the current open was handled.</summary>
    public static TimeSpan _pAppOpenTimeSpan => Now - _appOpenedTime;

    /// <summary>This game shows no full-screen ads.</summary>
    public static bool _pIsShowingFullScreenAd => false;

    /// <summary>This game has no store purchases.</summary>
    public static bool _pIsMakingPurchase => false;

    /// <summary>Subscribing creates the tracker when there is none.</summary>
    public static event Action _pOnAppOpen
    {
        add
        {
            EnsureInstance();
            AtomicSubscription.Add(ref _onAppOpen, value);
        }
        remove => AtomicSubscription.Remove(ref _onAppOpen, value);
    }

    /// <summary>Subscribing creates the tracker when there is none.</summary>
    public static event Action _pOnAppClose
    {
        add
        {
            EnsureInstance();
            AtomicSubscription.Add(ref _onAppClose, value);
        }
        remove => AtomicSubscription.Remove(ref _onAppClose, value);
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
        EnsureAppClosedTime();
    }

    protected override void OnBeforeFirstFrame()
    {
        if (IsRegistered) HandleAppOpen(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!IsRegistered) return;
        if (paused) HandleAppClose(true);
        else HandleAppOpen(true);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!IsRegistered) return;
        if (focused) HandleAppOpen(true);
        else HandleAppClose(true);
    }

    protected override void OnApplicationQuit()
    {
        if (IsRegistered) HandleAppClose(false);
    }

    protected override void OnDestroyed()
    {
        if (!IsRegistered) return;
        _pInstance = null;
        HandleAppClose(false);
    }

    private bool IsRegistered => ReferenceEquals(_pInstance, this);

    private static DateTime Now => InternetTime._pFallbackNow;

    // An ad or a purchase sheet coming and going is not the player leaving.
    private static bool IsPopupShowing => _pIsShowingFullScreenAd || _pIsMakingPurchase;

    // Built by the tracker when it is created; also on demand, since the services may ask before that.
    private static void EnsureAppClosedTime()
    {
        if (_hasAppClosedTimeValue) return;
        _hasAppClosedTimeValue = true;
        _appClosedTime = new SaveDataValue<DateTime>(APP_CLOSED_TIME_KEY, SaveDataFacade.GetDateTime, SaveDataFacade.SetDateTime,
            INVALID_APP_CLOSED_TIME, SAVE_DATA_GROUP_ID);
    }

    private static DateTime AppClosedTime
    {
        get
        {
            EnsureAppClosedTime();
            return _appClosedTime._pValue;
        }
    }

    private static void HandleAppOpen(bool checkPopup)
    {
        if (_hasHandledAppOpen) return;
        if (checkPopup && IsPopupShowing) return;
        Log.Info(LOG_TAG + "OnAppOpened");
        _appOpenedTime = Now;
        if (_pHasAppClosedTime)
        {
            var closedTime = AppClosedTime;
            if (closedTime > _appOpenedTime)
                Log.Warning(LOG_TAG + "OnAppOpened: The saved close time " + LogTime(closedTime) + " is later than the open time "
                    + LogTime(_appOpenedTime) + "; counted as closed for 0 secs");
            Log.Info(LOG_TAG + "OnAppOpened: Closed for " + ClosedSpan(_appOpenedTime, closedTime).TotalSeconds.ToString(CultureInfo.InvariantCulture) + " secs");
        }
        Raise(_onAppOpen);
        _hasHandledAppOpen = true;
        _hasHandledAppClose = false;
    }

    private static TimeSpan ClosedSpan(DateTime openTime, DateTime closedTime) =>
        openTime > closedTime ? openTime - closedTime : TimeSpan.Zero;

    private static string LogTime(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private static void HandleAppClose(bool checkPopup)
    {
        if (_hasHandledAppClose) return;
        Log.Info(LOG_TAG + "OnAppClosed");
        if (checkPopup && IsPopupShowing) return;
        var now = Now;
        Log.Info(LOG_TAG + "OnAppClosed: Open for " + (now - _appOpenedTime).TotalSeconds.ToString(CultureInfo.InvariantCulture) + " secs");
        EnsureAppClosedTime();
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

    [StaticReset]
    internal static void ResetStatics()
    {
        _pInstance = null;
        _hasHandledAppOpen = false;
        _hasHandledAppClose = false;
        _appOpenedTime = default;
        _appClosedTime = default;
        _hasAppClosedTimeValue = false;
        _onAppOpen = null;
        _onAppClose = null;
    }
}
