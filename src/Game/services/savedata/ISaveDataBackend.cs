namespace KelvorEngine;

/// <summary>
/// A typed key-value store under all save data. Getters return the default when the key is absent or its stored
/// text does not parse; setters write in memory only, until <see cref="Save"/>.
/// </summary>
public interface ISaveDataBackend
{
    /// <summary>Name of the back end, used in log lines.</summary>
    string _pSaveDataBackendId { get; }

    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    long GetLong(string key, long defaultValue);

    ulong GetULong(string key, ulong defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string? GetString(string key, string? defaultValue);

    void SetBool(string key, bool value);

    void SetInt(string key, int value);

    void SetLong(string key, long value);

    void SetULong(string key, ulong value);

    void SetFloat(string key, float value);

    void SetDouble(string key, double value);

    void SetString(string key, string? value);

    void DeleteKey(string key);

    /// <summary>Writes everything to disk.</summary>
    void Save();
}
