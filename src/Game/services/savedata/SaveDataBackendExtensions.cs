namespace KelvorEngine;

/// <summary>Date-times over any back end, through its string slots.</summary>
public static class SaveDataBackendExtensions
{
    public static DateTime GetDateTime(this ISaveDataBackend backend, string key, DateTime defaultValue)
    {
        string? text = backend.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return SaveValueText.TryParseDateTime(text, out var value) ? value : defaultValue;
    }

    public static void SetDateTime(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, SaveValueText.FormatDateTime(value));

    /// <summary>The date alone; it reads back at 00:00:00.</summary>
    public static void SetDate(this ISaveDataBackend backend, string key, DateTime value) =>
        backend.SetString(key, SaveValueText.FormatDate(value));
}
