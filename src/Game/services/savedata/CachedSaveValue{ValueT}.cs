namespace KelvorEngine;

/// <summary>
/// The cache under the typed save values: read at most once, written through only when the value changes. The
/// owner says where the key lives (which store to ask for it, which to delete it from). A copy carries its own cache.
/// </summary>
internal struct CachedSaveValue<ValueT>
{
    private ValueT _value;
    private readonly ValueT _defaultValue;
    private readonly string _key;
    private readonly Func<string, ValueT, ValueT> _getValue;
    private readonly Action<string, ValueT> _setValue;
    private readonly Func<ValueT>? _getDefaultValue;
    private bool _hasValue;

    public CachedSaveValue(string key, Func<string, ValueT, ValueT> getValue, Action<string, ValueT> setValue, ValueT defaultValue,
        Func<ValueT>? getDefaultValue)
    {
        _value = default!;
        _defaultValue = defaultValue;
        _key = key;
        _getValue = getValue;
        _setValue = setValue;
        _getDefaultValue = getDefaultValue;
        _hasValue = false;
    }

    public readonly string _pKey => _key;

    public readonly ValueT _pDefaultValue => _getDefaultValue is not null ? _getDefaultValue() : _defaultValue;

    /// <summary>Starts with the cache filled, so the store is not read.</summary>
    public void Fill(ValueT value)
    {
        _value = value;
        _hasValue = true;
    }

    /// <summary>The cache, or else the stored value when <paramref name="hasKey"/> finds the key, else the default.</summary>
    public ValueT Read(Func<string, bool> hasKey)
    {
        if (_hasValue) return _value;
        Fill(hasKey(_key) ? _getValue(_key, _pDefaultValue) : _pDefaultValue);
        return _value;
    }

    public void Write(ValueT value)
    {
        if (_hasValue && EqualityComparer<ValueT>.Default.Equals(_value, value)) return;
        Fill(value);
        _setValue(_key, value);
    }

    public void Clear()
    {
        _hasValue = false;
        _value = default!;
    }
}
