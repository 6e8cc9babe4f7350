using System.Globalization;

namespace KelvorEngine.SaveData;

/// <summary>How a save group reads, writes, shows and parses one value type; one shared instance per type.</summary>
internal sealed class SaveValueCodec<T> : SaveValueCodec
{
    public delegate bool TryParseText(string text, CultureInfo culture, out T value);

    /// <summary>The setter's name as its log lines show it, "SetBool( ".</summary>
    public readonly string _setOperation;

    private readonly Func<ISaveDataBackend, string, T, T> _read;
    private readonly Action<ISaveDataBackend, string, T> _write;
    private readonly Func<T, CultureInfo, string?> _format;
    private readonly TryParseText _parse;
    private readonly string _parsedTypeText;

    /// <param name="valueType">The type the group records for a key written through this codec.</param>
    /// <param name="setOperation">The setter's name as its log lines show it.</param>
    /// <param name="read">Reads the value from a back end, given the key and the default.</param>
    /// <param name="write">Writes the value to a back end under the key.</param>
    /// <param name="format">The value as text in the given culture; null when it has no text form.</param>
    /// <param name="parse">Parses text in the given culture.</param>
    /// <param name="parsedTypeText">The type as a failed parse names it: "int" in "Failed to parse value as int: ".</param>
    public SaveValueCodec(SaveDataGroup.EValueType valueType, string setOperation, Func<ISaveDataBackend, string, T, T> read,
        Action<ISaveDataBackend, string, T> write, Func<T, CultureInfo, string?> format, TryParseText parse, string parsedTypeText)
        : base(valueType)
    {
        _setOperation = setOperation;
        _read = read;
        _write = write;
        _format = format;
        _parse = parse;
        _parsedTypeText = parsedTypeText;
    }

    public T Read(ISaveDataBackend backend, string fullKey, T defaultValue) => _read(backend, fullKey, defaultValue);

    public void Write(ISaveDataBackend backend, string fullKey, T value) => _write(backend, fullKey, value);

    public override string? ReadText(SaveDataGroup group, string key) =>
        _format(group.Get(key, default!, this), CultureInfo.CurrentCulture);

    public override bool TryWriteText(SaveDataGroup group, string key, string text)
    {
        if (_parse(text, CultureInfo.CurrentCulture, out var value)) return group.TrySet(key, value, this);
        group.LogParseFailed(_parsedTypeText, text);
        return false;
    }
}
