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
    private ValueT _value;
    private readonly ValueT _defaultValue;
    private readonly string _key;
    private readonly DGetValue _getValue;
    private readonly DSetValue _setValue;
    private readonly DGetDefaultValue? _getDefaultValue;
    private bool _hasValue;

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, ISaveDataGroup? group)
    {
        _group = group;
        _value = default!;
        _defaultValue = defaultValue;
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _getDefaultValue = null;
        _hasValue = false;
    }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, ISaveDataGroup? group)
        : this(key, getValue, setValue, defaultValue, group)
    {
        _value = value;
        _hasValue = true;
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
        : this(key, getValue, setValue, default(ValueT)!, group)
    {
        _getDefaultValue = getDefaultValue;
    }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, ISaveDataGroup? group)
        : this(key, getValue, setValue, getDefaultValue, group)
    {
        _value = value;
        _hasValue = true;
    }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, string groupID)
        : this(key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue, string groupID)
        : this(value, key, getValue, setValue, defaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public SaveDataValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue, string groupID)
        : this(value, key, getValue, setValue, getDefaultValue, SaveDataFacade.FindOrCreateSaveDataGroup(groupID)) { }

    public readonly string _pKey => _key;

    public readonly ValueT _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    public ValueT _pValue
    {
        get
        {
            if (_hasValue) return _value;
            _value = SaveDataFacade.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
            _hasValue = true;
            return _value;
        }
        set
        {
            if (_hasValue && EqualityComparer<ValueT>.Default.Equals(_value, value)) return;
            _value = value;
            _hasValue = true;
            _setValue(_key, value);
        }
    }

    /// <summary>
    /// Empties the cache and deletes the key from the value's group, and from the global group too, where the
    /// facade's setters put it: otherwise the next read would find the old value again.
    /// </summary>
    public void Delete()
    {
        _hasValue = false;
        _value = default!;
        var global = SaveDataFacade._pGlobalGroup;
        if (_group is not null && !ReferenceEquals(_group, global)) _group.DeleteKey(_key);
        global.DeleteKey(_key);
    }
}
