using System.Globalization;
using System.Text;

/// <summary>Small formatting tasks: inspector-style labels and memory sizes with units.</summary>
public static class Utils
{
    private static readonly string[] _fileSizeSuffixes = { "B", "KB", "MB", "GB", "TB" };

    /// <summary>
    /// A label from the object's text: leading characters up to the first letter or digit dropped, the first kept
    /// one upper case, and a blank before each upper-case letter or digit that follows neither of those nor "_"
    /// (so _myValue gives My Value and my_Var gives My_Var).
    /// </summary>
    public static string FormatLikeInspectorVariable(object? str)
    {
        var text = str?.ToString() ?? string.Empty;
        var sb = new StringBuilder(text.Length + 8);
        char previous = '\0';
        bool started = false;
        foreach (char c in text)
        {
            if (!started)
            {
                if (!char.IsLetterOrDigit(c)) continue;
                started = true;
                sb.Append(char.ToUpperInvariant(c));
            }
            else
            {
                bool startsWord = char.IsUpper(c) || char.IsDigit(c);
                bool previousJoins = char.IsUpper(previous) || char.IsDigit(previous) || previous == '_';
                if (startsWord && !previousJoins) sb.Append(' ');
                sb.Append(c);
            }
            previous = c;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The size in the largest unit up to "TB" that keeps the number at or above 1, formatted for display with
    /// <paramref name="numberFormat"/> in the current culture; the unit is padded to <paramref name="minSuffixLength"/>.
    /// </summary>
    public static string MemSizeToString(long bytes, string numberFormat, int minSuffixLength)
    {
        // Through single precision as the figures always were; taking the magnitude after the conversion keeps
        // long.MinValue from overflowing.
        double value = Math.Abs((double)(float)bytes);
        int suffix = 0;
        while (value >= 1024.0 && suffix < _fileSizeSuffixes.Length - 1)
        {
            value /= 1024.0;
            suffix++;
        }
        if (bytes < 0) value = -value;
        var unit = _fileSizeSuffixes[suffix];
        if (minSuffixLength >= 1) unit = unit.PadRight(minSuffixLength);
        return value.ToString(numberFormat, CultureInfo.CurrentCulture) + " " + unit;
    }
}
