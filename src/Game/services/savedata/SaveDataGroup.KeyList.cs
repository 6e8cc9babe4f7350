/*
 * Keeps one record per known key, in a list that holds their order and a dictionary that finds
 * them by name; both change together inside a _keyListChanges job. When the outermost job ends,
 * OnKeyListChanged turns the records into text such as "coins:INT;name:STRING" and stores it
 * through SetString. InitKeyData goes the other way, from stored text to records, and has to run
 * again when the back end changes. Reads come in through FindKeyData and typed writes through
 * EnsureKeyData, and either may add a record.
 */
using System.Globalization;
using System.Text;
using Pravok.Engine;

namespace KelvorEngine.SaveData;

// The key records and the key list "SDGKLK" that keeps their types in the store.
public partial class SaveDataGroup
{
    /// <summary>
    /// The member names, not the numbers, go into the stored key list. Renaming one makes stored
    /// entries of that type fail the lookup in OnKeyListPair; a new one needs an entry in
    /// s_valueTypeData and a codec in SaveValueCodecs.
    /// </summary>
    public enum EValueType
    {
        UNKNOWN = -1,
        NULL = 0,
        INT = 1,
        FLOAT = 2,
        STRING = 3,
        BOOL = 4,
        LONG = 5,
        ULONG = 6,
        DOUBLE = 7,
        DATE_TIME = 8,
    }

    public class ValueTypeData
    {
        public readonly EValueType _valueType;
        public readonly string _serializedTypeId;

        public ValueTypeData(EValueType valueType)
        {
            _valueType = valueType;
            _serializedTypeId = valueType.ToString();
        }
    }

    public class KeyData
    {
        public readonly string _key;
        public readonly string _fullKey;
        public EValueType _valueType;
        /// <summary>
        /// Held in memory only: the key list stores key and type, so records rebuilt by InitKeyData
        /// start unlocked.
        /// </summary>
        public bool _isDebugLocked;

        public KeyData(string key, string fullKey, EValueType valueType)
        {
            _key = key;
            _fullKey = fullKey;
            _valueType = valueType;
        }
    }

    public const string KEY_LIST_KEY = "SDGKLK";
    public const char KEY_LIST_KEY_SEPARATOR = ';';
    public const char KEY_LIST_TYPE_SEPARATOR = ':';
    private const string KEY_LIST_NULL_TEXT = "null";

    // NULL has no entry: the group never assigns it.
    private static readonly ValueTypeData[] s_valueTypeData =
    {
        new(EValueType.UNKNOWN), new(EValueType.INT), new(EValueType.FLOAT), new(EValueType.STRING), new(EValueType.BOOL),
        new(EValueType.LONG), new(EValueType.ULONG), new(EValueType.DOUBLE), new(EValueType.DATE_TIME),
    };

    private static readonly SimpleDataSerializer s_keyListSerializer = new(KEY_LIST_KEY_SEPARATOR, KEY_LIST_TYPE_SEPARATOR, KEY_LIST_NULL_TEXT);

    public static ValueTypeData? GetValueTypeData(EValueType valueType)
    {
        foreach (var data in s_valueTypeData)
            if (data._valueType == valueType) return data;
        return null;
    }

    public static ValueTypeData? GetValueTypeData(string? serializedTypeId)
    {
        foreach (var data in s_valueTypeData)
            if (data._serializedTypeId == serializedTypeId) return data;
        return null;
    }


    /// <summary>The listed record, or a record adopted as UNKNOWN when the store holds the key, or null.</summary>
    internal KeyData? FindKeyData(string key)
    {
        if (key is null) return null;
        if (_keyDataDict.TryGetValue(key, out var data)) return data;
        var backend = _pBackend;
        // Even a plain read can write here: adopting the key adds a record, and the end of that
        // job rewrites the key list.
        if (backend is not null && backend.HasKey(GetFullKey(key))) return AddKeyData(key, EValueType.UNKNOWN);
        return null;
    }

