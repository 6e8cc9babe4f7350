using System.Runtime.CompilerServices;

namespace KelvorEngine;

/// <summary>Parsing and listing of an enumeration's members.</summary>
public class EnumUtils
{
    /// <summary>True when the text of <paramref name="input"/> is a member name, in exact case; numbers do not count.</summary>
    public static bool EnumHasValue<EnumType>(object? input) where EnumType : struct, Enum
    {
        var text = input?.ToString();
        return text is not null && Enum.IsDefined(typeof(EnumType), text);
    }

    /// <summary>
    /// Parses a member name (exact case) or a number, which is accepted even when no member has that value.
    /// Text that is neither returns false and leaves the caller's variable as it was; a number beyond the
    /// underlying type's range still throws.
    /// </summary>
    public static bool ToEnum<EnumType>(object? input, out EnumType enumerator) where EnumType : struct, Enum
    {
        try
        {
            enumerator = Enum.Parse<EnumType>(input?.ToString()!, ignoreCase: false);
            return true;
        }
        catch (ArgumentException)
        {
            Unsafe.SkipInit(out enumerator);
            return false;
        }
    }

    /// <summary>Every member value in declaration order, less those in <paramref name="ignoreValues"/>.</summary>
    public static EnumType[] CreateValueArray<EnumType>(EnumType[]? ignoreValues) where EnumType : struct, Enum
    {
        var values = new List<EnumType>();
        foreach (var value in Enum.GetValues<EnumType>())
            if (ignoreValues is null || Array.IndexOf(ignoreValues, value) < 0) values.Add(value);
        return values.ToArray();
    }

    /// <summary>Looks member names up, optionally ignoring case, with a value for unknown names.</summary>
    public class FromStringMap<EnumType> where EnumType : struct, Enum
    {
        private readonly Dictionary<string, EnumType> _dict;
        private readonly EnumType _defaultValue;
        private readonly bool _isCaseSensitive;

        public FromStringMap(bool isCaseSensitive = true) : this(default, isCaseSensitive) { }

        public FromStringMap(EnumType defaultValue, bool isCaseSensitive = true)
        {
            _defaultValue = defaultValue;
            _isCaseSensitive = isCaseSensitive;
            _dict = new Dictionary<string, EnumType>(isCaseSensitive ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase);
            foreach (var value in Enum.GetValues<EnumType>())
                _dict.TryAdd(value.ToString(), value);
        }

        public bool IsCaseSensitive => _isCaseSensitive;

        public EnumType Lookup(string? name) => TryLookup(name, out var value) ? value : _defaultValue;

        public bool TryLookup(string? name, out EnumType value)
        {
            if (name is not null && _dict.TryGetValue(name, out value)) return true;
            value = _defaultValue;
            return false;
        }
    }
}
