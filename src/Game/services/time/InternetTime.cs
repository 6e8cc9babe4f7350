using System.Globalization;
using Pravok.Engine;
using Pravok.Engine.Net;

namespace KelvorEngine;

/// <summary>
/// A clock the player cannot move by changing the device time: the date header of a web server, read once and
/// then carried forward by the device time that has passed since. Until a server time is known, or when the
/// server is switched off, the device clock answers instead. Fetches never hold start-up back: every outcome
/// (answer, error, unreadable date, request timeout) reports completion, and the start-up job has its own limit.
/// </summary>
public class InternetTime : Component, InitialisationProxy.ITarget
{
    /// <summary>Overrides <see cref="_serverUrl"/> when set; an empty value switches fetching off (CI, headless runs).</summary>
    public const string SERVER_URL_ENVIRONMENT_VARIABLE = "PRAVOK_TIME_SERVER";

    public const string DEFAULT_SERVER_URL = "https://www.example.com/";

    private const string LOG_TAG = "[InternetTime] ";
    private const string DATE_HEADER = "date";
    private const string DATE_HEADER_FORMAT = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    [Serialized] internal EInitializeType _initType = EInitializeType.INIT_FACADE;
    [Serialized] internal bool _useDeviceTime;
    [Serialized] internal float _serverTimeSyncPeriodSecs = 600f;
    [Serialized] internal float _initWaitTimeout = 10f;

    /// <summary>Any server whose answers carry a standard date header; empty switches fetching off.</summary>
    [Serialized] internal string _serverUrl = DEFAULT_SERVER_URL;

    /// <summary>A fetch that has no answer by then fails like any other, so it cannot hang.</summary>
    [Serialized] internal float _requestTimeoutSecs = 5f;

    internal bool _isInitialised;
    internal float _serverTimeSyncTimer;
    internal bool _wantServerTimeSync;
    internal bool _hasValidCachedTimeData;
    internal DateTime _cachedDeviceTime;
    internal DateTime _cachedServerTime;
    internal bool _wasPaused;
    internal InitialisationState _initState;
    internal float _initStartTime;

    internal KelvorDebugMenu? _debugMenu;

    private static InternetTime? _instance;

    /// <summary>The device's time zone; tests put in a fixed one so local times do not depend on the machine.</summary>
    internal static TimeZoneInfo _pLocalTimeZone { get; set; } = TimeZoneInfo.Local;

    public static InternetTime? _pInstance => _instance;

    public static DateTime _pFallbackNow
    {
        get
        {
            if (!_instance)
            {
                Log.Warning(LOG_TAG + "No InternetTime instance");
                return _pDeviceNow;
            }
            return _instance!.GetNow(true);
        }
    }

    public static DateTime _pFallbackToday => _pFallbackNow.Date;

    public static DateTime _pInternetNow
    {
        get
        {
            if (!_instance)
            {
                Log.Error(LOG_TAG + "No InternetTime instance");
                return DateTime.MinValue;
            }
            return _instance!.GetNow(false);
        }
    }

    public static DateTime _pInternetToday => _pInternetNow.Date;

    public static DateTime _pDeviceNow => TimeZoneInfo.ConvertTimeFromUtc(Time.Clock.UtcNow, _pLocalTimeZone);

    public static DateTime _pDeviceToday => _pDeviceNow.Date;

    public static bool _pHasInternetTime => _instance && (_instance!._hasValidCachedTimeData || _instance._useDeviceTime);

    public InitialisationState _pInitialisationState
    {
        get => _initState;
        set => _initState = value;
    }

    /// <summary>The server address in use: the environment's override when set, else the setting.</summary>
    /// <summary>Written as the environment override, switches fetching off (an empty value does too, where the shell can set one).</summary>
    public const string SERVER_URL_OFF = "off";

    /// <summary>The URL a fetch asks: the environment override when set, else the setting; empty means no fetching.</summary>
    public string _pServerUrl
    {
        get
        {
            var overrideUrl = Environment.GetEnvironmentVariable(SERVER_URL_ENVIRONMENT_VARIABLE);
            if (overrideUrl is not null)
                return string.Equals(overrideUrl.Trim(), SERVER_URL_OFF, StringComparison.OrdinalIgnoreCase) ? string.Empty : overrideUrl.Trim();
            return _serverUrl ?? string.Empty;
        }
    }

    public DateTime GetNow(bool fallback)
    {
        if (_useDeviceTime) return _pDeviceNow;
        if (_hasValidCachedTimeData) return _cachedServerTime + (_pDeviceNow - _cachedDeviceTime);
        if (fallback) return _pDeviceNow;
        Log.Error(LOG_TAG + "GetNow: No valid time data");
        return DateTime.MinValue;
    }

    public void RequestServerTimeSync() => _wantServerTimeSync = true;

    // ---- Start-up job ----

    public void OnStartInitialising()
    {
        _initStartTime = Time.RealtimeSinceStartup;
        _initState = InitialisationState.INITIALISING;
        if (_initType == EInitializeType.INIT_FACADE) StartFirstFetch(FinishJob);
        else FinishJob();
    }

    private void FinishJob() => _initState = InitialisationState.FINISHED;

