/*
 * Turns a group's keys into text for the developer pages and parses such text back into stored
 * values. Serialize walks the key list through SerializeEntry and GetValue; Deserialize goes the
 * other way through DeserializeEntry, TryParseEntry and SetValue. In both directions
 * SaveValueCodecs supplies the codec for the value's type, which reads or writes through the
 * group. Values are in the current culture, so a dump should be read back under the culture that
 * wrote it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Pravok.Engine;

namespace KelvorEngine.SaveData;

// Entry texts of the developer pages: "key|TYPE|value", one per line in a group dump.
public partial class SaveDataGroup
{
    private const string STATIC_LOG_TAG = "[SaveDataGroup] ";

    /// <summary>One entry per listed key, each line ended by a line feed.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _keyDataList.Count; i++)
        {
            string key = _keyDataList[i]._key;
            string? entry = SerializeEntry(key);
            // A key that yields no entry is logged and left out, and the rest of the dump goes on.
            if (entry is null) Log.Error(LOG_TAG + "Serialize: Failed to serialize entry: " + i.ToString(CultureInfo.InvariantCulture) + ": " + key);
            else sb.Append(entry).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Null for a key without a stored value, type entry or value text.</summary>
    public string? SerializeEntry(string key)
    {
        var backend = _pBackend;
        if (backend is null) return null;
        var data = FindKeyData(key);
        // The back end is asked by full key, while the entry and GetValue use the group's own key.
        // A record that DebugDeleteKeyValue kept listed has no stored value and ends here.
        if (data is null || !backend.HasKey(data._fullKey))
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find key: " + key);
            return null;
        }
        var typeData = GetValueTypeData(data._valueType);
        if (typeData is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to find value type data for type: " + TypeName(data._valueType));
            return null;
        }
        string? value = GetValue(key, typeData);
        if (value is null)
        {
            Log.Info(LOG_TAG + "SerializeEntry: Failed to get value string for key: " + key);
            return null;
        }
        return key + "|" + typeData._serializedTypeId + "|" + value;
    }

    /// <summary>The value as the developer reads it, in the current culture.</summary>
    public string? GetValue(string key, ValueTypeData valueTypeData)
    {
        var codec = SaveValueCodecs.Find(valueTypeData._valueType);
        if (codec is not null) return codec.ReadText(this, key);
        Log.Error(LOG_TAG + "GetValue: Unexpected value type: " + valueTypeData._serializedTypeId);
        return null;
    }

    /// <summary>Parses the developer's text in the current culture and stores it; true when stored.</summary>
    public bool SetValue(string key, string valueStr, ValueTypeData valueTypeData)
    {
        var codec = SaveValueCodecs.Find(valueTypeData._valueType);
        // The codec decides whether the text parses; its false travels up through DeserializeEntry
        // to Deserialize.
        if (codec is not null) return codec.TryWriteText(this, key, valueStr);
        Log.Error(LOG_TAG + "SetValue: Unexpected value type: " + valueTypeData._serializedTypeId);
        return false;
    }

    internal void LogParseFailed(string typeText, string valueStr) =>
        Log.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeText + ": " + valueStr);

    /// <summary>Stores one entry "key|TYPE|value"; the value may itself hold '|'.</summary>
    public bool DeserializeEntry(string serialized)
    {
        if (!TryParseEntry(serialized, out var key, out var typeData, out var value))
        {
            Log.Error(LOG_TAG + "DeserializeEntry: Failed to deserialize entry: " + serialized);
            return false;
        }
        return SetValue(key, value, typeData);
    }

    /// <summary>Stores a dump line by line; no caller in the game.</summary>
    public void Deserialize(string serialized)
    {
        using var reader = new StringReader(serialized ?? string.Empty);
        string? line;
        // Each line stands alone: a bad one is logged, and entries stored before or after it stay.
        // A blank line counts as bad, but the line feed ending a dump adds no extra line.
        while ((line = reader.ReadLine()) is not null)
            if (!DeserializeEntry(line)) Log.Error(LOG_TAG + "Deserialize: Failed to deserialize entry: " + line);
    }

    private static bool TryParseEntry(string entry, [NotNullWhen(true)] out string? key,
        [NotNullWhen(true)] out ValueTypeData? typeData, [NotNullWhen(true)] out string? value)
    {
        key = null;
        typeData = null;
        value = null;
        entry ??= string.Empty;
        int keyEnd = entry.IndexOf('|', StringComparison.Ordinal);
        // Covers both a missing bar (-1) and an empty key (0). The first bar ends the key, so a
        // key cannot itself hold '|'.
        if (keyEnd <= 0)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find key string in entry: " + entry);
            return false;
        }
        int typeEnd = entry.IndexOf('|', keyEnd + 1);
        // Refuses a missing second bar and an empty type, where the two bars are adjacent.
        if (typeEnd < 0 || typeEnd == keyEnd + 1)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find value type string in entry: " + entry);
            return false;
        }
        // For "coins|TYPE|a|b" the bars are at 5 and 10: the type is the 4 characters from 6, and
        // the value is everything from 11, "a|b".
        string typeName = entry.Substring(keyEnd + 1, typeEnd - keyEnd - 1);
        typeData = GetValueTypeData(typeName);
        if (typeData is null)
        {
            Log.Error(STATIC_LOG_TAG + "DeserializeEntry: Failed to find value type: '" + typeName + "' for entry '" + entry + "'");
            return false;
        }
        key = entry.Substring(0, keyEnd);
        // With nothing after the second bar this is an empty string, not null, and the codec
        // judges it.
        value = entry.Substring(typeEnd + 1);
        return true;
    }
}
