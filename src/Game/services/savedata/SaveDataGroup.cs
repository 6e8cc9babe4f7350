using Pravok.Engine;

namespace KelvorEngine.SaveData;

/// <summary>
/// A named set of typed keys on one back end. Every key's type is kept in the key list "SDGKLK" in the store
/// itself; keys holding ':' or ';' would break that list and are refused. Prefixed groups store "id_key".
/// Key-list changes are batched: the list is rewritten once when the outermost change ends.
/// This part holds the keys' values and the back end; the key list and the developer entry texts have their own.
/// </summary>
public partial class SaveDataGroup : ISaveDataGroup
{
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
        add => AtomicSubscription.Add(ref _onPreSaveHandlers, value);
        remove => AtomicSubscription.Remove(ref _onPreSaveHandlers, value);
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

    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + "_" + key : key;

    // ---- Reading: no key validation, no type check ----

    /// <summary>True when the key is listed or the store holds it (then it is adopted as UNKNOWN).</summary>
    public bool HasKey(string key) => _pBackend is not null && FindKeyData(key) is not null;

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue, SaveValueCodecs.Bool);

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue, SaveValueCodecs.Int);

    public long GetLong(string key, long defaultValue) => Get(key, defaultValue, SaveValueCodecs.Long);

    public ulong GetULong(string key, ulong defaultValue) => Get(key, defaultValue, SaveValueCodecs.ULong);

    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue, SaveValueCodecs.Float);

    public double GetDouble(string key, double defaultValue) => Get(key, defaultValue, SaveValueCodecs.Double);

    public string? GetString(string key, string? defaultValue) => Get(key, defaultValue, SaveValueCodecs.String);

    public DateTime GetDateTime(string key, DateTime defaultValue) => Get(key, defaultValue, SaveValueCodecs.DateTime);

    internal T Get<T>(string key, T defaultValue, SaveValueCodec<T> codec)
    {
        var backend = _pBackend;
        var data = backend is null ? null : FindKeyData(key);
        return data is null ? defaultValue : codec.Read(backend!, data._fullKey, defaultValue);
    }

    // ---- Writing: in memory only ----

    public void SetBool(string key, bool value) => TrySet(key, value, SaveValueCodecs.Bool);

    public void SetInt(string key, int value) => TrySet(key, value, SaveValueCodecs.Int);

    public void SetLong(string key, long value) => TrySet(key, value, SaveValueCodecs.Long);

    public void SetULong(string key, ulong value) => TrySet(key, value, SaveValueCodecs.ULong);

    public void SetFloat(string key, float value) => TrySet(key, value, SaveValueCodecs.Float);

    public void SetDouble(string key, double value) => TrySet(key, value, SaveValueCodecs.Double);

    public void SetString(string key, string? value) => TrySet(key, value, SaveValueCodecs.String);

    public void SetDateTime(string key, DateTime value) => TrySet(key, value, SaveValueCodecs.DateTime);

    /// <summary>Writes the value unless the key is invalid (throws), there is no back end, or a debug lock holds.</summary>
    internal bool TrySet<T>(string key, T value, SaveValueCodec<T> codec)
    {
        ValidateKey(key);
        var backend = _pBackend;
        if (backend is null)
        {
            Log.Error(LOG_TAG + codec._setOperation + key + " ): No backend");
            return false;
        }
        if (_isDebugLocked)
        {
            Log.Warning(LOG_TAG + codec._setOperation + key + " ): Group debug locked");
            return false;
        }
        var data = EnsureKeyData(key, codec._valueType);
        if (data._isDebugLocked)
        {
            Log.Warning(LOG_TAG + codec._setOperation + key + " ): Key debug locked");
            return false;
        }
        codec.Write(backend, data._fullKey, value);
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
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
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

    private T GetUnlessDeleted<T>(string key, T defaultValue, SaveValueCodec<T> codec) =>
        IsDeletedLogged() ? defaultValue : Get(key, defaultValue, codec);

    private void SetUnlessDeleted<T>(string key, T value, SaveValueCodec<T> codec)
    {
        if (!IsDeletedLogged()) TrySet(key, value, codec);
    }

    bool ISaveDataGroup.HasKey(string key) => !IsDeletedLogged() && HasKey(key);

    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.Bool);

    int ISaveDataGroup.GetInt(string key, int defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.Int);

    long ISaveDataGroup.GetLong(string key, long defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.Long);

    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.ULong);

    float ISaveDataGroup.GetFloat(string key, float defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.Float);

    double ISaveDataGroup.GetDouble(string key, double defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.Double);

    string? ISaveDataGroup.GetString(string key, string? defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.String);

    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => GetUnlessDeleted(key, defaultValue, SaveValueCodecs.DateTime);

    void ISaveDataGroup.SetBool(string key, bool value) => SetUnlessDeleted(key, value, SaveValueCodecs.Bool);

    void ISaveDataGroup.SetInt(string key, int value) => SetUnlessDeleted(key, value, SaveValueCodecs.Int);

    void ISaveDataGroup.SetLong(string key, long value) => SetUnlessDeleted(key, value, SaveValueCodecs.Long);

    void ISaveDataGroup.SetULong(string key, ulong value) => SetUnlessDeleted(key, value, SaveValueCodecs.ULong);

    void ISaveDataGroup.SetFloat(string key, float value) => SetUnlessDeleted(key, value, SaveValueCodecs.Float);

    void ISaveDataGroup.SetDouble(string key, double value) => SetUnlessDeleted(key, value, SaveValueCodecs.Double);

    void ISaveDataGroup.SetString(string key, string? value) => SetUnlessDeleted(key, value, SaveValueCodecs.String);

    void ISaveDataGroup.SetDateTime(string key, DateTime value) => SetUnlessDeleted(key, value, SaveValueCodecs.DateTime);

    void ISaveDataGroup.DeleteAll() { if (!IsDeletedLogged()) DeleteAll(); }

    void ISaveDataGroup.DeleteKey(string key) { if (!IsDeletedLogged()) DeleteKey(key); }

    void ISaveDataGroup.Save() { if (!IsDeletedLogged()) Save(); }
}
