using Pravok.Engine;

/// <summary>
/// The scrambler's key alphabet and block offset, which the receiving server shares. A key that
/// <see cref="BasicEncryption.IsEncryptionKeyValid"/> refuses, or an offset outside 1 to 4095, is reported and the
/// built-in value is used instead, so a bad setting cannot produce text the server cannot read back.
/// </summary>
public class BasicEncryptionSettings : KelvorScriptableSingleton<BasicEncryptionSettings>
{
    public const string DEFAULT_KEY = "qazwsxedcrfvtgby";
    public const int DEFAULT_BLOCK_OFFSET = 337;

    /// <summary>Leaves room for every character below U+F000 in four hexadecimal digits at short positions.</summary>
    public const int MAX_BLOCK_OFFSET = 0x0FFF;

    private const string LOG_TAG = "[BasicEncryptionSettings] ";

    /// <summary>16 distinct lower-case letters; the letter at position i stands for the hexadecimal digit i.</summary>
    [Serialized] internal string _keyAlphabet = DEFAULT_KEY;
    [Serialized] internal int _blockOffset = DEFAULT_BLOCK_OFFSET;

    public string _pKeyAlphabet
    {
        get
        {
            if (BasicEncryption.IsEncryptionKeyValid(_keyAlphabet)) return _keyAlphabet;
            Log.Error(LOG_TAG + "The key alphabet '" + _keyAlphabet + "' is not 16 distinct lower-case letters; using the built-in one", this);
            return DEFAULT_KEY;
        }
    }

    public int _pBlockOffset
    {
        get
        {
            if (_blockOffset is >= 1 and <= MAX_BLOCK_OFFSET) return _blockOffset;
            Log.Error(LOG_TAG + "The block offset " + _blockOffset + " is outside 1 to " + MAX_BLOCK_OFFSET + "; using the built-in one", this);
            return DEFAULT_BLOCK_OFFSET;
        }
    }
}
