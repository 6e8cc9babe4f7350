/*
 * Forwards typed reads and writes to PreferenceStore, where keys are shared by all instances. Int
 * and float use the store's own slots, while bool, long, ulong and double go through
 * PlayerPrefsUtils, which encodes them as an int or as text. A key should therefore be read as the
 * type that wrote it.
 */
using Pravok.Engine;

namespace KelvorEngine.SaveData;

/// <summary>The save-data back end over the preference store; all state is the store's.</summary>
public class SaveDataBackend_PlayerPrefs : ISaveDataBackend
{
    public string _pSaveDataBackendId => "PlayerPrefs";

    public bool HasKey(string key) => PreferenceStore.HasKey(key);

    public bool GetBool(string key, bool defaultValue) => PlayerPrefsUtils.GetBool(key, defaultValue);

    public int GetInt(string key, int defaultValue) => PreferenceStore.GetInt(key, defaultValue);

    public long GetLong(string key, long defaultValue) => PlayerPrefsUtils.GetLong(key, defaultValue);

    public ulong GetULong(string key, ulong defaultValue) => PlayerPrefsUtils.GetULong(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => PreferenceStore.GetFloat(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => PlayerPrefsUtils.GetDouble(key, defaultValue);

    /// <summary>
    /// PlayerPrefsUtils checks HasKey first and also turns a null from the store into the default.
    /// </summary>
    public string? GetString(string key, string? defaultValue) => PlayerPrefsUtils.GetString(key, defaultValue);

    public void SetBool(string key, bool value) => PlayerPrefsUtils.SetBool(key, value);

    public void SetInt(string key, int value) => PreferenceStore.SetInt(key, value);

    public void SetLong(string key, long value) => PlayerPrefsUtils.SetLong(key, value);

    public void SetULong(string key, ulong value) => PlayerPrefsUtils.SetULong(key, value);

    public void SetFloat(string key, float value) => PreferenceStore.SetFloat(key, value);

    /// <summary>
    /// Compares at 15 significant digits: with "0.3" stored, setting 0.30000000000000004 writes
    /// nothing.
    /// </summary>
    public void SetDouble(string key, double value) => PlayerPrefsUtils.SetDouble(key, value);

    /// <summary>
    /// The "!" only quiets the compiler; a null still reaches the store.
    /// </summary>
    public void SetString(string key, string? value) => PreferenceStore.SetString(key, value!);

    public void DeleteKey(string key) => PreferenceStore.DeleteKey(key);

    public void Save() => PreferenceStore.Save();
}
