/// <summary>The outline drawn round an object to say it can be used; content puts the engine's outline effect behind it.</summary>
public interface IOutlineHighlight
{
    /// <summary>Whether the outline is drawn.</summary>
    bool Enabled { get; set; }

    /// <summary>Outline only the parts that are not hidden behind other geometry.</summary>
    bool VisibleOnly { get; set; }
}
