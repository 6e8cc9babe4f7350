using System.Globalization;
using Pravok.Engine;

namespace KelvorEngine;

/// <summary>
/// Typed access straight to the preference store for the types it cannot hold natively: bool as int 1 or 0,
/// long, ulong, double and date-times as text (<see cref="SaveValueText"/>).
/// </summary>
public static class PlayerPrefsUtils
{
    public delegate bool TryParseValue<ValueT>(string str, out ValueT valueOut);

    private static readonly TryParseValue<long> s_parseLong = SaveValueText.TryParseLong;
    private static readonly TryParseValue<ulong> s_parseULong = SaveValueText.TryParseULong;
    private static readonly TryParseValue<double> s_parseDouble = SaveValueText.TryParseDouble;

    /// <summary>Any non-zero int counts as true, whoever wrote it.</summary>
    public static bool GetBool(string saveKey, bool defaultValue) => PreferenceStore.GetInt(saveKey, defaultValue ? 1 : 0) != 0;

    public static void SetBool(string saveKey, bool value) => PreferenceStore.SetInt(saveKey, value ? 1 : 0);

    public static long GetLong(string saveKey, long defaultValue) => GetStringAsValue(saveKey, defaultValue, s_parseLong);

    public static void SetLong(string saveKey, long value) => PreferenceStore.SetString(saveKey, SaveValueText.FormatLong(value));

    public static ulong GetULong(string saveKey, ulong defaultValue) => GetStringAsValue(saveKey, defaultValue, s_parseULong);

    public static void SetULong(string saveKey, ulong value) => PreferenceStore.SetString(saveKey, SaveValueText.FormatULong(value));

    public static double GetDouble(string saveKey, double defaultValue) => GetStringAsValue(saveKey, defaultValue, s_parseDouble);

    /// <summary>The text is built only when it differs from what the key holds: the auto-save asks for the money every few seconds.</summary>
    public static void SetDouble(string saveKey, double value)
    {
        Span<char> text = stackalloc char[32];
        if (value.TryFormat(text, out int length, "G15", CultureInfo.InvariantCulture)
            && PreferenceStore.GetString(saveKey, null!) is { } stored
            && stored.AsSpan().SequenceEqual(text[..length]))
            return;
        PreferenceStore.SetString(saveKey, SaveValueText.FormatDouble(value));
    }

    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string? text = GetString(key, null);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return SaveValueText.TryParseDateTime(text, out var value) ? value : defaultValue;
    }

    public static void SetDateTime(string key, DateTime value) => PreferenceStore.SetString(key, SaveValueText.FormatDateTime(value));

    /// <summary>The date alone; it reads back at 00:00:00.</summary>
    public static void SetDate(string key, DateTime value) => PreferenceStore.SetString(key, SaveValueText.FormatDate(value));

    /// <summary>The default when the store lacks the key or <paramref name="tryParseFunc"/> refuses its text.</summary>
    public static ValueT GetStringAsValue<ValueT>(string saveKey, ValueT defaultValue, TryParseValue<ValueT> tryParseFunc)
    {
        if (!PreferenceStore.HasKey(saveKey)) return defaultValue;
        string? text = GetString(saveKey, null);
        if (text is null) return defaultValue;
        return tryParseFunc(text, out var value) ? value : defaultValue;
    }

    public static void SetValueAsString<ValueT>(string saveKey, ValueT value)
    {
        string? text = value is IFormattable formattable
            ? formattable.ToString(null, CultureInfo.InvariantCulture)
            : value?.ToString();
        PreferenceStore.SetString(saveKey, text!);
    }

    /// <summary>The stored string, or the default when the key is absent or holds another type.</summary>
    internal static string? GetString(string key, string? defaultValue)
    {
        if (!PreferenceStore.HasKey(key)) return defaultValue;
        string stored = PreferenceStore.GetString(key, null!);
        return stored ?? defaultValue;
    }
}