    public InitialisationState OnUpdateInitialising()
    {
        if (_initState != InitialisationState.FINISHED && _initWaitTimeout > 0f && Time.RealtimeSinceStartup - _initStartTime > _initWaitTimeout)
        {
            Log.Warning(LOG_TAG + "Initialization timed out after " + _initWaitTimeout.ToString(CultureInfo.InvariantCulture) + " seconds");
            _initState = InitialisationState.FINISHED;
        }
        return _initState;
    }

    // ---- Lifecycle ----

    protected override void OnCreated()
    {
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (_initType == EInitializeType.AWAKE) StartFirstFetch(null);
        CreateDebugMenu();
    }

    protected override void OnBeforeFirstFrame()
    {
        if (_initType == EInitializeType.START) StartFirstFetch(null);
    }

    protected override void OnFrame()
    {
        if (!_isInitialised) return;
        if (_serverTimeSyncTimer > 0f)
        {
            _serverTimeSyncTimer -= Time.UnscaledDeltaTime;
            if (_serverTimeSyncTimer <= 0f) _wantServerTimeSync = true;
        }
        if (_wantServerTimeSync)
        {
            _wantServerTimeSync = false;
            Fetch(null);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _wasPaused = true;
            return;
        }
        if (_wasPaused && _isInitialised) RequestServerTimeSync();
    }

    protected override void OnDestroyed()
    {
        // A job whose fetch can no longer report back would hold start-up for ever.
        if (_initState == InitialisationState.INITIALISING) _initState = InitialisationState.FINISHED;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    // ---- Fetching ----

    private void StartFirstFetch(Action? onComplete)
    {
        Fetch(() =>
        {
            _isInitialised = true;
            onComplete?.Invoke();
        });
    }

    private void Fetch(Action? onComplete)
    {
        string url = _pServerUrl;
        if (url.Length == 0)
        {
            Log.Info(LOG_TAG + "GetInternetTime: No time server set; using the device clock");
            onComplete?.Invoke();
            return;
        }

        Log.Info(LOG_TAG + "GetInternetTime: " + url);
        var requestTime = _pDeviceNow;
        var request = WebRequest.Get(url);
        request.TimeoutSeconds = _requestTimeoutSecs;
        request.Completed += done => OnFetchCompleted(done, requestTime, onComplete);
        request.Send();
    }

    private void OnFetchCompleted(WebRequest request, DateTime requestTime, Action? onComplete)
    {
        try
        {
            if (request.Result != WebRequestResult.Success)
                Log.Warning(LOG_TAG + "GetInternetTime: Error: " + request.Error);
            else
                ReadServerTime(request, requestTime);
        }
        finally
        {
            _serverTimeSyncTimer = _serverTimeSyncPeriodSecs;
            onComplete?.Invoke();
        }
    }

    private void ReadServerTime(WebRequest request, DateTime requestTime)
    {
        string? header = request.GetResponseHeader(DATE_HEADER);
        if (header is null)
        {
            Log.Warning(LOG_TAG + "GetInternetTime: Error: No date header");
            return;
        }
        Log.Info(LOG_TAG + "GetInternetTime: Date from header: " + header);
        if (!TryParseDateHeader(header, out var serverTime))
        {
            Log.Warning(LOG_TAG + "GetInternetTime: Error: Unreadable date header '" + header + "'");
            return;
        }
        // The server read its clock somewhere during the round trip; the midpoint is the best guess.
        _cachedDeviceTime = requestTime + (_pDeviceNow - requestTime) / 2;
        _cachedServerTime = serverTime;
        _hasValidCachedTimeData = true;
    }

    /// <summary>The header's universal time in the device's time zone.</summary>
    internal static bool TryParseDateHeader(string header, out DateTime localTime)
    {
        if (!DateTime.TryParseExact(header, DATE_HEADER_FORMAT, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
        {
            localTime = default;
            return false;
        }
        localTime = TimeZoneInfo.ConvertTimeFromUtc(utc, _pLocalTimeZone);
        return true;
    }

    // ---- Developer page ----

    private void CreateDebugMenu()
    {
        var menu = new KelvorDebugMenu("TIME");
        menu.AddInfoTextFunction(GetDebugInfoText);
        menu.AddButton(new KelvorDebugMenuButton(menu, () => _useDeviceTime ? "Use Internet [  ]" : "Use Internet [X]", () => _useDeviceTime = !_useDeviceTime));
        menu.AddButton(new KelvorDebugMenuButton(menu, "Force Sync", RequestServerTimeSync));
        KelvorDebugMenuManager.RegisterRootDebugMenu(menu);
        _debugMenu = menu;
    }

    private string GetDebugInfoText()
    {
        const string none = "<none>";
        var culture = CultureInfo.CurrentCulture;
        return string.Format(culture, "Cached:\n\tDevice: {0}\n\tInternet: {1}\nNow:\n\tDevice: {2}\n\tInternet: {3}",
            _cachedDeviceTime.ToString(culture),
            _hasValidCachedTimeData ? _cachedServerTime.ToString(culture) : none,
            _pDeviceNow.ToString(culture),
            _hasValidCachedTimeData ? GetNow(false).ToString(culture) : none);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _instance = null;
        _pLocalTimeZone = TimeZoneInfo.Local;
    }
}
