/*
 * Turns indexed keys and values into one string and back, with callbacks on both sides so the
 * caller's storage stays its own affair. The instance methods only supply the stored separators,
 * null text and builder to the static ones. Writing records runs the pair writer once per record
 * on a shared builder; reading splits the text into records first and hands each to ReadPairs,
 * which pair-only reading uses as well. Both directions need the same separators and null text.
 * With the defaults, two records look like a=1;b=2#a=3.
 */
using System.Text;

/// <summary>
/// Separator-based text of key/value pairs and records of pairs. Nothing is escaped: a separator inside a key or
/// value changes how the text reads back. One instance serves one call at a time, since its builder is reused.
/// </summary>
public class SimpleDataSerializer
{
    public const char DEFAULT_RECORD_SEPARATOR = '#';
    public const char DEFAULT_PAIR_SEPARATOR = ';';
    public const char DEFAULT_KEY_VALUE_SEPARATOR = '=';
    /// <summary>
    /// Passed as the record separator by the constructor without one; the pair methods never read
    /// that field.
    /// </summary>
    public const char INVALID_SEPARATOR = '\0';

    private readonly char _recordSeparator;
    private readonly char _pairSeparator;
    private readonly char _keyValueSeparator;
    /// <summary>
    /// Stands for a null value in both directions. When it is null itself, pairs with a null value
    /// are left out on writing and no value reads back as null.
    /// </summary>
    private readonly string? _nullValue;
    private readonly StringBuilder _sb = new();

    public SimpleDataSerializer()
        : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, null) { }

    public SimpleDataSerializer(string? nullValue)
        : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, nullValue) { }

    public SimpleDataSerializer(char pairSeparator, char keyValueSeparator, string? nullValue)
        : this(INVALID_SEPARATOR, pairSeparator, keyValueSeparator, nullValue) { }

    public SimpleDataSerializer(char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        _recordSeparator = recordSeparator;
        _pairSeparator = pairSeparator;
        _keyValueSeparator = keyValueSeparator;
        _nullValue = nullValue;
    }

    public string SerializePairs(int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        // The static pair writer appends, so text left from the previous call has to go first; the
        // record writer clears the builder itself.
        _sb.Clear();
        SerializePairs(_sb, _pairSeparator, _keyValueSeparator, _nullValue, pairCount, getKey, getValue);
        return _sb.ToString();
    }

    public string SerializeRecords(int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue)
    {
        SerializeRecords(_sb, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue, recordCount, getPairCount, getKey, getValue);
        return _sb.ToString();
    }

    public void DeserializePairs(string data, Action<int>? setPairCount, Action<int, string, string?> setPair) =>
        DeserializePairs(data, _pairSeparator, _keyValueSeparator, _nullValue, setPairCount, setPair);

    public void DeserializeRecords(string data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?> setPair) =>
        DeserializeRecords(data, _recordSeparator, _pairSeparator, _keyValueSeparator, _nullValue, setRecordCount, setPairCount, setPair);

    /// <summary>Appends the pairs to <paramref name="sb"/>; a null key skips its index, and so does a null value
    /// when there is no null text.</summary>
    public static void SerializePairs(StringBuilder sb, char pairSeparator, char keyValueSeparator, string? nullValue,
        int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        // A missing callback or a count below 1 appends nothing, so the instance method returns an
        // empty string.
        if (getKey is null || getValue is null || pairCount < 1) return;
        // Tracks whether a pair was written, not whether the index is 0, since skipped indexes
        // must leave no stray separator. Keys a, null, c with values 1, 2, 3 give a=1;c=3, and c
        // then reads back at index 1 instead of 2.
        bool first = true;
        for (int i = 0; i < pairCount; i++)
        {
            string? key = getKey(i);
            if (key is null) continue;
            string? value = getValue(i);
            if (value is null && nullValue is null) continue;
            if (!first) sb.Append(pairSeparator);
            first = false;
            sb.Append(key).Append(keyValueSeparator).Append(value ?? nullValue);
        }
    }

    /// <summary>Empties <paramref name="sb"/>, then writes the records; every record but the first is preceded by
    /// the record separator, also when the one before produced no text.</summary>
    public static void SerializeRecords(StringBuilder sb, char recordSeparator, char pairSeparator, char keyValueSeparator,
        string? nullValue, int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue)
    {
        sb.Clear();
        // Checked after the clear, so rejected input yields empty text and not the previous
        // result.
        if (getPairCount is null || getKey is null || getValue is null || recordCount < 1) return;
        for (int r = 0; r < recordCount; r++)
        {
            if (r > 0) sb.Append(recordSeparator);
            // The lambdas capture this copy, one per iteration, because a for loop's variable is
            // shared by all its iterations.
            int record = r;
            SerializePairs(sb, pairSeparator, keyValueSeparator, nullValue, getPairCount(record),
                i => getKey(record, i), i => getValue(record, i));
        }
    }

    /// <summary>Delivers every segment between pair separators, empty ones included; a segment without the key-value
    /// separator throws after the segments before it were delivered.</summary>
    public static void DeserializePairs(string data, char pairSeparator, char keyValueSeparator, string? nullValue,
        Action<int>? setPairCount, Action<int, string, string?> setPair)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(setPair);
        ReadPairs(data, pairSeparator, keyValueSeparator, nullValue, setPairCount, (i, key, value) => setPair(i, key, value));
    }

    public static void DeserializeRecords(string data, char recordSeparator, char pairSeparator, char keyValueSeparator,
        string? nullValue, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?> setPair)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(setPair);
        // Splitting gives at least one entry, so an empty string counts as one record.
        string[] records = data.Split(recordSeparator);
        setRecordCount?.Invoke(records.Length);
        for (int r = 0; r < records.Length; r++)
        {
            int record = r;
            // Pair indexes restart at 0 in each record; the lambdas add the record index.
            ReadPairs(records[r], pairSeparator, keyValueSeparator, nullValue,
                setPairCount is null ? null : count => setPairCount(record, count),
                (i, key, value) => setPair(record, i, key, value));
        }
    }

    private static void ReadPairs(string data, char pairSeparator, char keyValueSeparator, string? nullValue,
        Action<int>? setPairCount, Action<int, string, string?> setPair)
    {
        string[] segments = data.Split(pairSeparator);
        // The count goes out before any segment is checked, so a receiver may have heard it when a
        // pair throws. Empty text reports 1 and then throws, as its single empty segment has no
        // key-value separator.
        setPairCount?.Invoke(segments.Length);
        for (int i = 0; i < segments.Length; i++)
        {
            // Splits at every key-value separator and uses the first two parts: a=b=c gives key a
            // and value b, while a= gives an empty value, not null.
            string[] parts = segments[i].Split(keyValueSeparator);
            if (parts.Length < 2)
                throw new ArgumentOutOfRangeException(nameof(data), "Pair " + i + " has no key-value separator: '" + segments[i] + "'");
            // With - as the null text, b=- reads back as null, whether a null or a real - was
            // written.
            string? value = nullValue is not null && parts[1] == nullValue ? null : parts[1];
            setPair(i, parts[0], value);
        }
    }
}
