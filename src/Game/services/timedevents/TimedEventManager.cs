using System.Globalization;
using System.Text;
using System.Text.Json;
using KelvorEngine;
using KelvorEngine.SaveData;
using Pravok.Engine;

/// <summary>
/// The timed events of <see cref="TimedEventSystem"/> as a start-up job: loaded from "tem_ed" when the job
/// starts, written back at every close (after the earlier close listeners, so it reaches disk with the close's
/// last save), and stepped each frame so a due event calls its listener.
/// </summary>
public class TimedEventManager : InitialisationObject
{
    public const string SAVE_KEY = "tem_ed";
    public const string DEBUG_LOG_PREFIX = "[TimedEventManager] ";

    private static TimedEventSystem _eventSystem = new();

    // Stored text that did not read stays on disk until there are events to write in its place.
    private static bool s_keepUnreadableStore;

    internal static TimedEventSystem _pEventSystem => _eventSystem;

    public override void startInitialising()
    {
        base.startInitialising();
        _currentState = InitialisationState.INITIALISING;
        AppOpenCloseEvents._pOnAppClose += Save;
        Load();
        _currentState = InitialisationState.FINISHED;
    }

    protected override void OnFrame() => _eventSystem.Update();

    public static void StartEvent(ITimedEvent timedEvent, double duration)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} StartEvent - id:{1}, duration:{2}", DEBUG_LOG_PREFIX, timedEvent._pTimedEventId, duration));
        _eventSystem.StartEvent(timedEvent._pTimedEventId, duration);
    }

    public static void RegisterListener(ITimedEvent timedEvent, Action onComplete)
    {
        string id = timedEvent._pTimedEventId;
        Log.Info(DEBUG_LOG_PREFIX + " RegisterEventOnCompleteListener - id:" + id);
        if (_eventSystem.HasEventExpired(id) && _eventSystem.IsEventActive(id)) onComplete();
        else _eventSystem.RegisterEventOnCompleteListener(id, onComplete);
    }

    public static void UnRegisterListener(ITimedEvent timedEvent) => _eventSystem.UnRegisterEventOnCompleteListener(timedEvent._pTimedEventId);

    public static void ForceEventFinished(string id) => _eventSystem.ForceEventFinished(id);

    /// <summary>"1d 5m 3s" style time to the expiry (negative parts once it is past); "0s" once expired or inactive.</summary>
    public static string GetEventTimeFormatted(ITimedEvent timedEvent)
    {
        string id = timedEvent._pTimedEventId;
        var span = _eventSystem.GetEventExpiryDateTime(id) - InternetTime._pFallbackNow;
        var magnitude = span.Duration();
        var text = new StringBuilder();
        var invariant = CultureInfo.InvariantCulture;
        if (magnitude.Days > 0) text.AppendFormat(invariant, "{0:0}d ", span.Days);
        if (magnitude.Hours > 0) text.AppendFormat(invariant, "{0:0}h ", span.Hours);
        if (magnitude.Minutes > 0) text.AppendFormat(invariant, "{0:0}m ", span.Minutes);
        if (magnitude.Seconds > 0) text.AppendFormat(invariant, "{0:0}s", span.Seconds);
        if (text.Length > 0 && text[^1] == ' ') text.Length--;
        bool showing = text.Length > 0 && _eventSystem.IsEventActive(id) && !_eventSystem.HasEventExpired(id);
        return showing ? text.ToString() : "0s";
    }

    private static void Save()
    {
        if (s_keepUnreadableStore && _eventSystem._eventItems.Count == 0) return;
        s_keepUnreadableStore = false;
        SaveDataFacade.SetString(SAVE_KEY, _eventSystem.ToJson());
    }

    private static void Load()
    {
        string? json = SaveDataFacade.GetString(SAVE_KEY, null);
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            _eventSystem = TimedEventSystem.FromJson(json);
        }
        catch (JsonException ex)
        {
            s_keepUnreadableStore = true;
            Log.Error(DEBUG_LOG_PREFIX + "Load: Unreadable event data, starting without events: " + ex.Message + ": " + json);
        }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _eventSystem = new TimedEventSystem();
        s_keepUnreadableStore = false;
    }
}
