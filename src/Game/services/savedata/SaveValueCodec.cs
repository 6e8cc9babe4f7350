namespace KelvorEngine.SaveData;

/// <summary>
/// One value type of the save groups as the developer pages handle it without knowing the type: the stored value
/// as text, and text parsed and stored. The typed half is <see cref="SaveValueCodec{T}"/>.
/// </summary>
internal abstract class SaveValueCodec
{
    public readonly SaveDataGroup.EValueType _valueType;

    protected SaveValueCodec(SaveDataGroup.EValueType valueType)
    {
        _valueType = valueType;
    }

    /// <summary>The value read with a zero default, as text in the current culture.</summary>
    public abstract string? ReadText(SaveDataGroup group, string key);

    /// <summary>Parses the text in the current culture and stores it through the group; true when stored.</summary>
    public abstract bool TryWriteText(SaveDataGroup group, string key, string text);
}