    /// <summary>A record of the requested type; a record of another type is dropped (its value stays) and replaced.</summary>
    internal KeyData EnsureKeyData(string key, EValueType valueType)
    {
        var data = FindKeyData(key);
        if (data is not null)
        {
            if (data._valueType == EValueType.UNKNOWN)
            {
                // The value was in the store before its type was known, so the first typed request
                // settles it and the record keeps its place in the list.
                data._valueType = valueType;
                return data;
            }
            if (data._valueType == valueType) return data;
            Log.Error(LOG_TAG + "EnsureKeyData: Value type mismatch for key: " + key + "(" + TypeName(data._valueType) + " != " + TypeName(valueType) + ")");
            // Joins the removal and the addition into one rewrite; otherwise the list would be
            // stored in between without this key. The new record goes to the end of the list.
            _keyListChanges.BeginJob();
            try
            {
                RemoveKeyData(key);
                return AddKeyData(key, valueType);
            }
            finally { _keyListChanges.EndJob(); }
        }
        return AddKeyData(key, valueType);
    }

    private KeyData AddKeyData(string key, EValueType valueType)
    {
        var data = new KeyData(key, GetFullKey(key), valueType);
        _keyListChanges.BeginJob();
        try
        {
            _keyDataList.Add(data);
            _keyDataDict[key] = data;
        }
        finally { _keyListChanges.EndJob(); }
        return data;
    }

    internal void RemoveKeyData(string key)
    {
        int index = _keyDataList.FindIndex(d => d._key == key);
        if (index >= 0) RemoveKeyData(index);
    }

    /// <summary>
    /// Drops the record, not the stored value. While the store still holds the key, the next
    /// FindKeyData adopts it again as UNKNOWN, so a lasting delete must remove the value too, as
    /// DeleteKey does.
    /// </summary>
    internal void RemoveKeyData(int index)
    {
        if (index < 0 || index >= _keyDataList.Count) return;
        var data = _keyDataList[index];
        _keyListChanges.BeginJob();
        try
        {
            Log.Info(LOG_TAG + "RemoveKeyData: " + data._key + " @ " + index.ToString(CultureInfo.InvariantCulture));
            _keyDataDict.Remove(data._key);
            _keyDataList.RemoveAt(index);
        }
        finally { _keyListChanges.EndJob(); }
    }

    private void RemoveAllKeyData()
    {
        _keyListChanges.BeginJob();
        try
        {
            Log.Info(LOG_TAG + "RemoveAllKeyData");
            _keyDataList.Clear();
            _keyDataDict.Clear();
        }
        finally { _keyListChanges.EndJob(); }
    }

    /// <summary>Rebuilds the key records from the stored key list, then prunes listed keys the store lacks.</summary>
    internal void InitKeyData()
    {
        Log.Info(LOG_TAG + "InitKeyData");
        _keyDataList = new List<KeyData>();
        _keyDataDict = new Dictionary<string, KeyData>(StringComparer.Ordinal);
        _keyListChanges = new JobCounter(OnKeyListChanged);
        var backend = _pBackend;
        if (backend is null) return;
        // Read straight from the back end: the group's GetString would first adopt SDGKLK into the
        // empty records and overwrite the stored list with that one entry before reading it.
        string? text = backend.GetString(GetFullKey(KEY_LIST_KEY), null);
        if (string.IsNullOrEmpty(text)) return;
        Log.Debug(LOG_TAG + "InitKeyData: " + text);
        // Each pair opens its own job inside EnsureKeyData. Without this outer one, the first pair
        // would replace the stored list with a nearly empty one while the rest is still being
        // read.
        _keyListChanges.BeginJob();
        try
        {
            DeserializeKeyList(text);
        }
        catch (Exception ex)
        {
            // A damaged list costs the records it still held, never the start of the save data.
            Log.Error(LOG_TAG + "InitKeyData: Failed to read key list: " + ex.Message);
        }
        finally { _keyListChanges.EndJob(); }
        ValidateKeyData();
    }

