using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using KelvorEngine;
using Pravok.Engine;

/// <summary>
/// Named events with an absolute expiry time on the internet clock. The expiry is kept as text (whole seconds,
/// invariant), so the stored JSON reads the same on any device language; listeners are never stored.
/// </summary>
[Serializable]
public class TimedEventSystem
{
    [Serializable]
    public class EventItem
    {
        [Serialized] internal string _id = string.Empty;
        [Serialized] internal string _expiryDateTimeStr = string.Empty;
        [Serialized] internal bool _hasExpired;
        [Serialized] internal bool _isActive;
        internal Action? _onComplete;
    }

    private const string LOG_TAG = "[EventData] ";

    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [Serialized] internal List<EventItem> _eventItems = new();

    public void StartEvent(string id, double duration)
    {
        var item = FindOrAdd(id);
        item._expiryDateTimeStr = SaveValueText.FormatDateTime(InternetTime._pFallbackNow.AddSeconds(duration));
        item._hasExpired = false;
        item._isActive = true;
    }

    public bool HasEventExpired(string id) => Find(id) is { _hasExpired: true };

    public bool IsEventActive(string id) => Find(id) is { _isActive: true };

    /// <summary>The zero date-time when there is no item, no expiry text or text that does not read as one.</summary>
    public DateTime GetEventExpiryDateTime(string id)
    {
        var item = Find(id);
        if (item is null || string.IsNullOrEmpty(item._expiryDateTimeStr)) return default;
        if (SaveValueText.TryParseDateTime(item._expiryDateTimeStr, out var expiry)) return expiry;
        Log.Warning(LOG_TAG + "GetEventExpiryDateTime: Unreadable expiry '" + item._expiryDateTimeStr + "' - id:" + id);
        return default;
    }

    public void RegisterEventOnCompleteListener(string id, Action onComplete)
    {
        Log.Info(LOG_TAG + " RegisterEventOnCompleteListener - id:" + id);
        FindOrAdd(id)._onComplete = onComplete;
    }

    public void UnRegisterEventOnCompleteListener(string id)
    {
        var item = Find(id);
        if (item is null) return;
        Log.Info(LOG_TAG + " UnRegisterEventOnCompleteListener - id:" + id);
        item._onComplete = null;
    }

    public void ForceEventFinished(string id)
    {
        var item = FindOrAdd(id);
        if (item._isActive) item._expiryDateTimeStr = SaveValueText.FormatDateTime(InternetTime._pFallbackNow);
    }

    /// <summary>Calls the listener of every listened, active event whose expiry has come, once.</summary>
    public void Update()
    {
        DateTime? now = null;
        for (int i = 0; i < _eventItems.Count; i++)
        {
            var item = _eventItems[i];
            if (item._onComplete is null || item._hasExpired || !item._isActive) continue;
            // Read only when an event could be due: without an internet clock every read logs a warning.
            now ??= InternetTime._pFallbackNow;
            if (GetEventExpiryDateTime(item._id) > now.Value) continue;
            // Marked before the call: a listener that restarts its event keeps the restart, and one that throws
            // is not called again every frame.
            var listener = item._onComplete;
            item._hasExpired = true;
            item._isActive = false;
            try { listener(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal EventItem? Find(string id)
    {
        for (int i = 0; i < _eventItems.Count; i++)
            if (string.Equals(_eventItems[i]._id, id, StringComparison.Ordinal)) return _eventItems[i];
        return null;
    }

    private EventItem FindOrAdd(string id)
    {
        var item = Find(id);
        if (item is not null) return item;
        item = new EventItem { _id = id };
        _eventItems.Add(item);
        return item;
    }

    // ---- Stored form: {"_eventItems":[{"_id":..,"_expiryDateTimeStr":..,"_hasExpired":..,"_isActive":..}]} ----

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("_eventItems");
            foreach (var item in _eventItems)
            {
                writer.WriteStartObject();
                writer.WriteString("_id", item._id);
                writer.WriteString("_expiryDateTimeStr", item._expiryDateTimeStr);
                writer.WriteBoolean("_hasExpired", item._hasExpired);
                writer.WriteBoolean("_isActive", item._isActive);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Missing fields keep their defaults; text that is not JSON of this shape throws <see cref="JsonException"/>.</summary>
    public static TimedEventSystem FromJson(string json)
    {
        var system = new TimedEventSystem();
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("Expected an object");
        if (!root.TryGetProperty("_eventItems", out var items)) return system;
        if (items.ValueKind != JsonValueKind.Array) throw new JsonException("_eventItems is not an array");
        foreach (var element in items.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object) throw new JsonException("An event item is not an object");
            system._eventItems.Add(new EventItem
            {
                _id = ReadString(element, "_id"),
                _expiryDateTimeStr = ReadString(element, "_expiryDateTimeStr"),
                _hasExpired = ReadBool(element, "_hasExpired"),
                _isActive = ReadBool(element, "_isActive"),
            });
        }
        return system;
    }

    private static string ReadString(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;

    private static bool ReadBool(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;
}
