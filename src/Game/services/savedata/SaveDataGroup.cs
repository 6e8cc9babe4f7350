using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Pravok.Engine;

namespace KelvorEngine.SaveData;

/// <summary>
/// A named set of typed keys on one back end. Every key's type is kept in the key list "SDGKLK" in the store
/// itself; keys holding ':' or ';' would break that list and are refused. Prefixed groups store "id_key".
/// Key-list changes are batched: the list is rewritten once when the outermost change ends.
/// </summary>
public partial class SaveDataGroup : ISaveDataGroup
{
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
    private const string STATIC_LOG_TAG = "[SaveDataGroup] ";

    private const string OP_SET_BOOL = "SetBool( ";
    private const string OP_SET_INT = "SetInt( ";
    private const string OP_SET_LONG = "SetLong( ";
    private const string OP_SET_ULONG = "SetULong( ";
    private const string OP_SET_FLOAT = "SetFloat( ";
    private const string OP_SET_DOUBLE = "SetDouble( ";
    private const string OP_SET_STRING = "SetString( ";
    private const string OP_SET_DATE_TIME = "SetDateTime( ";

    // NULL has no entry: the group never assigns it.
    private static readonly ValueTypeData[] s_valueTypeData =
    {
        new(EValueType.UNKNOWN), new(EValueType.INT), new(EValueType.FLOAT), new(EValueType.STRING), new(EValueType.BOOL),
        new(EValueType.LONG), new(EValueType.ULONG), new(EValueType.DOUBLE), new(EValueType.DATE_TIME),
    };

    private static readonly SimpleDataSerializer s_keyListSerializer = new(KEY_LIST_KEY_SEPARATOR, KEY_LIST_TYPE_SEPARATOR, KEY_LIST_NULL_TEXT);

    private readonly string _groupId;
    private readonly bool _isPrefixKeys;
    private ISaveDataBackend? _nonDefaultBackend;
    private List<KeyData> _keyDataList = new();
    private Dictionary<string, KeyData> _keyDataDict = new(StringComparer.Ordinal);
    private JobCounter _keyListChanges;
    private bool _isDebugLocked;
    private Action? _onPreSaveHandlers;

    private readonly Func<int, string?> _getListKey;
    private readonly Func<int, string?> _getListType;
    private readonly Action<int, string, string?> _onKeyListPair;

    public readonly string LOG_TAG;

    public SaveDataGroup(string groupId, bool isPrefixKeys)
    {
        _groupId = groupId;
        _isPrefixKeys = isPrefixKeys;
        LOG_TAG = "[SaveDataGroup(" + groupId + ")] ";
        _keyListChanges = new JobCounter(OnKeyListChanged);
        _getListKey = i => _keyDataList[i]._key;
        _getListType = GetListTypeName;
        _onKeyListPair = OnKeyListPair;
        if (_pBackend is not null) InitKeyData();
    }

    /// <summary>Raised by <see cref="Save"/> before the back end writes to disk.</summary>
    public event Action _OnPreSave
    {
        add
        {
            Action? old, updated;
            do { old = _onPreSaveHandlers; updated = (Action?)Delegate.Combine(old, value); }
            while (Interlocked.CompareExchange(ref _onPreSaveHandlers, updated, old) != old);
        }
        remove
        {
            Action? old, updated;
            do { old = _onPreSaveHandlers; updated = (Action?)Delegate.Remove(old, value); }
            while (Interlocked.CompareExchange(ref _onPreSaveHandlers, updated, old) != old);
        }
    }

    public string _pGroupId => _groupId;

    public bool _pIsPrefixKeys => _isPrefixKeys;

    /// <summary>Set when the facade deletes the group; calls through <see cref="ISaveDataGroup"/> then do nothing.</summary>
    public bool _pIsDeleted { get; internal set; }

    /// <summary>Locked by the developer pages: the game's writes and deletes are refused until the app restarts.</summary>
    public bool _pIsDebugLocked
    {
        get => _isDebugLocked;
        set => _isDebugLocked = value;
    }

    /// <summary>Known keys in the order they became known.</summary>
    public IReadOnlyList<KeyData> _pKeyDataList => _keyDataList;

    public ISaveDataBackend? _pBackend => _nonDefaultBackend ?? SaveDataFacade._pDefaultBackend;

