using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// A typed value cached in front of one preference-store key: read at most once, written through on every change.
/// A copy carries its own cache.
/// </summary>
public struct PlayerPrefsValue<ValueT>
{
    public delegate ValueT DGetValue(string key, ValueT defaultValue);

    public delegate void DSetValue(string key, ValueT value);

    public delegate ValueT DGetDefaultValue();

    private ValueT _value;
    private readonly ValueT _defaultValue;
    private readonly string _key;
    private readonly DGetValue _getValue;
    private readonly DSetValue _setValue;
    private readonly DGetDefaultValue? _getDefaultValue;
    private bool _hasValue;

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
    {
        _value = default!;
        _defaultValue = defaultValue;
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _getDefaultValue = null;
        _hasValue = false;
    }

    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
        : this(key, getValue, setValue, defaultValue)
    {
        _value = value;
        _hasValue = true;
    }

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
        : this(key, getValue, setValue, default(ValueT)!)
    {
        _getDefaultValue = getDefaultValue;
    }

    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
        : this(key, getValue, setValue, getDefaultValue)
    {
        _value = value;
        _hasValue = true;
    }

    public readonly ValueT _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    public ValueT _pValue
    {
        get
        {
            if (_hasValue) return _value;
            _value = PreferenceStore.HasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue;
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

    public void Delete()
    {
        _hasValue = false;
        _value = default!;
        PreferenceStore.DeleteKey(_key);
    }
}