    private void DeserializeKeyList(string text)
    {
        string readable = DropMalformedKeyListSegments(text);
        if (readable.Length == 0) return;
        s_keyListSerializer.DeserializePairs(readable, null, _onKeyListPair);
    }

    /// <summary>Segments without ':' were never written by a group; the serializer would stop at the first of them.</summary>
    private string DropMalformedKeyListSegments(string text)
    {
        // For example, "a:INT;junk;b:BOOL" logs junk and returns "a:INT;b:BOOL". An empty segment,
        // as a trailing ';' leaves, is dropped the same way.
        string[] segments = text.Split(KEY_LIST_KEY_SEPARATOR);
        bool allWellFormed = true;
        foreach (var segment in segments)
        {
            if (segment.Contains(KEY_LIST_TYPE_SEPARATOR, StringComparison.Ordinal)) continue;
            allWellFormed = false;
            Log.Error(LOG_TAG + "DeserializeKeyList: Skipping key list entry without type separator: '" + segment + "'");
        }
        if (allWellFormed) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var segment in segments)
        {
            if (!segment.Contains(KEY_LIST_TYPE_SEPARATOR, StringComparison.Ordinal)) continue;
            if (sb.Length > 0) sb.Append(KEY_LIST_KEY_SEPARATOR);
            sb.Append(segment);
        }
        return sb.ToString();
    }

    /// <summary>
    /// An entry with an unreadable type is skipped, but a value in the store stays there and can be
    /// adopted later as UNKNOWN. A key listed twice ends with one record of the type handled last,
    /// since EnsureKeyData replaces on a mismatch.
    /// </summary>
    private void OnKeyListPair(int index, string key, string? typeName)
    {
        var typeData = GetValueTypeData(typeName);
        if (typeData is null)
        {
            Log.Error(LOG_TAG + "DeserializeKeyList: Failed to find value type data for deserialized value type: " + typeName);
            return;
        }
        EnsureKeyData(key, typeData._valueType);
    }

    /// <summary>
    /// EnsureKeyData records a listed key whether or not the store holds it, so this pass drops the
    /// entries whose value is gone.
    /// </summary>
    private void ValidateKeyData()
    {
        var backend = _pBackend;
        if (backend is null) return;
        _keyListChanges.BeginJob();
        try
        {
            int i = 0;
            // The index moves only past a kept record, since a removal shifts the next one into
            // its place: with a, b, c and b missing, index 1 drops b and then tests c.
            while (i < _keyDataList.Count)
            {
                if (backend.HasKey(_keyDataList[i]._fullKey)) i++;
                else RemoveKeyData(i);
            }
        }
        finally { _keyListChanges.EndJob(); }
    }

    /// <summary>
    /// End of the outermost key-list change. The write goes through the group's own setter, so the key list is a
    /// STRING key of the group; its first write adds it to the list and writes once more from inside.
    /// </summary>
    private void OnKeyListChanged()
    {
        string text = SerializeKeyList();
        // Debug only: the whole list at every change would bury the rest of the log.
        Log.Debug(LOG_TAG + "OnKeyListChanged: " + text);
        // Writing an empty text would list SDGKLK again right after RemoveAllKeyData emptied the
        // records.
        if (text.Length > 0) SetString(KEY_LIST_KEY, text);
    }

    internal string SerializeKeyList() => s_keyListSerializer.SerializePairs(_keyDataList.Count, _getListKey, _getListType);

    private string? GetListTypeName(int index)
    {
        var valueType = _keyDataList[index]._valueType;
        var typeData = GetValueTypeData(valueType);
        if (typeData is null)
        {
            Log.Error(LOG_TAG + "SerializeKeyList: Failed to find value type data for value type: " + TypeName(valueType));
            return null;
        }
        return typeData._serializedTypeId;
    }

    /// <summary>
    /// Used for log text; the fallback covers NULL, which has no table entry.
    /// </summary>
    private static string TypeName(EValueType valueType) => GetValueTypeData(valueType)?._serializedTypeId ?? valueType.ToString();
}