    public ISaveDataBackend? _pNonDefaultBackend
    {
        get => _nonDefaultBackend;
        set
        {
            Log.Info(LOG_TAG + "_pNonDefaultBackend_set: " + BackendName(value));
            SetNonDefaultBackend(value);
        }
    }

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

    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + "_" + key : key;

    // ---- Reading: no key validation, no type check ----

    /// <summary>True when the key is listed or the store holds it (then it is adopted as UNKNOWN).</summary>
    public bool HasKey(string key) => _pBackend is not null && FindKeyData(key) is not null;

    public bool GetBool(string key, bool defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetBool(data._fullKey, defaultValue) : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetInt(data._fullKey, defaultValue) : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetLong(data._fullKey, defaultValue) : defaultValue;

    public ulong GetULong(string key, ulong defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetULong(data._fullKey, defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetFloat(data._fullKey, defaultValue) : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetDouble(data._fullKey, defaultValue) : defaultValue;

    public string? GetString(string key, string? defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetString(data._fullKey, defaultValue) : defaultValue;

    public DateTime GetDateTime(string key, DateTime defaultValue) =>
        TryGetStored(key, out var backend, out var data) ? backend.GetDateTime(data._fullKey, defaultValue) : defaultValue;

    private bool TryGetStored(string key, [NotNullWhen(true)] out ISaveDataBackend? backend, [NotNullWhen(true)] out KeyData? data)
    {
        backend = _pBackend;
        data = backend is null ? null : FindKeyData(key);
        return data is not null;
    }

    // ---- Writing: in memory only ----

    public void SetBool(string key, bool value) => TrySetBool(key, value);

    public void SetInt(string key, int value) => TrySetInt(key, value);

    public void SetLong(string key, long value) => TrySetLong(key, value);

    public void SetULong(string key, ulong value) => TrySetULong(key, value);

    public void SetFloat(string key, float value) => TrySetFloat(key, value);

    public void SetDouble(string key, double value) => TrySetDouble(key, value);

    public void SetString(string key, string? value) => TrySetString(key, value);

    public void SetDateTime(string key, DateTime value) => TrySetDateTime(key, value);

    private bool TrySetBool(string key, bool value)
    {
        if (!BeginSet(OP_SET_BOOL, key, EValueType.BOOL, out var backend, out var data)) return false;
        backend.SetBool(data._fullKey, value);
        return true;
    }

    private bool TrySetInt(string key, int value)
    {
        if (!BeginSet(OP_SET_INT, key, EValueType.INT, out var backend, out var data)) return false;
        backend.SetInt(data._fullKey, value);
        return true;
    }

    private bool TrySetLong(string key, long value)
    {
        if (!BeginSet(OP_SET_LONG, key, EValueType.LONG, out var backend, out var data)) return false;
        backend.SetLong(data._fullKey, value);
        return true;
    }

    private bool TrySetULong(string key, ulong value)
    {
        if (!BeginSet(OP_SET_ULONG, key, EValueType.ULONG, out var backend, out var data)) return false;
        backend.SetULong(data._fullKey, value);
        return true;
    }

    private bool TrySetFloat(string key, float value)
    {
        if (!BeginSet(OP_SET_FLOAT, key, EValueType.FLOAT, out var backend, out var data)) return false;
        backend.SetFloat(data._fullKey, value);
        return true;
    }

    private bool TrySetDouble(string key, double value)
    {
        if (!BeginSet(OP_SET_DOUBLE, key, EValueType.DOUBLE, out var backend, out var data)) return false;
        backend.SetDouble(data._fullKey, value);
        return true;
    }

    private bool TrySetString(string key, string? value)
    {
        if (!BeginSet(OP_SET_STRING, key, EValueType.STRING, out var backend, out var data)) return false;
        backend.SetString(data._fullKey, value);
        return true;
    }

    private bool TrySetDateTime(string key, DateTime value)
    {
        if (!BeginSet(OP_SET_DATE_TIME, key, EValueType.DATE_TIME, out var backend, out var data)) return false;
        backend.SetDateTime(data._fullKey, value);
        return true;
    }

    private bool BeginSet(string operation, string key, EValueType valueType,
        [NotNullWhen(true)] out ISaveDataBackend? backend, [NotNullWhen(true)] out KeyData? data)
    {
        ValidateKey(key);
        data = null;
        backend = _pBackend;
        if (backend is null)
        {
            Log.Error(LOG_TAG + operation + key + " ): No backend");
            return false;
        }
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + operation + key + " ): Group debug locked");
            return false;
        }
        data = EnsureKeyData(key, valueType);
        if (data._isDebugLocked)
        {
            Log.Warning(LOG_TAG + operation + key + " ): Key debug locked");
            return false;
        }
        return true;
    }

    /// <summary>The key list is written unescaped, so its separators may not appear in a key.</summary>
    public static void ValidateKey(string key)
    {
        if (key is null || key.Contains(KEY_LIST_TYPE_SEPARATOR, StringComparison.Ordinal) || key.Contains(KEY_LIST_KEY_SEPARATOR, StringComparison.Ordinal))
            throw new ArgumentException("Invalid save data key: " + key);
    }

    public void DeleteKey(string key)
    {
        var backend = _pBackend;
        if (backend is null) return;
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Group debug locked");
            return;
        }
        var data = FindKeyData(key);
        if (data is null) return;
        if (data._isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteKey( " + key + " ): Key debug locked");
            return;
        }
        backend.DeleteKey(data._fullKey);
        RemoveKeyData(key);
    }

    /// <summary>Deletes every listed key but the locked ones, then empties the list (locked keys included).</summary>
    public void DeleteAll()
    {
        var backend = _pBackend;
        if (backend is null) return;
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + "DeleteAll: Group debug locked");
            return;
        }
        foreach (var data in _keyDataList)
        {
            if (data._isDebugLocked) Log.Warning(LOG_TAG + "DeleteAll: Key debug locked: " + data._key);
            else backend.DeleteKey(data._fullKey);
        }
        RemoveAllKeyData();
    }

    /// <summary>Raises the pre-save event, then writes the store to disk.</summary>
    public void Save()
    {
        var backend = _pBackend;
        if (backend is null) return;
        RaisePreSave();
        backend.Save();
    }

    /// <summary>The pre-save listeners alone: the preference store's auto-save writes what they set afterwards.</summary>
    internal void RaisePreSave()
    {
        var handlers = _onPreSaveHandlers;
        if (handlers is null || _pBackend is null) return;
        // One failing listener must not keep the others' values, or anything else, from disk.
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    // ---- Back ends ----

    public void SetNonDefaultBackend(ISaveDataBackend? newBackend)
    {
        if (ReferenceEquals(newBackend, _nonDefaultBackend)) return;
        _nonDefaultBackend = newBackend;
        OnBackendChanged();
    }

    public void SetDefaultBackend()
    {
        _nonDefaultBackend = null;
        OnBackendChanged();
    }

    /// <summary>Values are not copied between back ends; the key records are rebuilt from the new one.</summary>
    private void OnBackendChanged()
    {
        var backend = _pBackend;
        Log.Info(LOG_TAG + "OnBackendChanged: " + BackendName(backend));
        if (backend is not null) InitKeyData();
    }

    private static string BackendName(ISaveDataBackend? backend) => backend is null ? "null" : backend._pSaveDataBackendId;

    // ---- Key records and the stored key list ----

    /// <summary>The listed record, or a record adopted as UNKNOWN when the store holds the key, or null.</summary>
    internal KeyData? FindKeyData(string key)
    {
        if (key is null) return null;
        if (_keyDataDict.TryGetValue(key, out var data)) return data;
        var backend = _pBackend;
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
                data._valueType = valueType;
                return data;
            }
            if (data._valueType == valueType) return data;
            Log.Error(LOG_TAG + "EnsureKeyData: Value type mismatch for key: " + key + "(" + TypeName(data._valueType) + " != " + TypeName(valueType) + ")");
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
        string? text = backend.GetString(GetFullKey(KEY_LIST_KEY), null);
        if (string.IsNullOrEmpty(text)) return;
        Log.Info(LOG_TAG + "InitKeyData: " + text);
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

    private void ValidateKeyData()
    {
        var backend = _pBackend;
        if (backend is null) return;
        _keyListChanges.BeginJob();
        try
        {
            int i = 0;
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
        Log.Info(LOG_TAG + "OnKeyListChanged: " + text);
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

    private static string TypeName(EValueType valueType) => GetValueTypeData(valueType)?._serializedTypeId ?? valueType.ToString();

    // ---- Entry texts of the developer pages: key|TYPE|value ----

    /// <summary>One entry per listed key, each line ended by a line feed.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _keyDataList.Count; i++)
        {
            string key = _keyDataList[i]._key;
            string? entry = SerializeEntry(key);
            if (entry is null) Log.Error(LOG_TAG + "Serialize: Failed to serialize entry: " + i.ToString(CultureInfo.InvariantCulture) + ": " + key);
            else sb.Append(entry).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Null for a key without a stored value, type entry or value text.</summary>
    public string? SerializeEntry(string key)
    {
        var backend = _pBackend;
        if (backend is null) return null;
        var data = FindKeyData(key);
        if (data is null || !backend.HasKey(data._fullKey))
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find key: " + key);
            return null;
        }
        var typeData = GetValueTypeData(data._valueType);
        if (typeData is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find value type data for type: " + TypeName(data._valueType));
            return null;
        }
        string? value = GetValue(key, typeData);
        if (value is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to get value string for key: " + key);
            return null;
        }
        return key + "|" + typeData._serializedTypeId + "|" + value;
    }

    /// <summary>The value as the developer reads it, in the current culture.</summary>
    public string? GetValue(string key, ValueTypeData valueTypeData)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (valueTypeData._valueType)
        {
            case EValueType.INT: return GetInt(key, 0).ToString(culture);
            case EValueType.LONG: return GetLong(key, 0).ToString(culture);
            case EValueType.ULONG: return GetULong(key, 0).ToString(culture);
            case EValueType.DOUBLE: return GetDouble(key, 0).ToString("G15", culture);
            case EValueType.FLOAT: return GetFloat(key, 0).ToString("G7", culture);
            case EValueType.STRING: return GetString(key, null);
            case EValueType.BOOL: return GetBool(key, false) ? "True" : "False";
            case EValueType.DATE_TIME: return GetDateTime(key, default).ToString("G", culture);
            default:
                Log.Error(LOG_TAG + "GetValue: Unexpected value type: " + valueTypeData._serializedTypeId);
                return null;
        }
    }

    /// <summary>Parses the developer's text in the current culture and stores it; true when stored.</summary>
    public bool SetValue(string key, string valueStr, ValueTypeData valueTypeData)
    {
        var culture = CultureInfo.CurrentCulture;
        switch (valueTypeData._valueType)
        {
            case EValueType.INT:
                if (int.TryParse(valueStr, NumberStyles.Integer, culture, out int i)) return TrySetInt(key, i);
                return ParseFailed("int", valueStr);
            case EValueType.FLOAT:
                if (float.TryParse(valueStr, NumberStyles.Float | NumberStyles.AllowThousands, culture, out float f)) return TrySetFloat(key, f);
                return ParseFailed("float", valueStr);
            case EValueType.STRING:
                return TrySetString(key, valueStr);
            case EValueType.BOOL:
                if (bool.TryParse(valueStr, out bool b)) return TrySetBool(key, b);
                return ParseFailed("bool", valueStr);
            case EValueType.LONG:
                if (long.TryParse(valueStr, NumberStyles.Integer, culture, out long l)) return TrySetLong(key, l);
                return ParseFailed("long", valueStr);
            case EValueType.ULONG:
                if (ulong.TryParse(valueStr, NumberStyles.Integer, culture, out ulong u)) return TrySetULong(key, u);
                return ParseFailed("ulong", valueStr);
            case EValueType.DOUBLE:
                if (double.TryParse(valueStr, NumberStyles.Float | NumberStyles.AllowThousands, culture, out double d)) return TrySetDouble(key, d);
                return ParseFailed("double", valueStr);
            case EValueType.DATE_TIME:
                if (DateTime.TryParse(valueStr, culture, DateTimeStyles.None, out var dt)) return TrySetDateTime(key, dt);
                return ParseFailed("DateTime", valueStr);
            default:
                Log.Error(LOG_TAG + "SetValue: Unexpected value type: " + valueTypeData._serializedTypeId);
                return false;
        }
    }

    private bool ParseFailed(string typeText, string valueStr)
    {
        Log.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeText + ": " + valueStr);
        return false;
    }

    /// <summary>Stores one entry "key|TYPE|value"; the value may itself hold '|'.</summary>
    public bool DeserializeEntry(string serialized)
    {
        if (!TryParseEntry(serialized, out var key, out var typeData, out var value))
        {
            Log.Error(LOG_TAG + "DeserializeEntry: Failed to deserialize entry: " + serialized);
            return false;
        }
        return SetValue(key, value, typeData);
    }

    /// <summary>Stores a dump line by line; no caller in the game.</summary>
    public void Deserialize(string serialized)
    {
        using var reader = new StringReader(serialized ?? string.Empty);
        string? line;
        while ((line = reader.ReadLine()) is not null)
            if (!DeserializeEntry(line)) Log.Error(LOG_TAG + "Deserialize: Failed to deserialize entry: " + line);
    }

    private static bool TryParseEntry(string entry, [NotNullWhen(true)] out string? key,
        [NotNullWhen(true)] out ValueTypeData? typeData, [NotNullWhen(true)] out string? value)
    {
        key = null;
        typeData = null;
        value = null;
        entry ??= string.Empty;
        int keyEnd = entry.IndexOf('|', StringComparison.Ordinal);
        if (keyEnd <= 0)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find key string in entry: " + entry);
            return false;
        }
        int typeEnd = entry.IndexOf('|', keyEnd + 1);
        if (typeEnd < 0 || typeEnd == keyEnd + 1)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find value type string in entry: " + entry);
            return false;
        }
        string typeName = entry.Substring(keyEnd + 1, typeEnd - keyEnd - 1);
        typeData = GetValueTypeData(typeName);
        if (typeData is null)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find value type: '" + typeName + "' for entry '" + entry + "'");
            return false;
        }
        key = entry.Substring(0, keyEnd);
        value = entry.Substring(typeEnd + 1);
        return true;
    }

    // ---- Server operations: no server in this game ----

    public void UploadToServer(string tag, Action<bool>? onComplete) => onComplete?.Invoke(false);

    public void SearchServer(string deviceID, string tag, int resultsPerPage, int pageIdx, Action<IReadOnlyList<string>>? onResult) =>
        onResult?.Invoke(Array.Empty<string>());

    public void DownloadFromServer(string saveDataId, Action<bool>? onComplete) => onComplete?.Invoke(false);

    // ---- Calls through the interface: refused once the facade deleted the group ----

    private bool IsDeletedLogged()
    {
        if (!_pIsDeleted) return false;
        Log.Error(LOG_TAG + "Group has been deleted: " + _groupId);
        return true;
    }

    bool ISaveDataGroup.HasKey(string key) => !IsDeletedLogged() && HasKey(key);

    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => IsDeletedLogged() ? defaultValue : GetBool(key, defaultValue);

    int ISaveDataGroup.GetInt(string key, int defaultValue) => IsDeletedLogged() ? defaultValue : GetInt(key, defaultValue);

    long ISaveDataGroup.GetLong(string key, long defaultValue) => IsDeletedLogged() ? defaultValue : GetLong(key, defaultValue);

    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => IsDeletedLogged() ? defaultValue : GetULong(key, defaultValue);

    float ISaveDataGroup.GetFloat(string key, float defaultValue) => IsDeletedLogged() ? defaultValue : GetFloat(key, defaultValue);

    double ISaveDataGroup.GetDouble(string key, double defaultValue) => IsDeletedLogged() ? defaultValue : GetDouble(key, defaultValue);

    string? ISaveDataGroup.GetString(string key, string? defaultValue) => IsDeletedLogged() ? defaultValue : GetString(key, defaultValue);

    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => IsDeletedLogged() ? defaultValue : GetDateTime(key, defaultValue);

    void ISaveDataGroup.SetBool(string key, bool value) { if (!IsDeletedLogged()) SetBool(key, value); }

    void ISaveDataGroup.SetInt(string key, int value) { if (!IsDeletedLogged()) SetInt(key, value); }

    void ISaveDataGroup.SetLong(string key, long value) { if (!IsDeletedLogged()) SetLong(key, value); }

    void ISaveDataGroup.SetULong(string key, ulong value) { if (!IsDeletedLogged()) SetULong(key, value); }

    void ISaveDataGroup.SetFloat(string key, float value) { if (!IsDeletedLogged()) SetFloat(key, value); }

    void ISaveDataGroup.SetDouble(string key, double value) { if (!IsDeletedLogged()) SetDouble(key, value); }

    void ISaveDataGroup.SetString(string key, string? value) { if (!IsDeletedLogged()) SetString(key, value); }

    void ISaveDataGroup.SetDateTime(string key, DateTime value) { if (!IsDeletedLogged()) SetDateTime(key, value); }

    void ISaveDataGroup.DeleteAll() { if (!IsDeletedLogged()) DeleteAll(); }

    void ISaveDataGroup.DeleteKey(string key) { if (!IsDeletedLogged()) DeleteKey(key); }

    void ISaveDataGroup.Save() { if (!IsDeletedLogged()) Save(); }
}
