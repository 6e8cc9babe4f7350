using Pravok.Engine;

/// <summary>One field of a web form; <see cref="doEncrypt"/> marks it for scrambling before it is sent.</summary>
public class FormDataEntry
{
    public string key;
    public string? value;
    public bool doEncrypt;

    public FormDataEntry(string key, string? value, bool doEncrypt = false)
    {
        this.key = key;
        this.value = value;
        this.doEncrypt = doEncrypt;
        if (value is null) Log.Error("FormDataEntry created with NULL value. Key [" + key + "]");
    }

    public override string ToString() => key + "=" + value;
}
