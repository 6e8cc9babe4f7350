using System.Text;
using KelvorEngine.SaveData;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Named countdowns in seconds that go on while the app is closed: counted down with scaled frame time while it
/// runs, stored at every close (the positive ones, under TEC_D as "id|seconds~id|seconds") and read back at the
/// next open less the time spent closed. Reading back deletes the stored form, so a second open in the same run
/// keeps the timers in memory instead of subtracting the closed time twice.
/// </summary>
public class TimedEventController : Component
{
    public const string SAVE_DATA_GROUP_ID = "TEC";
    public const string SAVE_DATA_KEY = "D";

    private const string LOG_TAG = "[TimedEventController] ";
    private const char ENTRY_SEPARATOR = '~';
    private const char VALUE_SEPARATOR = '|';

    // Insertion order, so the stored form and every walk over the timers are the same from run to run.
    private static OrderedDictionary<string, decimal> _eventTimers = new(StringComparer.Ordinal);
    private static ISaveDataGroup? _saveDataGroup;

    public static ISaveDataGroup _pSaveDataGroup => _saveDataGroup ??= SaveDataFacade.CreateSaveDataGroup(SAVE_DATA_GROUP_ID);

    internal static IReadOnlyDictionary<string, decimal> _pEventTimers => _eventTimers;

    protected override void OnCreated()
    {
        LoadEventTimers();
        AppOpenCloseEvents._pOnAppClose += SaveEventTimers;
        AppOpenCloseEvents._pOnAppOpen += LoadEventTimers;
    }

    protected override void OnFrame()
    {
        // Timers keep counting below zero; "expired" is any value at or under it.
        decimal delta = (decimal)Time.DeltaTime;
        for (int i = 0; i < _eventTimers.Count; i++) _eventTimers.SetAt(i, _eventTimers.GetAt(i).Value - delta);
    }

    public static void AddEventTimer(string eventId, float time)
    {
        if (!IsStorableId(eventId)) return;
        RemoveEventTimer(eventId);
        _eventTimers[eventId] = (decimal)time;
    }

    public static void RemoveEventTimer(string eventId)
    {
        _eventTimers.Remove(eventId);
        SaveEventTimers();
    }

    public static void AddToEventTime(string eventId, float timeToAdd, float maxTime)
    {
        if (_eventTimers.TryGetValue(eventId, out var left) && left > 0m)
            _eventTimers[eventId] = Math.Min(left + (decimal)timeToAdd, (decimal)maxTime);
        else
            AddEventTimer(eventId, timeToAdd);
    }

    public static void ReduceEventTime(string eventId, float timeToReduce, float minTime)
    {
        if (_eventTimers.TryGetValue(eventId, out var left))
            _eventTimers[eventId] = Math.Max(left - (decimal)timeToReduce, (decimal)minTime);
    }

    public static bool TryGetEventTime(string eventId, out float remainingTime)
    {
        if (_eventTimers.TryGetValue(eventId, out var left))
        {
            remainingTime = (float)left;
            return true;
        }
        remainingTime = 0f;
        return false;
    }

    public static bool IsTimedEventActive(string eventId) => _eventTimers.TryGetValue(eventId, out var left) && (float)left > 0f;

    public static bool IsTimedEventExpired(string eventId) => !_eventTimers.TryGetValue(eventId, out var left) || left <= 0m;

    public static bool HasEventId(string eventId) => _eventTimers.ContainsKey(eventId);

    /// <summary>Seconds left over <paramref name="maxTime"/>; 0 when the id is absent.</summary>
    public static float GetTimedEventNormalised(string eventId, float maxTime) =>
        _eventTimers.TryGetValue(eventId, out var left) ? (float)left / maxTime : 0f;

    /// <summary>Writes the positive timers to the group, in memory; nothing when there is none.</summary>
    public static void SaveEventTimers()
    {
        StringBuilder? text = null;
        for (int i = 0; i < _eventTimers.Count; i++)
        {
            var (id, left) = _eventTimers.GetAt(i);
            if (left <= 0m) continue;
            if (text is null) text = new StringBuilder();
            else text.Append(ENTRY_SEPARATOR);
            text.Append(id).Append(VALUE_SEPARATOR).Append(SaveValueText.FormatDecimal(left));
        }
        if (text is null) return;
        _pSaveDataGroup.SetString(SAVE_DATA_KEY, text.ToString());
    }

    /// <summary>Replaces the timers with the stored ones less the time since the last close, then deletes the
    /// stored form and saves the group.</summary>
    public static void LoadEventTimers()
    {
        var group = _pSaveDataGroup;
        if (!group.HasKey(SAVE_DATA_KEY)) return;
        string stored = group.GetString(SAVE_DATA_KEY, null) ?? string.Empty;

        decimal closedSecs = AppOpenCloseEvents._pHasAppClosedTime ? (decimal)AppOpenCloseEvents._pAppClosedTimeSpan.TotalSeconds : 0m;
        var timers = new OrderedDictionary<string, decimal>(StringComparer.Ordinal);
        foreach (var entry in stored.Split(ENTRY_SEPARATOR))
        {
            int split = entry.IndexOf(VALUE_SEPARATOR, StringComparison.Ordinal);
            if (split < 0 || !SaveValueText.TryParseDecimal(entry[(split + 1)..], out var left))
            {
                Log.Warning(LOG_TAG + "LoadEventTimers: Unreadable timer '" + entry + "' in '" + stored + "'");
                continue;
            }
            string id = entry[..split];
            if (timers.ContainsKey(id)) Log.Warning(LOG_TAG + "LoadEventTimers: Timer '" + id + "' stored twice; the last one counts");
            timers[id] = left - closedSecs;
        }
        _eventTimers = timers;
        group.DeleteKey(SAVE_DATA_KEY);
        group.Save();
    }

    // The stored form has no escaping: such an id would split into other timers on the way back.
    private static bool IsStorableId(string eventId)
    {
        if (eventId.Contains(VALUE_SEPARATOR, StringComparison.Ordinal) || eventId.Contains(ENTRY_SEPARATOR, StringComparison.Ordinal))
        {
            Log.Error(LOG_TAG + "AddEventTimer: Event id must not contain '|' or '~': " + eventId);
            return false;
        }
        return true;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _eventTimers = new OrderedDictionary<string, decimal>(StringComparer.Ordinal);
        _saveDataGroup = null;
    }
}
