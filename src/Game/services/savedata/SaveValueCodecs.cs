using System.Globalization;
using static KelvorEngine.SaveData.SaveDataGroup;

namespace KelvorEngine.SaveData;

/// <summary>
/// The value types a save group stores, each with its back-end slots, its developer text (numbers in the current
/// culture, floats with 7 significant digits and doubles with 15) and the parser of that text.
/// </summary>
internal static class SaveValueCodecs
{
    private const NumberStyles FLOAT_STYLE = NumberStyles.Float | NumberStyles.AllowThousands;

    public static readonly SaveValueCodec<bool> Bool = new(EValueType.BOOL, "SetBool( ",
        (b, k, d) => b.GetBool(k, d), (b, k, v) => b.SetBool(k, v),
        (v, _) => v ? "True" : "False", (string t, CultureInfo _, out bool v) => bool.TryParse(t, out v), "bool");

    public static readonly SaveValueCodec<int> Int = new(EValueType.INT, "SetInt( ",
        (b, k, d) => b.GetInt(k, d), (b, k, v) => b.SetInt(k, v),
        (v, c) => v.ToString(c), (string t, CultureInfo c, out int v) => int.TryParse(t, NumberStyles.Integer, c, out v), "int");

    public static readonly SaveValueCodec<long> Long = new(EValueType.LONG, "SetLong( ",
        (b, k, d) => b.GetLong(k, d), (b, k, v) => b.SetLong(k, v),
        (v, c) => v.ToString(c), (string t, CultureInfo c, out long v) => long.TryParse(t, NumberStyles.Integer, c, out v), "long");

    public static readonly SaveValueCodec<ulong> ULong = new(EValueType.ULONG, "SetULong( ",
        (b, k, d) => b.GetULong(k, d), (b, k, v) => b.SetULong(k, v),
        (v, c) => v.ToString(c), (string t, CultureInfo c, out ulong v) => ulong.TryParse(t, NumberStyles.Integer, c, out v), "ulong");

    public static readonly SaveValueCodec<float> Float = new(EValueType.FLOAT, "SetFloat( ",
        (b, k, d) => b.GetFloat(k, d), (b, k, v) => b.SetFloat(k, v),
        (v, c) => v.ToString("G7", c), (string t, CultureInfo c, out float v) => float.TryParse(t, FLOAT_STYLE, c, out v), "float");

    public static readonly SaveValueCodec<double> Double = new(EValueType.DOUBLE, "SetDouble( ",
        (b, k, d) => b.GetDouble(k, d), (b, k, v) => b.SetDouble(k, v),
        (v, c) => v.ToString("G15", c), (string t, CultureInfo c, out double v) => double.TryParse(t, FLOAT_STYLE, c, out v), "double");

    // Text is stored as the developer typed it, so it never fails to parse.
    public static readonly SaveValueCodec<string?> String = new(EValueType.STRING, "SetString( ",
        (b, k, d) => b.GetString(k, d), (b, k, v) => b.SetString(k, v),
        (v, _) => v, (string t, CultureInfo _, out string? v) => { v = t; return true; }, "string");

    public static readonly SaveValueCodec<DateTime> DateTime = new(EValueType.DATE_TIME, "SetDateTime( ",
        (b, k, d) => b.GetDateTime(k, d), (b, k, v) => b.SetDateTime(k, v),
        (v, c) => v.ToString("G", c),
        (string t, CultureInfo c, out System.DateTime v) => System.DateTime.TryParse(t, c, DateTimeStyles.None, out v), "DateTime");

    private static readonly SaveValueCodec[] s_all = { Bool, Int, Long, ULong, Float, Double, String, DateTime };

    /// <summary>None for UNKNOWN and NULL, which hold no value of their own.</summary>
    public static SaveValueCodec? Find(EValueType valueType)
    {
        foreach (var codec in s_all)
            if (codec._valueType == valueType) return codec;
        return null;
    }
}
