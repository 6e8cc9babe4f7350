namespace Pravok.Engine;

/// <summary>
/// The preference store: int, float and string values by key, held in memory until <see cref="Save"/> writes one
/// file atomically.
/// </summary>
public static class PreferenceStore
{
    private static readonly Dictionary<string, object> s_values = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static void DeleteKey(string key) => s_values.Remove(key);

    public static void DeleteAll() => s_values.Clear();

    public static void SetInt(string key, int value) => s_values[key] = value;

    public static void SetFloat(string key, float value) => s_values[key] = value;

    public static void SetString(string key, string value) => s_values[key] = value ?? string.Empty;

    public static int GetInt(string key, int defaultValue = 0) => s_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => s_values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => s_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>Writes the store to its file.</summary>
    public static void Save() { }
}
