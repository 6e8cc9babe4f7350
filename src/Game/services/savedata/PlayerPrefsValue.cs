/*
 * Pairs a preference-store key with the delegates that read and write it, and leaves the caching
 * itself to CachedSaveValue.
 */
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

    private CachedSaveValue<ValueT> _cache;

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
    {
        // Delegate types with equal signatures do not convert to each other, so Invoke is passed
        // for rewrapping; a null delegate fails here, not at the first read.
        _cache = new CachedSaveValue<ValueT>(key, getValue.Invoke, setValue.Invoke, defaultValue, null);
    }

    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, ValueT defaultValue)
        : this(key, getValue, setValue, defaultValue)
    {
        // The chained constructor must have built the cache before Fill can load the value.
        _cache.Fill(value);
    }

    public PlayerPrefsValue(string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
    {
        _cache = new CachedSaveValue<ValueT>(key, getValue.Invoke, setValue.Invoke, default!, getDefaultValue.Invoke);
    }

    public PlayerPrefsValue(ValueT value, string key, DGetValue getValue, DSetValue setValue, DGetDefaultValue getDefaultValue)
        : this(key, getValue, setValue, getDefaultValue)
    {
        _cache.Fill(value);
    }

    public readonly ValueT _pDefaultValue => _cache._pDefaultValue;

    public ValueT _pValue
    {
        // Reading may fill the cache, so this getter is not readonly. Through a readonly field it
        // would run on a copy, and the cached value would be lost with it.
        get => _cache.Read(PreferenceStore.HasKey);
        set => _cache.Write(value);
    }

    public void Delete()
    {
        _cache.Clear();
        // The key is read after Clear, so Clear must leave it in place.
        PreferenceStore.DeleteKey(_cache._pKey);
    }
}
