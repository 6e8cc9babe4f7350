namespace KelvorEngine.SaveData;

/// <summary>
/// A typed save value cached in front of one key: read at most once, written through on every change. The
/// services pass the facade's getter and setter, so the value lives under its bare key in the global group,
/// whatever group it was built with. A copy carries its own cache.
/// </summary>
public struct SaveDataValue<ValueT>
{
    public delegate ValueT DGetValue(string key, ValueT defaultValue);

    public delegate void DSetValue(string key, ValueT value);

    public delegate ValueT DGetDefaultValue();

    private readonly ISaveDataGroup? _group;
    private CachedSaveValue<ValueT> _cache;

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, ISaveDataGroup? group)
    {
        _group = group;
        _cache = new CachedSaveValue<ValueT>(key, getValue.Invoke, setValue.Invoke, defaultValue, null);
    }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, ISaveDataGroup? group)
        : this(key, getValue, setValue, defaultValue, group)
    {
        _cache.Fill(value);
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
    {
        _group = group;
        _cache = new CachedSaveValue<ValueT>(key, getValue.Invoke, setValue.Invoke, default!, getDefaultValue.Invoke);
    }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
        : this(key, getValue, setValue, getDefaultValue, group)
    {
        _cache.Fill(value);
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, string groupID)
        : this(key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, string groupID)
        : this(value, key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(value, key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public readonly string _pKey => _cache._pKey;

    public readonly ValueT _pDefaultValue => _cache._pDefaultValue;

    public ValueT _pValue
    {
        get => _cache.Read(SaveDataFacade.HasKey);
        set => _cache.Write(value);
    }

    /// <summary>
    /// Empties the cache and deletes the key from the value's group, and from the global group too, where the
    /// facade's setters put it: otherwise the next read would find the old value again.
    /// </summary>
    public void Delete()
    {
        _cache.Clear();
        var global = SaveDataFacade._pGlobalGroup;
        if (_group is not null && !ReferenceEquals(_group, global)) _group.DeleteKey(_cache._pKey);
        global.DeleteKey(_cache._pKey);
    }
}
