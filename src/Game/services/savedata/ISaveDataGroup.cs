/*
 * Services get a group from SaveDataFacade, by creating or finding it under its id, and then read
 * and write by key, handing each getter its own fallback. Date-times are offered here although
 * ISaveDataBackend has no slot for them.
 */
namespace KelvorEngine.SaveData;

/// <summary>A named set of typed save keys, as the services see it.</summary>
public interface ISaveDataGroup
{
    bool HasKey(string key);

    bool GetBool(string key, bool defaultValue);

    int GetInt(string key, int defaultValue);

    long GetLong(string key, long defaultValue);

    ulong GetULong(string key, ulong defaultValue);

    float GetFloat(string key, float defaultValue);

    double GetDouble(string key, double defaultValue);

    string? GetString(string key, string? defaultValue);

    DateTime GetDateTime(string key, DateTime defaultValue);

    void SetBool(string key, bool value);

    void SetInt(string key, int value);

    void SetLong(string key, long value);

    void SetULong(string key, ulong value);

    void SetFloat(string key, float value);

    void SetDouble(string key, double value);

    void SetString(string key, string? value);

    void SetDateTime(string key, DateTime value);

    void DeleteAll();

    void DeleteKey(string key);

    /// <summary>
    /// SaveDataFacade.Save calls this on the global group and then on each external one.
    /// </summary>
    void Save();
}
