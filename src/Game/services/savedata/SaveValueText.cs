using System.Globalization;

namespace KelvorEngine;

/// <summary>
/// Text forms of the values the preference store cannot hold natively, and of numbers inside save keys.
/// Written in the invariant culture so a save reads back the same after the device's language changes; read in
/// the invariant form first, then in the current culture, which is how stores from before were written.
/// </summary>
public static class SaveValueText
{
    /// <summary>The invariant general date and long time pattern.</summary>
    public const string DATE_TIME_FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The invariant short date pattern.</summary>
    public const string DATE_FORMAT = "MM/dd/yyyy";

    private static readonly string[] s_invariantDateFormats = { DATE_TIME_FORMAT, DATE_FORMAT };

    public static string FormatLong(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string FormatULong(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>15 significant digits: a value that needs 16 or 17 reads back rounded.</summary>
    public static string FormatDouble(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>The decimal's own scale is kept: 12.5 stays "12.5", 1.4833333 keeps its seven places.</summary>
    public static string FormatDecimal(decimal value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole seconds; the time kind is not kept.</summary>
    public static string FormatDateTime(DateTime value) => value.ToString(DATE_TIME_FORMAT, CultureInfo.InvariantCulture);

    public static string FormatDate(DateTime value) => value.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>A number as part of a save key ("chunk_" + x + "-" + z): no culture's minus sign or digits.</summary>
    public static string FormatKeyNumber(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool TryParseLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
        || long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    public static bool TryParseULong(string? text, out ulong value) =>
        ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)
        || ulong.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);

    // No thousands separators in the invariant pass: "1,5" written under a comma-decimal culture must not read as 15.
    public static bool TryParseDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value);

    public static bool TryParseDecimal(string? text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        || decimal.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out value);

    public static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, s_invariantDateFormats, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out value);
}
