namespace Pravok.Engine;

/// <summary>A piece of text registered in the resources (build information, tables, licences).</summary>
public sealed class TextAsset : EngineObject
{
    [Serialized] internal string _text = string.Empty;

    public TextAsset(string text)
    {
        _text = text ?? string.Empty;
    }

    public TextAsset(string name, string text) : this(text)
    {
        Name = name;
    }

    // For copies; Instantiate fills the text in.
    private TextAsset() { }

    public string Text => _text;

    public override long EstimatedMemorySize => 64 + _text.Length * sizeof(char);

    public override string ToString() => _text;
}
